/*
 * Steps a game host to check three small components that act by time or by frame. FakeEnergy
 * counts a shown number up to its bonus, WebglAdsManager removes itself from its object, and
 * RemoveFake takes its whole object away. The timed tests step one frame first and then measure
 * from the clock's reading at that moment, so the time spent on that frame does not count.
 */
using Engine;
using Engine.Ui;

namespace Vantor.Tests.store.Energy;

/// <summary>The energy count-up and the web build's inert ads component, on the game clock.</summary>
public sealed class EffectTests : IDisposable
{
    private readonly GameHost game = new();

    public void Dispose() => game.Dispose();

    // bonus, the numbers shown at 0 s, 0.1 s, 0.25 s, 0.45 s, 1 s after the call ("" for the untouched text)
    [Theory]
    [InlineData(0, "", "", "", "", "")]
    [InlineData(1, "8", "8", "8", "8", "8")]
    [InlineData(3, "8", "8", "9", "10", "10")]
    public void The_count_up_adds_one_unit_each_fifth_of_a_second_starting_at_once(int bonus, string at0, string at01, string at025, string at045, string at1)
    {
        var o = new SceneObject("FakeEnergy", rect: true);
        var text = o.AddComponent<Text>();
        var effect = o.AddComponent<FakeEnergy>();
        effect.textEnergy = text;
        game.Step();
        var seen = new List<string>();
        double start = game.Host.Clock.Time;
        // With a bonus of 3 the text goes from 7 to 8 at once, to 9 after 0.2 s and to 10 after
        // 0.4 s. The samples at 0.1, 0.25 and 0.45 s fall between these changes. With a bonus of 0
        // the text is not written at all.
        effect.CallFakeEffect(7, bonus);
        // The first unit is added inside the call, before another frame runs.
        Assert.Equal(7 + (bonus > 0 ? 1 : 0), effect.currentEnergy);
        foreach (double at in new[] { 0, 0.1, 0.25, 0.45, 1 })
        {
            while (game.Host.Clock.Time - start < at - 1e-6) game.Host.Step(0.05f);
            seen.Add(text.Value);
        }
        Assert.Equal([at0, at01, at025, at045, at1], seen);
        Assert.Equal(7 + bonus, effect.currentEnergy);
    }

    [Fact]
    public void The_web_ads_component_is_gone_after_its_first_frame_and_never_active()
    {
        var o = new SceneObject("WebAds");
        var web = o.AddComponent<WebglAdsManager>();
        // Set to true on purpose: the static Active must answer false all the same.
        web.active = true;
        game.Step();
        Assert.False(web.Exists());
        Assert.True(o.Exists());
        Assert.False(WebglAdsManager.Active);
        Assert.True(WebglAdsManager.Inactive);
    }

    [Fact]
    public void A_short_lived_effect_object_goes_half_a_second_after_it_shows()
    {
        var o = new SceneObject("Effect");
        o.AddComponent<RemoveFake>();
        game.Step();
        // The checks at 0.45 s and 0.6 s lie on both sides of the half second, which leaves room
        // for the 0.05 s steps.
        double start = game.Host.Clock.Time;
        while (game.Host.Clock.Time - start < 0.45) game.Host.Step(0.05f);
        Assert.True(o.Exists());
        while (game.Host.Clock.Time - start < 0.6) game.Host.Step(0.05f);
        Assert.False(o.Exists());
    }
}

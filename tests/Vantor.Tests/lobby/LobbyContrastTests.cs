/*
 * Measures how strongly lobby texts stand out from the colour behind them and fails under a ratio
 * of 4.5:1. The constructor boots a LobbyHost for the test, the test drives it to the screen it
 * needs, and Shown blends the text into its ground before taking the ratio. Dispose shuts the host
 * down and then fails the test if the engine reported an error on the way.
 */
using Engine;
using Engine.Ui;
using Vantor.Tests.ui.Templates;
using Vantor.Zolt;

namespace Vantor.Tests.lobby;

/// <summary>Words a player must read before a match, as the screens draw them over their grounds.</summary>
public sealed class LobbyContrastTests : FreshWorldTest
{
    private readonly LobbyHost lobby;

    public LobbyContrastTests() => lobby = new LobbyHost();

    public override void Dispose()
    {
        // Copied before the host goes and asserted last, so a failing check cannot skip either
        // disposal.
        var errors = lobby.Errors.ToList();
        lobby.Dispose();
        base.Dispose();
        Assert.Empty(errors);
    }

    // A text's colour as shown: its own alpha and every fading group above it, over the ground.
    private static double Shown(Text t, Color ground) =>
        NameContrastTests.Ratio(Color.Lerp(ground, t.Color.WithAlpha(1), t.Color.A * CanvasGroup.EffectiveAlpha(t.SceneObject)), ground);

    [Fact]
    public void The_title_prompt_reads_even_at_the_low_point_of_its_pulse()
    {
        var title = SceneObject.FindFirstObjectByType<Vantor.InitialSceneController>()!;
        double least = double.MaxValue;
        // 200 frames at 1/60 s are about 3.3 s of the pulse; the lowest ratio met on the way is
        // the one judged.
        for (int frame = 0; frame < 200; frame++)
        {
            lobby.Step();
            least = Math.Min(least, Shown(title.prompt!, VantorTheme.Ground));
        }
        Assert.True(least >= 4.5, $"the prompt fell to {least:0.00}:1");
    }

    [Theory]
    [InlineData(MapType.CLASSIC, "MapRoma")]
    [InlineData(MapType.ROMA, "MapClassic")]
    public void The_map_card_not_chosen_keeps_its_words_readable(MapType chosen, string other)
    {
        lobby.ToMapMenu();
        // Set once the menu is already up, so the cards have to follow a change of map; the frames
        // after it let them redraw.
        World.SetMapType(chosen);
        lobby.Step(3);
        var card = lobby.Find("ChooseModeCanvas/ChooseModePanel/" + other);
        // The style belongs to the card that was not chosen: with ROMA chosen, the CLASSIC style
        // gives the ground for MapClassic.
        var style = VantorStyle.ForMap(chosen == MapType.ROMA ? MapType.CLASSIC : MapType.ROMA);
        foreach (var t in card.GetComponentsInChildren<Text>().Where(t => t.SceneObject.ActiveInHierarchy))
            Assert.True(Shown(t, style.Theme.Surface) >= 4.5, $"'{t.Value}' reads at {Shown(t, style.Theme.Surface):0.00}:1");
    }

    [Fact]
    public void A_closed_seat_says_so_in_words_that_read_and_takes_no_typing()
    {
        var setUp = lobby.ToSetUp(MapType.CLASSIC);
        var seat = setUp.selectSnippets[^1];
        // Index 2 on the last seat is the choice that closes it; the disabled text and the veil
        // below depend on it.
        seat.OnEndLerp(2);
        lobby.Step(2);
        var field = seat.playerName!;
        var shown = field.TextComponent!;
        Assert.Equal(LanguageManager.TextById(Vantor.SelectPlayerSnippet.DisabledKey), field.Text);
        var theme = VantorStyle.Current.Theme;
        // Whatever veils the seat is drawn under the field.
        var veil = seat.scrollSnap!.alphaDisabled!;
        Assert.True(veil.ActiveSelf);
        Assert.True(veil.Transform.GetSiblingIndex() < field.Transform.GetSiblingIndex(), "the closed veil covers the name field");
        Assert.True(Shown(shown, theme.Field) >= 4.5, $"'{field.Text}' reads at {Shown(shown, theme.Field):0.00}:1");
        // A real click through the input queue, since the field has to refuse the focus itself.
        lobby.Click(field.SceneObject);
        Assert.False(field.IsFocused);
    }
}

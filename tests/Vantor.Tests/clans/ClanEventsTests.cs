/*
 * Checks the clan notices inside a GameHost that xUnit builds and disposes around each test. One
 * test records the request counter from inside an observer, and the other ties an observer to a
 * component and destroys its scene object between two fires.
 */
using DervinUtil;
using Engine;

namespace Vantor.Tests.clans;

/// <summary>The clan notice board: its request counter and owner-bound observers.</summary>
public sealed class ClanEventsTests : IDisposable
{
    private readonly GameHost game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_request_counter_is_raised_before_any_screen_observer_runs()
    {
        var seen = new List<int>();
        ClanEvents.ClanRequestUpdate.ObserveEvent(() => seen.Add(ClanEvents.ClanRequestUpdateId));
        for (int i = 0; i < 3; i++) ClanEvents.ClanRequestUpdate.FireEvent();
        // An observer that ran before the counter was raised would have recorded 0, 1, 2 instead.
        Assert.Equal([1, 2, 3], seen);
        Assert.Equal(3, ClanEvents.ClanRequestUpdateId);
    }

    [Fact]
    public void A_screen_destroyed_after_subscribing_is_not_called_and_a_fresh_world_starts_at_zero()
    {
        int calls = 0;
        var screen = new SceneObject("screen").AddComponent<Dummy>();
        ClanEvents.ClanUpdate.ObserveEvent(screen, () => calls++);
        ClanEvents.ClanUpdate.FireEvent();
        SceneObject.Destroy(screen.SceneObject);
        // The world is stepped once between the destroy and the second fire, so the count must
        // stay at 1.
        game.Step();
        ClanEvents.ClanUpdate.FireEvent();
        Assert.Equal(1, calls);

        using var other = new GameHost();
        Assert.Equal(0, ClanEvents.ClanRequestUpdateId);
    }

    public sealed class Dummy : Component;
}

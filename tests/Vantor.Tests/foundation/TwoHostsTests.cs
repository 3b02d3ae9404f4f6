/*
 * Checks that static game state such as World and Globals belongs to a host and not to the
 * process. One test plays two seeded bot matches alone for reference, then both at once on
 * separate threads, and compares the results; the other switches between hosts on a single thread.
 */
using Engine;
using Vantor.devtools;
using Vantor.Zolt;

namespace Vantor.Tests;

/// <summary>
/// Two engine hosts in one process keep two game worlds: each plays its own seeded match on
/// its own thread at the same time, and ends exactly where it ends when it plays alone.
/// </summary>
public sealed class TwoHostsTests
{
    /// <summary>
    /// Makes the host on the calling thread, so each thread that calls this plays in its own world.
    /// </summary>
    private static BotMatchResult Play(MapType map, int bots, ulong seed)
    {
        using var game = new GameHost();
        return BotMatch.Run(game.Host, map, bots, seed);
    }

    [Fact]
    public void Two_hosts_on_two_threads_each_play_their_match_as_if_alone()
    {
        var classicAlone = Play(MapType.CLASSIC, 4, 3);
        var romaAlone = Play(MapType.ROMA, 3, 2);
        Assert.True(classicAlone.Finished && romaAlone.Finished);
        // The two references must differ, or results swapped between the hosts would go unnoticed.
        Assert.NotEqual(classicAlone.StateHash, romaAlone.StateHash);

        BotMatchResult classic = default, roma = default;
        Exception? failure = null;
        // Holds each thread until both have arrived, so that one match cannot be over before the
        // other begins.
        using var bothReady = new Barrier(2);
        Thread Start(Action run) => new(() =>
        {
            // An exception that leaves a raw thread ends the process, so it is kept and checked
            // after both joins.
            try
            {
                bothReady.SignalAndWait();
                run();
            }
            catch (Exception e) { failure ??= e; }
        });
        var a = Start(() => classic = Play(MapType.CLASSIC, 4, 3));
        var b = Start(() => roma = Play(MapType.ROMA, 3, 2));
        a.Start();
        b.Start();
        a.Join();
        b.Join();

        Assert.Null(failure);
        Assert.Equal(classicAlone, classic);
        Assert.Equal(romaAlone, roma);
    }

    [Fact]
    public void A_value_set_in_one_host_is_unseen_by_another_and_a_new_host_starts_fresh()
    {
        using (var first = new GameHost())
        {
            World.SetMapType(MapType.ROMA);
            Globals.playerNickname = "Duda";
            using var second = new GameHost();
            Assert.Equal(MapType.NONE, World.MapType);
            Assert.Equal("", Globals.playerNickname);
            // Making the second host made it current; this brings back the first world with its
            // values intact.
            first.Host.MakeCurrent();
            Assert.Equal(MapType.ROMA, World.MapType);
            Assert.Equal("Duda", Globals.playerNickname);
        }
        using var third = new GameHost();
        Assert.Equal(MapType.NONE, World.MapType);
        Assert.Equal("", Globals.playerNickname);
    }
}

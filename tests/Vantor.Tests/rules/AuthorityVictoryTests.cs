using Engine;
using Quarnel;
using Vantor.devtools;
using Vantor.Zolt;

namespace Vantor.Tests.rules;

/// <summary>
/// Victory after a placement, a battle and a move, and the end of the match. Classic
/// objectives: 0 holds 24 territories, 1 holds 18 with two armies each, 2 to 7 destroy the
/// colours in list order (3 is blue, the second seat's colour).
/// </summary>
public sealed class AuthorityVictoryTests : FreshWorldTest
{
    private static readonly string SaveKey = Save.StoreKey(MapType.CLASSIC);

    private static Match Resume(SaveBuilder b)
    {
        var m = new Match();
        m.Resume(b.Save);
        // Whatever an earlier turn left in the stores goes at the end.
        LocalData.Set(SaveKey, "earlier save");
        Prefs.SetString(LocalServer.SettingsSaveKey, "older save");
        return m;
    }

    private static void AssertEnded(Match m, int objective)
    {
        Assert.Same(LocalServer.currentPlayer, LocalServer.winner);
        Assert.True(m.Server.IsGameOver);
        Assert.Equal(objective, m.Controller.WinnerObjective);
        Assert.Contains("controller.EndTurnRequest", m.Controller.Calls);
        Assert.Contains("Sea True False", m.Controller.Camera.Calls);
        Assert.Equal(Continent.LIST.Select(c => c.id), m.Controller.Map.Lowered);
        Assert.False(LocalData.HasKey(SaveKey));
        Assert.False(Prefs.HasKey(LocalServer.SettingsSaveKey));
        Assert.False(m.Controller.FastPanel);

        // Nothing moves any more.
        int turns = m.Controller.TurnsStarted;
        int responses = m.Controller.Responses;
        var own = m.Server.territoryStates.First(s => ReferenceEquals(s.owner, LocalServer.winner)).territory!.id;
        m.Api.FortifyRequest(own, 1);
        m.Api.AttackPhaseEndRequest();
        m.Api.TradeInCardsRequest([0, 1, 2]);
        m.Api.EndTurnRequest();
        m.Settle();
        Assert.Equal(turns, m.Controller.TurnsStarted);
        Assert.Equal(responses, m.Controller.Responses);
        Assert.False(LocalData.HasKey(SaveKey));
    }

    [Fact]
    public void A_placement_that_meets_the_objective_wins()
    {
        World.SetMapType(MapType.CLASSIC);
        var b = new SaveBuilder(3).With(s =>
        {
            for (int j = 0; j < s.territoryPossession.Length; j++) s.territoryPossession[j] = j < 24 ? 0 : 1 + j % 2;
        }).Objective(1, 1).Objective(2, 1).NextIs(0);
        using var m = Resume(b);
        using var trace = new TraceCapture();
        var own = m.Server.territoryStates.First(s => ReferenceEquals(s.owner, m.Server.players[0])).territory!.id;
        m.Api.FortifyRequest(own, 1);
        Assert.EndsWith(" 0", m.Controller.CallsStarting("FortifyResponse").Single());
        // The end of the match asked to end the turn, which only the move phase allows.
        Assert.True(trace.Has("[ANTI-CHEAT][LocalServer.EndTurnRequest] P0"));
        AssertEnded(m, 0);
    }

    [Fact]
    public void The_last_player_standing_wins_his_next_placement_by_holding_every_continent()
    {
        World.SetMapType(MapType.CLASSIC);
        // His objective, 18 territories of two armies, is not met; holding the map wins anyway.
        var b = new SaveBuilder(2).Eliminated(1, 0).Objective(0, 1).With(s => s.thisTurn = 0);
        using var m = Resume(b);
        Assert.Same(m.Server.players[0], LocalServer.currentPlayer);
        Assert.Equal(4, m.Server.roundCount);
        m.Api.FortifyRequest(0, 1);
        Assert.Equal("FortifyResponse 0 2 1", m.Controller.CallsStarting("FortifyResponse").Single());
        AssertEnded(m, 1);
    }

    [Fact]
    public void Destroying_the_colour_of_the_objective_wins_at_once_whatever_else_the_objective_asks()
    {
        World.SetMapType(MapType.CLASSIC);
        var b = new SaveBuilder(3).OnlyThese(1, 2, 29).Own(0, 20, 28).Objective(0, 3).Objective(2, 1).NextIs(0);
        using var m = Resume(b);
        m.PlaceAll(0);
        Assert.True(m.AttackUntilConquest(28, 29) > 0);
        Assert.EndsWith(" True 1 3", m.Controller.CallsStarting("AttackResponse").Last());
        // The winning battle moves one army, pending nothing.
        Assert.Null(m.Server.conquerorTerritory);
        Assert.Equal(1, m.Server.GetTS(29)!.amountArmy);
        // The winner's hand is not sent again after a winning elimination.
        int last = m.Controller.Calls.FindLastIndex(c => c.StartsWith("AttackResponse", StringComparison.Ordinal));
        Assert.DoesNotContain(m.Controller.Calls.Skip(last), c => c.StartsWith("CardsResponse", StringComparison.Ordinal));
        AssertEnded(m, 3);
    }

    [Fact]
    public void A_conquest_that_reaches_the_objective_answers_with_it()
    {
        World.SetMapType(MapType.CLASSIC);
        // Twenty-three territories, 28 among them, and 29 next door held by P1.
        var others = Territory.LIST.Select(t => t.id).Where(id => id is not 28 and not 29).ToList();
        var mine = new HashSet<int>(others.Take(22)) { 28 };
        var b = new SaveBuilder(3).With(s =>
        {
            for (int j = 0; j < s.territoryId.Length; j++)
                s.territoryPossession[j] = mine.Contains(s.territoryId[j]) ? 0 : s.territoryId[j] == 29 ? 1 : 1 + j % 2;
        }).Armies(20, 28).Objective(1, 1).Objective(2, 1).NextIs(0);
        Assert.Equal(23, b.Save.territoryPossession.Count(o => o == 0));
        using var m = Resume(b);
        m.PlaceAll(28);
        Assert.True(m.AttackUntilConquest(28, 29) > 0);
        Assert.EndsWith(" True -1 0", m.Controller.CallsStarting("AttackResponse").Last());
        Assert.Equal(1, m.Server.GetTS(29)!.amountArmy);
        AssertEnded(m, 0);
    }

    [Fact]
    public void A_move_that_meets_the_objective_wins_and_the_finished_match_is_not_saved()
    {
        World.SetMapType(MapType.CLASSIC);
        // Eighteen territories and no whole continent: eight of North America, eight of Asia, 28 and 30.
        int[] mine = [0, 1, 2, 3, 4, 5, 6, 7, 9, 10, 11, 12, 13, 14, 15, 16, 28, 30];
        var b = new SaveBuilder(3).OnlyThese(0, 1, mine).Armies(2, mine).Armies(1, 30).Objective(0, 1).Objective(1, 0).Objective(2, 0).NextIs(0);
        using var m = Resume(b);
        m.PlaceAll(28);
        m.Api.AttackPhaseEndRequest();
        int saves = m.Controller.SavesWritten;
        m.Api.MoveRequest(28, 30, 1);
        Assert.EndsWith(" 1", m.Controller.CallsStarting("MoveResponse").Single());
        Assert.Equal(saves, m.Controller.SavesWritten);
        AssertEnded(m, 1);
    }

    [Fact]
    public void The_end_of_a_match_on_the_roman_map_lowers_all_seven_continents()
    {
        World.SetMapType(MapType.ROMA);
        Assert.Equal(7, Continent.LIST.Count);
        var b = new SaveBuilder(2).Eliminated(1, 0).Objective(0, 0).With(s => s.thisTurn = 0);
        using var m = new Match(MapType.ROMA);
        m.Resume(b.Save);
        m.Api.FortifyRequest(m.Server.territoryStates[0].territory!.id, 1);
        Assert.Equal([0, 1, 2, 3, 4, 5, 6], m.Controller.Map.Lowered);
        Assert.False(LocalData.HasKey(Save.StoreKey(MapType.ROMA)));
    }
}

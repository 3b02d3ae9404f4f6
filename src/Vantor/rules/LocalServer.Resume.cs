using System.Collections;
using System.Globalization;
using Engine;

namespace Vantor.Zolt;

// Resuming a saved match.
public sealed partial class LocalServer
{
    /// <summary>
    /// A saved match of the current map, or none when the record does not fit the map and its
    /// own players (the reason is traced): a damaged save never resumes a broken match.
    /// The match goes on with the turn of the player after the saved one.
    /// </summary>
    public static LocalServer? Resume(IMatchClient controller, ISavedMatch save, GameRandom? random = null)
    {
        ArgumentNullException.ThrowIfNull(controller);
        string why = "none";
        if (save is null || !save.Validate(out why))
        {
            error("The save cannot be resumed: " + why);
            return null;
        }
        return new LocalServer(controller, save, random);
    }

    private LocalServer(IMatchClient controller, ISavedMatch save, GameRandom? random) : this(controller, random)
    {
        tradeInCount = save.tradeInCount;

        var colors = VantorColor.LIST;
        for (int i = 0; i < save.playerNames.Length; i++)
        {
            var p = new Player
            {
                idUsuario = i,
                idVantor = i,
                name = save.playerNames[i],
                isHuman = !save.isCPU[i],
                isEliminated = save.isEliminated[i],
                cardCount = save.playerCardCount[i],
                zoltColor = colors.FirstOrDefault(c => c.id == save.playerColor[i]),
            };
            p.SetTeamId(save.teamsId[i]);
            players.Add(p);
        }

        foreach (int id in save.deck) deck.Add(Territory.Get(id)!);

        for (int j = 0; j < save.territoryId.Length; j++)
            territoryStates.Add(new TerritoryState(save.territoryId[j], players[save.territoryPossession[j]], save.troopsInTerritory[j]));

        var objectives = new List<Objective>(Objective.LIST);
        for (int i = 0; i < players.Count; i++)
        {
            players[i].objective = objectives[save.playerObjectives[i]];
            foreach (int v in save.playerCards[i])
                if (v >= 1) players[i].cards.Add(Territory.Get(v - 1)!);
        }

        currentPlayer = players[save.thisTurn];
        // The authority's own round; a record without it falls back on the controller's count.
        roundCount = save.gameRound ?? save.round;

        var copies = players.Select(p => new Player(p.idVantor, p.GetName, p.zoltColor, p.isHuman, p.isEliminated, p.cardCount,
            p.TeamId, p.objective, 0)).ToList();
        var states = territoryStates.Select(s => new TerritoryState(s.territory!.id, s.owner, s.amountArmy)).ToList();
        controller.NewMatchState(copies, states, save.thisTurn);
        controller.CheckIfPlayingWithTeams(copies);
        controller.skipStartAnim = true;
        controller.StartRoutine(StartLoadedGame(currentPlayer, save.tradeInCount));
    }

    /// <summary>Once the board is shown: the saved player is on turn on the client too, then the first turn.</summary>
    public IEnumerator StartLoadedGame(Player savedPlayer, int tradeCount)
    {
        yield return new WaitUntil(() => controller.draftFinished);
        if (controller.gs is { } gs)
        {
            // The client's own copy, so that its comparisons by object hold.
            var mine = gs.GetPlayer(savedPlayer.idVantor);
            gs.currentPlayer = mine;
            gs.thisPlayer = mine;
            gs.tradeInCount = tradeCount;
        }
        LoadTurn(savedPlayer, tradeCount);
    }

    /// <summary>The first turn of a resumed match: no card, no pause, no interstitial; every hand is sent to the client.</summary>
    public void LoadTurn(Player savedPlayer, int tradeCount)
    {
        if (winner is not null) return;
        currentPlayer = savedPlayer;
        int endedRound = roundCount;
        NextPlayer(savedPlayer);
        OpenPools();

        foreach (var p in players) SendCards(p);
        SendCards(savedPlayer);
        AnnounceTurn(endedRound);

        tradeInCount = tradeCount;
        log("Current trade count is : " + tradeCount.ToString(CultureInfo.InvariantCulture));
        if (controller.gs is { } gs) gs.tradeInCount = tradeCount;
        controller.FooterUpdate();
    }
}

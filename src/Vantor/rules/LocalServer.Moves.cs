using System.Globalization;
using Engine;
using Multiplayer;

namespace Vantor.Zolt;

// Moves, the end of a turn, card trades and the end of the match.
public sealed partial class LocalServer
{
    private const int MaxConquestMove = 3;
    private const int MaxHand = 5;

    /// <summary>
    /// The move that follows a conquest (phase 1: from the conqueror to the conquered
    /// territory, one to three armies) or a move of the move phase (phase 2: between
    /// neighbouring own territories, only armies that were there when the phase began).
    /// A territory's last army never leaves.
    /// </summary>
    public void MoveRequest(int originId, int targetId, int amount)
    {
        const string where = Cheat + "[LocalServer.MoveRequest] ";
        controller.cameraHandler?.ResetCamPos(true);
        if (turnPhase == MatchPhase.Placement) return;

        var origin = GetTS(originId);
        var target = GetTS(targetId);
        if (winner is not null || origin is null || target is null || pendingBattle is not null)
        {
            log(where + Name);
            return;
        }

        if (turnPhase == MatchPhase.Attack)
        {
            if (conquerorTerritory is null) return;
            string? why = !ReferenceEquals(origin, conquerorTerritory) ? " tentou mover (na fase de mover do ataque) do terrítorio errado."
                : !ReferenceEquals(target, conqueredTerritory) ? " tentou mover (na fase de mover do ataque) para o terrítorio errado."
                : amount > MaxConquestMove ? " tentou mover (na fase de mover do ataque) mais do que 3 exércitos."
                : null;
            if (why is not null)
            {
                log(where + Name + why);
                return;
            }
        }

        if (!ReferenceEquals(origin.owner, currentPlayer) || !ReferenceEquals(target.owner, currentPlayer)
            || amount < 1 || amount >= origin.amountArmy)
        {
            log(where + Name);
            return;
        }
        if (!origin.territory!.neighbours.Contains(target.territory!))
        {
            log(where + Name + " tentou mover para um território que não faz fronteira.");
            return;
        }

        if (turnPhase == MatchPhase.Move)
        {
            if (moveArmy is null || !moveArmy.TryGetValue(originId, out int movable) || movable < amount)
            {
                log(where + Name + " não pode mover pois o moveArmy é nulo, ou moveArmy não tem esse território, ou a quantidade é maior do que a permitida para este território.");
                return;
            }
            moveArmy[originId] = movable - amount;
        }

        origin.amountArmy -= amount;
        target.amountArmy += amount;
        conquerorTerritory = null;
        conqueredTerritory = null;

        int w = ObjectiveWinner();
        controller.MoveResponse(origin.ToSFSObject(), target.ToSFSObject(), w);
        if (w >= 0) EndGame();
    }

    /// <summary>Accepted only in the move phase: the save is written and the next turn starts.</summary>
    public void EndTurnRequest()
    {
        if (turnPhase != MatchPhase.Move)
        {
            log(Cheat + "[LocalServer.EndTurnRequest] " + Name + " tentou finalizar o turno antes da fase de remanejamento.");
            return;
        }
        controller.cameraHandler?.ResetCamPos(false);
        // A finished match is not saved: the turn cycle only clears up after it.
        if (winner is null) controller.SaveGame();
        StartNewTurn();
    }

    /// <summary>
    /// Three distinct cards of the hand that form a trade, while the free pool still holds
    /// armies: +2 armies on each traded territory the player owns, the trade's bonus in the
    /// free pool.
    /// </summary>
    public void TradeInCardsRequest(List<int> cardIds)
    {
        const string where = Cheat + "[GameState.OnTradeInCards] ";
        var ids = cardIds ?? [];
        var p = currentPlayer;
        if (ids.Count != 3)
        {
            log(where + Name + " tentou trocar um número de cartas diferente de 3. cardIds.Count=" + ids.Count.ToString(CultureInfo.InvariantCulture));
            return;
        }
        if (winner is not null || p is null || turnPhase != MatchPhase.Placement || turnArmy is not { } pools || pools[FreePool] <= 0)
        {
            log(where + Name + " tentou trocar cartas fora da fase de fortificação.");
            return;
        }
        // Each sent id must be a card of its own: the same card twice is not two cards.
        var unmatched = new List<Territory>(p.cards);
        foreach (int id in ids)
        {
            int i = unmatched.FindIndex(c => c.id == id);
            if (i < 0)
            {
                log(where + Name + " tentou trocar cartas que não possui. ENVIADAS: " + Ids(ids) + " POSSUIDAS: " + Ids(p.cards.Select(c => c.id)));
                return;
            }
            unmatched.RemoveAt(i);
        }
        var cards = ids.Select(id => p.cards.First(c => c.id == id)).ToList();
        if (!CanTradeIn(cards))
        {
            log(where + Name + " tentou trocar cartas que não formam uma troca.");
            return;
        }

        var territories = SFSArray.NewInstance();
        var wildcards = new List<int>();
        foreach (int id in ids)
        {
            if (id >= Territory.Wildcard1Id)
            {
                wildcards.Add(id);
                continue;
            }
            if (GetTS(id) is not { } ts) continue;
            if (ReferenceEquals(ts.owner, p)) ts.amountArmy += 2;
            territories.AddObject(ts.ToSFSObject());
        }
        int bonus = TradeBonus(tradeInCount);
        pools[FreePool] += bonus;
        p.cards.RemoveAll(c => ids.Contains(c.id));
        p.cardCount = p.cards.Count;
        tradeInCount++;
        controller.TradeInCardsResponse(territories, bonus, wildcards);
    }

    /// <summary>The n-th trade of the match (from 0): 4, 6, 8, 10, 12, then 15, 20, 25 and on by five.</summary>
    public static int TradeBonus(int n) => n < 5 ? 2 * n + 4 : 5 * n - 10;

    /// <summary>Three cards with a wildcard among them, or with three equal or three different symbols.</summary>
    public static bool CanTradeIn(List<Territory> cards)
    {
        if (cards is null || cards.Count != 3 || cards.Any(c => c is null)) return false;
        var symbols = cards.Where(c => c.symbol != 0).ToList();
        if (symbols.Count < cards.Count) return true;
        return CompareCards(symbols, false) || CompareCards(symbols, true);
    }

    /// <summary>Every pair of the cards has equal symbols (or, with equals false, different ones); fewer than two cards agree.</summary>
    public static bool CompareCards(List<Territory> cards, bool equals)
    {
        ArgumentNullException.ThrowIfNull(cards);
        for (int i = 0; i < cards.Count; i++)
            for (int j = i + 1; j < cards.Count; j++)
                if ((cards[i].symbol == cards[j].symbol) != equals) return false;
        return true;
    }

    /// <summary>
    /// The match is won by the player on turn: his end of turn (accepted only in the move
    /// phase), the board lowered, and every save of this map gone. No further turn starts.
    /// </summary>
    public void EndGame()
    {
        winner = currentPlayer;
        controller.EndTurnRequest();
        controller.cameraHandler?.RaycastClickOnSea(true, false);
        if (controller.mapController is { } map)
            for (continentCount = 0; continentCount < Continent.LIST.Count; continentCount++)
                controller.StartRoutine(map.LowerContinent(Continent.LIST[continentCount].id));
        Prefs.DeleteKey(SettingsSaveKey);
        Prefs.Save();
        controller.DeleteSave();
        controller.UpdateFastModeCanvasVisibility(false);
    }
}

using Engine;
using Vantor.Zolt;

namespace Vantor.devtools;

/// <summary>
/// Plays the human seat of a local match for the whole-road run. It acts only through what a
/// player's clicks reach: the controller's territory handlers the board routes taps to, the
/// action bar's phase button, the slider's buttons and the card panel. Its choices are the
/// bots': their trade, their attack; armies go where a bot with no plan would put them, on
/// the strongest territory at a front. One action at a time, once the screen has caught up
/// with the authority.
/// </summary>
public sealed class RoadAgent
{
    /// <summary>Frames between two actions: the slider's snap and the selection's tweens settle.</summary>
    public const int SettleFrames = 12;

    /// <summary>Attacks in one turn before the agent ends its attack phase whatever the bots would do.</summary>
    public const int AttacksPerTurn = 60;

    private int wait;
    private int turnSeen = -1;
    private int attacks;
    private bool tradeTried;

    /// <summary>Actions taken so far.</summary>
    public int Actions { get; private set; }

    /// <summary>One frame: at most one action for the human seat.</summary>
    public void Step(GameController gc)
    {
        if (wait > 0)
        {
            wait--;
            return;
        }
        if (gc.SERVER is not LocalServer server || server.IsGameOver || !CaughtUp(gc, server)) return;
        var gs = gc.gs!;
        if (gc.roundCount != turnSeen)
        {
            turnSeen = gc.roundCount;
            attacks = 0;
            tradeTried = false;
        }
        var bar = gc.footer;
        if (!bar.Exists()) return;
        bool acted = gs.phase switch
        {
            0 => Place(gc, gs, bar),
            1 => Attack(gc, gs, bar),
            2 => EndTurn(bar),
            _ => false,
        };
        if (!acted) return;
        Actions++;
        wait = SettleFrames;
    }

    private static bool CaughtUp(GameController gc, LocalServer server) =>
        gc.draftFinished && !server.IsBattleRunning && !gc.onHumanAttack
        && gc.gs is { IsMyTurn: true, currentPlayer: { } current } gs
        && LocalServer.currentPlayer?.idVantor == current.idVantor && gs.phase == server.turnPhase;

    // ---------- Placement ----------

    private bool Place(GameController gc, GameState gs, Footer bar)
    {
        var me = gs.currentPlayer!;
        if (!tradeTried && AI.CanTradeInCards(me.cards) && AI.SelectCardsToTrade(me.cards) is { Count: 3 } cards)
        {
            tradeTried = true;
            Trade(bar, cards);
            return true;
        }
        if (bar.sliderActive)
        {
            bar.OnMaxClick();
            bar.OnConfirmClick();
            return true;
        }
        var pools = gs.turnArmy;
        if (pools is null || pools.Sum() <= 0) return false;
        // A continent pool goes on its own continent; the free pool anywhere.
        Continent? continent = null;
        var continents = Continent.LIST;
        for (int i = 0; i < continents.Count && i < pools.Count - 1; i++)
            if (pools[i] > 0)
            {
                continent = continents[i];
                break;
            }
        var target = Front(gc, gs, continent);
        if (target is null) return false;
        gc.OnFortifyClick(target);
        return true;
    }

    private static void Trade(Footer bar, List<Territory> cards)
    {
        bar.BtShowCardsLocal();
        TerritoryCard.selectedCards.Clear();
        foreach (var view in SceneObject.FindObjectsByType<TerritoryCard>(includeInactive: true))
        {
            if (view.territory is not { } t || !cards.Any(c => c.id == t.id) || TerritoryCard.selectedCards.Any(c => c.id == t.id)) continue;
            view.OnClick();
        }
        bar.OnTradeClick();
        bar.BtCloseCards();
    }

    // The own territory at a front with the most armies (lowest id on ties); any own one when none borders a foe.
    private static TerritoryObject? Front(GameController gc, GameState gs, Continent? continent)
    {
        var me = gs.currentPlayer!;
        TerritoryObject? best = null;
        int bestArmies = -1;
        bool bestAtFront = false;
        foreach (var view in gc.territoryObjects.OrderBy(v => v.territoryId))
        {
            if (!view.Exists() || view.TerritoryState is not { owner: { } owner, territory: { } t } ts || owner.idVantor != me.idVantor) continue;
            if (continent is not null && t.continent?.id != continent.id) continue;
            bool atFront = t.neighbours.Any(n => gs.GetTS(n.id)?.owner is { } o && o.idVantor != me.idVantor && o.TeamId != me.TeamId);
            if ((atFront && !bestAtFront) || (atFront == bestAtFront && ts.amountArmy > bestArmies))
            {
                best = view;
                bestArmies = ts.amountArmy;
                bestAtFront = atFront;
            }
        }
        return best;
    }

    // ---------- Attack ----------

    private bool Attack(GameController gc, GameState gs, Footer bar)
    {
        // The armies that follow a conquest: as many as the slider offers.
        if (bar.sliderActive)
        {
            bar.OnMaxClick();
            bar.OnConfirmClick();
            return true;
        }
        var choice = attacks < AttacksPerTurn ? AI.GetTerritoryToAttack() : null;
        if (choice is { tsOrigin: { } from, tsTarget: { } to } && gc.ViewOf(from) is { } origin && gc.ViewOf(to) is { } target)
        {
            if (gc.toOrigin.Exists() && gc.toOrigin != origin)
            {
                // Another origin is selected: a tap on it lets it go first.
                gc.OnAttackClick(gc.toOrigin);
                return true;
            }
            if (!gc.toOrigin.Exists())
            {
                gc.OnAttackClick(origin);
                return true;
            }
            attacks++;
            gc.OnAttackClick(target);
            return true;
        }
        if (gc.toOrigin.Exists())
        {
            gc.OnAttackClick(gc.toOrigin);
            return true;
        }
        bar.OnClickPhase();
        // The end-of-attack question, answered as a player would.
        var popup = bar.endAttackPopUp;
        if (popup.Exists() && popup.SceneObject.ActiveSelf) popup.OnClickContinue();
        return true;
    }

    // ---------- Moves ----------

    private static bool EndTurn(Footer bar)
    {
        bar.OnClickPhase();
        return true;
    }
}

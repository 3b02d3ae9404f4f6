/*
 * Restores the match screen after a rejoin, as a coroutine that starts work only once gs holds a
 * state. A hard rejoin sets up the turn and its tip, while a soft one rebuilds the player rows and
 * hides an open slider. Both then refresh the ring, the bar and the hand from that state. The last
 * step either reopens a pending conquest move and ends there, or goes on to clean the map.
 */
using System.Collections;
using Engine;
using Engine.Tweens;

namespace Vantor.Zolt;

public partial class GameController
{
    /// <summary>
    /// Brings the screen in line with a state the game server sent on a rejoin: the players
    /// panel (soft), the tip header (hard), the ring, the action bar, the hand and, when a
    /// conquest move was pending on this device's turn, the raised pair with its slider.
    /// </summary>
    public IEnumerator SelfReconnectResponse(bool isHardReconnect, int conquerorTerritoryId, int conqueredTerritoryId)
    {
        while (gs is null) yield return null;
        yield return null;
        var state = gs;

        if (isHardReconnect)
        {
            bool shown = false;
            if (state.IsMyTurn)
            {
                if (state.phase == MatchPhase.Placement && panelNewArmies.Exists()) panelNewArmies.SetText();
                if (cameraHandler.Exists()) cameraHandler.canClickMap = true;
                // Must come before the check of turnArmyIndex below; an index outside
                // Continent.LIST raises no continent.
                AssignTurnIndex();
                if (turnArmyIndex >= 0 && turnArmyIndex < Continent.LIST.Count && mapController.Exists())
                    StartRoutine(mapController.RaiseContinent(turnArmyIndex));
                shown = true;
            }
            SlideTip(shown);
        }
        else
        {
            // ToList copies the children first, so destroying rows cannot disturb the collection
            // being walked.
            if (container.Exists())
                foreach (var row in container.Children.ToList()) SceneObject.Destroy(row.SceneObject);
            if (playerSnippet.Exists() && container.Exists())
                foreach (var p in state.players) MakePlayerRow(p);
            if (footer.Exists() && footer.sliderActive) footer.HideSlider();
        }

        UpdatePizza();
        if (footer.Exists())
        {
            footer.Refresh();
            // Uses cardCount, which CardsResponse updates even without a card list, so it can
            // differ from the cards.Count shown below.
            if (footer.currentPlayerCardsText.Exists())
                footer.currentPlayerCardsText.Value = (state.thisPlayer?.cardCount ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        isReconnect = true;
        if (footer.Exists())
        {
            if (IsPlayingOnline) footer.UpdateCurrentPlayer();
            else footer.UpdateCurrentPlayerLocal();
        }
        if (state.thisPlayer is { } me && !ReferenceEquals(me, Player.SPECTATOR))
        {
            if (cardAmountText.Exists()) cardAmountText.Value = me.cards.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            RebuildHand(me);
        }

        // A negative id on either side means no conquest move is pending.
        if (state.IsMyTurn && conquerorTerritoryId >= 0 && conqueredTerritoryId >= 0)
        {
            toOrigin = ViewOf(state.GetTS(conquerorTerritoryId));
            toTarget = ViewOf(state.GetTS(conqueredTerritoryId));
            toOrigin?.Raise(true);
            toTarget?.Raise(true);
            if (mapController.Exists())
            {
                if (mapController.mapAlphaCollider.Exists()) mapController.mapAlphaCollider.Enabled = true;
                mapController.FadeTo(MapController.DarkAlpha, 0.3f);
            }
            // Clicks stay off while the slider decides the move; MoveResponse turns them on again
            // and lowers the pair.
            if (cameraHandler.Exists()) cameraHandler.canClickMap = false;
            if (toOrigin is null) yield break;
            while (toOrigin.TerritoryState?.territory is null) yield return null;
            int armies = toOrigin.TerritoryState.amountArmy;
            // Capped at 3 with a floor of 1: 5 armies give 3, 3 give 2, 2 give 1.
            int max = armies > 3 ? 3 : armies == 3 ? 2 : 1;
            if (footer.Exists()) footer.ShowSlider(toOrigin, max);
            if (scrollSnap.Exists()) scrollSnap.SnapToNext();
            // Leaves before CleanMap, which must not run on the pair just raised.
            yield break;
        }
        if (!isBonusArmy) CleanMap(false);
    }
}

/*
 * Opens and closes the cards panel of the bar and sends trades. BtShowCards switches the headers
 * and then either shows an alert or goes on to BtShowCardsLocal, which slides the panel in, blocks
 * map clicks and dims the board. BtCloseCards reverses this, leaving the final clean-up to the end
 * of the slide. cardsOpened and the controller's isShowingCards carry the state between these
 * calls.
 */
using Engine;
using Engine.Ui;

namespace Vantor.Zolt;

// The cards panel of the bar: opening it dims every territory that is not in the hand,
// closing it gives them their colour back, and the trade sends the chosen cards.
public partial class Footer
{
    public const float CardsPanelOpen = 28, CardsPanelClosed = -267, TradeTableOpenX = 9, TradeTableClosedX = 382,
        HeaderShown = 0, HeaderHidden = 114;

    /// <summary>Whether a hand holds a set that can be traded: any wildcard, three of a symbol or one of each.</summary>
    public static bool HasCardsToTradeIn(IReadOnlyList<Territory> cards)
    {
        ArgumentNullException.ThrowIfNull(cards);
        if (cards.Count < 3) return false;
        // Indexed by symbol. A card with a symbol outside 0 to 3 is left out here, though it did
        // count towards the minimum of three.
        int[] bySymbol = new int[4];
        foreach (var c in cards)
            if (c.symbol is >= 0 and <= 3) bySymbol[c.symbol]++;
        // Symbol 0 is the wildcard, and one is enough. Without it, symbols 1, 1, 2, 2 fail every
        // test, while 1, 1, 2, 3 pass as one of each.
        if (bySymbol[0] > 0) return true;
        if (bySymbol[1] >= 3 || bySymbol[2] >= 3 || bySymbol[3] >= 3) return true;
        return bySymbol[1] > 0 && bySymbol[2] > 0 && bySymbol[3] > 0;
    }

    public void BtShowCards()
    {
        var gc = Gc;
        if (gc.Exists()) gc.isShowingCards = true;
        SlideHeaders(cardsShown: true);
        gc?.UpdateFastModeCanvasVisibility(false);
        if (GameController.IsPlayingOffline)
        {
            if (gc?.glowCard is { } glow && glow.Exists())
            {
                glow.SceneObject.SetActive(false);
                glow.Color = glow.Color.WithAlpha(0);
            }
            // With several people on one device the alert comes first and the hand stays hidden;
            // the headers and isShowingCards have already changed by then.
            if (HumanCount() > 1 && panelAlertCards.Exists())
            {
                Click();
                panelAlertCards.Show();
                return;
            }
        }
        BtShowCardsLocal();
    }

    public void BtShowCardsLocal()
    {
        var gc = Gc;
        if (gc.Exists()) gc.isShowingCards = true;
        Click();
        if (camHandler.Exists()) camHandler.canClickMap = false;
        Move(panelAvisoTroca, TradeHintLowered);
        alphaCards?.SetActive(true);
        panelCards?.SceneObject.SetActive(true);
        Move(panelCards, CardsPanelOpen);
        MoveX(panelInfoTrade, TradeTableOpenX);
        if (!showingPlayers) Move(rectBtPlayers, BtPlayersHidden);
        Move(rectBtCards, BtCardsHidden);
        Move(rectBtObjective, BtObjectiveHidden);
        cardsOpened = true;
        if (camHandler.Exists()) camHandler.RaycastClickOnSea(true, false);
        PaintBoardForCards(dim: true);
    }

    public void BtCloseCards()
    {
        var gc = Gc;
        if (gc.Exists()) gc.isShowingCards = false;
        SlideHeaders(cardsShown: false);
        Click();
        if (!(camHandler.Exists() && camHandler.isGameOver)) SideButtons(BtPlayersShown, BtCardsShown, BtObjectiveShown);
        // Arrive may run after the slide, so it works on the references taken here.
        var panel = panelCards;
        var backdrop = alphaCards;
        var trade = btTrade;
        var arrived = Move(panel, CardsPanelClosed);
        void Arrive()
        {
            backdrop?.SetActive(false);
            if (gc?.containerCards is { } cards && cards.Exists())
                foreach (var card in cards.SceneObject.GetComponentsInChildren<TerritoryCard>(includeInactive: true))
                {
                    card.DeselectCard();
                    card.isSelected = false;
                }
            if (trade.Exists()) trade.Interactable = false;
            // Hidden once it has left, so nothing of it shows behind the bar.
            if (!cardsOpened) panel?.SceneObject.SetActive(false);
        }
        if (arrived is null) Arrive();
        else arrived.OnComplete(Arrive);
        MoveX(panelInfoTrade, TradeTableClosedX);
        // Arrive reads this at the end of the slide: false lets it hide the panel, while reopening
        // in the meantime sets it true and keeps the panel.
        cardsOpened = false;
        if (camHandler.Exists()) camHandler.canClickMap = true;
        PaintBoardForCards(dim: false);
        if (GameController.IsPlayingOffline) gc?.UpdateFastModeCanvasVisibility(true);
    }

    public void OnTradeClick()
    {
        SlideHeaders(cardsShown: false);
        if (camHandler.Exists()) camHandler.ResetCamPos(false);
        var gc = Gc;
        if (GameController.IsPlayingOffline) gc?.UpdateFastModeCanvasVisibility(true);
        Click();
        // ToList takes the ids at the click, so a later change of the shared selection does not
        // alter the request. The panel is not closed here.
        gc?.TradeInCardsRequest(TerritoryCard.selectedCards.Select(c => c.id).ToList());
    }

    private static void SlideHeaders(bool cardsShown)
    {
        var gc = Gc;
        if (gc is null) return;
        // The two headers swap places: one goes to 0 while the other goes to 114. The tip moves by
        // its parent when that is a RectTransform.
        Move(gc.headerTip?.Parent as RectTransform ?? gc.headerTip, cardsShown ? HeaderHidden : HeaderShown);
        Move(gc.headerCard, cardsShown ? HeaderShown : HeaderHidden);
    }

    // The territories of this device's hand stay bright; the others darken while the panel is open.
    private static void PaintBoardForCards(bool dim)
    {
        var gc = Gc;
        if (gc is null) return;
        // Without a local player the hand counts as empty, so every owned territory is dimmed.
        var hand = Gs?.thisPlayer?.cards ?? new List<Territory>();
        foreach (var view in gc.territoryObjects)
        {
            if (!view.Exists() || hand.Any(c => c.id == view.territoryId)) continue;
            if (view.TerritoryState?.owner?.zoltColor is not { } vc) continue;
            var c = vc.color;
            if (dim)
            {
                // Computed from the owner's colour and not from the one on screen, so dimming
                // twice gets no darker: a red of 0.8 gives 0.2 each time, and closing sets 0.8
                // again.
                view.SetFaceColor(new Color(c.R * 0.25f, c.G * 0.25f, c.B * 0.25f, c.A * 0.25f), false);
                view.SetTroopCounterColor(c * 0.5f);
            }
            else
            {
                view.SetFaceColor(c, false);
                view.SetTroopCounterColor(c);
            }
        }
    }
}

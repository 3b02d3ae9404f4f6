using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.Ui;
using Vantor;
using Vantor.Zolt;

/// <summary>
/// One card of the hand in the cards panel. A tap during the own placement phase chooses or
/// drops it; the choice of up to three cards is shared by every card view, and the trade
/// button is live exactly when the choice can be traded.
/// </summary>
public class TerritoryCard : MyDebugableComponent
{
    public const string TradeButtonName = "BtTrade";
    public const float RaisedY = 30, RestY = 0;

    /// <summary>The current choice, in the order the cards were chosen.</summary>
    public static List<Territory> selectedCards => selectedCardsSlot.Value;
    private static readonly HostLocal<List<Territory>> selectedCardsSlot = new(() => new());

    public Text? cardName;
    public Image? cardSymbol;
    public Sprite? tipe_1, tipe_2, tipe_3, joker;
    public bool isSelected;
    public Territory? territory;
    public Button? BtTrocar;
    public RectTransform? bgTransform;

    protected override void Start()
    {
        if (SceneObject.Find(TradeButtonName) is { } bt) BtTrocar = bt.GetComponent<Button>();
    }

    public void SetCard(Territory card)
    {
        ArgumentNullException.ThrowIfNull(card);
        territory = card;
        if (cardName.Exists()) cardName.Value = card.name;
        if (!cardSymbol.Exists()) return;
        if (card.symbol == 0)
        {
            cardSymbol.Sprite = joker;
            cardSymbol.SetNativeSize();
            cardSymbol.RectTransform.LocalPosition = new Vector3(0, 13.6f, 0);
            cardName?.SceneObject.SetActive(false);
            return;
        }
        cardSymbol.Sprite = card.symbol switch { 1 => tipe_1, 2 => tipe_2, _ => tipe_3 };
    }

    public void OnClick()
    {
        if (GameController.Instance?.gs is not { phase: MatchPhase.Placement, IsMyTurn: true } || territory is null) return;
        if (isSelected) DeselectCard();
        else if (selectedCards.Count >= 3) return;
        else SelectCard();
        isSelected = !isSelected;
        if (BtTrocar.Exists()) BtTrocar.Interactable = CanTradeIn(selectedCards);
        if (SceneObject.FindFirstObjectByType<SoundController>().Exists()) SoundController.Instance?.PlayCardsTurnSFX();
    }

    public void SelectCard()
    {
        Raise(RaisedY);
        if (territory is not null && !selectedCards.Contains(territory)) selectedCards.Add(territory);
    }

    public void DeselectCard()
    {
        Raise(RestY);
        if (territory is not null) selectedCards.Remove(territory);
    }

    private void Raise(float y)
    {
        if (!bgTransform.Exists()) return;
        bgTransform.KillTweens(TweenProperty.AnchoredPosition);
        bgTransform.TweenAnchoredY(y, 0.5f);
    }

    /// <summary>Three cards with a wildcard, three equal symbols or three different ones.</summary>
    public static bool CanTradeIn(IReadOnlyList<Territory> cards)
    {
        ArgumentNullException.ThrowIfNull(cards);
        bool can = cards.Count == 3 && (cards.Any(c => c.symbol == 0) || CompareCards(cards, true) || CompareCards(cards, false));
        DebugablePrimitive.log("CanTradeIn " + can, nameof(TerritoryCard));
        return can;
    }

    /// <summary>Every pair of cards has equal symbols (equals) or different ones (not equals).</summary>
    public static bool CompareCards(IReadOnlyList<Territory> cards, bool equals)
    {
        ArgumentNullException.ThrowIfNull(cards);
        for (int i = 0; i < cards.Count; i++)
            for (int j = i + 1; j < cards.Count; j++)
                if ((cards[i].symbol == cards[j].symbol) != equals) return false;
        return true;
    }
}

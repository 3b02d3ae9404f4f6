using Engine;
using Engine.Ui;

namespace Vantor.Zolt;

/// <summary>
/// The members of the match controller that the action bar, its panels and the header read
/// and call; the controller's own files give them their behaviour.
/// </summary>
public partial class GameController
{
    public TerritoryObject? toOrigin;
    /// <summary>The player places a continent's bonus; a selection shows by its border then.</summary>
    public bool isBonusArmy;
    /// <summary>Seconds of a turn.</summary>
    public int turnDuration;

    public PanelNewArmies? panelNewArmies;
    public PanelFortifyTurn? panelFortifyTurn;
    public PanelAlertAttack? panelAlertAttack;
    public PanelInfoCard? panelInfoCard;
    public PizzaController? pizzaController;

    /// <summary>The tip header strip and the card header that takes its place while the cards show.</summary>
    public RectTransform? headerTip;
    public RectTransform? headerCard;
    public SceneObject? fastAtackPanel;
    public Text? objectiveText;
    public Image? glowCard;
    public Image? glowBtPlayers;

    public TerritoryCard? territoryCard;
    public Transform? containerCards;
    public SceneObject? playerSnippet;
    public Transform? container;

    /// <summary>The armies of a card trade when x trades were made before.</summary>
    public static int TradeInArmy(int x) => x < 5 ? 2 * x + 4 : 5 * x - 10;

    public virtual void UpdatePanelPlayer() { }
    public virtual void UpdateFastModeCanvasVisibility(bool visible) { }
    public virtual void AttackPhaseEndRequest() { }
    public virtual void EndTurnRequest() { }
    public virtual void TradeInCardsRequest(List<int> cardIds) { }
}

using Engine;
using Engine.Backends;

namespace Vantor.Zolt;

/// <summary>
/// The members of the match controller that the board reads and calls. The controller's own
/// issue fills in the behaviour; until then these hold their defaults.
/// </summary>
public partial class GameController : MyDebugableComponent
{
    private static GameController? instance;

    static GameController() => StaticReset.Register(() => instance = null);

    public static GameController? Instance
    {
        get => instance.Exists() ? instance : null;
        set => instance = value;
    }

    public IBoardMatchState? gameState;
    public IBoardServer? SERVER;
    public readonly List<TerritoryObject> territoryObjects = new();
    public Footer? footer;
    public ZoltChatPanel? chatPanel;

    // Outline colours of the board.
    public Color grayColor = Color.FromBytes(38, 42, 50);
    public Color whiteColor = Color.FromBytes(250, 248, 240);
    public Color redColor = Color.FromBytes(236, 70, 56);
    public Color blueColor = Color.FromBytes(70, 150, 240);

    public FontStyle nearRenderFont = FontStyle.Bold;
    public FontStyle farRenderFont = FontStyle.Bold;

    public bool attack;
    public bool moveTroopers;
    public bool isShowingCards;
    public bool onHumanAttack;
    public bool isMovingAttack;
    public bool isProfileOpen;
    public TerritoryObject? toTarget;

    /// <summary>True in a match without teams.</summary>
    public bool IsSoloGame { get; set; } = true;

    public virtual void ShowEpicAttackHeader(bool show) { }
}

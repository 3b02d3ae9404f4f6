using Engine;
using Engine.Ui;

namespace Vantor;

/// <summary>
/// One seat card of the local set-up: its type (human, bot or closed) chosen by the
/// carousel, its fixed colour painted on the card, and the name field, rewritten to the
/// type's label and the colour's name whenever the type changes.
/// </summary>
public class SelectPlayerSnippet : MyDebugableComponent
{
    public const int Human = 0;
    public const int Bot = 1;
    public const int Closed = 2;

    [TextKey] public const string NameKey = "SelectPlayers.Player.Name";
    [TextKey] public const string BotKey = "SelectPlayers.Player.Bot";
    [TextKey] public const string DisabledKey = "SelectPlayers.Player.Disabled";

    /// <summary>0 human, 1 bot, 2 closed; the scene's value is the seat's first type.</summary>
    public int playerType;
    /// <summary>The colour's name in the map's colour list.</summary>
    public string playerColor = "";
    /// <summary>The text key of the colour's display name.</summary>
    public string playerColorName = "";
    public VantorColor? zoltColor;
    public InputField? playerName;
    public List<Image> imagesToTint = new();
    public PlayerSnippetScrollSnap? scrollSnap;
    public SelectPlayersController? selectPlayersController;

    protected override void Start()
    {
        playerName = GetComponentInChildren<InputField>(includeInactive: true);
        scrollSnap = GetComponentInChildren<PlayerSnippetScrollSnap>(includeInactive: true);
        if (scrollSnap.Exists())
        {
            scrollSnap.onEndLerp += OnEndLerp;
            scrollSnap.SetupSnap(playerType);
        }
        OnEndLerp(playerType);
    }

    protected override void OnDestroy()
    {
        if (scrollSnap.Exists()) scrollSnap.onEndLerp -= OnEndLerp;
    }

    /// <summary>Applies a seat type: the label, the colour, the name, then the start button's state.</summary>
    public void OnEndLerp(int type)
    {
        playerType = type;
        zoltColor = VantorColor.LIST.FirstOrDefault(c => c.name == playerColor);
        if (zoltColor is not null)
            foreach (var image in imagesToTint)
                if (image.Exists()) image.Color = zoltColor.color;
        if (playerName.Exists())
        {
            playerName.Text = DefaultName;
            // A closed seat has no name to type; its field only says the seat is closed.
            playerName.Interactable = type != Closed;
            if (playerName.TextComponent is { } shown)
                shown.Color = type == Closed ? VantorStyle.Current.Theme.TextMuted : VantorStyle.Current.Theme.Text;
        }
        if (selectPlayersController.Exists()) selectPlayersController.UpdateButtonStart();
    }

    /// <summary>The name a type gives the seat: its label, then the colour's name unless closed.</summary>
    public string DefaultName
    {
        get
        {
            string label = playerType switch
            {
                Human => LanguageManager.TextById(NameKey) ?? "",
                Bot => LanguageManager.TextById(BotKey) ?? "",
                Closed => LanguageManager.TextById(DisabledKey) ?? "",
                _ => "",
            };
            return playerType != Closed ? label + " " + LanguageManager.TextById(playerColorName) : label;
        }
    }
}

/*
 * Keeps one chat line's sender and text, and runs the menu that a click on the line opens. An
 * entry hands itself to the ChatButtons held in the host-local slot, which the first live menu
 * claims in Awake. Show copies the sender's id out of the entry, and the profile and mute clicks
 * act on that copy, so Show has to come before them.
 */
using System.Numerics;
using Engine;
using Engine.Ui;
using Quarnel;

namespace Vantor.Zolt;

/// <summary>One chat entry: a player's message under its coloured name, or a system line.</summary>
public sealed class ChatLog : MyDebugableComponent
{
    public const int SystemLine = -1;

    public Text? chatText;
    public SceneObject? chatButtons;
    public int userId = SystemLine;
    public bool isItMe;
    public string userName = "";

    /// <summary>
    /// Names and messages are shown literally. A system line is plain text too, and it carries a
    /// player's name, so it is escaped like a message.
    /// </summary>
    public void Configure(int id, string name, bool itIsMe, Color color, string message)
    {
        // Stored before the text check, so an entry without a text component can still open its
        // menu.
        userId = id;
        userName = name ?? "";
        isItMe = itIsMe;
        if (!chatText.Exists()) return;
        // Both branches append to the current value, so a second call on the same entry keeps the
        // earlier message.
        if (id == SystemLine) chatText!.SetMarkup(chatText.Value + RichText.Escape(message));
        else
            chatText!.SetMarkup(chatText.Value + "<color=" + ColorTypeConverter.ToRGBHex(VantorStyle.Current.NameInk(color)) + "> &gt; <b>" + RichText.Escape(userName)
                               + "</b>:</color>\n " + RichText.Escape(message));
    }

    public void OnClickMessage()
    {
        if (userId == SystemLine) return;
        try
        {
            ChatButtons.instance?.Show(this);
        }
        catch (InvalidOperationException e)
        {
            error(e.Message);
        }
    }
}

/// <summary>The shared menu of a chat entry: the sender's profile and a mute for this match.</summary>
public sealed class ChatButtons : MyDebugableComponent
{
    public static ChatButtons? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
    private static readonly HostLocal<ChatButtons?> instanceSlot = new();

    public Text? nameText;
    public int userId;
    public ZoltChatPanel? zoltChatPanel;
    public Button? btSilenciar;
    public Image? btSilenciarImage;
    public Sprite? muted, unmuted;

    protected override void Awake()
    {
        zoltChatPanel = SceneObject.FindFirstObjectByType<ZoltChatPanel>();
        // Every menu starts hidden, the second chat canvas's too.
        SceneObject.SetActive(false);
        // A later menu stays hidden and unregistered while the first one lives; clicks keep going
        // to the first.
        if (instance.Exists() && !ReferenceEquals(instance, this)) return;
        instance = this;
    }

    protected override void OnDestroy()
    {
        // Destroying an unregistered menu must not empty the slot that another one holds.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void Show(ChatLog entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        userId = entry.userId;
        if (nameText.Exists()) nameText!.Value = entry.userName;
        SceneObject.SetActive(true);
        if (SceneObject.RectTransform is { } menu && entry.SceneObject.RectTransform is { } row)
        {
            var c = row.GetWorldCorners();
            var mine = menu.GetWorldCorners();
            // Corners 0 and 2 are opposite, which gives width and centre. A menu 300 wide beside a
            // row spanning x 40 to 540 goes to 290 + 150 = 440.
            float halfWidth = (mine[2].X - mine[0].X) / 2;
            var centre = new Vector3((c[0].X + c[2].X) / 2 + halfWidth, (c[0].Y + c[2].Y) / 2, 0);
            menu.Position = centre;
        }
        if (btSilenciar.Exists()) btSilenciar!.SceneObject.SetActive(!entry.isItMe);
        // The icon shows where the click leads: a muted sender gets the unmuted sprite, since
        // ToggleMuteUser would lift the mute.
        if (btSilenciarImage.Exists())
            btSilenciarImage!.Sprite = zoltChatPanel.Exists() && zoltChatPanel!.IsUserMuted(userId) ? unmuted : muted;
    }

    public void Hide() => SceneObject.SetActive(false);

    public void OnClickPerfil()
    {
        Audio.Play("Click");
        ServerManager.instance.OpenNewProfilePopup(userId);
        Hide();
        if (zoltChatPanel.Exists()) zoltChatPanel!.OnClickOpenPanel();
    }

    public void OnClickSilenciar()
    {
        Audio.Play("Click");
        if (zoltChatPanel.Exists()) zoltChatPanel!.ToggleMuteUser(userId);
        Hide();
    }
}

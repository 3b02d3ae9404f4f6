/*
 * Drives a chat and log panel from the connection's public messages, the Enter key and button
 * clicks. An online panel subscribes in Awake and unsubscribes in OnDestroy; each message goes
 * through UpdateChatRoll, which also raises the unread mark unless the panel is open. Sending
 * hands the text to the connection and adds nothing to the roll itself. The tab clicks flip
 * isChatActive, and ShowTab derives the visible roll and the buttons' look from it. Scene
 * references are optional and checked before use, and the virtual methods let a derived panel
 * change the display.
 */
using System.Numerics;
using System.Text;
using Engine;
using Engine.Backends;
using Engine.Tweens;
using Engine.Ui;
using Multiplayer;
using Quarnel;
using Vantor.Zolt;

namespace Vantor;

/// <summary>
/// A slide-out side panel with two tabs, a chat and a log, over a backdrop that closes it. The
/// plain form keeps both as text rolls; the match's panel replaces them with entries and rows.
/// Outside text (names, messages) is escaped before it goes into markup.
/// </summary>
public class ChatPanel : MyDebugableComponent
{
    public Sprite? buttonChatOn, buttonChatOff, buttonLogOn, buttonLogOff;
    /// <summary>
    /// Set this before Awake and leave it alone: Awake subscribes by it and OnDestroy unsubscribes
    /// by it.
    /// </summary>
    public bool isOnlineChat;
    /// <summary>
    /// Counted in characters of markup, so colour and bold tags use up the limit too.
    /// </summary>
    public int maxChatRollSize = 2000;
    public InputField? inputField;
    public Text? chatText;
    public Text? logText;
    public RectTransform? chatPanel;
    public SceneObject? backdropButton;
    public RectTransform? isYourTurnAlertPanel;
    public RectTransform? notificationAlertRect;
    public Image? btChat, bgBtChat;
    public Text? chatBtText;
    public Image? btLog, bgBtLog;
    public Text? logBtText;
    public bool isChatOpen;
    public Color disabledColor = new(0.6392157f, 0.6156863f, 0.6156863f, 1f);
    public Color enabledColor = new(1f, 1f, 1f, 1f);
    public bool isChatActive = true;
    public SceneObject? chatRoll, logRoll;
    public string lastName = "";

    /// <summary>The slide of the panel; taps meanwhile are ignored.</summary>
    protected Tween? slide;

    protected bool IsSliding => slide is { IsActive: true };

    /// <summary>The scale factor of the canvas that holds the panel.</summary>
    public float scaleFactor => GetComponentInParent<Canvas>() is { } c && c.Exists() ? c.RootCanvas.ScaleFactor : 1f;

    protected override void Awake()
    {
        if (isOnlineChat && SFS.Vantor is { } connection && connection.Exists()) connection.OnPublicMessage += OnPublicMessage;
        // Both marks stay active at scale zero, so showing or hiding one is just a scale tween.
        if (notificationAlertRect.Exists()) notificationAlertRect!.LocalScale = Vector3.Zero;
        if (isYourTurnAlertPanel.Exists()) isYourTurnAlertPanel!.LocalScale = Vector3.Zero;
        if (backdropButton.Exists()) backdropButton!.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (isOnlineChat && SFS.Vantor is { } connection && connection.Exists()) connection.OnPublicMessage -= OnPublicMessage;
    }

    private void OnPublicMessage(SFSUser? user, Color color, string message) => UpdateChatRoll(user, color, message);

    protected override void Update()
    {
        if (inputField.Exists() && inputField!.Text.Length > 0
            && (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)))
            OnClickSend();
    }

    public virtual void UpdateIsYourTurnAlert(bool isYourTurn)
    {
        if (!isYourTurnAlertPanel.Exists()) return;
        // A scale tween still running is stopped first, or the two would pull the mark towards
        // different sizes. Unscaled time keeps it moving whatever the time scale.
        isYourTurnAlertPanel!.KillTweens(TweenProperty.Scale);
        isYourTurnAlertPanel.TweenLocalScale(isYourTurn ? 1f : 0f, 0.3f).SetUnscaled();
    }

    public virtual void UpdateNotificationAlert(bool isUpToDate)
    {
        // While the panel is open the mark is neither raised nor cleared, since the player is
        // already looking.
        if (isChatOpen || !notificationAlertRect.Exists()) return;
        notificationAlertRect!.KillTweens(TweenProperty.Scale);
        notificationAlertRect.TweenLocalScale(isUpToDate ? 0f : 1f, 0.3f).SetUnscaled();
    }

    /// <summary>The plain text roll: consecutive lines of one sender share its name line.</summary>
    public virtual void UpdateChatRoll(SFSUser? user, Color color, string message)
    {
        if (user is null || !chatText.Exists()) return;
        var sb = new StringBuilder(chatText!.Value);
        string safe = RichText.Escape(message);
        // A user without a name is written as a bracketed system line.
        if (string.IsNullOrEmpty(user.Name)) sb.Append("[ ").Append(safe).Append(" ]\n");
        else if (user.Name == lastName) sb.Append(safe).Append('\n');
        else
            sb.Append("\n <color=").Append(ColorTypeConverter.ToRGBHex(VantorStyle.Current.NameInk(color))).Append("><b>&gt; </b></color><b>")
              .Append(RichText.Escape(user.Name)).Append("</b>: ").Append(safe).Append('\n');
        // Nameless lines are remembered too: Ana, Ana, nameless, Ana gives a name line, a bare
        // line, a bracketed line and a new name line.
        lastName = user.Name;
        string text = sb.ToString();
        // Whole lines go from the start while the roll is too long.
        while (text.Length > maxChatRollSize)
        {
            // With a limit of 2000, a roll of 2030 whose first line takes 41 characters with its
            // break shrinks to 1989 and the loop ends. A roll with no break becomes empty, which
            // also ends it.
            int cut = text.IndexOf('\n');
            text = cut < 0 ? "" : text[(cut + 1)..];
        }
        chatText.SetMarkup(text);
        UpdateNotificationAlert(false);
    }

    public virtual void UpdateLogRoll(string? name, Color color, string message)
    {
        if (!logText.Exists()) return;
        logText!.Value += string.IsNullOrEmpty(name)
            ? "[ " + message + " ]\n"
            : name + " " + message + "\n";
    }

    /// <summary>Sends the typed text, masked, as a public message; own messages come back like everyone's.</summary>
    public void OnClickSend()
    {
        if (!inputField.Exists() || inputField!.Text.Length == 0) return;
        SFS.Vantor?.PublicMessageRequest(Profanity.Replace(inputField.Text));
        AnalyticsManager.Instance?.SendChatMessage();
        // Brings the chat tab forward, so the message is in view when the server returns it.
        OnClickBtChat();
        inputField.Text = "";
    }

    public void OnClickBtChat()
    {
        if (isChatActive) return;
        isChatActive = true;
        ShowTab();
    }

    public void OnClickBtLog()
    {
        if (!isChatActive) return;
        isChatActive = false;
        ShowTab();
    }

    /// <summary>
    /// Expects isChatActive to be set already; the two click handlers return early when their tab
    /// is the current one.
    /// </summary>
    private void ShowTab()
    {
        if (chatRoll.Exists()) chatRoll!.SetActive(isChatActive);
        if (logRoll.Exists()) logRoll!.SetActive(!isChatActive);
        // The classic map tells the tabs apart by sprite and leaves their colours alone; other
        // maps, or a panel without the sprite, use tints.
        if (World.MapType == MapType.CLASSIC && buttonChatOn is not null)
        {
            if (btChat.Exists()) btChat!.Sprite = isChatActive ? buttonChatOn : buttonChatOff;
            if (btLog.Exists()) btLog!.Sprite = isChatActive ? buttonLogOff : buttonLogOn;
            return;
        }
        Tint(btChat, bgBtChat, chatBtText, isChatActive ? enabledColor : disabledColor);
        Tint(btLog, bgBtLog, logBtText, isChatActive ? disabledColor : enabledColor);
    }

    private static void Tint(Image? button, Image? background, Text? label, Color color)
    {
        if (button.Exists()) button!.Color = color;
        if (background.Exists()) background!.Color = color;
        if (label.Exists()) label!.Color = color;
    }

    public virtual void OnClickOpenPanel()
    {
        // A tap during the slide must not change isChatOpen halfway through the movement.
        if (IsSliding) return;
        isChatOpen = true;
        AnalyticsManager.Instance?.ClickAbrirChat();
        if (backdropButton.Exists()) backdropButton!.SetActive(true);
        if (inputField.Exists()) inputField!.ActivateInputField();
    }

    public virtual void OnClickClosePanel()
    {
        // Cleared before the next call, because UpdateNotificationAlert does nothing while the
        // panel counts as open.
        isChatOpen = false;
        UpdateNotificationAlert(true);
    }

    public virtual void OnClickBackdrop() => OnClickClosePanel();

    /// <summary>There is no on-screen keyboard on the desktop: the input field takes the typing.</summary>
    public void ReferenceKeyboard()
    {
        if (inputField.Exists()) inputField!.ActivateInputField();
    }
}

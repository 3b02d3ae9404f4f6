/*
 * Downloads the version configuration, reads its update message and shows it in a popup, with
 * timed waits between rounds. GetUpdatedVersion downloads and hands over to CheckMessage, which
 * parses the text, stores title and message and calls ShowPopup. Waits go through After into
 * schedule, and Update runs the entries as they fall due. One component holds the static instance,
 * and Start begins the cycle only for that one.
 */
using System.Globalization;
using Engine;
using Engine.Tweens;
using Engine.Ui;
using Vantor;
using Vantor.Zolt;

namespace ServerMessageSystem;

/// <summary>
/// The values match the number in the message's first field, which CheckMessage switches on.
/// </summary>
public enum MessageType { RESET_SERVER = 0, PROMOTION = 1 }

/// <summary>
/// The value none means that no tween is running, whether the panel is shown or hidden; ShowPopup
/// and Close refuse to start in the other states.
/// </summary>
public enum PopupState { none = 0, opening = 1, closing = 2 }

/// <summary>
/// Maintenance and promotion messages from the version configuration's update message, which
/// it downloads again on a timer in the menus and in online matches. The waits run on real
/// time, read from an injectable clock.
/// </summary>
public class ServerMessageController : MyDebugableComponent
{
    public const string Marker = "Servidor: ";
    public const float RetrySeconds = 90;
    /// <summary>
    /// The fields are type, title, text and a date; Parse reads the first three.
    /// </summary>
    public const string ResetExample = "0;Servidor: Manutenção do Servidor;O servidor será reiniciado hoje às 15:30.;03/19/2020 03:30:00 PM";
    public const string PromotionExample = "1;Servidor: Mensagem do Servidor;A versão 11.0 foi lançada!!! Atualize seu jogo para continuar jogando.";

    public static ServerMessageController? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
    private static readonly HostLocal<ServerMessageController?> instanceSlot = new();

    /// <summary>Real seconds; tests set their own.</summary>
    public static Func<double>? RealSeconds { get => RealSecondsSlot.Value; set => RealSecondsSlot.Value = value; }
    private static readonly HostLocal<Func<double>?> RealSecondsSlot = new();

    public bool isInGame;
    /// <summary>
    /// In minutes, as is warningPopupRate: multiplied by 60, 30 becomes 1800 seconds.
    /// </summary>
    public int requestRate = 30;
    public int warningPopupRate = 15;
    public SceneObject? popupWarningPanel;
    public Text? popupTitle;
    public Text? popupText;
    public Button? button;

    public MessageType messageType;
    public string title = "", message = "";
    public PopupState state = PopupState.none;
    public bool waitingToResetServer;

    /// <summary>
    /// Due is a point in seconds on the clock behind Now, not the delay left.
    /// </summary>
    private readonly List<(double Due, string Name, Action Run)> schedule = new();

    private double Now => RealSeconds?.Invoke() ?? Host.RealClock.Now;

    protected override void Awake()
    {
        // The first component keeps the place; a later one removes itself and leaves its scene
        // object.
        if (instance.Exists() && !ReferenceEquals(instance, this))
        {
            log("Trying to create to ServerMessageSystem");
            SceneObject.Destroy(this);
            return;
        }
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Start()
    {
        // A component that Awake turned away must not begin a second cycle.
        if (!ReferenceEquals(instance, this)) return;
        // Outside a match the cycle begins at once; in a match, only when both the stored mode and
        // the game say it is online.
        if (!isInGame || (Prefs.GetInt(ChooseModeController.KeyIsOnlineGame, 0) != 0 && GameController.IsPlayingOnline))
        {
            waitingToResetServer = false;
            GetUpdatedVersion();
        }
    }

    protected override void Update()
    {
        if (schedule.Count == 0) return;
        double now = Now;
        for (int i = 0; i < schedule.Count; i++)
        {
            if (schedule[i].Due > now) continue;
            var run = schedule[i].Run;
            // Removed before it runs, since the action may add entries; i steps back so that the
            // entry moving into this slot is not skipped.
            schedule.RemoveAt(i);
            i--;
            run();
        }
    }

    private void After(double seconds, string name, Action run) => schedule.Add((Now + seconds, name, run));

    /// <summary>What is waiting, by name and seconds left; for the developer panel and tests.</summary>
    public IReadOnlyList<(string Name, double In)> Scheduled => schedule.Select(s => (s.Name, s.Due - Now)).ToList();

    public void GetUpdatedVersion()
    {
        VersionController.DownloadConnectionStrings(this, ok =>
        {
            // A failed download is tried again after 90 seconds.
            if (ok) CheckMessage();
            else After(RetrySeconds, nameof(GetUpdatedVersion), GetUpdatedVersion);
        });
    }

    /// <summary>Type, title and text of an update message; null when it is not one or is malformed.</summary>
    public static (int Type, string Title, string Message)? Parse(string? update)
    {
        if (string.IsNullOrEmpty(update) || !update.Contains(Marker, StringComparison.Ordinal)) return null;
        // A semicolon always ends a field, so a text containing one is cut there.
        var fields = update.Split(';');
        if (fields.Length < 3) return null;
        if (!int.TryParse(fields[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int type)) return null;
        // Guards the slice below, which drops the first nine characters of the title field.
        if (fields[1].Length < 9) return null;
        return (type, fields[1][9..], fields[2]);
    }

    public void CheckMessage()
    {
        string? update = VersionController.versionConfig?.updateMessage;
        if (string.IsNullOrEmpty(update) || !update.Contains(Marker, StringComparison.Ordinal))
        {
            After(requestRate * 60.0, nameof(GetUpdatedVersion), GetUpdatedVersion);
            return;
        }
        if (Parse(update) is not { } read)
        {
            log("update message ignored: " + update);
            After(requestRate * 60.0, nameof(GetUpdatedVersion), GetUpdatedVersion);
            return;
        }
        (title, message) = (read.Title, read.Message);
        switch (read.Type)
        {
            case 0:
                messageType = MessageType.RESET_SERVER;
                waitingToResetServer = true;
                ShowPopup(() => After(warningPopupRate * 60.0, nameof(CheckMessage), CheckMessage));
                break;
            case 1:
                messageType = MessageType.PROMOTION;
                ShowPopup(() => After(requestRate * 60.0, nameof(GetUpdatedVersion), GetUpdatedVersion));
                waitingToResetServer = false;
                break;
            default:
                // No wait is added for an unknown type, so this branch does not continue the
                // cycle.
                log("update message of type " + read.Type.ToString(CultureInfo.InvariantCulture) + ": the checks stop");
                break;
        }
    }

    public void ShowPopup(Action? afterClose)
    {
        if (state != PopupState.none || !popupWarningPanel.Exists()) return;
        state = PopupState.opening;
        if (button.Exists())
        {
            // The old listener holds the afterClose of an earlier popup; left in place, it would
            // run along with the new one.
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => Close(afterClose));
        }
        if (popupTitle.Exists()) popupTitle.Value = title;
        if (popupText.Exists()) popupText.Value = message;
        popupWarningPanel.SetActive(true);
        var group = popupWarningPanel.GetComponent<CanvasGroup>();
        popupWarningPanel.Transform.TweenLocalScale(1, 0.5f);
        // Without a CanvasGroup there is no fade to reset the state at its end, and Close would
        // refuse every click, so it is reset at once.
        if (group is null)
        {
            state = PopupState.none;
            return;
        }
        group.Alpha = 0;
        // Close ignores clicks until this fade ends, half a second after opening.
        group.TweenAlpha(1, 0.5f).OnComplete(() => state = PopupState.none);
    }

    private void Close(Action? afterClose)
    {
        if (state != PopupState.none || !popupWarningPanel.Exists()) return;
        Quarnel.Audio.Play("Click", 1f, 1f, true);
        state = PopupState.closing;
        var panel = popupWarningPanel;
        // Ends the closing, after the fade if there is one. The state is reset before afterClose
        // runs, so a popup opened from there is not refused.
        void Done()
        {
            After(warningPopupRate * 60.0, nameof(CheckMessage), CheckMessage);
            panel.SetActive(false);
            state = PopupState.none;
            afterClose?.Invoke();
        }
        // Grows to 2 while fading; the next ShowPopup then shrinks the panel back to 1.
        panel.Transform.TweenLocalScale(2, 0.5f);
        var group = panel.GetComponent<CanvasGroup>();
        if (group is null) Done();
        else group.TweenAlpha(0, 0.5f).OnComplete(Done);
    }

    public void TestReceiveResetServerMessage()
    {
        log("Testing Reset Message");
        Receive(ResetExample);
    }

    public void TestReceivePromotionMessage() => Receive(PromotionExample);

    private void Receive(string update)
    {
        // CheckMessage reads the text from the configuration, so it is put there; without a
        // configuration the text is dropped.
        if (VersionController.versionConfig is { } config) config.updateMessage = update;
        CheckMessage();
    }
}

using Engine;
using static Vantor.Texts;

namespace Vantor;

/// <summary>
/// The words for a server the online road has lost, and the ways back: try again or play
/// offline from the mode choice; a session the server refused after a reconnection ends at the
/// login form with its own notice.
/// </summary>
public static class ServerGoneNotice
{
    [TextKey]
    public static class Keys
    {
        public const string UnreachableTitle = "ServerGone.Unreachable.Title";
        public const string UnreachableText = "ServerGone.Unreachable.Text";
        public const string NoInternetTitle = "ServerGone.NoInternet.Title";
        public const string NoInternetText = "ServerGone.NoInternet.Text";
        public const string SessionEndedTitle = "ServerGone.SessionEnded.Title";
        public const string SessionEndedText = "ServerGone.SessionEnded.Text";
        public const string TryAgain = "ServerGone.TryAgain";
        public const string PlayOffline = "ServerGone.PlayOffline";
    }

    /// <summary>Set when a refused session sends the player to the login form; the form tells it once.</summary>
    public static bool SessionEndedPending { get => SessionEndedSlot.Value; set => SessionEndedSlot.Value = value; }
    private static readonly HostLocal<bool> SessionEndedSlot = new();

    /// <summary>The game server did not answer the reconnection attempts.</summary>
    public static PopupMessage? Unreachable(Action retry) => Ask(Keys.UnreachableTitle, Keys.UnreachableText, retry);

    /// <summary>The internet probe of the online road found no connection.</summary>
    public static PopupMessage? NoInternet(Action retry) => Ask(Keys.NoInternetTitle, Keys.NoInternetText, retry);

    /// <summary>The top popup is one of these notices.</summary>
    public static bool IsOpen => PopupManager.popupStack.TryPeek(out var top) && top.Exists()
        && top.GetComponent<PopupMessage>() is { } m && m.textTitle.Exists()
        && (m.textTitle.Value == T(Keys.UnreachableTitle) || m.textTitle.Value == T(Keys.NoInternetTitle));

    private static PopupMessage? Ask(string title, string text, Action retry)
    {
        // Every wait was for the server that is gone: none may cover the notice.
        ServerManager.instance.ShowCalls = 0;
        PanelsService.Instance?.HideProcessing(false);
        var popup = PopupManager.instance.OpenPopup(UiTemplates.PopupMessage, true).GetComponent<PopupMessage>();
        popup?.Configure(T(title), T(text), T(Keys.TryAgain), () =>
        {
            PopupManager.instance.ClosePopup(false);
            retry();
        }, T(Keys.PlayOffline), () =>
        {
            PopupManager.instance.ClosePopup(false);
            BackToOffline();
        });
        return popup;
    }

    /// <summary>
    /// How a logout gives the mode choice back; start-up sets it once for the process,
    /// and it acts on the calling host.
    /// </summary>
    public static Action LeaveToModeChoice { get; set; } = () => { };

    /// <summary>Logs out and gives the mode choice back, where the offline road starts.</summary>
    public static void BackToOffline() => LeaveToModeChoice();

    /// <summary>The login form's part: the notice of a refused session, once.</summary>
    public static void TellIfSessionEnded()
    {
        if (!SessionEndedPending) return;
        SessionEndedPending = false;
        var popup = PopupManager.instance.OpenPopup(UiTemplates.PopupMessage, true).GetComponent<PopupMessage>();
        popup?.Configure(T(Keys.SessionEndedTitle), T(Keys.SessionEndedText), () => PopupManager.instance.ClosePopup(false));
    }
}

using Engine;
using Quarnel;
using Vantor;
using Vantor.Zolt;

/// <summary>
/// The leave-match popup. Offline the player keeps the save or discards it and goes back to
/// the mode choice; online, where nothing is saved, its one way out abandons the match and
/// leaves for the main menu, or for what the player asked for when the leave came from the
/// settings (the other map's menu, the logout).
/// </summary>
public class LeavePopUpManager : MyDebugableComponent
{
    public TextSetLanguage? description;
    public string maybeBePenalizedIdText = "";
    public string notBePenalizedIdText = "";
    /// <summary>Offline the question whether to keep the match; an online match is never saved.</summary>
    public string offlineIdText = "";
    /// <summary>The save button, offline only, and the caption of the other way out with its two texts.</summary>
    public SceneObject? saveButton;
    public TextSetLanguage? leaveCaption;
    public string offlineLeaveId = "", onlineLeaveId = "";

    /// <summary>Where an online leave goes instead of the main menu; set by the control that asked, cleared when the popup closes.</summary>
    public Action? afterLeave;

    private float? leaveButtonX;

    protected override void OnEnable()
    {
        bool offline = GameController.IsPlayingOffline;
        if (saveButton.Exists()) saveButton.SetActive(offline);
        if (leaveCaption.Exists())
        {
            if ((offline ? offlineLeaveId : onlineLeaveId) is { Length: > 0 } caption) Apply(leaveCaption, caption);
            // Alone, the way out takes the middle.
            if (saveButton.Exists() && leaveCaption.Transform.Parent is RectTransform button)
            {
                leaveButtonX ??= button.AnchoredPosition.X;
                button.AnchoredPosition = button.AnchoredPosition with { X = offline ? leaveButtonX.Value : 0 };
            }
        }
        if (!description.Exists()) return;
        bool notPenalized = offline || GameController.Instance?.gs?.thisPlayer is { isEliminated: true }
            || RoomUtil.RoomIsPrivate(SFS.Vantor?.sfs?.LastJoinedRoom?.Name ?? "");
        string id = notPenalized ? notBePenalizedIdText : maybeBePenalizedIdText;
        if (offline && offlineIdText.Length > 0) id = offlineIdText;
        Apply(description, id);
    }

    // Hidden and shown again, the binder applies the key's text.
    private static void Apply(TextSetLanguage text, string id)
    {
        text.SceneObject.SetActive(false);
        text.textID = id;
        text.SceneObject.SetActive(true);
    }

    protected override void OnDisable() => afterLeave = null;

    /// <summary>Leaves and keeps the save as last written.</summary>
    public void OnClickSaveExit() => LeaveOnce(keepSave: true);

    /// <summary>Leaves and deletes the current map's save.</summary>
    public void OnClickDontSaveExit() => LeaveOnce(keepSave: false);

    // A second click while the menu loads would abandon twice.
    private bool leaving;

    private void LeaveOnce(bool keepSave)
    {
        if (leaving) return;
        leaving = true;
        Leave(keepSave, afterLeave);
    }

    /// <summary>Stays in the match.</summary>
    public void OnClickCancel()
    {
        Audio.PlayClick();
        SceneObject.SetActive(false);
    }

    private static void Leave(bool keepSave, Action? then)
    {
        Audio.PlayClick();
        AnalyticsManager.Instance?.ClickAbandonarPartida();
        if (GameController.IsPlayingOnline)
        {
            SFS.Vantor?.AbandonMatchRequest();
            if (then is not null) then();
            else BackToMenu();
            return;
        }
        // A refused delete is told and the player leaves all the same.
        if (!keepSave) StoredDataNotices.Written(LocalData.DeleteKeya(Save.StoreKey(World.MapType)));
        LobbySession.DisconnectAndGoToLogin();
    }

    /// <summary>The main menu of the current map, for the classic and Roman maps only.</summary>
    public static void BackToMenu()
    {
        string? scene = World.MapType switch
        {
            MapType.ROMA => "MainMenuRoma",
            MapType.CLASSIC => SceneManager.SceneName_MainMenu,
            _ => null,
        };
        if (scene is not null) SceneManager.instance.ChangeScene(scene, true, false);
    }
}

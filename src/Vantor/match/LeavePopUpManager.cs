using Engine;
using Quarnel;
using Vantor;
using Vantor.Zolt;

/// <summary>
/// The leave-match popup. Offline the player keeps the save or discards it and goes back to
/// the mode choice; online both buttons abandon the match and leave for the main menu.
/// </summary>
public class LeavePopUpManager : MyDebugableComponent
{
    public TextSetLanguage? description;
    public string maybeBePenalizedIdText = "";
    public string notBePenalizedIdText = "";

    protected override void OnEnable()
    {
        if (!description.Exists()) return;
        description.SceneObject.SetActive(false);
        bool notPenalized = GameController.IsPlayingOffline || GameController.Instance?.gs?.thisPlayer is { isEliminated: true }
            || RoomUtil.RoomIsPrivate(SFS.Vantor?.sfs?.LastJoinedRoom?.Name ?? "");
        description.textID = notPenalized ? notBePenalizedIdText : maybeBePenalizedIdText;
        description.SceneObject.SetActive(true);
    }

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
        Leave(keepSave);
    }

    /// <summary>Stays in the match.</summary>
    public void OnClickCancel()
    {
        Audio.PlayClick();
        SceneObject.SetActive(false);
    }

    private static void Leave(bool keepSave)
    {
        Audio.PlayClick();
        AnalyticsManager.Instance?.ClickAbandonarPartida();
        if (GameController.IsPlayingOnline)
        {
            SFS.Vantor?.AbandonMatchRequest();
            BackToMenu();
            return;
        }
        // A refused delete is told and the player leaves all the same.
        if (!keepSave) StoredDataNotices.Written(LocalData.DeleteKeya(Save.StoreKey(World.MapType)));
        SFS.DisconnectAndGoToLogin();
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

using System.Collections;
using Engine;
using Engine.Audio;
using Engine.Ui;
using Quarnel;
using Vantor.Zolt;

namespace Vantor;

/// <summary>
/// The mode choice: the map menu with its map buttons and the local and online roads. The
/// local road continues the map's saved match or opens the map's player set-up; the online
/// road leaves the menu for the login panel of the same scene.
/// </summary>
public partial class ChooseModeController : MyDebugableComponent
{
    public const string KeyIsOnlineGame = "isOnlineGame";
    public const string KeyNewGame = "NewGame";
    public const string EventLocal = "Modo:Local";
    public const string EventMultiplayer = "Modo:Multiplayer";
    public const string SelectPlayersPrefix = "SelectPlayers";
    public const float MusicVolume = 0.6f;


    /// <summary>Set before a change to the mode-choice scene: show the login panel as soon as it starts.</summary>
    public static bool showLoginOnStart { get => showLoginOnStartSlot.Value; set => showLoginOnStartSlot.Value = value; }
    private static readonly HostLocal<bool> showLoginOnStartSlot = new();

    /// <summary>A new local game was started from this screen once in this process; never cleared.</summary>
    public static bool clickOnGame { get => clickOnGameSlot.Value; set => clickOnGameSlot.Value = value; }
    private static readonly HostLocal<bool> clickOnGameSlot = new();

    public CanvasGroup? MaptypeMenu;
    /// <summary>The login panel of the online road.</summary>
    public LoginPanel? loginPanel;
    public AudioClip? bgmClip;
    public AudioClip? BGM_Classic;
    public SceneObject? btFullscreen;
    public SceneObject? cheatText;
    public Sprite? spriteTest;
    public SavedMatchStore? save;
    public PopUpDecision popUpDecision = new();
    public SceneObject? blackScreenClassic;
    public SceneObject? blackScreenRoma;
    /// <summary>The title overlay, skipped when the scene opens straight onto the login panel.</summary>
    public SceneObject? titleOverlay;

    private Routine? leaving;

    /// <summary>A fade out of the menu or of the screen is running.</summary>
    public bool IsFading => leaving is { IsRunning: true };

    protected override void Start()
    {
        // The stored developer mark counts only on a start with the developer switch.
        if (cheatText.Exists()) cheatText.SetActive(VersionController.IS_DEV);
        // The window backend already paces frames at 60.
        if (btFullscreen.Exists()) btFullscreen.SetActive(false);
        Profanity.Init();
        if (bgmClip is not null) Audio.PlayBGM(bgmClip, MusicVolume, 1f, true);
        ServerManager.spriteTest = spriteTest;
        if (!LocalData.HasKey(LocalServer.KeySoldierAnimation)) LocalData.Set(LocalServer.KeySoldierAnimation, false);
        // A damaged store or settings file found at start is told here, once.
        StoredDataNotices.TellDamage();
        StartTournamentEmblem();
        if (showLoginOnStart)
        {
            showLoginOnStart = false;
            if (titleOverlay.Exists()) titleOverlay.SetActive(false);
            if (MaptypeMenu.Exists()) MaptypeMenu.SceneObject.SetActive(true);
            OnChooseMapType(true);
        }
    }

    // ---- Online road ----

    public void OnChooseMapType() => OnChooseMapType(false);

    /// <summary>Hides the mode choice and shows the login panel (at once when instant).</summary>
    public virtual void OnChooseMapType(bool instant)
    {
        if (instant)
        {
            if (MaptypeMenu.Exists())
            {
                MaptypeMenu.Alpha = 0;
                MaptypeMenu.SceneObject.SetActive(false);
            }
            ShowLogin();
            return;
        }
        if (IsFading) return;
        leaving = StartRoutine(FadeOut(MaptypeMenu, () =>
        {
            if (MaptypeMenu.Exists()) MaptypeMenu.SceneObject.SetActive(false);
            ShowLogin();
        }, click: true));
    }

    private void ShowLogin()
    {
        if (BGM_Classic is not null) Audio.PlayBGM(BGM_Classic, MusicVolume, 1f, true);
        if (loginPanel.Exists()) loginPanel.ShowPanel();
        else ShowMaptypePanel();
    }

    /// <summary>Shows the map menu again, fully opaque (the login panel's close calls it).</summary>
    public void ShowMaptypePanel()
    {
        if (!MaptypeMenu.Exists()) return;
        MaptypeMenu.SceneObject.SetActive(true);
        MaptypeMenu.Alpha = 1;
    }

    /// <summary>The older online entry: the classic map and its login panel (no "Login" scene exists).</summary>
    public void OnClickOnline()
    {
        World.SetMapType(MapType.CLASSIC);
        ClickSoundFX();
        AnalyticsManager.Instance?.SendDesignEvent(EventMultiplayer);
        Prefs.SetInt(KeyIsOnlineGame, 1);
        Prefs.SetInt(KeyNewGame, 1);
        OnChooseMapType(true);
    }

    // ---- Local road ----

    public void OnClickLocal()
    {
        if (IsFading) return;
        ClickSoundFX();
        if (save.Exists() && save.HasSave)
        {
            var popup = World.MapType switch
            {
                MapType.ROMA => popUpDecision.romanPopUp,
                MapType.CLASSIC => popUpDecision.classicPopUp,
                _ => null,
            };
            if (popup.Exists()) popup.SetActive(true);
            Prefs.SetInt(KeyIsOnlineGame, 0);
            return;
        }
        AnalyticsManager.Instance?.SendDesignEvent(EventLocal);
        Prefs.SetInt(KeyIsOnlineGame, 0);
        Prefs.SetInt(KeyNewGame, 1);
        SceneManager.instance.ChangeScene(SelectPlayersScene(), true);
    }

    /// <summary>The decision popup's new game: the saved match stays until the new one writes its own.</summary>
    public void NewLocalGame()
    {
        if (IsFading) return;
        clickOnGame = true;
        AnalyticsManager.Instance?.SendDesignEvent(EventLocal);
        Prefs.SetInt(KeyIsOnlineGame, 0);
        Prefs.SetInt(KeyNewGame, 1);
        Prefs.DeleteKey(LocalServer.SettingsSaveKey);
        Prefs.Save();
        HideDecisionPopups();
        if (World.MapType is not (MapType.CLASSIC or MapType.ROMA))
        {
            SceneManager.instance.ChangeScene(SelectPlayersScene(), true);
            return;
        }
        // The local road starts from the map menu here, so the menu is what fades.
        string scene = SelectPlayersScene();
        leaving = StartRoutine(FadeOut(MaptypeMenu, () => SceneManager.instance.ChangeScene(scene, true), click: false));
    }

    /// <summary>The decision popup's continue: the black cover, then the saved match of the map.</summary>
    public void LoadSavedGame()
    {
        Globals.Disconnect();
        HideDecisionPopups();
        var cover = BlackScreen();
        if (cover.Exists()) cover.SetActive(true);
        AdsManager.Instance?.OfflineInterstitial();
        Prefs.SetInt(KeyIsOnlineGame, 0);
        Prefs.SetInt(KeyNewGame, 0);
        AnalyticsManager.Instance?.SendDesignEvent(EventLocal);
        bool resuming = save.Exists() && save.DecodeSave();
        // A refused save keeps its key; the save manager has told the player, the cover lifts.
        if (!resuming && cover.Exists()) cover.SetActive(false);
    }

    /// <summary>Closes the decision popups without choosing.</summary>
    public void HideDecisionPopups()
    {
        if (popUpDecision.classicPopUp.Exists()) popUpDecision.classicPopUp.SetActive(false);
        if (popUpDecision.romanPopUp.Exists()) popUpDecision.romanPopUp.SetActive(false);
    }

    public void OnClickSettings()
    {
        ClickSoundFX();
        PopupManager.instance.OpenPopup("PopupSettings", true);
    }

    /// <summary>The desktop window keeps its own size; the button stays hidden.</summary>
    public void OnClickFullscreen() => ClickSoundFX();

    public void ClickSoundFX() => Audio.Play("Click", 1f, 1f, true);

    private SceneObject? BlackScreen() => World.MapType switch
    {
        MapType.ROMA => blackScreenRoma,
        MapType.CLASSIC => blackScreenClassic,
        _ => null,
    };

    private static string SelectPlayersScene() => SelectPlayersPrefix + (World.MapStatic?.MapName() ?? "");

    // alpha = a0 × (1 − t), t rising by twice the frame time: half a second.
    private IEnumerator FadeOut(CanvasGroup? group, Action then, bool click)
    {
        if (click) ClickSoundFX();
        float a0 = group.Exists() ? group.Alpha : 1f;
        float t = 0;
        // The time starts with the next frame, not the one that asked.
        yield return null;
        while (true)
        {
            t += Time.DeltaTime * 2;
            if (t >= 1)
            {
                then();
                yield break;
            }
            if (group.Exists()) group.Alpha = a0 * (1 - Math.Clamp(t, 0, 1));
            yield return null;
        }
    }
}

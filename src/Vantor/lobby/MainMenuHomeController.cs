/*
 * Runs the home panel's play buttons, which two independent holds can disable: a lock while the
 * game server's answer is awaited, and a countdown after the player quits a ranked match. Start
 * does the set-up first, then begins the lock routine, which polls waitingInitSFS until
 * OnSFSResponse clears it. SetupPlayButtons runs at set-up and again on coin updates, choosing
 * between energy price and rewarded video, then reapplying whichever hold is active. Ban time
 * lives in MainMenuController.banTimer, so the countdown resumes when another home panel is
 * created. The local-game handlers work beside this, through the saved match and the preferences.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.Ui;
using Vantor;
using Vantor.Zolt;

/// <summary>
/// The home panel of the main menu: the ranked and private play buttons with their energy price
/// or their rewarded video, locked until the game server's first friends reply, the ranked quit
/// ban, the local road and the clan badge.
/// </summary>
public class MainMenuHomeController : MyDebugableComponent
{
    [TextKey] public const string RankedButtonKey = "MainMenu.Home.RankedButton";
    [TextKey] public const string BanTextKey = "MainMenu.Home.RankedButton.BanText";
    [TextKey] public const string TournamentButtonKey = "Tournament.Play.Button.1";
    public const string RankedPlacementClassic = AdsManager.reward_android_classic_match;
    public const string RankedPlacementRoma = AdsManager.reward_android_roman_match;

    /// <summary>
    /// Holds the raw reference, which may point to a destroyed panel, so test it with Exists()
    /// before use.
    /// </summary>
    public static MainMenuHomeController? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
    private static readonly HostLocal<MainMenuHomeController?> instanceSlot = new();

    // One coin observer for the host's lifetime; it acts only while a home panel exists.
    private static readonly HostLocal<bool> coinObserverSlot = new();

    public SceneObject? PlayRankedButton, PlayFriendlyButton;
    public Text? PlayRankedButtonText;
    public SceneObject? PlayRankedButtonPrice, PlayFriendlyButtonPrice;
    public Text? PlayRankedButtonPriceText, PlayFriendlyButtonPriceText;
    public SceneObject? rankedEnergyPrice, rankedEnergyIcon, privateEnergyPrice, privateEnergyIcon;
    public SceneObject? PlayRankedButtonReward, PlayFriendlyButtonReward;
    public SceneObject? PlayRankedButtonRewardDescription, PlayFriendlyButtonRewardDescription;
    /// <summary>
    /// Length of the quit ban in seconds, counted from MainMenuController.banTimer.
    /// </summary>
    public int PlayRankedBanBaseTime = 15;
    public SceneObject? PlayRankedBanPanel;
    public Text? PlayRankedBanText;
    public Models.NavigationDefinition? DailyBonusPopup, NewsPopup;
    public ClanBadgeController? ClanBadgeController;
    public Button? openClanBtn, openClan2Btn;
    public SceneObject? ShowMoreGamesButton;
    /// <summary>
    /// May be left unset in the template; Awake then takes the shared store.
    /// </summary>
    public SavedMatchStore? save;
    public SceneObject? classicPopUpDecision, romanPopUpDecision;
    public SceneObject? blackScreenClassic, blackScreenRoma;
    public AdsManager? AdsManager;

    /// <summary>True while the play buttons wait for the game server's first reply.</summary>
    public bool waitingInitSFS;

    /// <summary>Runs after every play-button set-up.</summary>
    public event Action? afterButtonSetup;

    /// <summary>
    /// Kept so that Relock can stop the running wait before starting another, and so that IsLocked
    /// can tell whether a wait is in progress.
    /// </summary>
    private Routine? lockRoutine;
    private Routine? banRoutine;

    /// <summary>The lock routine holds the buttons.</summary>
    public bool IsLocked => lockRoutine is { IsRunning: true };

    /// <summary>The first frame's set-up has run.</summary>
    public bool IsSetUp { get; private set; }

    /// <summary>Set up, and the play buttons no longer wait for the game server.</summary>
    public bool IsUnlocked => IsSetUp && !IsLocked && !waitingInitSFS;

    /// <summary>The ranked quit-ban countdown: seconds left, or null when none runs.</summary>
    public int? BanSecondsLeft { get; private set; }

    protected override void Awake()
    {
        instance = this;
        // The panel is a template opened into the menu: the save manager is the process's one.
        if (!save.Exists()) save = SavedMatchStore.instance;
        if (openClanBtn.Exists()) openClanBtn.OnClick.AddListener(onClickOpenClan);
        if (openClan2Btn.Exists()) openClan2Btn.OnClick.AddListener(onClickOpenClan);
        if (!coinObserverSlot.Value)
        {
            // The flag outlives the panel, so a second home panel adds no second observer. The
            // handler captures no panel: it reads the static instance at each coin update and so
            // reaches whichever panel is current.
            coinObserverSlot.Value = true;
            Globals.onCoinsUpdate += () =>
            {
                if (instance.Exists()) instance.SetupPlayButtons();
            };
        }
    }

    protected override void OnDestroy()
    {
        // Clears the slot only if it still holds this panel; a newer panel whose Awake has already
        // run keeps its place.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Start()
    {
        Header.Instance?.RearrangeLayoutItems("normal");
        // The field has the same name as its type, so global:: is needed to reach the type's
        // static Instance.
        if (!AdsManager.Exists()) AdsManager = global::AdsManager.Instance;
        Setup();
        // Only a stored false makes the buttons wait: a missing holder or a missing value gives
        // null, which does not match. This must be set before the routine starts, because the
        // routine reads it to decide whether to wait.
        waitingInitSFS = MultiSceneDataHolder.instance?.GetDataById(MultiSceneDataHolder.IsInitedSFS) is false;
        lockRoutine = StartRoutine(DisableButtonsUntilSFSResponse());
        // Set after the lock routine has started, so IsUnlocked cannot be true in the gap between
        // set-up and lock.
        IsSetUp = true;
    }

    private void Setup()
    {
        // Not awaited: the buttons are set up while the services may still be loading.
        _ = InitializeServices();
        // Comes before the checks below, so this button works even when a play button's parts are
        // missing.
        if (ShowMoreGamesButton.Exists()) UtilitiesService.ButtonSetup(this, ShowMoreGamesButton, ShowMoreGames);
        // A missing part ends Setup here: no prices, popups, ban countdown or clan observer. Start
        // still goes on to the lock routine and marks the panel as set up.
        if (!PlayRankedButton.Exists() || !PlayRankedButtonPrice.Exists() || !PlayRankedButtonPriceText.Exists() || !PlayRankedButtonReward.Exists())
        {
            debug(SceneObject.Name + " : Play Ranked setup missing", true);
            return;
        }
        if (!PlayFriendlyButton.Exists() || !PlayFriendlyButtonPrice.Exists() || !PlayFriendlyButtonPriceText.Exists() || !PlayFriendlyButtonReward.Exists())
        {
            debug(SceneObject.Name + " : Play Friendly setup missing", true);
            return;
        }
        // A first value only: SetupPlayButtons below replaces it with the current map's cost on
        // the classic and Roman maps, and on other maps this one stays.
        SetPrices(Globals.gameQuickplayCost);
        // The daily bonus and the news open once their popups exist.
        if (Globals.gameDailyBonus && DailyBonusPopup is not null)
        {
            PanelsService.Instance?.Process(DailyBonusPopup);
            // Cleared once processed, so later home panels do not open the bonus again. The news
            // value below is not cleared here.
            Globals.gameDailyBonus = false;
        }
        if (Globals.gameNews is not null && NewsPopup is not null) PanelsService.Instance?.Process(NewsPopup);
        SetupPlayButtons();
        // Starts the countdown only while ban time remains. With banTimer 100, a base of 15 and
        // the clock at 110, 100 - 110 + 15 = 5 seconds are left, so it runs; at 115 the result is
        // 0 and it does not.
        if (MainMenuController.banTimer > 0 && MainMenuController.banTimer - (float)Time.TimeSinceStart + PlayRankedBanBaseTime > 0)
            banRoutine = StartRoutine(PlayRankedBan(PlayRankedBanBaseTime));
        ClanEvents.ClanUpdate.ObserveEventAndExecute(this, OnClanUpdate);
    }

    // Without a clan back end the badge says "no clan".
    // The catalogue loads once; its processing overlay would otherwise keep covering the panel.
    private static async Task InitializeServices()
    {
        // Leaves both when there is no service instance and when it is already initiated; only an
        // uninitiated one is loaded.
        if (QServices.Instance is not { Initiated: false } services) return;
        await services.Initialize(true);
        PanelsService.Instance?.HideProcessing(false);
    }

    private void OnClanUpdate()
    {
        if (ClanBridge.Resolver is { } resolver) resolver.ConfigureBadge(ClanBadgeController);
        else if (ClanBadgeController.Exists()) ClanBadgeController.SetBadge((BaseClanDTO?)null);
    }

    private void SetPrices(int cost)
    {
        string text = cost.ToString(CultureInfo.InvariantCulture);
        if (PlayRankedButtonPriceText.Exists()) PlayRankedButtonPriceText.Value = text;
        if (PlayFriendlyButtonPriceText.Exists()) PlayFriendlyButtonPriceText.Value = text;
    }

    /// <summary>The current map's cost of a play.</summary>
    public static int Cost => World.MapType == MapType.CLASSIC ? Globals.gameQuickplayCost : Globals.gameQuickplayCostRoman;

    /// <summary>The player can pay a play with energy.</summary>
    public static bool EnoughCoins => Globals.playerCoins >= Cost || Globals.GetBuildPlatform() == Plataforma.WEB;

    /// <summary>
    /// Safe to repeat after any coin change. With a cost of 10, 9 coins show the reward objects and
    /// hide the energy ones, and 10 coins do the reverse; on the web platform the energy view
    /// always shows.
    /// </summary>
    public void SetupPlayButtons()
    {
        if (PlayRankedButtonText.Exists()) PlayRankedButtonText.Value = LanguageManager.TextById(RankedButtonKey) ?? RankedButtonKey;
        bool enough = EnoughCoins;
        foreach (var o in new[] { rankedEnergyPrice, privateEnergyPrice, rankedEnergyIcon, privateEnergyIcon })
            if (o.Exists()) o.SetActive(enough);
        foreach (var o in new[] { PlayRankedButtonReward, PlayRankedButtonRewardDescription, PlayFriendlyButtonReward, PlayFriendlyButtonRewardDescription })
            if (o.Exists()) o.SetActive(!enough);
        UtilitiesService.ButtonSetup(this, PlayRankedButton, PlayRanked);
        UtilitiesService.ButtonSetup(this, PlayFriendlyButton, PlayFriendly);
        // On other maps the price texts keep their previous value.
        if (World.MapType is MapType.CLASSIC or MapType.ROMA) SetPrices(Cost);
        // A rebind while the buttons wait keeps them locked.
        if (IsLocked) SetLocked(true);
        else if (BanSecondsLeft is not null) UtilitiesService.SetButtonState(PlayRankedButton, false, false);
        afterButtonSetup?.Invoke();
    }

    /// <summary>
    /// Callbacks run at the end of SetupPlayButtons, so they can override the texts and states it
    /// has just set. Binding does not call the action at once: it waits for the next set-up.
    /// Unbinding needs the same method or delegate that was bound.
    /// </summary>
    public void BindAfterSetupCallback(Action action) => afterButtonSetup += action;
    public void UnbindAfterSetupCallback(Action action) => afterButtonSetup -= action;

    /// <summary>
    /// Every map except the classic one uses the Roman placement, and PlayFriendly shares this
    /// choice.
    /// </summary>
    private string RankedPlacement => World.MapType == MapType.CLASSIC ? RankedPlacementClassic : RankedPlacementRoma;

    /// <summary>
    /// Does nothing without a server connection. A player who can pay sends the request at once;
    /// otherwise the request is stored as the reward action and the video is started.
    /// </summary>
    public void PlayRanked()
    {
        if (SFS.Vantor is not { } sfs) return;
        if (EnoughCoins)
        {
            sfs.PlayRankedRequest();
            return;
        }
        if (!AdsManager.Exists()) return;
        AdsManager.rewardVideoAction = () =>
        {
            // The connection is looked up again because it may have gone or been replaced while
            // the video played.
            if (SFS.Vantor is not { } live) return;
            switch (World.MapType)
            {
                case MapType.ROMA: live.RomaPlayRankedRewardRequest(); break;
                case MapType.CLASSIC: live.PlayRankedRewardRequest(); break;
                // No request was sent, so the buttons must not be locked: no answer would come to
                // release them.
                default: return;
            }
            Relock();
        };
        AdsManager.RewardVideo(RankedPlacement);
    }

    public void PlayFriendly()
    {
        if (SFS.Vantor is not { } sfs) return;
        if (EnoughCoins)
        {
            sfs.CreatePrivateRequestByEnergy();
            return;
        }
        if (!AdsManager.Exists()) return;
        // Set before the video starts, and replaces any action left by an earlier play. Unlike the
        // ranked action, it does not lock the buttons itself.
        AdsManager.rewardVideoAction = () => SFS.Vantor?.CreatePrivateByAd();
        AdsManager.RewardVideo(RankedPlacement);
    }

    /// <summary>A match was asked for: the play buttons wait for the game server's answer.</summary>
    public void WaitForServer() => Relock();

    private void Relock()
    {
        // The reward action can arrive after this panel has been destroyed; no routine is started
        // then.
        if (!this.Exists()) return;
        waitingInitSFS = true;
        // The old wait is stopped so that only one routine controls the buttons. The flag is
        // already true, so the new one waits until OnSFSResponse.
        lockRoutine?.Stop();
        lockRoutine = StartRoutine(DisableButtonsUntilSFSResponse());
    }

    /// <summary>
    /// Checks the flag once per frame. If it is already false, the buttons lock and unlock within
    /// the same step, which still applies the ban check in SetLocked.
    /// </summary>
    public IEnumerator DisableButtonsUntilSFSResponse()
    {
        SetLocked(true);
        while (waitingInitSFS) yield return null;
        SetLocked(false);
    }

    private void SetLocked(bool locked)
    {
        if (locked)
        {
            UtilitiesService.SetButtonState(PlayRankedButton, false, false);
            UtilitiesService.SetButtonState(PlayFriendlyButton, false, false);
            return;
        }
        // A non-zero banTimer keeps the ranked button disabled when the server lock ends; the ban
        // countdown enables it later. The friendly button is not subject to the ban.
        if (MainMenuController.banTimer == 0) UtilitiesService.SetButtonState(PlayRankedButton, true, false);
        UtilitiesService.SetButtonState(PlayFriendlyButton, true, false);
    }

    /// <summary>The game server has answered: the buttons unlock, and later home panels of this login start unlocked.</summary>
    public void OnSFSResponse()
    {
        // Only clears the flag: the buttons change when the lock routine next resumes. The stored
        // true below makes the next panel's Start skip the wait.
        waitingInitSFS = false;
        MultiSceneDataHolder.instance?.SetDataById(MultiSceneDataHolder.IsInitedSFS, true);
    }

    private IEnumerator PlayRankedBan(int baseSeconds)
    {
        // The cast drops the fraction of elapsed time, so the remaining seconds round up: 10.6
        // seconds into a ban of 15 gives 15 - 10 = 5, not 4.4. BanText reads t at each call, so it
        // follows the countdown.
        int t = baseSeconds - (int)((float)Time.TimeSinceStart - MainMenuController.banTimer);
        string BanText() => (LanguageManager.TextById(BanTextKey) ?? BanTextKey) + " " + t.ToString(CultureInfo.InvariantCulture) + "s";
        // The tournament's play button is a ranked queue too: it waits out the same ban.
        static TournamentManager? Tournament() => !TournamentManager.IsTorneioNone && TournamentManager.Instance is { } m && m.Exists() ? m : null;
        if (PlayRankedBanPanel.Exists()) PlayRankedBanPanel.SetActive(true);
        UtilitiesService.SetButtonState(PlayRankedButton, false, false);
        if (Tournament() is { } tournament)
        {
            tournament.FadePlayBtn();
            tournament.SetDesempenhoBanTxt(BanText());
            tournament.EnabledDesempenhoBanPanel();
        }
        while (true)
        {
            if (t <= 0)
            {
                BanSecondsLeft = null;
                // If the server lock is still on, the button stays disabled. Once banTimer is 0,
                // the lock's own release enables it, so whichever hold ends last frees the button.
                if (!IsLocked) UtilitiesService.SetButtonState(PlayRankedButton, true, false);
                if (PlayRankedBanPanel.Exists()) PlayRankedBanPanel.SetActive(false);
                if (Tournament() is { } ended)
                {
                    ended.UnfadePlayBtn();
                    ended.DisableDesempenhoBanPanel();
                }
                MainMenuController.banTimer = 0;
                yield break;
            }
            BanSecondsLeft = t;
            // Repeated each second, so a change made to the button elsewhere during the ban does
            // not last.
            UtilitiesService.SetButtonState(PlayRankedButton, false, false);
            if (PlayRankedBanText.Exists()) PlayRankedBanText.Value = BanText();
            // Looked up again on each pass because the tournament manager may appear or disappear
            // during the countdown.
            if (Tournament() is { } running)
            {
                running.SetDesempenhoBanTxt(BanText());
                running.FadePlayBtn();
            }
            yield return new WaitForSeconds(1);
            t--;
        }
    }

    /// <summary>
    /// Turns the ranked button into the tournament one. The next SetupPlayButtons overwrites the
    /// text and the energy and reward objects, so this has to be applied again after it, for
    /// example from a bound callback.
    /// </summary>
    public void SetupTournamentButton(bool byAdsMode)
    {
        if (PlayRankedButtonText.Exists()) PlayRankedButtonText.Value = LanguageManager.TextById(TournamentButtonKey) ?? TournamentButtonKey;
        if (PlayRankedButtonPriceText.Exists()) PlayRankedButtonPriceText.Value = "0";
        if (rankedEnergyPrice.Exists()) rankedEnergyPrice.SetActive(!byAdsMode);
        if (rankedEnergyIcon.Exists()) rankedEnergyIcon.SetActive(!byAdsMode);
        if (byAdsMode)
        {
            // Only the ads mode touches the reward objects; otherwise they stay as the last set-up
            // left them.
            if (PlayRankedButtonReward.Exists()) PlayRankedButtonReward.SetActive(true);
            if (PlayRankedButtonRewardDescription.Exists()) PlayRankedButtonRewardDescription.SetActive(true);
        }
    }

    // ---------- Local road ----------

    public void OnClickLocal()
    {
        Quarnel.Audio.Play("Click", 1f, 1f, true);
        if (save.Exists() && save.HasSave)
        {
            // With a save, the player first chooses between a new game and the saved one. The
            // analytics event is left to NewLocalGame and LoadSavedGame, so the tap is not counted
            // twice.
            var popup = World.MapType switch { MapType.ROMA => romanPopUpDecision, MapType.CLASSIC => classicPopUpDecision, _ => null };
            if (popup.Exists()) popup.SetActive(true);
            Prefs.SetInt(ChooseModeController.KeyIsOnlineGame, 0);
            return;
        }
        AnalyticsManager.Instance?.SendDesignEvent(ChooseModeController.EventLocal);
        Prefs.SetInt(ChooseModeController.KeyIsOnlineGame, 0);
        SceneManager.instance.ChangeScene(SelectPlayersScene(), true);
    }

    public void NewLocalGame()
    {
        Quarnel.Audio.Play("Click", 1f, 1f, true);
        AnalyticsManager.Instance?.SendDesignEvent(ChooseModeController.EventLocal);
        Prefs.SetInt(ChooseModeController.KeyIsOnlineGame, 0);
        // The stored settings are removed and the preferences written before the scene changes, so
        // the next scene does not find the old settings.
        Prefs.DeleteKey(LocalServer.SettingsSaveKey);
        Prefs.Save();
        if (World.MapType is MapType.CLASSIC or MapType.ROMA) SceneManager.instance.ChangeScene(SelectPlayersScene(), true);
    }

    public void LoadSavedGame()
    {
        Quarnel.Audio.Play("Click", 1f, 1f, true);
        HideDecisionPopups();
        // The cover goes up before the ad and the decoding, and comes down again only if the save
        // is not taken. On other maps there is no cover, and the load still goes on.
        var cover = World.MapType switch { MapType.ROMA => blackScreenRoma, MapType.CLASSIC => blackScreenClassic, _ => null };
        if (cover.Exists()) cover.SetActive(true);
        AdsManager?.OfflineInterstitial();
        Prefs.SetInt(ChooseModeController.KeyIsOnlineGame, 0);
        AnalyticsManager.Instance?.SendDesignEvent(ChooseModeController.EventLocal);
        // The online side is left only once the save is taken: a refused save keeps the player
        // logged in on this menu, told by the save manager, with the cover lifted.
        if (save.Exists() && save.DecodeSave()) Globals.Disconnect();
        else if (cover.Exists()) cover.SetActive(false);
    }

    /// <summary>Closes the decision popups without choosing.</summary>
    public void HideDecisionPopups()
    {
        if (classicPopUpDecision.Exists()) classicPopUpDecision.SetActive(false);
        if (romanPopUpDecision.Exists()) romanPopUpDecision.SetActive(false);
    }

    /// <summary>
    /// Builds the scene name from the prefix and the map's name; with no map set, only the prefix
    /// remains.
    /// </summary>
    private static string SelectPlayersScene() => ChooseModeController.SelectPlayersPrefix + (World.MapStatic?.MapName() ?? "");

    // ---------- Other handlers ----------

    public void ShowMoreGames()
    {
        AnalyticsManager.Instance?.ClickMaisJogos(0);
        WebService.OpenUrl(Globals.MoreGamesURL);
    }

    public void ShowNoEnergyPopup()
    {
        // The popup belongs to the main-menu controller, so nothing opens when no such controller
        // is loaded.
        if (MainMenuController.Instance?.noEnergyPopup is { } popup && popup.Exists())
            PanelsService.Instance?.OpenUI(Models.WindowType.Warning, popup, false, true, null);
    }

    public void refreshServer() => SFS.Vantor?.StartRefresh();

    public void onClickOpenClan()
    {
        // Nothing else makes the clan root in a run: the first tap makes it from the active back end.
        if (!ClanInstance.EXISTS) ClanBridge.Instantiate();
        // Checked again because Instantiate may not have produced a clan root; the tap then does
        // nothing.
        if (ClanInstance.EXISTS && ClanInstance.SINGLETON is { } root) PanelsService.Instance?.Process(root.OpenClanTemplateDef);
    }
}

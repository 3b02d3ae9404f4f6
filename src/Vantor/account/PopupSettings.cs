using Engine;
using Engine.Ui;
using Quarnel;
using Vantor;
using Vantor.Zolt;
using static Models;

/// <summary>
/// The settings popup of the mode choice, the local set-up, the main menu and the match: music
/// and effects, the battle view, the terms and privacy windows, the maker's site and the
/// support desk, and, for a logged-in player, the map switch, account deletion and logout.
/// </summary>
public class PopupSettings : Singleton<PopupSettings>
{
    public const string TemplateName = "PopupSettings";
    public const string BlackoutCopy = "Blackout - Default(Clone)";
    public const int MoreGamesOrigin = 2;

    /// <summary>The support desk's base address; its new-ticket page is "/index.php?a=add" under it.</summary>
    public static string SupportDeskAddress { get => SupportDeskAddressSlot.Value; set => SupportDeskAddressSlot.Value = value; }
    private static readonly HostLocal<string> SupportDeskAddressSlot = new(() => "https://suporte.vantor.invalid");

    /// <summary>The maker's public site.</summary>
    public static string SiteAddress { get => SiteAddressSlot.Value; set => SiteAddressSlot.Value = value; }
    private static readonly HostLocal<string> SiteAddressSlot = new(() => Globals.MoreGamesURL);

    public SceneObject? TermsAndConditions, PrivacyPolicy;
    public SceneObject? buttonMusicOn, buttonMusicOff, buttonSoundEffectsOn, buttonSoundEffectsOff;

    protected static void Click() => Audio.Play("Click", 1f, 1f, true);

    /// <summary>Opens the popup in the style of the map in force.</summary>
    public static void Open()
    {
        Click();
        PopupManager.instance.OpenPopup(TemplateName, true);
    }

    public void OnClickMusicOn() => SetChannel(Audio.Channel.BGM, true);
    public void OnClickMusicOff() => SetChannel(Audio.Channel.BGM, false);
    public void OnClickSoundEffectsOn() => SetChannel(Audio.Channel.SFX, true);
    public void OnClickSoundEffectsOff() => SetChannel(Audio.Channel.SFX, false);

    private void SetChannel(Audio.Channel channel, bool muted)
    {
        Click();
        Audio.SetMute(channel, muted);
        ShowChannel(channel, muted);
    }

    protected void ShowChannel(Audio.Channel channel, bool muted)
    {
        var (on, off) = channel == Audio.Channel.BGM ? (buttonMusicOn, buttonMusicOff) : (buttonSoundEffectsOn, buttonSoundEffectsOff);
        if (on.Exists()) on.SetActive(!muted);
        if (off.Exists()) off.SetActive(muted);
    }

    public void OnClickOpenTerms() => OpenOnWarning(TermsAndConditions);
    public void OnClickOpenPrivacy() => OpenOnWarning(PrivacyPolicy);

    /// <summary>A window on the warning layer with its blackout, shown over the popups while it is open.</summary>
    protected static SceneObject? OpenOnWarning(SceneObject? template)
    {
        Click();
        var window = PanelsService.Instance?.OpenUI(WindowType.Warning, template, false, true, null);
        if (window.Exists() && window.GetComponent<OverPopups>() is null) window.AddComponent<OverPopups>();
        return window;
    }

    public void OnClickMoreGames()
    {
        Click();
        AnalyticsManager.Instance?.ClickMaisJogos(MoreGamesOrigin);
        OutsideLink.Open(SiteAddress);
    }

    public virtual void OnClickClose()
    {
        Click();
        SceneObject.SetActive(false);
        ForceClose();
        PopupManager.instance.ClosePopup(false);
    }

    public void ForceClose()
    {
        var blackout = SceneObject.Find(BlackoutCopy);
        if (blackout.Exists()) SceneObject.Destroy(blackout);
        SceneObject.Destroy(SceneObject);
    }

    /// <summary>Logout: the token and the player state go, the connection closes and the mode choice loads; the kept login stays.</summary>
    public virtual void OnClickDisconnect()
    {
        Click();
        Globals.playerTokenVantorGames = "";
        Globals.Clear();
        ClanService.Logout();
        LobbySession.DisconnectAndGoToLogin();
    }
}

/// <summary>
/// The settings form in both map styles. What it shows depends on where it opens: the logged-in
/// controls only with a player, the leave button only in a match; the full-screen button stays hidden.
/// </summary>
public class ZoltPopupSettings : PopupSettings
{
    public const string MatchOffline = "PopupSettingsGame";
    public const string MatchOnline = "PopupSettingsGameOnline";

    public Button? DeletarContaBtn;
    public SceneObject? fullscreen;
    /// <summary>The match's leave popup, handed over by the action bar.</summary>
    public SceneObject? abandonPopUp;
    /// <summary>The account-deletion window's template.</summary>
    public SceneObject? excluirPopup;
    public SceneObject? loggedInControls, leaveButton, changeModeButton, closeButton;
    public AnimationsToggle? battleView;

    private (bool Soldiers, bool None) battleViewSeen;

    public static bool IsLoggedIn => Globals.playerToken.Length > 0 || Globals.LoginData is not null;

    protected override void Awake()
    {
        base.Awake();
        battleViewSeen = BattleView();
        DeletarContaBtn?.MyAddClickListener(() =>
        {
            if (!AskToLeaveMatch(null)) OpenOnWarning(excluirPopup);
        });
    }

    /// <summary>
    /// In a running online match, a control that leaves it asks through the match's leave popup
    /// first: leaving abandons the match, then does what the control was for.
    /// </summary>
    private bool AskToLeaveMatch(Action? then)
    {
        if (MatchScreen.Running() is not { LeavingAbandons: true } match || !abandonPopUp.Exists()) return false;
        abandonPopUp.SetActive(true);
        match.AfterLeave(abandonPopUp, then);
        OnClickClose();
        return true;
    }

    public override void OnClickDisconnect()
    {
        if (!AskToLeaveMatch(base.OnClickDisconnect)) base.OnClickDisconnect();
    }

    protected override void Start()
    {
        base.Start();
        ShowChannel(Audio.Channel.BGM, LocalData.Get<bool>(Audio.MuteKey(Audio.Channel.BGM)));
        ShowChannel(Audio.Channel.SFX, LocalData.Get<bool>(Audio.MuteKey(Audio.Channel.SFX)));
        if (fullscreen.Exists()) fullscreen.SetActive(false);
        var match = MatchScreen.Running();
        if (loggedInControls.Exists()) loggedInControls.SetActive(IsLoggedIn);
        if (changeModeButton.Exists()) changeModeButton.SetActive(IsLoggedIn && World.MapType is MapType.CLASSIC or MapType.ROMA);
        if (leaveButton.Exists()) leaveButton.SetActive(match is not null);
        // Without the leave button beside it, the close button takes the middle.
        if (match is null && closeButton.Exists() && closeButton.RectTransform is { } close) close.AnchoredPosition = close.AnchoredPosition with { X = 0 };
        if (match is null) return;
        match.HideOnlineFastAttack();
        match.ShowUnderPopUp(false);
    }

    private static (bool, bool) BattleView() =>
        (LocalData.Get<bool>(LocalServer.KeySoldierAnimation), LocalData.Get<bool>(LocalServer.KeyNoAnimations));

    /// <summary>
    /// After the battle-view setting wrote its keys: a real change also ends the bots' fast mode,
    /// and in a match resets the fast-mode button and the bots' step.
    /// </summary>
    public void OnBattleViewChanged(bool on)
    {
        if (!on) return;
        var now = BattleView();
        if (now == battleViewSeen) return;
        battleViewSeen = now;
        LocalData.Set(LocalServer.KeyFastMode, false);
        if (MatchScreen.Running() is not { } match) return;
        match.FastModeOff();
        AI.SetStep(false);
    }

    public override void OnClickClose()
    {
        Click();
        MatchScreen.Running()?.ShowUnderPopUp(true);
        base.OnClickClose();
    }

    /// <summary>Switches between the classic and the Roman main menu; nothing on another map.</summary>
    public void ChangeMode()
    {
        if (!AskToLeaveMatch(SwitchMap)) SwitchMap();
    }

    private static void SwitchMap()
    {
        switch (World.MapType)
        {
            case MapType.ROMA:
                World.SetMapType(MapType.CLASSIC);
                SceneManager.instance.ChangeScene(MainMenuScene.Classic, true, false);
                break;
            case MapType.CLASSIC:
                World.SetMapType(MapType.ROMA);
                SceneManager.instance.ChangeScene(MainMenuScene.Roma, true, false);
                break;
        }
    }

    public void OnClickLeave()
    {
        Click();
        if (abandonPopUp.Exists()) abandonPopUp.SetActive(true);
        OnClickClose();
    }

    /// <summary>The desktop window has no full-screen switch of its own: the button stays hidden and only sounds.</summary>
    public void OnClickFullscreen() => Click();

    public void OnClickSupport()
    {
        Click();
        OpenSupportDesk();
    }

    /// <summary>The support desk's new-ticket page, for the support buttons off hours.</summary>
    public static void OpenSupportDesk() => OutsideLink.Open(SupportDeskAddress.TrimEnd('/') + "/index.php?a=add");

    public void OnClickTermsButton() => OnClickOpenTerms();
    public void OnClickPrivacyButton() => OnClickOpenPrivacy();
}

/// <summary>
/// A warning-layer window opened from a popup: the popups' canvas sorts above the windows, so
/// it steps aside while the window is open and comes back when the window goes.
/// </summary>
public sealed class OverPopups : Component
{
    private SceneObject? hidden;

    protected override void Start()
    {
        var popups = PopupManager.instance.canvasPopup;
        if (!popups.Exists() || !popups.ActiveSelf) return;
        hidden = popups;
        popups.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (hidden.Exists()) hidden.SetActive(true);
    }
}

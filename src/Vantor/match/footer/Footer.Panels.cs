/*
 * Answers the clicks that open and close the objective, continents and players panels, and those
 * for settings, error reports, the tutorial and player profiles. StartFooter has to run first: it
 * leaves the objective panel at scale zero and its backdrop and the players list inactive, the
 * state these handlers animate from. The objective and players panels share
 * camHandler.canClickMap, locking the board on opening and releasing it on closing, while the
 * continents panel leaves it alone. showingPlayers holds which way the next players click goes.
 */
using DervinUtil;
using System.Collections;
using System.Globalization;
using System.Text;
using Engine;
using Engine.Tweens;
using Engine.Ui;
using Quarnel;

namespace Vantor.Zolt;

// The objective, continents and players panels of the bar, and its settings, tutorial and profile buttons.
public partial class Footer
{
    // ---------- Objective, continents, players ----------

    public void BtObjective()
    {
        // With two or more humans sharing an offline match, the alert comes up in place of the
        // objective, so the text is not shown straight away to whoever is looking. One human
        // against bots goes directly to BtObjectiveLocal.
        ClearSelection();
        if (GameController.IsPlayingOffline && HumanCount() > 1 && panelAlertObjective.Exists())
        {
            panelAlertObjective.Show();
            Click();
            return;
        }
        BtObjectiveLocal();
    }

    public void BtObjectiveLocal()
    {
        Click();
        // Nothing opens during a bot's turn, though the click has already sounded. A missing
        // current player does not match this pattern, so the panel still opens then.
        if (Gs?.currentPlayer is { isHuman: false }) return;
        if (camHandler.Exists()) camHandler.canClickMap = false;
        Sounds?.PlayObjectiveTurnSFX();
        alphaObjective?.SetActive(true);
        if (!panelObjective.Exists()) return;
        // A close may still be shrinking the panel; without dropping that tween, two would pull
        // the scale towards 0 and 1 together.
        panelObjective.KillTweens(TweenProperty.Scale);
        panelObjective.TweenLocalScale(1, Slide);
        panelObjective.GetComponent<CanvasGroup>()?.TweenAlpha(1, 0.3f);
    }

    public void BtCloseObjective()
    {
        Click();
        // Released before the panel check, so the board becomes clickable again even when there is
        // no panel to shrink. ShowWinner also comes through here, whether or not the objective was
        // open.
        if (camHandler.Exists()) camHandler.canClickMap = true;
        if (!panelObjective.Exists()) return;
        panelObjective.KillTweens(TweenProperty.Scale);
        panelObjective.TweenLocalScale(0, Slide);
        var backdrop = alphaObjective;
        // The backdrop stays until the 0.3 s fade ends; without a CanvasGroup there is no fade to
        // wait for, so it goes at once.
        if (panelObjective.GetComponent<CanvasGroup>() is { } g) g.TweenAlpha(0, 0.3f).OnComplete(() => backdrop?.SetActive(false));
        else backdrop?.SetActive(false);
    }

    public void BtContinentes()
    {
        ClearSelection();
        if (panelContinentes.Exists())
        {
            var panel = panelContinentes;
            // The fade acts on the panel's first child, while switching on and off acts on the
            // panel itself. With no child or no CanvasGroup the panel simply appears and
            // disappears.
            var fade = panel.Transform.ChildCount > 0 ? panel.Transform.GetChild(0).SceneObject.GetComponent<CanvasGroup>() : null;
            if (panel.ActiveSelf)
            {
                if (fade.Exists()) fade.TweenAlpha(0, 0.5f).OnComplete(() => panel.SetActive(false));
                else panel.SetActive(false);
            }
            else
            {
                panel.SetActive(true);
                // The fade starts from the alpha the last close left: 0 after the toggle's
                // fade-out, but still 0.9 after BtCloseContinentes, which skips the fade, so the
                // panel is then back at full strength immediately.
                fade?.TweenAlpha(0.9f, 0.5f);
            }
        }
        Click();
    }

    public void BtCloseContinentes()
    {
        panelContinentes?.SetActive(false);
        Click();
    }

    public void BtShowPlayers()
    {
        ClearSelection();
        AnalyticsManager.Instance?.ClickPlayers();
        Click();
        // This mark and the glow's removal come before the slide check below, so even a click that
        // moves nothing records that the button was used.
        LocalData.Set(KeyShowPlayers, true);
        if (Gc?.glowBtPlayers is { } glow && glow.Exists())
        {
            glow.KillTweens();
            glow.Color = glow.Color.WithAlpha(0);
        }
        // A click during the slide is dropped before showingPlayers flips; otherwise the flag
        // would turn round in mid-movement and the list could be switched off by a close already
        // overtaken.
        if (bgPanelPlayers.Exists() && bgPanelPlayers.IsTweening(TweenProperty.AnchoredPosition)) return;
        showingPlayers = !showingPlayers;
        var gc = Gc;
        bool offline = GameController.IsPlayingOffline;
        if (!showingPlayers)
        {
            Move(bgPanelPlayers, PlayersBgClosed);
            var panel = panelPlayers;
            // The list is switched off only once it has slid out. Move returns null for a missing
            // part and its callback would never run, hence the separate branch that switches it
            // off directly.
            if (scrollPanelPlayers.Exists())
                Move(scrollPanelPlayers, PlayersListClosed)?.OnComplete(() => panel?.SetActive(false));
            else panel?.SetActive(false);
            btPlayersBack?.SetActive(false);
            btPlayers?.SetActive(true);
            if (camHandler.Exists()) camHandler.canClickMap = true;
            if (offline) MoveFastPanel(FastPanelX);
        }
        else
        {
            btPlayersBack?.SetActive(true);
            btPlayers?.SetActive(false);
            // Activated before the slides start, so the list is visible on its way in.
            panelPlayers?.SetActive(true);
            Move(bgPanelPlayers, PlayersBgOpen);
            Move(scrollPanelPlayers, PlayersListOpen);
            gc?.UpdatePanelPlayer();
            if (camHandler.Exists()) camHandler.canClickMap = false;
            if (offline) MoveFastPanel(FastPanelPlayersOpenX);
        }
    }

    private static void MoveFastPanel(float x)
    {
        // Changes x alone and keeps the current height: 300 makes room while the players panel is
        // open offline, 0 brings the panel back.
        if (Gc?.fastAtackPanel?.RectTransform is { } rt && rt.Exists())
        {
            rt.KillTweens(TweenProperty.AnchoredPosition);
            rt.TweenAnchoredPosition(rt.AnchoredPosition with { X = x }, Slide);
        }
    }

    // ---------- Settings, tutorial, profiles ----------

    public void OnClickSettings()
    {
        Click();
        OpenWithAbandon(GameController.IsPlayingOffline ? "PopupSettingsGame" : "PopupSettingsGameOnline");
    }

    public void OnClickReportError(string mode)
    {
        _ = mode;
        Click();
        OpenWithAbandon("PopupReportErrorClassic");
    }

    /// <summary>
    /// Opens a popup by name and, if it holds a ZoltPopupSettings, hands it this match's
    /// abandonPopUp; a popup without that component just opens.
    /// </summary>
    private void OpenWithAbandon(string popup)
    {
        try
        {
            var opened = PopupManager.instance.OpenPopup(popup, true);
            if (opened.Exists() && opened.GetComponentInChildren<ZoltPopupSettings>(true) is { } settings) settings.abandonPopUp = abandonPopUp;
        }
        catch (Exception e)
        {
            // The popup is optional screen work: a missing template leaves the match as it was.
            error("Could not open " + popup + ": " + e.Message);
        }
    }

    public void OnClickTutorial()
    {
        Click();
        Tutorial?.Show();
    }

    public void OnClickCloseTutorial()
    {
        Click();
        Tutorial?.Hide();
    }

    /// <summary>
    /// Looks under panelTutorial first, then through the whole scene, and repeats the search on
    /// each use. When neither finds one the result is null, and showing or hiding the tutorial does
    /// nothing beyond the click sound.
    /// </summary>
    private TutorialController? Tutorial =>
        panelTutorial?.GetComponentInChildren<TutorialController>(true) is { } t && t.Exists() ? t
        : SceneObject.FindFirstObjectByType<TutorialController>() is { } found && found.Exists() ? found : null;

    public void OnClickAvatar()
    {
        if (GameController.IsPlayingOffline) return;
        AnalyticsManager.Instance?.ClickPerfilUsuario();
        Click();
        ServerManager.instance.OpenNewProfilePopup(Globals.playerIdVantorGames, null);
    }

    public void OnClickOtherAvatar()
    {
        if (GameController.IsPlayingOffline) return;
        AnalyticsManager.Instance?.ClickPerfilOutroUsuario();
        Click();
        if (camHandler.Exists())
        {
            camHandler.canClickMap = false;
            camHandler.canPan = false;
        }
        // The profile is that of whoever is on turn at the moment of the click, not of a player
        // remembered from when the card was filled.
        if (Gs?.currentPlayer is { } p) ServerManager.instance.OpenNewProfilePopup(p.idVantor, null);
    }

    /// <summary>The desktop window has no full-screen switch of its own; the button is hidden at start.</summary>
    public void OnClickFullscreen()
    {
        Click();
        log("No full-screen switch on this platform");
    }
}

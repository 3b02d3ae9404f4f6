using DervinUtil;
using System.Collections;
using System.Globalization;
using System.Text;
using Engine;
using Engine.Tweens;
using Engine.Ui;
using Quarnel;
using static Vantor.Texts;

namespace Vantor.Zolt;

/// <summary>
/// The action bar along the bottom of the game scene: whose turn it is, the phase with its
/// icon and tip, the armies still to place, the card count and rank of the player on turn and
/// the turn timer, with the phase button and the buttons of the cards, objective, continents
/// and players panels. Two footers slide in and out: the own one while the local player acts
/// and the waiting one while someone else does. It holds no rules: it reads the match state
/// and sends every request through the match controller.
/// </summary>
public partial class Footer : MyDebugableComponent
{
    public const float Slide = 0.5f;

    // Anchored positions of the bar's parts (y unless named x).
    public const float BtPlayersShown = 39, BtPlayersHidden = -242, BtCardsShown = 45.8f, BtCardsHidden = -250,
        BtCardsBotTurn = -224, BtObjectiveShown = 52, BtObjectiveHidden = -163, BtObjectiveBotTurn = -201,
        DiceHidden = -606, TimerShown = 0, TimerWinner = -259, FooterShown = -27, FooterHidden = -606, FooterWinner = -616,
        SliderWinner = -612, TradeHintRaised = 263, TradeHintLowered = 100, PlayersBgOpen = 0, PlayersBgClosed = -389,
        PlayersListOpen = 0, PlayersListClosed = -774, FastPanelPlayersOpenX = 300, FastPanelX = 0;

    public const string KeyShowPlayers = "ShowPlayers";
    public const string PrefMatchesWon = "matchesWon";

    [TextKey]
    public static class Keys
    {
        public const string BonusTip1 = "GameClassic.Footer.Text.1.1";
        public const string BonusTip2 = "GameClassic.Footer.Text.1.2";
        public const string FreeTip = "GameClassic.Footer.Text.2";
        public const string AttackPhase = "GameClassic.Footer.Text.3";
        public const string AttackTip = "GameClassic.Footer.Text.4";
        public const string MovePhase = "GameClassic.Footer.Text.5";
        public const string WaitPhase = "GameClassic.Footer.Text.6";
        public const string PlacePhase = "GameClassic.Footer.Text.22";
        public const string MoveTip = "GameClassic.Text.6";
        public const string TradeLine = "GameClassic.Footer.Text.10.1";
        public const string TradeArmies = "GameClassic.Footer.Text.10.2";
        public const string YouWon = "GameClassic.Footer.Text.11";
        public const string OtherWon = "GameClassic.Footer.Text.12";
        public const string MatchOver = "GameClassic.EndGame.MatchOver";
    }

    /// <summary>The rank names of the Roman map, rank 1 to 7.</summary>
    [TextKey]
    public static class RomanRanks
    {
        public const string Pilgrim = "Profile.Profile.Info.Patent.Roma.Pilgrim";
        public const string Legionary = "Profile.Profile.Info.Patent.Roma.Legionary";
        public const string Praetorian = "Profile.Profile.Info.Patent.Roma.Praetorian";
        public const string Decurion = "Profile.Profile.Info.Patent.Roma.Decurion";
        public const string Centurion = "Profile.Profile.Info.Patent.Roma.Centurion";
        public const string General = "Profile.Profile.Info.Patent.Roma.General";
        public const string Emperor = "Profile.Profile.Info.Patent.Roma.Emperor";

        public static readonly string[] InOrder = [Pilgrim, Legionary, Praetorian, Decurion, Centurion, General, Emperor];
    }

    // ---------- State ----------

    public bool isRomano;
    /// <summary>The first phase refresh brings the side buttons and the timer into view.</summary>
    public bool needAnim = true;
    public bool showingPlayers;
    /// <summary>The cards panel is open; the controller and the camera read it.</summary>
    public bool cardsOpened;
    /// <summary>Set by the end-attack popup's do-not-ask-again choice, for the rest of the match.</summary>
    public bool dontShowEndAttackPopUp;
    /// <summary>Rank pictures, index = rank - 1.</summary>
    public List<Sprite?> patents = new();
    /// <summary>Rank names, index = rank - 1.</summary>
    public List<string> patentsName = new();

    // ---------- Scene references ----------

    // Player cards and tinting.
    public PlayerWidgetController? MainPlayerWidget;
    public PlayerWidgetController? EnemiesPlayerWidget;
    public List<Image?> mainPlayerImgToTint = new();
    public List<Image?> genericPlayersImgToTint = new();
    public List<Text?> mainPlayerTextToTint = new();
    public List<Text?> genericPlayersTextToTint = new();
    public List<Text?> mainPlayerLabelsToTint = new();
    public List<Text?> genericPlayersLabelsToTint = new();

    // Phase icons and groups.
    public Image? fortifyImage, attackImage, moveImage;
    public Image? fortifyImageWait, attackImageWait, moveImageWait;
    public SceneObject? fortifyPhase, attackPhase, movePhase, waitPhase;
    public Text? phaseText;
    public Image? phaseButtonImage;
    public Button? phaseButton;

    // Panels.
    public RectTransform? panelCards;
    public RectTransform? panelInfoTrade;
    public RectTransform? panelObjective;
    public RectTransform? panelAvisoTroca;
    public SceneObject? panelPlayers;
    public RectTransform? rectFooter;
    public RectTransform? rectFooterWait;
    public RectTransform? panelTimer;
    public CanvasGroup? panelObjectiveWinner;
    public CanvasGroup? panelEndGame;
    public PanelAlertObjective? panelAlertObjective;
    public PanelAlertObjective? panelAlertCards;
    public SceneObject? panelTutorial;
    public SceneObject? panelContinentes;
    public SceneObject? abandonPopUp;
    public PopupEndAttack? endAttackPopUp;

    // Rank display.
    public List<Image?> patentImage = new();
    public List<Image?> patentImageWait = new();
    public Text? patentText, patentTextWait;

    // Board and other references.
    public CameraHandler? camHandler;
    public MapController? mapController;
    public SceneObject? alphaObjective, alphaCards;
    public Button? BtCards, buttonCloseCards, btTrade;
    public Text? infoTradeText;
    public Image? timerFill;
    public RectTransform? timerPoint;
    public SceneObject? currentPlayerCards, currentPlayerCardsWait;
    public Text? nameText, nameTextWait, currentPlayerCardsText, currentPlayerCardsTextWait, remainingArmiesText;
    /// <summary>The label the tip line shows in.</summary>
    public Text? tipTextLabel;
    public Text? tipPlayerNameText, tipPlayerNameTextEpic;
    public SceneObject? btFullscreen;
    /// <summary>The match header, refreshed with the bar.</summary>
    public GameHeader? gameHeader;

    // Side buttons and players panel.
    public RectTransform? rectBtPlayers, rectBtCards, rectBtObjective;
    public SceneObject? btPlayers, btPlayersBack;
    public RectTransform? bgPanelPlayers, scrollPanelPlayers;

    // Winner banner.
    public SceneObject? btBackToWinner;
    public RectTransform? bgWinner;
    public Text? winnerText, winnerName;
    public RectTransform? winnerAvatarGroup;
    public Image? winnerAvatar, winnerSoldier, winnerAvatarBorder, lineUp, lineDown;
    public RectTransform? starLeft, starRight;
    public Text? endGameText;
    public Image? endGameSoldier;

    private string tip = "";
    private Tween? timerRun;

    /// <summary>The tip line of the bar; the controller and the camera write it.</summary>
    public string tipText
    {
        get => tip;
        set
        {
            tip = value ?? "";
            if (tipTextLabel.Exists()) tipTextLabel.Value = tip;
        }
    }

    /// <summary>The bar's own panel, as the camera moves it when a sea click closes the slider.</summary>
    public RectTransform? footerPanel { get => rectFooter; set => rectFooter = value; }

    private static GameController? Gc => GameController.Instance;
    private static GameState? Gs => GameController.Instance?.gs;

    // ---------- Ranks ----------

    /// <summary>The rank of the player on turn; 0 without a match state or current player.</summary>
    public int currentPlayerPatent
    {
        get
        {
            if (Gs?.currentPlayer is not { } p)
            {
                log("No current player for its rank");
                return 0;
            }
            return isRomano ? p.patentRomano : p.patent;
        }
    }

    /// <summary>The rank of this device's player; 0 without a match state or own player.</summary>
    public int thisPlayerPatent
    {
        get
        {
            if (Gs?.thisPlayer is not { } p)
            {
                log("No own player for its rank");
                return 0;
            }
            return isRomano ? p.patentRomano : p.patent;
        }
    }

    // ---------- Start ----------

    public void StartFooter()
    {
        if (World.MapType == MapType.ROMA)
        {
            isRomano = true;
            patentsName = RomanRanks.InOrder.Select(k => LanguageManager.TextById(k) ?? k).ToList();
        }
        if (MainPlayerWidget.Exists()) UtilitiesService.ButtonSetup(this, MainPlayerWidget.SceneObject, OnClickAvatar);
        if (EnemiesPlayerWidget.Exists()) UtilitiesService.ButtonSetup(this, EnemiesPlayerWidget.SceneObject, OnClickOtherAvatar);
        btFullscreen?.SetActive(false);
        alphaObjective?.SetActive(false);
        alphaCards?.SetActive(false);
        panelPlayers?.SetActive(false);
        if (panelObjective.Exists())
        {
            panelObjective.LocalScale = System.Numerics.Vector3.Zero;
            if (panelObjective.GetComponent<CanvasGroup>() is { } g) g.Alpha = 0;
        }
        ShowOnlyPhase(fortifyPhase);
        if (timerPoint.Exists() && timerPoint.GetComponent<Image>() is { } dot)
            dot.TweenAlpha(0, 0.5f).SetLoops(-1, LoopType.PingPong);
        StartRoutine(IEStartFooter());
    }

    public IEnumerator IEStartFooter()
    {
        while (Gs is null) yield return null;
        var gs = Gs;
        if (!GameController.IsPlayingOffline)
        {
            if (gs.thisPlayer is { } me)
            {
                var c = ColorOf(me);
                Tint(mainPlayerImgToTint, mainPlayerTextToTint, mainPlayerLabelsToTint, c);
                if (MainPlayerWidget.Exists())
                {
                    MainPlayerWidget.SceneObject.SetActive(false);
                    MainPlayerWidget.Setup(me.idUsuario, Quiet);
                    MainPlayerWidget.SceneObject.SetActive(true);
                }
                SetName(nameText, me.GetName);
                SetText(currentPlayerCardsText, me.cardCount.ToString(CultureInfo.InvariantCulture));
            }
            ShowRank(thisPlayerPatent, patentText, patentImage);
        }
        else
        {
            HideSecond(patentImageWait);
            HideSecond(patentImage);
            timerPoint?.SceneObject.SetActive(false);
            // The account cards are the online players'; offline the bar shows colour and name alone.
            foreach (var card in new[] { MainPlayerWidget, EnemiesPlayerWidget })
                if (card.Exists()) card.SceneObject.SetActive(false);
        }
    }

    // The bar's cards look users up without the waiting overlay: it would cover the board at every turn.
    private const bool Quiet = false;

    private static void HideSecond(List<Image?> pictures)
    {
        if (pictures.Count > 1 && pictures[1].Exists()) pictures[1]!.SceneObject.SetActive(false);
    }

    /// <summary>Rank text and pictures of a rank; a rank outside the lists leaves them as they are.</summary>
    private void ShowRank(int rank, Text? text, List<Image?> pictures)
    {
        int i = Math.Max(rank, 1) - 1;
        if (i < patentsName.Count) SetText(text, patentsName[i]);
        if (i < patents.Count)
            foreach (var img in pictures)
                if (img.Exists())
                {
                    img.Sprite = patents[i];
                    img.SceneObject.SetActive(true);
                }
    }

    // ---------- Phase refresh ----------

    public void Refresh() => RefreshPhase();

    public void RefreshPhase()
    {
        RefreshBar();
        // Nothing else in the match flow refreshes the header.
        if (gameHeader.Exists()) gameHeader.RefreshHeader();
    }

    private void RefreshBar()
    {
        if (needAnim)
        {
            SideButtons(BtPlayersShown, BtCardsShown, BtObjectiveShown);
            Move(panelTimer, TimerShown);
            needAnim = false;
        }
        var gs = Gs;
        if (gs?.currentPlayer is not { } current) return;
        var color = ColorOf(current);

        foreach (var icon in new[] { fortifyImage, fortifyImageWait, attackImage, attackImageWait, moveImage, moveImageWait })
            icon?.SceneObject.SetActive(false);
        var (own, wait) = gs.phase switch
        {
            0 => (fortifyImage, fortifyImageWait),
            1 => (attackImage, attackImageWait),
            2 => (moveImage, moveImageWait),
            _ => (null, null),
        };
        foreach (var icon in new[] { own, wait })
            if (icon.Exists())
            {
                icon.SceneObject.SetActive(true);
                icon.Color = VantorStyle.Current.IconInk(color);
            }

        bool offline = GameController.IsPlayingOffline;
        if ((gs.IsMyTurn && current.isHuman) || (offline && current.isHuman))
        {
            SetText(currentPlayerCardsText, (gs.thisPlayer?.cardCount ?? 0).ToString(CultureInfo.InvariantCulture));
            Move(rectFooter, FooterShown);
            Move(rectFooterWait, FooterHidden);
            Move(rectBtCards, BtCardsShown);
            Move(rectBtObjective, BtObjectiveShown);
            foreach (var label in new[] { tipPlayerNameText, tipPlayerNameTextEpic })
                if (label.Exists())
                {
                    label.Value = current.GetName;
                    label.Color = VantorStyle.Current.NameInk(color);
                }
            switch (gs.phase)
            {
                case MatchPhase.Move:
                    SetText(phaseText, T(Keys.MovePhase));
                    tipText = T(Keys.MoveTip);
                    ShowOnlyPhase(movePhase);
                    return;
                case MatchPhase.Attack:
                    SetText(phaseText, T(Keys.AttackPhase));
                    tipText = T(Keys.AttackTip);
                    ShowOnlyPhase(attackPhase);
                    Move(panelAvisoTroca, TradeHintLowered);
                    return;
                case MatchPhase.Placement:
                    SetText(phaseText, T(Keys.PlacePhase));
                    ShowOnlyPhase(fortifyPhase);
                    RefreshPlacement(gs);
                    return;
                default:
                    return;
            }
        }
        if (!offline)
        {
            Move(rectFooter, FooterHidden);
            Move(rectFooterWait, FooterShown);
            SetText(phaseText, T(Keys.WaitPhase));
        }
        else
        {
            UpdateCurrentPlayer();
            Move(rectFooter, FooterHidden);
            Move(rectFooterWait, FooterShown);
            Move(rectBtCards, BtCardsBotTurn);
            Move(rectBtObjective, BtObjectiveBotTurn);
        }
        Move(panelAvisoTroca, TradeHintRaised);
        if (sliderActive) HideSlider();
    }

    // The tip names the first continent pool still to place, else the free pool; the hand decides the trade hint.
    private void RefreshPlacement(GameState gs)
    {
        var pools = gs.turnArmy ?? new List<int>();
        SetText(remainingArmiesText, pools.Sum().ToString(CultureInfo.InvariantCulture));
        var gc = Gc;
        var continents = Continent.LIST;
        bool bonus = false;
        for (int i = 0; i < continents.Count && i < pools.Count; i++)
        {
            if (pools[i] <= 0) continue;
            bonus = true;
            if (gc.Exists()) gc.isBonusArmy = true;
            tipText = T(Keys.BonusTip1) + " " + pools[i].ToString(CultureInfo.InvariantCulture) + " " + T(Keys.BonusTip2) + " " + continents[i].name;
            break;
        }
        if (!bonus && pools.Count > 0 && pools[^1] > 0)
        {
            if (gc.Exists()) gc.isBonusArmy = false;
            tipText = T(Keys.FreeTip);
        }

        var hand = gs.thisPlayer?.cards ?? new List<Territory>();
        if (HasCardsToTradeIn(hand) && hand.Count >= 5)
        {
            BtShowCards();
            if (buttonCloseCards.Exists()) buttonCloseCards.Interactable = false;
        }
        else if (HasCardsToTradeIn(hand))
        {
            Move(panelAvisoTroca, TradeHintRaised);
        }
        else
        {
            Move(panelAvisoTroca, TradeHintLowered);
            if (buttonCloseCards.Exists()) buttonCloseCards.Interactable = true;
        }
    }

    private void ShowOnlyPhase(SceneObject? shown)
    {
        foreach (var group in new[] { fortifyPhase, attackPhase, movePhase, waitPhase })
            group?.SetActive(ReferenceEquals(group, shown));
    }

    // ---------- Current player ----------

    /// <summary>The waiting footer's view of the player on turn (online, and an offline bot's turn).</summary>
    public void UpdateCurrentPlayer()
    {
        if (Gs?.currentPlayer is not { } p) return;
        var color = ColorOf(p);
        if (timerFill.Exists()) timerFill.Color = color;
        SetName(nameTextWait, p.GetName);
        if (!GameController.IsPlayingOffline)
        {
            if (EnemiesPlayerWidget.Exists())
            {
                EnemiesPlayerWidget.SceneObject.SetActive(true);
                EnemiesPlayerWidget.SceneObject.SetActive(false);
                if (p.idUsuario <= 0) EnemiesPlayerWidget.Setup(p);
                else EnemiesPlayerWidget.Setup(p.idUsuario, Quiet);
                EnemiesPlayerWidget.SceneObject.SetActive(true);
            }
            ShowRank(currentPlayerPatent, patentTextWait, patentImageWait);
        }
        SetText(currentPlayerCardsTextWait, p.cardCount.ToString(CultureInfo.InvariantCulture));
        Tint(genericPlayersImgToTint, genericPlayersTextToTint, genericPlayersLabelsToTint, color);
    }

    /// <summary>The own footer shows the human on turn of an offline match, with that player's objective.</summary>
    public void UpdateCurrentPlayerLocal()
    {
        if (Gs?.currentPlayer is not { } p) return;
        var color = ColorOf(p);
        if (timerFill.Exists()) timerFill.Color = color;
        Tint(mainPlayerImgToTint, mainPlayerTextToTint, mainPlayerLabelsToTint, color);
        SetName(nameText, p.GetName);
        SetText(currentPlayerCardsText, p.cardCount.ToString(CultureInfo.InvariantCulture));
        var objectives = Objective.LIST;
        if (Gc?.objectiveText is { } label && label.Exists() && p.objective is { } o && o.id >= 0 && o.id < objectives.Count)
            label.Value = objectives[o.id].text ?? "";
    }

    private static void Tint(List<Image?> images, List<Text?> texts, List<Text?> labels, Color c)
    {
        foreach (var i in images)
            if (i.Exists()) i.Color = c;
        // Words in a player's colour are read on the bar's dark ground: a dark colour is lifted there.
        var ink = VantorStyle.Current.NameInk(c);
        foreach (var t in texts.Concat(labels))
            if (t.Exists()) t.Color = ink;
    }

    // ---------- Trade table and timer ----------

    /// <summary>The next five trades and their armies, from the trades made so far.</summary>
    public void SetInfoTradeText()
    {
        if (!infoTradeText.Exists()) return;
        infoTradeText.Value = TradeTable(Gs?.tradeInCount ?? 0);
    }

    public static string TradeTable(int tradesMade)
    {
        var sb = new StringBuilder();
        for (int i = tradesMade; i < tradesMade + 5; i++)
        {
            sb.Append(Globals.GetOrdinalNumber(i + 1, 'a')).Append(' ').Append(T(Keys.TradeLine)).Append(" +")
                .Append(GameController.TradeInArmy(i).ToString(CultureInfo.InvariantCulture))
                .Append(' ').Append(T(Keys.TradeArmies)).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>One countdown message: the fill runs in 1 s to the share of the turn left after the next second.</summary>
    public void RefreshTimer(int t)
    {
        if (!timerFill.Exists()) return;
        int d = Gc is { turnDuration: > 0 } gc ? gc.turnDuration : 120;
        if (t >= d) timerFill.FillAmount = 1;
        timerRun?.Kill();
        var fill = timerFill;
        timerRun = Tween.Float(fill, fill.FillAmount, (t - 1) / (float)d, 1, v =>
        {
            fill.FillAmount = v;
            PlaceTimerPoint();
        }).SetEase(EaseType.Linear);
    }

    private void PlaceTimerPoint()
    {
        if (!timerPoint.Exists() || !timerFill.Exists()) return;
        float x = -(1 - timerFill.FillAmount) * timerFill.RectTransform.Rect.Width;
        timerPoint.AnchoredPosition = timerPoint.AnchoredPosition with { X = x };
    }

    // ---------- Phase button ----------

    public void OnClickPhase()
    {
        var gs = Gs;
        if (!GameController.IsPlayingOffline && gs is not { IsMyTurn: true }) return;
        Click();
        var gc = Gc;
        switch (gs?.phase)
        {
            case 2:
                gc?.EndTurnRequest();
                break;
            case 1:
                ClearSelection();
                if (dontShowEndAttackPopUp) gc?.AttackPhaseEndRequest();
                else if (endAttackPopUp.Exists()) endAttackPopUp.SceneObject.SetActive(true);
                break;
            case 0:
                if (gc?.panelNewArmies is { } panel && panel.Exists()) panel.Show();
                break;
        }
    }

    // ---------- Small helpers ----------

    private void SideButtons(float players, float cards, float objective)
    {
        Move(rectBtPlayers, players);
        Move(rectBtCards, cards);
        Move(rectBtObjective, objective);
    }

    /// <summary>Slides a part to an anchored height; a slide still running on it is dropped first.</summary>
    protected static Tween? Move(RectTransform? rt, float y)
    {
        if (!rt.Exists()) return null;
        rt.KillTweens(TweenProperty.AnchoredPosition);
        return rt.TweenAnchoredY(y, Slide);
    }

    protected static Tween? MoveX(RectTransform? rt, float x)
    {
        if (!rt.Exists()) return null;
        rt.KillTweens(TweenProperty.AnchoredPosition);
        return rt.TweenAnchoredPosition(rt.AnchoredPosition with { X = x }, Slide);
    }

    private void ClearSelection()
    {
        if (camHandler.Exists()) camHandler.RaycastClickOnSea(true, false);
    }

    private static int HumanCount() => Gs?.players.Count(p => p.isHuman) ?? 0;

    private static Color ColorOf(Player p) => p.zoltColor?.color ?? Color.White;

    private static void SetText(Text? t, string value)
    {
        if (t.Exists()) t.Value = value;
    }

    // Names come from players (typed, saved or sent): shown as given, never read as markup.
    private static void SetName(Text? t, string name)
    {
        if (t.Exists()) t.Value = name;
    }

    private static void Click() => Audio.Play("Click", 1f, 1f, true);

    private static SoundController? Sounds =>
        SceneObject.FindFirstObjectByType<SoundController>().Exists() ? SoundController.Instance : null;
}

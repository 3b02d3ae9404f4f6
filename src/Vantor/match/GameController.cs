using System.Collections;
using System.Globalization;
using Engine;
using Engine.Backends;
using Engine.Tweens;
using Engine.Ui;
using Multiplayer;
using Quarnel;

namespace Vantor.Zolt;

/// <summary>
/// The match controller of a game scene: it holds the client's match state and the authority
/// of the match, owns the references to the board and the screens of the scene, runs the
/// scene's start sequence, sends the player's moves through the request wrappers (each shows
/// the small waiting icon until a response arrives) and applies the authority's responses to
/// the state and the views. Everything of the match reaches it through <see cref="Instance"/>.
/// </summary>
public partial class GameController : MyDebugableComponent, IMatchClient, IGameController, IScreenUnderPopup
{
    public const string KeyFastMode = LocalServer.KeyFastMode;
    public const string KeyShowPlayers = "ShowPlayers";
    public const string PrefMatchesEntered = "matchesEntered";
    public const string PrefNewGame = "NewGame";
    public const string PrefFirstGame = "firstGame";
    public const string PrefShowGlowCard = "ShowGlowCard";
    public const int OfflineTurnDuration = 120;

    /// <summary>Tip header strip: shown at y 0, hidden at 114.</summary>
    public const float HeaderTipShown = 0, HeaderTipHidden = 114;
    /// <summary>Epic-battle header: shown at y 0, hidden at 220.</summary>
    public const float HeaderEpicShown = 0, HeaderEpicHidden = 220;
    public const float HeaderSlide = 0.5f;

    private static GameController? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
    private static readonly HostLocal<GameController?> instanceSlot = new();

    /// <summary>The controller of the loaded game scene; a controller destroyed with its scene counts as absent.</summary>
    public static GameController? Instance
    {
        get => instance.Exists() ? instance : null;
        set
        {
            instance = value;
            // The bots and the popups find the scene's controller through these lookups, without naming it.
            SceneMatch.Lookup ??= static () => Instance;
            CanvasPopup.ScreenUnderPopup ??= static () => Instance;
        }
    }

    /// <summary>Centre point of the territory chosen as attack target; read by the dice.</summary>
    public static System.Numerics.Vector3? attackingNeighbour { get => attackingNeighbourSlot.Value; set => attackingNeighbourSlot.Value = value; }
    private static readonly HostLocal<System.Numerics.Vector3?> attackingNeighbourSlot = new();

    /// <summary>Centre point of the territory chosen as attack origin.</summary>
    public static System.Numerics.Vector3? territorySelectedToAttack { get => territorySelectedToAttackSlot.Value; set => territorySelectedToAttackSlot.Value = value; }
    private static readonly HostLocal<System.Numerics.Vector3?> territorySelectedToAttackSlot = new();

    /// <summary>The seats form fewer teams than there are players.</summary>
    public static bool IsTeamGame { get => IsTeamGameSlot.Value; set => IsTeamGameSlot.Value = value; }
    private static readonly HostLocal<bool> IsTeamGameSlot = new();

    /// <summary>Engine time at which the start sequence finished; the end screen measures the match from it.</summary>
    public static float startGameTime { get => startGameTimeSlot.Value; set => startGameTimeSlot.Value = value; }
    private static readonly HostLocal<float> startGameTimeSlot = new();

    public static bool IsPlayingOffline => Instance is { } gc && gc.SERVER is not { IsOnline: true };

    public static bool IsPlayingOnline => !IsPlayingOffline;

    // ---------- State and authority ----------

    /// <summary>Time scale applied at every new turn; it ends the authority's pause between rounds.</summary>
    public float TimeScale = 1;

    /// <summary>The client's match state; set from outside together with <see cref="SERVER"/>.</summary>
    public GameState? gs;

    /// <summary>
    /// The authority of the running match; cleared by the global logout. The board and the
    /// screens only ask it whether the match is online and stop an attack sequence; the
    /// requests go to it as the match-server interface.
    /// </summary>
    public IBoardServer? SERVER { get; set; }

    private ServerInterface? Authority => SERVER as ServerInterface;

    // The board's own developer scenes and tests show a state of their own.
    private IBoardMatchState? boardState;

    /// <summary>What the board reads of the match: the match state, unless a board scene set its own.</summary>
    public IBoardMatchState? gameState
    {
        get => boardState ?? gs;
        set => boardState = value;
    }

    /// <summary>The negation of <see cref="IsTeamGame"/>; the territory views read it from the controller.</summary>
    public bool IsSoloGame
    {
        get => !IsTeamGame;
        set => IsTeamGame = !value;
    }

    // ---------- Board ----------

    public readonly List<TerritoryObject> territoryObjects = new();
    public List<TerritoryObject>? neighboursToAttack;
    public List<TerritoryObject>? neighboursToMove;
    public TerritoryObject? toOrigin;
    public TerritoryObject? toTarget;
    public CameraHandler? cameraHandler;
    public MapController? mapController;
    public SceneObject? attackArrowParent;

    // Outline colours of the board.
    public Color grayColor = Color.FromBytes(38, 42, 50);
    public Color whiteColor = Color.FromBytes(250, 248, 240);
    public Color redColor = Color.FromBytes(236, 70, 56);
    public Color blueColor = Color.FromBytes(70, 150, 240);

    public FontStyle nearRenderFont = FontStyle.Bold;
    public FontStyle farRenderFont = FontStyle.Bold;
    public FontStyle attackRenderFont = FontStyle.Bold;

    // ---------- Battle effects ----------

    public bool useParticlesAnimations = true;
    public List<SceneObject> smallExplosionParticles = new();
    public List<SceneObject> mediumExplosionParticles = new();
    public List<SceneObject> bigExplosionParticles = new();
    public List<SceneObject> shootParticles = new();
    public List<SceneObject> smokeParticles = new();
    public List<SceneObject> conquistFlags = new();
    public CameraShake? cameraShake;
    public TroopLostFeedBackSystem? troopLostFeedBackSystem;
    public EliminatedPlayer? eliminatedPlayer;
    public EliminatedAnimation? eliminatedAnimation;
    public int minAttackArmiesToEpic = 25;
    public int minDefenseArmiesToEpic = 25;
    public int totalLossInFastAttack;
    public int totalLossInFastDefense;
    public bool isEpicBattle;
    /// <summary>In fast mode, the last battle of a fast attack: only it plays effects and sounds.</summary>
    public bool lastAttack;
    /// <summary>The floor under the 3D dice, on only while they roll.</summary>
    public Component? floorDiceCollider;

    // ---------- Screens ----------

    public Footer? footer;
    public ZoltChatPanel? chatPanel;
    /// <summary>The match screen's layer under popups, shown again when a backdrop click closes one.</summary>
    public SceneObject? canvasUnderPopUp;
    public PanelNewArmies? panelNewArmies;
    public PanelFortifyTurn? panelFortifyTurn;
    public PanelAlertAttack? panelAlertAttack;
    public PanelInfoCard? panelInfoCard;
    public RectTransform? headerTip;
    public RectTransform? HeaderEpicBattle;
    public RectTransform? headerCard;
    public SceneObject? fastAtackPanel;
    public Button? fastOnButton;
    public Button? fastOffButton;
    public SceneObject? BtFastModeOff;
    public SceneObject? BtFastModeOn;
    public GlowCard? objectiveGlow;
    public Text? objectiveText;
    public Image? glowCard;
    public Image? maisUmImage;
    public Image? glowBtPlayers;
    public Text? cardAmountText;
    public SceneObject? canvasGame;
    public SceneObject? chatCanvas;
    public SceneObject? chatCanvasOffline;
    public TerritoryCard? territoryCard;
    public Transform? containerCards;
    public SceneObject? playerSnippet;
    public Transform? container;
    public PizzaController? pizzaController;
    public ScrollSnap? scrollSnap;
    /// <summary>The small waiting icon: on while a request waits for its response.</summary>
    public SceneObject? miniWaiting;

    // ---------- Flags ----------

    public int turnDuration;
    public bool isMovingAttack;
    /// <summary>The player places a continent's bonus; a selection shows by its border then.</summary>
    public bool isBonusArmy;
    public bool isReconnect;
    /// <summary>Reveal the board at once (a resumed match).</summary>
    public bool skipStartAnim;
    /// <summary>The start sequence is over; the offline authority starts its first turn after it.</summary>
    public bool draftFinished;
    /// <summary>Index of the first army pool of the turn that still holds armies; -1 when all are empty.</summary>
    public int turnArmyIndex = -1;
    /// <summary>The current player conquered (or drew a card) this turn.</summary>
    public bool conquistou;
    public bool isProfileOpen;
    public bool isShowingCards;
    /// <summary>Turns started since the scene loaded; the save keeps it.</summary>
    public int roundCount;
    /// <summary>Marking flags of raised territories: red while attacking, blue while moving.</summary>
    public bool attack;
    public bool moveTroopers;

    private bool humanAttack;

    /// <summary>A human's attack is being resolved offline; board clicks wait meanwhile.</summary>
    public bool onHumanAttack
    {
        get => humanAttack;
        set
        {
            humanAttack = value;
            if (!FastMode) UpdateFastButtonCanvasVisibility(!value);
        }
    }

    /// <summary>The local store's fast bot mode: effects and sounds only for the last battle of a fast attack.</summary>
    public static bool FastMode => LocalData.storage.TryGetValue(KeyFastMode, out var v) && v is true;

    // ---------- Creation and start ----------

    protected override void Awake()
    {
        Instance = this;
        GameState.OnTerritoryChanged.ObserveEvent(this, RefreshView);
        Globals.HasToRefreshEnergy = true;
        if (!troopLostFeedBackSystem.Exists()) troopLostFeedBackSystem = SceneObject.FindFirstObjectByType<TroopLostFeedBackSystem>();
        // The global logout leaves the match without its authority.
        Globals.DetachMatchServer = () =>
        {
            if (Instance is { } gc) gc.SERVER = null;
        };
        Prefs.SetInt(PrefMatchesEntered, Prefs.GetInt(PrefMatchesEntered) + 1);
    }

    /// <summary>A territory's state changed: the scene's controller repaints its view.</summary>
    private void RefreshView(int territoryId)
    {
        if (ReferenceEquals(Instance, this)) ViewOf(territoryId)?.Refresh(true);
    }

    protected override void Start() => StartRoutine(StartSequence());

    /// <summary>Waits for the match and its authority, then sets the screens up and reveals the board.</summary>
    private IEnumerator StartSequence()
    {
        while (gs is null || SERVER is null) yield return null;

        Sounds?.PlayGamePlayClip();
        if (cameraHandler.Exists()) cameraHandler.SetupCam();
        if (footer.Exists()) footer.StartFooter();

        attackArrowParent = SceneObject.Find("arrowParent");

        if (territoryObjects.Count == 0) territoryObjects.AddRange(SceneObject.FindObjectsByType<TerritoryObject>());
        foreach (var view in territoryObjects)
            if (view.Exists()) view.StartTerritory();

        if (footer.Exists()) footer.SetInfoTradeText();
        SetMiniWaiting(false);

        bool offline = IsPlayingOffline;
        canvasUnderPopUp = offline ? chatCanvasOffline : chatCanvas;
        if (offline)
        {
            LocalServer.winner = null;
            chatCanvas?.SetActive(false);
            chatCanvasOffline?.SetActive(true);
            if (chatCanvasOffline.Exists()) chatPanel = chatCanvasOffline.GetComponentInChildren<ZoltChatPanel>(true) ?? chatPanel;
            UpdateFastModeCanvasVisibility(true);
            AnalyticsManager.Instance?.StartLocalGame();
        }
        else
        {
            UpdateFastModeCanvasVisibility(false);
            chatCanvas?.SetActive(true);
            chatCanvasOffline?.SetActive(false);
            if (chatCanvas.Exists()) chatPanel = chatCanvas.GetComponentInChildren<ZoltChatPanel>(true) ?? chatPanel;
            ReportOnlineMatchKind();
        }

        if (ReferenceEquals(gs.thisPlayer, Player.SPECTATOR))
            foreach (var name in new[] { "BtObjective", "BtObjective_Roma", "BtCards", "BtCards_Roma" }) hideIfExists(name);

        var objectives = Objective.LIST;
        if (objectiveText.Exists() && gs.thisPlayer?.objective is { } objective && objective.id >= 0 && objective.id < objectives.Count)
            objectiveText.Value = objectives[objective.id].text ?? "";

        turnDuration = OnlineTurnDuration() ?? OfflineTurnDuration;

        if (skipStartAnim)
        {
            yield return new WaitForSeconds(0);
            foreach (var ts in gs.territoryStates) ViewOf(ts)?.RefreshTerritory(false);
        }
        else
        {
            foreach (var ts in gs.territoryStates)
            {
                if (!isReconnect) yield return new WaitForSeconds(0.1f);
                ViewOf(ts)?.RefreshTerritory(false);
            }
        }

        ShowTeamPopupIfNeed();

        if (Prefs.GetInt(PrefNewGame) == 1)
        {
            if (objectiveGlow.Exists()) objectiveGlow.Enabled = true;
            Prefs.SetInt(PrefNewGame, 0);
        }

        if (playerSnippet.Exists() && container.Exists())
            foreach (var p in gs.players) MakePlayerRow(p);

        draftFinished = true;

        if (!LocalData.HasKey(KeyShowPlayers) && glowBtPlayers.Exists())
            glowBtPlayers.TweenAlpha(1, 0.5f).SetLoops(-1, LoopType.PingPong);

        Globals.hasTakenCoinsFalsely = false;
        startGameTime = (float)Time.TimeSinceStart;
        if (cameraShake.Exists()) cameraShake.defaultRot = cameraShake.Transform.Rotation;
        // Every match starts at the normal bot speed, with the button showing it.
        LocalData.Set(KeyFastMode, false);
        AI.SetStep(false);
        UpdateFastModeBt(false);
        AnalyticsManager.matchesPlayed++;
        AnalyticsManager.Instance?.MatchesPlayed();
    }

    /// <summary>The match room's kind, told by its name, goes to analytics; a failure there never stops the start.</summary>
    private void ReportOnlineMatchKind()
    {
        try
        {
            string name = SFS.Vantor?.sfs?.LastJoinedRoom?.Name ?? "";
            var analytics = AnalyticsManager.Instance;
            if (name.StartsWith("P_", StringComparison.Ordinal)) analytics?.StartPrivateGame();
            else if (name.StartsWith("R_", StringComparison.Ordinal)) analytics?.StartRankedGame();
            else if (name.StartsWith("ROMA_P_", StringComparison.Ordinal)) analytics?.StartRomaPrivateGame();
            else if (name.StartsWith("ROMA_R_", StringComparison.Ordinal)) analytics?.StartRomaRankedGame();
        }
        catch (Exception e)
        {
            error("match kind not reported: " + e.Message);
        }
    }

    /// <summary>The match room's "turnDuration", when the match is online and the room has it.</summary>
    private int? OnlineTurnDuration()
    {
        if (IsPlayingOffline) return null;
        return SFS.Vantor?.sfs?.LastJoinedRoom?.GetVariable("turnDuration") is { } v && v.TryGetInt(out int seconds) ? seconds : null;
    }

    private void MakePlayerRow(Player p)
    {
        var row = SceneObject.Instantiate(playerSnippet!, container!);
        row.SetActive(true);
        row.GetComponent<PlayerSnippet>()?.SetPlayer(p.idVantor);
    }

    /// <summary>The board's view of a territory state, or none.</summary>
    public TerritoryObject? ViewOf(TerritoryState? ts)
    {
        if (ts?.territory is not { } t) return null;
        foreach (var view in territoryObjects)
            if (view.Exists() && view.territoryId == t.id) return view;
        return null;
    }

    // ---------- Small operations ----------

    public LocalServer? GetLocalServer => SERVER as LocalServer;

    public void hideIfExists(string name)
    {
        if (SceneObject.Find(name) is { } obj) obj.SetActive(false);
    }

    public void UpdateFastButtonCanvasVisibility(bool visible)
    {
        if (fastOnButton.Exists()) fastOnButton.Interactable = visible;
        if (fastOffButton.Exists()) fastOffButton.Interactable = visible;
    }

    public void UpdateFastModeCanvasVisibility(bool visible)
    {
        if (fastAtackPanel.Exists()) fastAtackPanel.SetActive(visible && IsPlayingOffline);
    }

    public void UpdateFastModeBt(bool on)
    {
        BtFastModeOn?.SetActive(on);
        BtFastModeOff?.SetActive(!on);
    }

    /// <summary>The fast-mode button: flips the stored flag, the bots' step and the button; not during an attack.</summary>
    public void ToggleFastMode()
    {
        if (attack) return;
        bool fast = FastMode;
        if (fast) AnalyticsManager.Instance?.DiminuirVelocidadeDaIA();
        else AnalyticsManager.Instance?.AumentarVelocidadeDaIA();
        LocalData.Set(KeyFastMode, !fast);
        AI.SetStep(!fast);
        UpdateFastModeBt(!fast);
    }

    /// <summary>The first pool of the turn that still holds armies.</summary>
    public void AssignTurnIndex()
    {
        if (gs?.turnArmy is not { } pools) return;
        turnArmyIndex = pools.FindIndex(a => a > 0);
    }

    public static bool CheckIfPlayingWithTeams(List<Player> players)
    {
        ArgumentNullException.ThrowIfNull(players);
        IsTeamGame = players.Count != players.Select(p => p.TeamId).Distinct().Count();
        return IsTeamGame;
    }

    /// <summary>The introduction of team play, shown (naming the ally) in a team match when the scene has one.</summary>
    public static void ShowTeamPopupIfNeed()
    {
        var popup = TGM.ModoTimeIntroducaoUI.SINGLETON;
        if (!popup.Exists()) return;
        if (IsTeamGame) popup.Show();
        else popup.Hide();
    }

    /// <summary>Repaints the views of this player's team.</summary>
    public void onPaintAllyUpdate(bool _) => RepaintTeam(ally: true);

    /// <summary>Repaints the views of the other teams.</summary>
    public void onPaintEnemyUpdate(bool _) => RepaintTeam(ally: false);

    private void RepaintTeam(bool ally)
    {
        if (gs?.thisPlayer is not { } me) return;
        foreach (var view in territoryObjects)
            if (view.Exists() && view.TerritoryState?.owner is { } owner && (owner.TeamId == me.TeamId) == ally) view.RefreshTerritory(false);
    }

    /// <summary>The developer territory editor; offline there is nothing to send, online the match layer sends it.</summary>
    public void DEBUG_SetTerritoryStateListRequest(List<TerritoryState> states)
    {
        ArgumentNullException.ThrowIfNull(states);
        if (IsPlayingOffline)
        {
            log("DEBUG_SetTerritoryStateListRequest is not available in local mode");
            return;
        }
        if (SERVER is ZoltSFS online) online.DEBUG_SetTerritoryStateListRequest(states);
        // A developer tool: never sent from a player's run.
        else if (Host.Options.Developer) SFS.Vantor?.SendDebugTerritoryStates(states);
    }

    public void DEBUG_SetTerritoryStateListResponse(SFSArray states)
    {
        ArgumentNullException.ThrowIfNull(states);
        foreach (var o in states.Objects()) gs?.UpdateTS(o);
    }

    private void SetMiniWaiting(bool on) => miniWaiting?.SetActive(on);

    private void SlideTip(bool shown)
    {
        if (headerTip.Exists()) headerTip.TweenAnchoredY(shown ? HeaderTipShown : HeaderTipHidden, HeaderSlide);
    }

    // ---------- Requests ----------

    public virtual void FortyfyRequest(int territoryId, int amount)
    {
        if (amount <= 0)
        {
            CleanMap(false);
            return;
        }
        SetMiniWaiting(true);
        Authority?.FortifyRequest(territoryId, amount);
    }

    public virtual void AttackRequest(int originId, int targetId)
    {
        SetMiniWaiting(true);
        Authority?.AttackRequest(originId, targetId);
    }

    public virtual void MoveRequest(int originId, int targetId, int amount)
    {
        if (amount <= 0)
        {
            CleanMap(false);
            return;
        }
        SetMiniWaiting(true);
        Authority?.MoveRequest(originId, targetId, amount);
    }

    public virtual void AttackPhaseEndRequest()
    {
        SetMiniWaiting(true);
        Authority?.AttackPhaseEndRequest();
        attack = false;
        moveTroopers = true;
    }

    public virtual void EndTurnRequest()
    {
        CameraHandler.Instance?.ResetCamPos(false);
        SetMiniWaiting(true);
        Authority?.EndTurnRequest();
        moveTroopers = false;
    }

    public virtual void TradeInCardsRequest(List<int> cardIds)
    {
        SetMiniWaiting(true);
        Authority?.TradeInCardsRequest(cardIds);
    }

    // ---------- What the offline authority drives ----------

    IMatchState? IMatchSeat.gs => gs;
    ServerInterface? IMatchSeat.SERVER => Authority;
    GameState? IGameController.gs => gs;
    bool IMatchClient.draftFinished => draftFinished;
    bool IMatchClient.skipStartAnim { get => skipStartAnim; set => skipStartAnim = value; }
    int IGameController.minAttackArmiesToEpic => minAttackArmiesToEpic;
    int IGameController.minDefenseArmiesToEpic => minDefenseArmiesToEpic;
    int IGameController.totalLossInFastAttack { get => totalLossInFastAttack; set => totalLossInFastAttack = value; }
    int IGameController.totalLossInFastDefense { get => totalLossInFastDefense; set => totalLossInFastDefense = value; }
    bool IGameController.lastAttack { get => lastAttack; set => lastAttack = value; }
    IReadOnlyList<TerritoryObject> IGameController.territoryObjects => territoryObjects;
    IBoardCamera? IMatchClient.cameraHandler => cameraHandler.Exists() ? cameraHandler : null;
    ICameraHandler? IGameController.cameraHandler => cameraHandler.Exists() ? cameraHandler : null;
    IMapController? IMatchClient.mapController => mapController.Exists() ? mapController : null;
    ITroopLostFeedBackSystem? IGameController.troopLostFeedBackSystem => troopLostFeedBackSystem.Exists() ? troopLostFeedBackSystem : null;
    bool IMatchClient.CheckIfPlayingWithTeams(List<Player> players) => CheckIfPlayingWithTeams(players);

    void IMatchClient.NewMatchState(List<Player> players, List<TerritoryState> territoryStates, int thisPlayerIndex) =>
        gs = new GameState(players, territoryStates, thisPlayerIndex);

    IBattlePresentation IMatchClient.NewBattlePresentation() => new BattlePresentation(this);

    void IMatchClient.DeleteSave() => LocalData.DeleteKeya(Save.StoreKey(World.MapType));

    // ---------- What a popup asks of the match screen under it ----------

    void IScreenUnderPopup.ShowCanvasUnderPopup()
    {
        if (canvasUnderPopUp.Exists()) canvasUnderPopUp.SetActive(true);
    }

    void IScreenUnderPopup.EnableBoardClicks()
    {
        if (CameraHandler.Instance is not { } camera) return;
        camera.canClickMap = true;
        camera.canPan = true;
    }

    // The battle views belong to the scene as built: one look each, a miss included.
    private (bool Looked, IDiceController? View) dice;
    private (bool Looked, IEpicBattleSystem? View) epic;
    private (bool Looked, ISoldierAnimationSystem? View) soldiers;

    private static T? Once<T>(ref (bool Looked, T? View) slot) where T : class
    {
        if (!slot.Looked || (slot.View is Component c && !c.Exists())) slot = (true, SceneObject.FindFirstObjectByType<T>());
        return slot.View;
    }

    public IDiceController? FindDiceController() => Once(ref dice);
    public IEpicBattleSystem? FindEpicBattleSystem() => Once(ref epic);
    public ISoldierAnimationSystem? FindSoldierAnimationSystem() => Once(ref soldiers);

    public void SetPhaseButtonInteractable(bool interactable)
    {
        if (footer.Exists() && footer.phaseButton.Exists()) footer.phaseButton.Interactable = interactable;
    }

    public void SetDiceFloor(bool enabled)
    {
        if (floorDiceCollider.Exists()) floorDiceCollider.Enabled = enabled;
    }

    /// <summary>The pair of an offline attack shows its names in the attack font.</summary>
    public void RaiseAttackLabels()
    {
        foreach (var view in new[] { toOrigin, toTarget })
            if (view.Exists() && view.territoryNameText.Exists()) view.territoryNameText.Style = attackRenderFont;
    }

    public void PlayAttackSFX() => Sounds?.PlayAttackSFX();
    public void PlayAttackEpicSFX() => Sounds?.PlayAttackEpicSFX();

    private (bool Looked, SoundController? View) sounds;

    /// <summary>The scene's sound table, without complaining when a scene has none.</summary>
    private SoundController? Sounds => Once(ref sounds);
}

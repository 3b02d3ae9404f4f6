using System.Collections;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Backends;
using Engine.Ui;
using Multiplayer;
using Vantor.Zolt;

namespace Vantor.Tests.lobby;

/// <summary>
/// The real start on a headless host of a chosen size: the start-up scene, the gate and the
/// mode choice with its title, plus stand-in game scenes whose controller takes the offline
/// authority. Frames are 1/60 s.
/// </summary>
internal sealed class LobbyHost : IDisposable
{
    public LobbyHost(int width = 1280, int height = 720, SystemLanguage language = SystemLanguage.Portuguese, Action<EngineHost>? beforeBoot = null, bool developer = false,
        Action<FolderSet>? beforeStart = null)
    {
        Root = GameHost.NewFolder();
        Backend = new HeadlessBackend(width, height);
        // Files the start finds already there; the settings then live in a file too.
        beforeStart?.Invoke(FolderSet.Under(Root));
        Host = new EngineHost(new EngineHostOptions
        {
            Backend = Backend,
            Folders = FolderSet.Under(Root),
            InMemoryPrefs = beforeStart is null,
            Language = language,
            Developer = developer,
        });
        // Subscribed before the start, so errors raised while booting are kept as well.
        Host.UnhandledError += (e, _) => Errors.Add(e);
        AudioSystem.Install(Host, Device);
        // The last chance to change the host before the start runs: audio is installed, but
        // Boot.Start has not been called.
        beforeBoot?.Invoke(Host);
        Boot.Start(Host, new LaunchOptions { Seed = 7, Developer = developer });
        // In place of the real game scenes, registered by the start.
        foreach (var key in new[] { SceneKeys.GameClassic, SceneKeys.GameRoma })
            Host.Scenes.Register(key.ToString(), _ =>
            {
                Controller = new SceneObject("GameController").AddComponent<StandInGameController>();
                GameController.Instance = Controller;
            });
        // A start that never reaches the mode choice fails here and not in a later lookup. The
        // extra frame lets the new scene's objects run once before the test touches them.
        Assert.True(Host.StepUntil(() => Active == ChooseModeScene.Name, 10));
        Step();
    }

    public string Root { get; }
    public HeadlessBackend Backend { get; }
    public EngineHost Host { get; }
    public NullAudioBackend Device { get; } = new();
    public List<Exception> Errors { get; } = new();
    public StandInGameController? Controller { get; private set; }

    public string Active => Host.Scenes.ActiveScene.Name;

    public void Step(int frames = 1) => Host.StepFrames(frames);

    /// <summary>Taps the title away and waits out its fade: the map menu is up.</summary>
    public ChooseModeController ToMapMenu()
    {
        // The title must still be up when this is called. Its handler is called directly, without
        // a simulated tap, and the wait ends when the title switches itself off.
        var title = SceneObject.FindFirstObjectByType<InitialSceneController>()!;
        title.OnClickToPlay();
        Assert.True(Host.StepUntil(() => !title.SceneObject.ActiveSelf, 40));
        Step();
        return SceneObject.FindFirstObjectByType<ChooseModeController>()!;
    }

    /// <summary>Loads a set-up scene and lets its cards start.</summary>
    public SelectPlayersController ToSetUp(MapType map)
    {
        // Any map other than ROMA loads the classic set-up. The frame after the load must run
        // before the controller is looked up.
        Host.Scenes.LoadScene(map == MapType.ROMA ? SelectPlayersScene.Roma : SelectPlayersScene.Classic);
        Step();
        return SceneObject.FindFirstObjectByType<SelectPlayersController>()!;
    }

    public void Click(SceneObject o)
    {
        // A click is queued input, not a direct call. Frames run until nothing is pending, so the
        // handlers have had the whole click when this returns.
        Backend.Click((RectTransform)o.Transform);
        while (Backend.PendingInputFrames > 0) Host.Step(1f / 60f);
    }

    public SceneObject Find(string path)
    {
        // Only the first slash splits: "ChooseModeCanvas/ChooseModePanel/MapRoma" looks up the
        // root ChooseModeCanvas, then the child path ChooseModePanel/MapRoma under it. A missing
        // root or child fails the test at once.
        string[] parts = path.Split('/', 2);
        var o = SceneObject.Find(parts[0]);
        Assert.True(o.Exists(), parts[0]);
        if (parts.Length == 1) return o!;
        var child = o!.Transform.Find(parts[1]);
        Assert.NotNull(child);
        return child!.SceneObject;
    }

    public static Vector2 CenterOf(SceneObject o)
    {
        // Corners 0 and 2 lie diagonally opposite, so their mean is the centre: (100, 40) and
        // (300, 80) give (200, 60).
        var c = ((RectTransform)o.Transform).GetWorldCorners();
        return new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
    }

    public static Rect BoxOf(SceneObject o)
    {
        // Relies on corner 0 holding the smallest X and Y and corner 2 the largest, which holds
        // while the object is neither rotated nor mirrored.
        var c = ((RectTransform)o.Transform).GetWorldCorners();
        return Rect.FromMinMax(new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y));
    }

    private bool disposed;

    public void Dispose()
    {
        // A second call does nothing, so a test may dispose early and still sit in a using block.
        if (disposed) return;
        disposed = true;
        Host.Dispose();
        // Deleted after the host is disposed, which may still hold files there. A folder already
        // gone or a file in use is ignored, so cleaning up does not fail a test for it.
        try { Directory.Delete(Root, recursive: true); } catch (DirectoryNotFoundException) { } catch (IOException) { }
    }
}

/// <summary>A save manager whose resume answers as told.</summary>
internal sealed class ScriptedSaveManager : SaveManager
{
    /// <summary>
    /// Set by the test before the resume; left alone it is false and the save is refused.
    /// </summary>
    public bool accepts;
    public int resumes;

    public override bool DecodeSave()
    {
        // Counted before the answer, so refused resumes count too.
        resumes++;
        return accepts;
    }
}

/// <summary>The match controller of the stand-in game scenes: it records what the authority hands it and never starts the board.</summary>
internal sealed class StandInGameController : GameController, IMatchClient
{
    /// <summary>
    /// How often the authority asked whether the match is played in teams.
    /// </summary>
    public int teamChecks;
    /// <summary>
    /// Null until the authority calls NewMatchState; a later call replaces it. Tests read it
    /// through State.
    /// </summary>
    private GameState? state;

    IMatchState? IMatchSeat.gs => state;
    void IMatchClient.NewMatchState(List<Player> players, List<TerritoryState> territoryStates, int thisPlayerIndex) =>
        state = new GameState(players, territoryStates, thisPlayerIndex);
    bool IMatchClient.draftFinished => false;
    bool IMatchClient.skipStartAnim { get; set; }
    bool IMatchClient.onHumanAttack { get; set; }
    IBoardCamera? IMatchClient.cameraHandler => null;
    IMapController? IMatchClient.mapController => null;
    IBattlePresentation IMatchClient.NewBattlePresentation() => new BattlePresentation(this);
    /// <summary>
    /// Hands the authority's routines to this component's own StartRoutine, so they advance with
    /// the host's frames.
    /// </summary>
    Routine IMatchSeat.StartRoutine(IEnumerator routine) => StartRoutine(routine);

    bool IMatchClient.CheckIfPlayingWithTeams(List<Player> players)
    {
        teamChecks++;
        // True once two players share a team: ids 1, 1, 2 give 2 distinct against 3 players, while
        // 1, 2, 3 give 3 against 3 and false. An empty list gives false.
        return players.Select(p => p.TeamId).Distinct().Count() < players.Count;
    }

    /// <summary>
    /// The responses are accepted and dropped, so the authority can send them without a board,
    /// cards or camera being there.
    /// </summary>
    void IMatchClient.StartNewTurnResponse(int currentPlayerIdVantor, List<int> turnArmy) { }
    void IMatchClient.CardsResponse(int cardCount, int playerIdVantor, List<int> cardIds) { }
    void IMatchClient.FortifyResponse(int territoryId, int amountArmy, int winnerObjectiveId) { }
    void IMatchClient.AttackPhaseStartResponse() { }
    void IMatchClient.AttackResponse(SFSObject origin, SFSObject target, List<int> attackDices, List<int> defenseDices, bool conquest,
        int eliminatedPlayerId, int winnerObjectiveId) { }
    void IMatchClient.AttackPhaseEndResponse() { }
    void IMatchClient.MoveResponse(SFSObject origin, SFSObject target, int winnerObjectiveId) { }
    void IMatchClient.TradeInCardsResponse(SFSArray territories, int bonusArmy, List<int> wildcards) { }
    void IMatchClient.FooterUpdate() { }
    /// <summary>
    /// Null when there is no server or it does not implement ServerInterface, so callers must allow
    /// for both.
    /// </summary>
    ServerInterface? IMatchSeat.SERVER => SERVER as ServerInterface;
    /// <summary>
    /// Requests made through the seat go nowhere: no move is passed on to the authority from here.
    /// </summary>
    void IMatchSeat.FortyfyRequest(int territoryId, int amount) { }
    void IMatchSeat.AttackRequest(int originId, int targetId) { }
    void IMatchSeat.MoveRequest(int originId, int targetId, int amount) { }
    void IMatchSeat.AttackPhaseEndRequest() { }
    void IMatchSeat.EndTurnRequest() { }
    void IMatchSeat.TradeInCardsRequest(List<int> cardIds) { }
    void IMatchClient.SaveGame() { }
    void IMatchClient.DeleteSave() { }
    void IMatchClient.UpdateFastModeCanvasVisibility(bool visible) { }
    void IMatchClient.SetPhaseButtonInteractable(bool interactable) { }

    public GameState? State => state;
}

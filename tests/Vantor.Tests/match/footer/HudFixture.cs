using Engine;
using Engine.Backends;
using Vantor.Zolt;

namespace Vantor.Tests.match.footer;

/// <summary>An authority that only says whether it is online.</summary>
internal sealed class OnlineFlag(bool online) : IBoardServer
{
    public bool IsOnline => online;
    public void StopAtack(TerritoryState? selected) { }
}

/// <summary>
/// The match screen of the classic map built headless without a board, over a match state the
/// test shapes: players in turn order (the first is this device's), territories dealt in turn.
/// </summary>
internal sealed class HudFixture : IDisposable
{
    public EngineHost Host { get; }
    public GameController Controller { get; private set; } = null!;
    public GameState State { get; private set; } = null!;
    public MatchHud.Hud Hud { get; private set; } = null!;
    public Footer Footer => Hud.Footer;

    /// <param name="humans">Which seats are human, in turn order.</param>
    /// <param name="owners">Territories held per seat, dealt in id order; by default in turn.</param>
    public HudFixture(bool[]? humans = null, int[]? owners = null, int width = 1280, int height = 720, bool online = false, MapType map = MapType.CLASSIC,
        string? root = null)
    {
        humans ??= [true, false, false, false];
        // A root of the test's own keeps the settings on disk there, as a restart finds them.
        Host = new EngineHost(new EngineHostOptions
        {
            Backend = new HeadlessBackend(width, height), InMemoryPrefs = root is null, Folders = FolderSet.Under(root ?? GameHost.NewFolder()),
        });
        // The texts first, so the map's names are read in the language.
        var language = new SceneObject("LanguageManager");
        SceneObject.DontDestroyOnLoad(language);
        language.AddComponent<LanguageManager>();
        Host.StepFrames(1);
        World.SetMapType(map);
        Host.Scenes.Register("hud-test", _ =>
        {
            Controller = new SceneObject("GameController").AddComponent<GameController>();
            GameController.Instance = Controller;
            if (online) Controller.SERVER = new OnlineFlag(true);
            State = NewState(humans, owners);
            Controller.gs = State;
            Controller.gameState = State;
            Controller.turnDuration = 120;
            Hud = MatchHud.Build(Controller);
        });
        Host.Scenes.LoadScene("hud-test");
        Host.StepFrames(2);
        // The controller's start sequence starts the bar.
        Footer.StartFooter();
        Host.StepFrames(2);
    }

    private static GameState NewState(bool[] humans, int[]? owners)
    {
        var colors = VantorColor.LIST;
        var players = new List<Player>();
        for (int i = 0; i < humans.Length; i++)
            players.Add(new Player(i + 1, "P" + (i + 1), colors[i], humans[i], i, Objective.LIST[i], 0));
        var states = new List<TerritoryState>();
        var map = Territory.LIST.Where(t => !t.IsWildcard).ToList();
        for (int i = 0; i < map.Count; i++)
        {
            int owner = i % players.Count;
            if (owners is not null)
            {
                int seen = 0;
                for (owner = 0; owner < owners.Length && i >= seen + owners[owner]; owner++) seen += owners[owner];
                owner = Math.Min(owner, players.Count - 1);
            }
            states.Add(new TerritoryState(map[i].id, players[owner], 2));
        }
        return new GameState(players, states);
    }

    public static List<int> Pools(int free, params (int Continent, int Armies)[] bonus)
    {
        var pools = new List<int>(new int[Continent.LIST.Count + 1]);
        foreach (var (c, a) in bonus) pools[c] = a;
        pools[^1] = free;
        return pools;
    }

    public void StartNewTurn(int seat, int phase, List<int> pools)
    {
        State.StartNewTurn(State.players[seat].idVantor, pools);
        State.phase = phase;
    }

    /// <summary>Cards of the given symbols in this device's hand (wildcards for 0).</summary>
    public void Hand(params int[] symbols)
    {
        var me = State.thisPlayer!;
        me.cards.Clear();
        int wild = 0;
        foreach (int s in symbols)
            me.cards.Add(s == 0 ? (wild++ == 0 ? Territory.Wildcard1 : Territory.Wildcard2) : Territory.LIST.First(t => t.symbol == s && !me.cards.Contains(t)));
        me.cardCount = me.cards.Count;
    }

    public void Step(int frames = 1) => Host.StepFrames(frames);

    /// <summary>Seconds of frames at 60 a second.</summary>
    public void Seconds(float s) => Host.StepFrames((int)MathF.Round(s * 60));

    public void Dispose() => Host.Dispose();
}

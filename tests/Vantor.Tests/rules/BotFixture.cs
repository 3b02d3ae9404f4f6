using Vantor.devtools;
using Vantor.Zolt;

namespace Vantor.Tests.rules;

/// <summary>
/// A small board for one bot decision: player 0 is the bot on turn, every territory starts
/// with player 1 and one army, and the bot's requests land in a recording controller with no
/// authority behind it, so each step shows the single request it sends.
/// </summary>
internal sealed class BotBoard : IDisposable
{
    private readonly GameHost game = new();
    private readonly Engine.SceneObject obj;

    public BotBoard(MapType map = MapType.CLASSIC, int players = 3)
    {
        World.SetMapType(map);
        var colors = VantorColor.LIST;
        for (int i = 0; i < players; i++)
            Players.Add(new Player(i, "P" + i, colors[i], false, i, null, 0) { agressiveMultiplier = 2 });
        States = Territory.LIST.Select(t => new TerritoryState(t.id, Players[1], 1)).ToList();
        obj = new Engine.SceneObject("GameController");
        Controller = obj.AddComponent<RecordingController>();
        Controller.DriveBots = true;
    }

    public Engine.EngineHost Host => game.Host;
    public List<Player> Players { get; } = new();
    public Player Bot => Players[0];
    public List<TerritoryState> States { get; }
    public RecordingController Controller { get; }
    public GameState Gs => Controller.gs!;

    public TerritoryState State(int id) => States.First(s => s.territory!.id == id);

    public BotBoard Own(int player, int armies, params int[] ids)
    {
        foreach (int id in ids)
        {
            var s = State(id);
            s.owner = Players[player];
            s.amountArmy = armies;
        }
        return this;
    }

    public BotBoard OwnContinent(int player, int continentId, int armies = 1) =>
        Own(player, armies, Territory.LIST.Where(t => t.continent!.id == continentId).Select(t => t.id).ToArray());

    /// <summary>The match state as the bot's turn begins: the pools (free pool last) and the phase.</summary>
    public BotBoard Start(int free = 3, int phase = 0, params (int Continent, int Armies)[] continentPools)
    {
        var pools = Enumerable.Repeat(0, Continent.LIST.Count).Append(free).ToList();
        foreach (var (c, a) in continentPools) pools[c] = a;
        Controller.gs = new GameState(Players, States);
        Gs.StartNewTurn(Bot.idVantor, pools);
        Gs.phase = phase;
        return this;
    }

    /// <summary>The turn-start step; the request it sent, or "" for none.</summary>
    public string TurnStep() => Sent(() => AI.RunStep(true));

    /// <summary>A later step of the phase.</summary>
    public string Step() => Sent(() => AI.RunStep(false));

    /// <summary>The turn-start snapshot alone, as the first step takes it, before a later phase is played.</summary>
    public BotBoard Snapshot(int phase)
    {
        AI.TurnStart(Gs);
        Gs.phase = phase;
        return this;
    }

    private string Sent(Action step)
    {
        int before = Controller.RequestLog.Count;
        step();
        return Controller.RequestLog.Count switch
        {
            var n when n == before => "",
            var n when n == before + 1 => Controller.RequestLog[^1],
            _ => throw new InvalidOperationException("one step sent " + (Controller.RequestLog.Count - before) + " requests"),
        };
    }

    /// <summary>The placement plan of one pool as "id:armies" in planning order.</summary>
    public static string Plan(int pool) =>
        string.Join(" ", AI.territoriesToFortify![pool].Select(e => e.Key.territory!.id + ":" + e.Value));

    public void Dispose()
    {
        Engine.SceneObject.DestroyImmediate(obj);
        game.Dispose();
    }
}

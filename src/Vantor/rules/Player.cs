using System.Globalization;
using Engine;
using Engine.Ui;

namespace Vantor.Zolt;

/// <summary>
/// One participant of a match, named in every message by <see cref="idVantor"/>. Built by the
/// local set-up, from a save, from a room user or from the game server's player record.
/// </summary>
public sealed class Player : DebugablePrimitive
{
    public const string BotPrefix = "[BOT] ";
    public const string RecordAvatar = "Photo07.jpg";
    public const int SpectatorId = -1000;

    // Progressive team ids restart in these scenes.
    private const string GameSceneClassic = "GameClassic";
    private const string GameSceneRoma = "GameRoma";

    public static bool binded { get => bindedSlot.Value; set => bindedSlot.Value = value; }
    private static readonly HostLocal<bool> bindedSlot = new();

    /// <summary>The next progressive team id.</summary>
    public static int count { get => countSlot.Value; set => countSlot.Value = value; }
    private static readonly HostLocal<int> countSlot = new(() => 1);

    /// <summary>The viewpoint of a spectator: no seat, an empty mission and a yellow of its own.</summary>
    public static Player SPECTATOR { get; } = new()
    {
        idUsuario = SpectatorId,
        idVantor = SpectatorId,
        objective = new Objective(),
        zoltColor = new VantorColor(0, "AMARELO", new Color(1f, 0.855f, 0f, 1f)),
    };

    public int idUsuario;
    public int idVantor;
    public string name = "";
    public int level;
    public string avatarString = "";
    public int frameId;
    public int battlesoundId;
    public VantorColor? zoltColor;
    public bool isDisconnected;
    public bool isEliminated;
    public Objective? objective;
    public List<Territory> cards = new();
    public int cardCount;
    public int patent = 1;
    public int patentRomano = 1;
    public bool isHuman = true;
    public int agressiveMultiplier;

    /// <summary>Players with equal team ids are allies; -1 until set.</summary>
    public int TeamId { get; set; } = -1;

    /// <summary>The loaded avatar picture; filled by the picture loader when it arrives.</summary>
    public Sprite? avatar { get; set; }

    public Player() { }

    /// <summary>A seat of a local match. The sound pack id is not kept.</summary>
    public Player(int id, string name, VantorColor? color, bool isHuman, int teamId, Objective? objective, int soundPackId)
    {
        _ = soundPackId;
        idUsuario = idVantor = id;
        // 2 to 5; 6 only when the draw is exactly 1.
        agressiveMultiplier = 2 + (int)Math.Floor(4 * RandomSources.Match.Value);
        this.name = name ?? "";
        zoltColor = color;
        this.objective = objective;
        this.isHuman = isHuman;
        TeamId = teamId;
        log("Setting TeamId: " + teamId.ToString(CultureInfo.InvariantCulture) + " for " + this.name);
    }

    /// <summary>A seat of a resumed local match.</summary>
    public Player(int id, string name, VantorColor? color, bool isHuman, bool eliminated, int cardCount, int teamId,
        Objective? objective, int soundPackId)
        : this(id, name, color, isHuman, teamId, objective, soundPackId)
    {
        isEliminated = eliminated;
        this.cardCount = cardCount;
    }

    /// <summary>A seat of an online match, as the net layer read it off the wire.</summary>
    public Player(PlayerSeat seat)
    {
        ArgumentNullException.ThrowIfNull(seat);
        name = seat.Name;
        avatarString = seat.AvatarName;
        avatar = seat.Avatar;
        zoltColor = seat.Colour;
        idUsuario = seat.IdUsuario;
        idVantor = seat.IdVantor;
        TeamId = seat.TeamId;
        level = seat.Level;
        patent = seat.Patent;
        patentRomano = seat.PatentRomano;
        frameId = seat.FrameId;
        battlesoundId = seat.BattleSoundId;
        isDisconnected = seat.Disconnected;
        isEliminated = seat.Eliminated;
        cardCount = seat.CardCount;
    }

    /// <summary>A disconnected player still in the match is played by a server bot.</summary>
    public string GetName => isDisconnected && !isEliminated ? BotPrefix + name : name;

    public bool IsBot => !isHuman;

    public void SetTeamId(int id)
    {
        log("PlayerId: " + id.ToString(CultureInfo.InvariantCulture));
        TeamId = id;
    }

    public void SetProgressiveId()
    {
        SetTeamId(count);
        count++;
    }

    public static void ResetProgressiveCount()
    {
        log("Reset progressive team ids");
        count = 0;
    }

    /// <summary>
    /// Once per engine host: progressive team ids start again at 0 whenever a game scene loads.
    /// Needs the engine; without one there is nothing to bind to yet.
    /// </summary>
    public static void BindEvent()
    {
        if (binded) return;
        var host = EngineHost.CurrentOrNull;
        if (host is null) return;
        binded = true;
        host.Scenes.SceneLoaded += scene =>
        {
            if (scene.Name == GameSceneClassic || scene.Name == GameSceneRoma) ResetProgressiveCount();
        };
    }

    public bool CheckObjective(IReadOnlyList<TerritoryState> states) => objective?.Check?.Invoke(this, states) ?? false;

    /// <summary>Every state of the continent is owned by this very object; a continent without states counts as held.</summary>
    public bool HasContinent(Continent continent, IReadOnlyList<TerritoryState> states)
    {
        for (int i = 0; i < states.Count; i++)
            if (states[i] is var s && ReferenceEquals(s.territory?.continent, continent) && !ReferenceEquals(s.owner, this)) return false;
        return true;
    }

    /// <summary>How many states a player with this player's idVantor owns with at least <paramref name="minArmies"/> armies.</summary>
    public int CountTerritories(IReadOnlyList<TerritoryState> states, int minArmies = int.MinValue)
    {
        int n = 0;
        for (int i = 0; i < states.Count; i++)
            if (states[i] is { owner: { } o } s && o.idVantor == idVantor && s.amountArmy >= minArmies) n++;
        return n;
    }

    /// <summary>The states owned by a player with this player's idVantor, in list order.</summary>
    public List<TerritoryState> GetTerritories(IReadOnlyList<TerritoryState> states)
    {
        var mine = new List<TerritoryState>(CountTerritories(states));
        for (int i = 0; i < states.Count; i++)
            if (Owns(states[i])) mine.Add(states[i]);
        return mine;
    }

    /// <summary>The state is owned by a player with this player's idVantor.</summary>
    public bool Owns(TerritoryState? state) => state is { owner: { } o } && o.idVantor == idVantor;

    /// <summary>The state at position <paramref name="index"/> of <see cref="GetTerritories"/>, found without building the list; none past its end.</summary>
    public TerritoryState? TerritoryAt(IReadOnlyList<TerritoryState> states, int index)
    {
        for (int i = 0; i < states.Count; i++)
            if (Owns(states[i]) && index-- == 0) return states[i];
        return null;
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "{0}[{1}/{2}], team = {3}, color = {4}", name, idVantor, idUsuario, TeamId, zoltColor?.name ?? "null");

    public static void debug(string text) => log("Player - " + text);
}

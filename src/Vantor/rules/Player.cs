using System.Globalization;
using Engine;
using Engine.Ui;
using Multiplayer;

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

    /// <summary>
    /// A user of the match room, read from its user variables. Each missing or unreadable value
    /// falls back on its own; a value outside these fallbacks ends the reading with an error
    /// trace and leaves what was read so far.
    /// </summary>
    public Player(SFSUser user)
    {
        ArgumentNullException.ThrowIfNull(user);
        avatarString = user.GetVariable("avatar") is { } avatar && avatar.TryGetText(out var url) ? url : "";
        name = user.Name;

        var colors = VantorColor.LIST;
        if (user.GetVariable("color") is { } c && c.TryGetInt(out int index) && index >= 0 && index < colors.Count)
            zoltColor = colors[index];
        else
            zoltColor = FirstColour(colors, "color");

        idUsuario = VarInt(user, "id", -1);
        idVantor = VarInt(user, "idVantor", -1);
        level = VarInt(user, "level", -1);
        patent = VarInt(user, "patente", 1);

        var roman = user.GetVariable("patenteRomano");
        if (roman is null || roman.IsNull) patentRomano = 1;
        else if (roman.TryGetInt(out int p)) patentRomano = p;
        else
        {
            patentRomano = 1;
            error("Variable patenteRomano unreadable, using 1");
        }

        RequestAvatar(avatarString);
        if (!OptionalVarInt(user, "frameId", out frameId)) return;
        OptionalVarInt(user, "battleSoundId", out battlesoundId);
    }

    /// <summary>A player of the game server's match record.</summary>
    public Player(SFSObject record)
    {
        ArgumentNullException.ThrowIfNull(record);
        name = record.GetText("name");
        frameId = RecordInt(record, "frameId", 0);
        battlesoundId = RecordInt(record, "battleSoundId", 0);

        // Indexed like the room-user path: a bad colour index gives the first colour, never an error.
        var colors = VantorColor.LIST;
        int index = RecordInt(record, "color", -1);
        zoltColor = index >= 0 && index < colors.Count ? colors[index] : FirstColour(colors, "color");

        idUsuario = RecordInt(record, "idZolt", -1);
        idVantor = RecordInt(record, "idVantor", -1);
        TeamId = RecordInt(record, "team", -1);
        log("team id is " + TeamId.ToString(CultureInfo.InvariantCulture));
        if (TeamId < 0)
        {
            log("set team id progressive");
            SetProgressiveId();
        }
        level = RecordInt(record, "level", -1);
        patent = RecordInt(record, "patente", 1);
        patentRomano = RecordInt(record, "patenteRomano", 1);
        isDisconnected = record.GetBool("disc");
        isEliminated = record.GetBool("elim");
        cardCount = RecordInt(record, "cards", 0);
        avatar = StaticContentUtil.RobotSprite;
        avatarString = RecordAvatar;
        if (idVantor > 0) RequestAvatar(record.TryGetText("avatar", out var picture) ? picture : "");
    }

    /// <summary>
    /// The picture a player read off the wire asks for, or none; whoever seats the player has it
    /// loaded into <see cref="avatar"/> when it arrives.
    /// </summary>
    public string? AvatarToLoad { get; private set; }

    private void RequestAvatar(string? name) => AvatarToLoad = name ?? "";

    private static VantorColor? FirstColour(IReadOnlyList<VantorColor> colors, string variable)
    {
        var first = colors.Count > 0 ? colors[0] : null;
        error("Variable " + variable + " missing or out of range, using " + (first?.name ?? "null"));
        return first;
    }

    private static int VarInt(SFSUser user, string variable, int fallback)
    {
        if (user.GetVariable(variable) is { } v && v.TryGetInt(out int value)) return value;
        error("Variable " + variable + " missing or unreadable, using " + fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }

    /// <summary>0 when absent; false (reading stops) when present but not a whole number.</summary>
    private static bool OptionalVarInt(SFSUser user, string variable, out int value)
    {
        value = 0;
        var v = user.GetVariable(variable);
        if (v is null || v.TryGetInt(out value)) return true;
        error("Variable " + variable + " unreadable: " + v);
        return false;
    }

    private static int RecordInt(SFSObject record, string key, int fallback) =>
        record.TryGetInteger(key, out long v) && v >= int.MinValue && v <= int.MaxValue ? (int)v : fallback;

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

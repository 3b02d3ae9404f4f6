using Engine;
namespace Vantor.Zolt;

/// <summary>What the bots read of a mission.</summary>
public enum ObjectiveType
{
    PlayerElimination = 0,
    TerritoryConquest = 1,
    ContinentConquest = 2,
}

/// <summary>The description of a mission that the bots plan with.</summary>
public sealed class ObjectiveInfo
{
    public ObjectiveType objectiveType { get; init; }

    /// <summary>The colour to destroy; only for elimination missions.</summary>
    public VantorColor? playerTarget { get; init; }

    public int numberOfTroopsRequired { get; init; } = 1;

    /// <summary>Continent ids the mission asks for, then the map's "any" id when one more of the player's choice is needed.</summary>
    public IReadOnlyList<int>? continentsToConquer { get; init; }
}

/// <summary>
/// A secret mission of the current map. Its id is its position in <see cref="LIST"/> and the
/// number match messages carry.
/// </summary>
public sealed class Objective : MapItems<Objective>, IMapItem<Objective>
{
    /// <summary>Next id; a definition resets it before it builds its objectives.</summary>
    public static int idCount { get => idCountSlot.Value; set => idCountSlot.Value = value; }
    private static readonly HostLocal<int> idCountSlot = new();

    /// <summary>The empty mission of a spectator: no id, no text, never achieved.</summary>
    public Objective() { }

    public Objective(string text, ObjectiveInfo info, Func<Player, IReadOnlyList<TerritoryState>, bool> check)
        : this(text, check) => this.info = info;

    public Objective(string text, Func<Player, IReadOnlyList<TerritoryState>, bool> check)
    {
        id = idCount++;
        this.text = text;
        Check = check;
    }

    /// <summary>
    /// Destroy every army of the target colour. The mission turns into the alternative once
    /// nobody of that colour holds a territory, and at once for a player of that colour.
    /// </summary>
    public Objective(VantorColor? target, string text, Objective alternative)
    {
        ArgumentNullException.ThrowIfNull(alternative);
        id = idCount++;
        this.target = target;
        this.text = text;
        info = new ObjectiveInfo { objectiveType = ObjectiveType.PlayerElimination, playerTarget = target };
        Check = (p, states) =>
        {
            if (p.zoltColor != target)
                for (int i = 0; i < states.Count; i++)
                    if (states[i].owner is { } owner && owner.zoltColor == target) return false;
            return alternative.Check?.Invoke(p, states) ?? false;
        };
    }

    public int id { get; }
    public string? text { get; }
    public Func<Player, IReadOnlyList<TerritoryState>, bool>? Check { get; }
    public VantorColor? target { get; }
    public ObjectiveInfo? info { get; }

    static IReadOnlyList<Objective> IMapItem<Objective>.FromMap(MapStatic map) => map.GetObjectives();

    static IReadOnlyList<Objective> IMapItem<Objective>.ReloadFromMap(MapStatic map) => map.ReloadObjectives();

    public override string ToString() => text ?? "null";
}

/// <summary>The mission checks the map definitions are made of.</summary>
internal static class ObjectiveChecks
{
    /// <summary>
    /// More than <paramref name="moreThan"/> territories, each with at least <paramref name="armies"/>
    /// armies. With one army every owned territory counts, also one just conquered and still empty.
    /// </summary>
    public static Func<Player, IReadOnlyList<TerritoryState>, bool> Territories(int moreThan, int armies = 1) =>
        (p, states) => p.CountTerritories(states, armies <= 1 ? int.MinValue : armies) > moreThan;

    /// <summary>Every required continent, and with <paramref name="oneMoreOf"/> also at least one of those.</summary>
    public static Func<Player, IReadOnlyList<TerritoryState>, bool> Continents(IReadOnlyList<Continent> required,
        IReadOnlyList<Continent>? oneMoreOf = null) =>
        (p, states) =>
        {
            for (int i = 0; i < required.Count; i++)
                if (!p.HasContinent(required[i], states)) return false;
            if (oneMoreOf is null) return true;
            for (int i = 0; i < oneMoreOf.Count; i++)
                if (p.HasContinent(oneMoreOf[i], states)) return true;
            return false;
        };
}

using Engine;

namespace Vantor.Zolt;

/// <summary>Hands every player of a new match his secret objective.</summary>
public interface IObjectiveHandler
{
    /// <summary>Sets each player's objective from <paramref name="objectives"/>, which stays unchanged.</summary>
    void Distribute(List<Player> players, List<Objective> objectives, GameRandom random);
}

/// <summary>
/// For each player in order: the remaining objectives in a fresh random order, the first taken
/// unless it targets his own colour, then the second.
/// </summary>
public sealed class DefaultObjectiveHandler : IObjectiveHandler
{
    public void Distribute(List<Player> players, List<Objective> objectives, GameRandom random)
    {
        ArgumentNullException.ThrowIfNull(players);
        ArgumentNullException.ThrowIfNull(random);
        DistributeRest(players, new List<Objective>(objectives), random);
    }

    internal static void DistributeRest(IEnumerable<Player> players, List<Objective> remaining, GameRandom random)
    {
        foreach (var p in players)
        {
            if (remaining.Count == 0) return;
            LocalServer.Shuffle(remaining, random);
            var chosen = remaining[0];
            if (remaining.Count > 1 && chosen.target is { } target && ReferenceEquals(target, p.zoltColor)) chosen = remaining[1];
            p.objective = chosen;
            remaining.Remove(chosen);
        }
    }
}

/// <summary>A developer variant: the first human gets the objective of destroying colour 4 when both exist.</summary>
public sealed class DebugObjectiveHandler : IObjectiveHandler
{
    private const int TargetColorId = 4;

    public void Distribute(List<Player> players, List<Objective> objectives, GameRandom random)
    {
        ArgumentNullException.ThrowIfNull(players);
        ArgumentNullException.ThrowIfNull(random);
        var rest = new List<Player>(players);
        var remaining = new List<Objective>(objectives);
        var human = rest.FirstOrDefault(p => p.isHuman);
        var destroyGreen = remaining.FirstOrDefault(o => o.target?.id == TargetColorId);
        if (human is not null && destroyGreen is not null)
        {
            DebugablePrimitive.log(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "making {0} have objective {1}", human.GetName, destroyGreen));
            human.objective = destroyGreen;
            rest.Remove(human);
            remaining.Remove(destroyGreen);
        }
        else
        {
            DebugablePrimitive.error(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "humanPlayer is null = {0}, destroyGreenObjective is null = {1}", human is null, destroyGreen is null));
        }
        DefaultObjectiveHandler.DistributeRest(rest, remaining, random);
    }
}

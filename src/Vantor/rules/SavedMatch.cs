namespace Vantor.Zolt;

/// <summary>
/// What the authority reads of a saved offline match to resume it. Indices are positions in
/// the saved player order; arrays per territory follow the saved board's order.
/// </summary>
public interface ISavedMatch
{
    int tradeInCount { get; }
    string[] playerNames { get; }
    int[] teamsId { get; }
    bool[] isCPU { get; }
    bool[] isEliminated { get; }
    int[] playerCardCount { get; }
    int[] playerColor { get; }
    int[] deck { get; }
    int[] territoryId { get; }
    int[] territoryPossession { get; }
    int[] troopsInTerritory { get; }
    int[] playerObjectives { get; }

    /// <summary>Players by five: card id + 1, 0 for an empty slot.</summary>
    int[][] playerCards { get; }

    /// <summary>The player whose turn was current when the record was written.</summary>
    int thisTurn { get; }

    /// <summary>The match controller's count of turns started since its game scene loaded.</summary>
    int round { get; }

    /// <summary>The authority's game round during the saved turn; absent in older records.</summary>
    int? gameRound { get; }

    /// <summary>Every index fits the current map and the saved players; false with the reason otherwise.</summary>
    bool Validate(out string error);
}

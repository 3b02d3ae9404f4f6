namespace Vantor.Zolt;

/// <summary>
/// What the board reads of the client match state: whose turn it is, the phase, the players and
/// the territory states. The match state implements it; the board's tests and developer scenes
/// use small stand-ins.
/// </summary>
public interface IBoardMatchState
{
    bool IsMyTurn { get; }
    int phase { get; }
    Player? thisPlayer { get; }
    IReadOnlyList<Player> Players { get; }
    /// <summary>False while an offline attack sequence runs.</summary>
    bool isNewAttack { get; }
    TerritoryState? currentSelected { get; }
    TerritoryState? GetTS(int territoryId);
}

namespace Vantor.Zolt;

/// <summary>
/// The match authority as the match client sees it: the game server online, the in-process
/// <see cref="LocalServer"/> offline. The client sends requests here and changes its state only
/// in the response entry points of its controller, which the authority calls. From the board's
/// view it is also what tells online from offline and ends the presentation of an attack
/// sequence (<see cref="IBoardServer.StopAtack"/>).
/// </summary>
public interface ServerInterface : IBoardServer
{
    void FortifyRequest(int territoryId, int amount);

    void AttackRequest(int originId, int targetId);

    /// <summary>Applies a settled battle; only the authority's own battle routine calls it.</summary>
    void ResumeAtackEvent(TerritoryState tsOrigin, TerritoryState tsTarget, BattleResult result);

    void AttackPhaseEndRequest();

    void MoveRequest(int originId, int targetId, int amount);

    void EndTurnRequest();

    void TradeInCardsRequest(List<int> cardIds);
}

/// <summary>What the board calls on the match authority.</summary>
public interface IBoardServer
{
    bool IsOnline { get; }
    void StopAtack(TerritoryState? selected);
}

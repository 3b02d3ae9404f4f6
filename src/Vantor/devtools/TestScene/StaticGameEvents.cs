/*
 * Gives the replay's operations a way to change the board without knowing its views. Territory
 * operations fire the army and colour events, and the test scene observes both from its Awake and
 * updates the matching view. The properties read one shared Events object through the slot, so the
 * side that fires and the side that observes meet on the same instances.
 */
using DervinUtil;
using Engine;
using Test;

namespace Vantor.Zolt;

/// <summary>The replay's board events; the match-event names are declared and nothing fires them.</summary>
public static class StaticGameEvents
{
    /// <summary>
    /// The factory builds the whole set together, so a new event needs a field in Events and a
    /// property here.
    /// </summary>
    private static readonly HostLocal<Events> slot = new(() => new Events());

    public static MyObservableEvent<TerritoryState> OnTerritoryOwnerUpdate => slot.Value.OnTerritoryOwnerUpdate;
    public static MyObservableEvent<StartNewTurnData> OnStartNewTurn => slot.Value.OnStartNewTurn;
    public static MyObservableEvent AttackResponse => slot.Value.AttackResponse;
    public static MyObservableEvent MoveResponse => slot.Value.MoveResponse;
    public static MyObservableEvent TradeCardResponse => slot.Value.TradeCardResponse;
    public static MyObservableEvent<DeltaArmyUpdate> DeltaUpdateTerritoryArmy => slot.Value.DeltaUpdateTerritoryArmy;
    public static MyObservableEvent<OwnerUpdate> UpdateTerritoryColor => slot.Value.UpdateTerritoryColor;

    /// <summary>
    /// The fields are readonly because replacing an event would leave its observers on the old one.
    /// </summary>
    private sealed class Events
    {
        public readonly MyObservableEvent<TerritoryState> OnTerritoryOwnerUpdate = new("StaticGameEvents_OnTerritoryOwnerUpdate");
        public readonly MyObservableEvent<StartNewTurnData> OnStartNewTurn = new("StaticGameEvents_OnStartNewTurn");
        public readonly MyObservableEvent AttackResponse = new("StaticGameEvents_AttackResponse");
        public readonly MyObservableEvent MoveResponse = new("StaticGameEvents_MoveResponse");
        public readonly MyObservableEvent TradeCardResponse = new("StaticGameEvents_TradeCardResponse");
        public readonly MyObservableEvent<DeltaArmyUpdate> DeltaUpdateTerritoryArmy = new("StaticGameEvents_DeltaUpdateTerritoryArmy");
        public readonly MyObservableEvent<OwnerUpdate> UpdateTerritoryColor = new("StaticGameEvents_UpdateTerritoryColor");
    }
}

public sealed class StartNewTurnData
{
    public int IdVantorCurrentPlayer;
    public List<int> TurnArmy = new();
}

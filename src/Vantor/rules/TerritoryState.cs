using DervinUtil;
using Multiplayer;

namespace Vantor.Zolt;

/// <summary>
/// Owner and armies of one territory in a match. On the wire it is the object with the integer
/// entries "t" (territory id), "o" (owner's idVantor) and "a" (armies).
/// </summary>
public sealed class TerritoryState : DebugablePrimitive
{
    public const string KeyTerritory = "t";
    public const string KeyOwner = "o";
    public const string KeyArmies = "a";

    private Player? _owner;

    public TerritoryState()
    {
        PlayerUpdate = new MyObservableEvent<Player?>("TerritoryState_playerUpdate");
    }

    /// <summary>Wildcard ids give the wildcards; an id the map does not have gives no territory.</summary>
    public TerritoryState(int territoryId) : this() => territory = Territory.Get(territoryId);

    public TerritoryState(int territoryId, Player? owner, int amountArmy) : this(territoryId)
    {
        this.owner = owner;
        this.amountArmy = amountArmy;
    }

    /// <summary>Fired with the new owner on an owner change.</summary>
    public MyObservableEvent<Player?> PlayerUpdate { get; }

    public Player? owner
    {
        get => _owner;
        set
        {
            if (ReferenceEquals(value, _owner)) return;
            _owner = value;
            PlayerUpdate.FireEvent(value);
        }
    }

    public Territory? territory { get; set; }

    /// <summary>At least 1 while held; 0 only between a conquest and the move that follows it.</summary>
    public int amountArmy = 1;

    /// <summary>The wire form; a missing territory or owner is sent as -1.</summary>
    public SFSObject ToSFSObject() => SFSObject.NewInstance()
        .PutInt(KeyTerritory, territory?.id ?? -1)
        .PutInt(KeyOwner, owner?.idVantor ?? -1)
        .PutInt(KeyArmies, amountArmy);

    public override string ToString() =>
        (territory?.name ?? "null") + " (" + (owner?.name ?? "null") + ", " + amountArmy + ")";
}

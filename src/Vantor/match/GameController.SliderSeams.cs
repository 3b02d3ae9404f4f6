using System.Numerics;
using Engine;

namespace Vantor.Zolt;

/// <summary>
/// Members of the match controller that board input and the armies slider read and call; the
/// controller's own files give them their behaviour. Until then they hold their defaults.
/// </summary>
public partial class GameController
{
    /// <summary>Offered attack targets; only the chosen one once the attack is asked.</summary>
    public List<TerritoryObject>? neighboursToAttack;
    /// <summary>Offered move targets; only the chosen one once a target is picked.</summary>
    public List<TerritoryObject>? neighboursToMove;
    /// <summary>Centre points of the chosen attack target and origin.</summary>
    public static Vector3? attackingNeighbour, territorySelectedToAttack;
    /// <summary>The pool of arrow lines; the k-th offered target uses the k-th child.</summary>
    public SceneObject? attackArrowParent;
    /// <summary>The first army pool of the turn that still holds armies; -1 when all are empty.</summary>
    public int turnArmyIndex;
    public MapController? mapController;
    public CameraHandler? cameraHandler;

    public virtual void FortyfyRequest(int territoryId, int amount) { }
    public virtual void AttackRequest(int originId, int targetId) { }
    public virtual void MoveRequest(int originId, int targetId, int amount) { }
}

using Engine;

namespace Vantor.Zolt;

/// <summary>The members of the match controller that the dice, the soldiers and the elimination screens read.</summary>
public partial class GameController
{
    /// <summary>The centre point of the attacking territory while an attack is chosen.</summary>
    public static Transform? territorySelectedToAttack;

    /// <summary>The centre point of the attacked territory while an attack is chosen.</summary>
    public static Transform? attackingNeighbour;

    public CameraShake? cameraShake;

    /// <summary>The card button's glow, pulsed while a new card waits to be seen.</summary>
    public Engine.Ui.Image? glowCard;
}

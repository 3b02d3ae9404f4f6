/*
 * Keeps two on/off switches as plain values in host-local slots: the ally slot is given a factory
 * that yields true, the enemy slot none. A setter does nothing beyond assigning its slot's value.
 */
using Engine;
namespace Vantor.Zolt;

/// <summary>The team-texture switches of the room that the board reads.</summary>
public static partial class GameRoomContext
{
    [StandIn("an observable switch whose change repaints the board")]
    public static bool PaintAllyTeamTexture { get => PaintAllyTeamTextureSlot.Value; set => PaintAllyTeamTextureSlot.Value = value; }
    private static readonly HostLocal<bool> PaintAllyTeamTextureSlot = new(() => true);
    [StandIn("an observable switch whose change repaints the board")]
    public static bool PaintEnemyTeamTexture { get => PaintEnemyTeamTextureSlot.Value; set => PaintEnemyTeamTextureSlot.Value = value; }
    private static readonly HostLocal<bool> PaintEnemyTeamTextureSlot = new();

}

using Engine;
namespace Vantor.Zolt;

/// <summary>The team-texture switches of the room that the board reads; the lobby's issue fills in the rest.</summary>
public static partial class GameRoomContext
{
    public static bool PaintAllyTeamTexture { get => PaintAllyTeamTextureSlot.Value; set => PaintAllyTeamTextureSlot.Value = value; }
    private static readonly HostLocal<bool> PaintAllyTeamTextureSlot = new(() => true);
    public static bool PaintEnemyTeamTexture { get => PaintEnemyTeamTextureSlot.Value; set => PaintEnemyTeamTextureSlot.Value = value; }
    private static readonly HostLocal<bool> PaintEnemyTeamTextureSlot = new();

}

namespace Vantor.Zolt;

/// <summary>The team-texture switches of the room that the board reads; the lobby's issue fills in the rest.</summary>
public static partial class GameRoomContext
{
    public static bool PaintAllyTeamTexture = true;
    public static bool PaintEnemyTeamTexture;

    static GameRoomContext() => StaticReset.Register(() =>
    {
        PaintAllyTeamTexture = true;
        PaintEnemyTeamTexture = false;
    });
}

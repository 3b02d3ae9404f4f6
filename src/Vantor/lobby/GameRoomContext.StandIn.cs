namespace Vantor.Zolt;

/// <summary>The team-texture switches of the room that the board reads.</summary>
public static partial class GameRoomContext
{
    [StandIn("an observable switch whose change repaints the board")]
    public static bool PaintAllyTeamTexture = true;
    [StandIn("an observable switch whose change repaints the board")]
    public static bool PaintEnemyTeamTexture;

    static GameRoomContext() => StaticReset.Register(() =>
    {
        PaintAllyTeamTexture = true;
        PaintEnemyTeamTexture = false;
    });
}

namespace Vantor.Zolt;

/// <summary>One player's result of an online match, as the game server's "endGame" message reports it.</summary>
public sealed class EndGamePlayerPackage
{
    /// <summary>The player's idVantor.</summary>
    public int id;
    public int idUsuario;
    /// <summary>Points won in this match; negative for a penalty.</summary>
    public int points;
    public int totalPoints;
    public int rank;
    /// <summary>Index into the map's objective list.</summary>
    public int objectiveId;
    public int patent;
    public int rankingPoints;
    public string lastUpdateTime = "";
}

namespace Vantor.Zolt;

/// <summary>The phases of a turn, numbered as the game server's messages and the offline save number them.</summary>
public static class MatchPhase
{
    /// <summary>The player places the turn's armies.</summary>
    public const int Placement = 0;

    public const int Attack = 1;

    /// <summary>The player moves armies between his own territories.</summary>
    public const int Move = 2;
}

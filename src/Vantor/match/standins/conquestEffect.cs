using Engine;

namespace Vantor.Zolt;

/// <summary>Stand-in: the conquest flag's effect, until the attack effects are built.</summary>
public class conquestEffect : MyDebugableComponent
{
    /// <summary>The conqueror's colour, set before the flag is switched on.</summary>
    public Color winnerColor;
}

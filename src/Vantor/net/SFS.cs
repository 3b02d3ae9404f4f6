using Engine;

namespace Vantor;

public static partial class SFS
{
    public const string GameName = "Zolt";

    /// <summary>The live game-server connection object (a match-layer connection); absent until the first connection.</summary>
    public static VantorSFS? Vantor { get => VantorSlot.Value; set => VantorSlot.Value = value; }
    private static readonly HostLocal<VantorSFS?> VantorSlot = new();
}

using System.Globalization;

namespace Vantor;

public static partial class InventoryManager
{
    /// <summary>The frame id of an applied-inventory text "frame/sound/…": the integer before the first "/"; 0 when unreadable.</summary>
    public static int ApplyedFrameInInventory(string? appliedInventory) => Part(appliedInventory, 0);

    /// <summary>The battle-sound id: the integer between the first and the second "/"; 0 when unreadable.</summary>
    public static int AppliededBattlesoundInInventory(string? appliedInventory) => Part(appliedInventory, 1);

    private static int Part(string? text, int index)
    {
        var parts = (text ?? "").Split('/');
        return parts.Length > index && int.TryParse(parts[index], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;
    }
}

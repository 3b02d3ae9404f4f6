namespace Vantor.Zolt;

/// <summary>Look-ups over the current map's colours.</summary>
public static class ZoltColor
{
    /// <summary>The colour with that id; none when the current map has no such colour.</summary>
    public static VantorColor? Get(int id)
    {
        VantorColor? found = null;
        foreach (var c in VantorColor.LIST)
            if (c.id == id) { found = c; break; }
        DebugablePrimitive.log("Getting color " + (found?.name ?? "null"));
        return found;
    }

    /// <summary>The colour with exactly that name (case counts); none when absent.</summary>
    public static VantorColor? Get(string name)
    {
        VantorColor? found = null;
        foreach (var c in VantorColor.LIST)
            if (string.Equals(c.name, name, StringComparison.Ordinal)) { found = c; break; }
        DebugablePrimitive.log("Getting color " + (found?.name ?? "null"));
        return found;
    }
}

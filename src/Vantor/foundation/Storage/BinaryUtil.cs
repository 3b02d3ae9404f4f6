using System.Globalization;

namespace Vantor.Util;

/// <summary>Byte counts as display texts.</summary>
public static class BinaryUtil
{
    public enum SizeUnits { Byte, KB, MB, GB, TB, PB, EB, ZB, YB }

    /// <summary>The count in the unit with two decimals in the device's number format: "976.56 KB".</summary>
    public static string ToSize(long value, SizeUnits unit) =>
        (value / Math.Pow(1024, (int)unit)).ToString("F2", CultureInfo.CurrentCulture) + " " + unit;

    /// <summary>Picks the unit by decimal thresholds while dividing by 1024, so 1,000,000 gives 0.95 MB.</summary>
    public static string ToSizeAutomagically(long value)
    {
        float v = value;
        var unit = v >= 1_000_000_000f ? SizeUnits.GB
            : v >= 1_000_000f ? SizeUnits.MB
            : v >= 1000f ? SizeUnits.KB
            : SizeUnits.Byte;
        return ToSize(value, unit);
    }
}

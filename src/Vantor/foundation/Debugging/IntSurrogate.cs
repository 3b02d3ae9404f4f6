/*
 * Holds an int that converts implicitly both ways and traces its initial value and each SetValue.
 */
using System.Globalization;

/// <summary>An integer whose changes are traced, with an optional label.</summary>
public sealed class IntSurrogate
{
    private int real;
    private Func<string>? debug;

    private IntSurrogate(int value)
    {
        real = value;
        DebugablePrimitive.log("IntSurrogate - Setting initial = " + value.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Builds a new object each time: assigning a plain int to a variable of this type replaces the
    /// instance and drops its label, while SetValue keeps both.
    /// </summary>
    public static implicit operator IntSurrogate(int value) => new(value);

    public static implicit operator int(IntSurrogate surrogate) => surrogate.real;

    public void SetDebug(Func<string>? label) => debug = label;

    public void SetValue(int value)
    {
        real = value;
        // Asked at each change, after the new value is stored.
        string label = debug is null ? "" : debug();
        DebugablePrimitive.log("IntSurrogate - " + label + " Setting value = " + value.ToString(CultureInfo.InvariantCulture));
    }

    public int GetValue() => real;
}

using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;

namespace DervinUtil
{
    /// <summary>Colour conversions, darkening and a timed fade between two colours.</summary>
    public static class MyColorExtension
    {
        public static Vector3 ToVec3(this Color c) => new(c.R, c.G, c.B);

        public static Vector3 ToVector3(this Color c) => c.ToVec3();

        /// <summary>Red, green and blue from the vector; alpha 0.</summary>
        public static Color ToColor(this Vector3 v) => new(v.X, v.Y, v.Z, 0);

        /// <summary>Moves red, green and blue towards black by the factor (0..1); alpha always 1.</summary>
        public static Color DarkenColor(this Color c, float factor)
        {
            factor = Math.Clamp(factor, 0f, 1f);
            return new Color(c.R - c.R * factor, c.G - c.G * factor, c.B - c.B * factor, 1f);
        }

        /// <summary>
        /// A routine (not started) that hands from at the start, the colour between the two each
        /// frame (alpha too), and to at the end, then calls onEndCallback.
        /// </summary>
        public static IEnumerator TransitionColor(Color from, Color to, float duration, Action<Color> handler, Action? onEndCallback = null)
        {
            ArgumentNullException.ThrowIfNull(handler);
            return RoutineUtil.CreateRoutine(duration,
                () => handler(from),
                p =>
                {
                    p = Math.Clamp(p, 0f, 1f);
                    handler(new Color(
                        from.R + (to.R - from.R) * p,
                        from.G + (to.G - from.G) * p,
                        from.B + (to.B - from.B) * p,
                        from.A + (to.A - from.A) * p));
                },
                () =>
                {
                    handler(to);
                    onEndCallback?.Invoke();
                });
        }
    }
}

/// <summary>Colours as rich-text tags.</summary>
public static class ColorTypeConverter
{
    /// <summary>"#RRGGBB" in upper-case hexadecimal; alpha ignored.</summary>
    public static string ToRGBHex(Color c) =>
        string.Format(CultureInfo.InvariantCulture, "#{0:X2}{1:X2}{2:X2}", ToByte(c.R), ToByte(c.G), ToByte(c.B));

    /// <summary>The value held to 0..1, times 255, truncated.</summary>
    public static byte ToByte(float f) => (byte)(Math.Clamp(f, 0f, 1f) * 255f);
}

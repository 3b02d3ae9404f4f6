/*
 * Pausing and resuming pass fixed factors through one setter, which logs the factor before
 * assigning the engine's time scale.
 */
using Engine;

namespace Vantor;

/// <summary>The game speed: the engine's time scale.</summary>
public static class VantorUtil
{
    public static void ChangeTimeScale(float factor)
    {
        DebugablePrimitive.log("Changing timeScale to " + factor.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Time.TimeScale = factor;
    }

    public static void PauseGame() => ChangeTimeScale(0f);

    /// <summary>
    /// Sets 1 whatever the scale was before the pause.
    /// </summary>
    public static void ResumeGame() => ChangeTimeScale(1f);
}

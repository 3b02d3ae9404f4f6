namespace Vantor;

/// <summary>
/// Reset hooks of the process-wide state (caches, singletons, switches). Each static class
/// registers its hook when it is first used, so a reset touches only what was used. Tests
/// call <see cref="ResetAll"/> between cases; the game never does.
/// </summary>
public static class StaticReset
{
    private static readonly List<Action> hooks = new();

    public static void Register(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (hooks) hooks.Add(reset);
    }

    public static void ResetAll()
    {
        Action[] all;
        lock (hooks) all = hooks.ToArray();
        foreach (var reset in all) reset();
    }
}

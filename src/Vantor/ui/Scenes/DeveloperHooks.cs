using Engine;

namespace Vantor;

/// <summary>
/// Where product screens reach the developer tools: empty unless a developer run's boot fills them, so no
/// product folder names the tools. Per engine host, so a developer host and a player's never mix.
/// </summary>
public static class DeveloperHooks
{
    /// <summary>Takes the login form's typed pair as a developer switch; true when it was one (no login is then sent).</summary>
    public static Func<string, string, bool>? LoginSwitch { get => loginSwitch.Value; set => loginSwitch.Value = value; }
    private static readonly HostLocal<Func<string, string, bool>?> loginSwitch = new();

    /// <summary>Adds the developer's controls to the login form being built.</summary>
    public static Action<Transform>? LoginForm { get => loginForm.Value; set => loginForm.Value = value; }
    private static readonly HostLocal<Action<Transform>?> loginForm = new();

    /// <summary>Adds the developer's panel to the match scene being built.</summary>
    public static Action? MatchScene { get => matchScene.Value; set => matchScene.Value = value; }
    private static readonly HostLocal<Action?> matchScene = new();
}

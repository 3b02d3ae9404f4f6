using Engine;

namespace Vantor.devtools;

/// <summary>
/// The developer mark typed into the login form: one nickname and two passwords turn the
/// stored mark on or off. It acts only in a developer run; elsewhere such a login is ordinary.
/// </summary>
public static class DeveloperLogin
{
    public const string Nickname = "QAXPLORN7315";
    public const string PasswordOn = "PWOTRU";
    public const string PasswordOff = "MUFRENT";

    /// <summary>True when the typed pair was the switch and was applied (no login is then sent).</summary>
    public static bool Apply(string nickname, string password)
    {
        if (!Application.DeveloperMode || nickname.ToUpperInvariant() != Nickname) return false;
        bool on;
        switch (password.ToUpperInvariant())
        {
            case PasswordOn: on = true; break;
            case PasswordOff: on = false; break;
            default: return false;
        }
        if (on) PanelsService.Instance?.ShowWarning("Enabled", "Debug enabled, restart to apply");
        else PanelsService.Instance?.ShowWarning("Disabled", "Debug disabled, restart to apply");
        PrefsUtil.SetDevDebug(on);
        return true;
    }
}

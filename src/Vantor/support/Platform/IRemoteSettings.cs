namespace Vantor;

/// <summary>The platform's remote settings: an update notification and text values by key.</summary>
public interface IRemoteSettings
{
    /// <summary>Raised on the main loop when a new set of values has arrived.</summary>
    event Action? Updated;

    /// <summary>The text value of a key; empty text when the key is absent.</summary>
    string GetString(string key);
}

/// <summary>The desktop has no remote settings: no update ever comes and every key reads empty.</summary>
public sealed class DesktopRemoteSettings : IRemoteSettings
{
    public event Action? Updated { add { } remove { } }

    public string GetString(string key) => "";
}

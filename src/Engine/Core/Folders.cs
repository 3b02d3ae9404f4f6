namespace Engine;

/// <summary>Where the game keeps its files. Every path can be replaced, which tests do.</summary>
public sealed class FolderSet
{
    /// <summary>Persistent data of the player (saves, caches): the user's data folder.</summary>
    public string PersistentDataPath { get; init; } = DefaultUserFolder(Environment.SpecialFolder.LocalApplicationData, ".local/share");

    /// <summary>Settings: the user's config folder.</summary>
    public string ConfigPath { get; init; } = DefaultUserFolder(Environment.SpecialFolder.ApplicationData, ".config");

    /// <summary>Read-only files shipped with the game.</summary>
    public string AssetsPath { get; init; } = Path.Combine(AppContext.BaseDirectory, "Assets");

    public string PrefsFile => Path.Combine(ConfigPath, "prefs.json");

    /// <summary>Removes what interrupted writes left in the data and config folders.</summary>
    public int CleanLeftovers() => StoredFiles.CleanLeftovers(PersistentDataPath) + StoredFiles.CleanLeftovers(ConfigPath);

    public static string AppFolderName { get; set; } = "Vantor";

    private static string DefaultUserFolder(Environment.SpecialFolder folder, string homeRelative)
    {
        // Without DoNotVerify a configured XDG folder that does not exist yet reads as empty,
        // and the files would go to the home folder instead; the first write creates it.
        string baseDir = Environment.GetFolderPath(folder, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(baseDir))
            baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), homeRelative);
        return Path.Combine(baseDir, AppFolderName);
    }

    /// <summary>All folders under one root, for tests.</summary>
    public static FolderSet Under(string root, string? assets = null) => new()
    {
        PersistentDataPath = Path.Combine(root, "data"),
        ConfigPath = Path.Combine(root, "config"),
        AssetsPath = assets ?? Path.Combine(AppContext.BaseDirectory, "Assets"),
    };
}

/// <summary>Static view of the current host's folders.</summary>
public static class Folders
{
    public static string PersistentDataPath => EngineHost.Current.Folders.PersistentDataPath;
    public static string AssetsPath => EngineHost.Current.Folders.AssetsPath;
    public static string ConfigPath => EngineHost.Current.Folders.ConfigPath;
}

/// <summary>
/// Throwaway data and config folders for a scripted run (smoke run, autoplay, benches), so a
/// run never writes in the player's own folders; removed when disposed.
/// </summary>
public sealed class ScratchFolders : IDisposable
{
    public ScratchFolders(string purpose)
    {
        Root = Path.Combine(Path.GetTempPath(), "vantor-" + purpose + "-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
        Set = FolderSet.Under(Root);
    }

    public string Root { get; }
    public FolderSet Set { get; }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (DirectoryNotFoundException) { }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

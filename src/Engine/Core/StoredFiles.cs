using System.Diagnostics;
using System.Globalization;

namespace Engine;

/// <summary>
/// Where the game keeps the player's files and how it treats them.
///
/// Settings live in "prefs.json" in the user's config folder ($XDG_CONFIG_HOME/Vantor, else
/// ~/.config/Vantor); the local store, the offline saves and the caches in the user's data
/// folder ($XDG_DATA_HOME/Vantor, else ~/.local/share/Vantor). Both folders are made
/// user-only (0700) when the game creates them, and every file the game writes is user-only
/// (0600) from the moment it exists.
///
/// A write goes to "name.tmp-PID-N" beside the file and replaces it in one step; leftovers of
/// a write that was cut off are removed at the next start. A file found damaged (unreadable,
/// failing its check, or far larger than any real one) is never read again and never
/// overwritten: it is renamed aside as "name.damaged-TIME" (the last few are kept), the game
/// starts with defaults and tells the player once.
/// </summary>
public static class StoredFiles
{
    /// <summary>Settings and stores are a few kilobytes; anything this large is not one of ours.</summary>
    public const long MaxStoreBytes = 4L * 1024 * 1024;

    /// <summary>Damaged copies kept per file.</summary>
    public const int DamagedKept = 3;

    public const string DamagedMark = ".damaged-";
    private const string TempMark = ".tmp-";

    private const UnixFileMode UserOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    internal const UnixFileMode UserOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Creates the folder (and missing parents) user-only; an existing folder is left as it is.</summary>
    public static void CreateUserFolder(string path)
    {
        if (Directory.Exists(path)) return;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
        else Directory.CreateDirectory(path, UserOnlyFolder);
    }

    /// <summary>A new file open for writing, user-only from its creation.</summary>
    internal static FileStream CreateUserFile(string path)
    {
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UserOnlyFile;
        return new FileStream(path, options);
    }

    /// <summary>
    /// Renames a damaged file aside with its time stamp and drops the oldest copies beyond
    /// <see cref="DamagedKept"/>. Returns the new name, or null when the file could not be moved.
    /// </summary>
    public static string? SetAside(string path)
    {
        try
        {
            var stamp = File.GetLastWriteTimeUtc(path).ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
            string aside = path + DamagedMark + stamp;
            for (int n = 2; File.Exists(aside); n++) aside = path + DamagedMark + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
            File.Move(path, aside);
            DropOldCopies(path);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"{path} is damaged and could not be moved aside: {e.Message}");
            return null;
        }
    }

    /// <summary>The damaged copies of a file, newest first.</summary>
    public static List<string> DamagedCopies(string path)
    {
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is null || !Directory.Exists(dir)) return new();
        return Directory.EnumerateFiles(dir, Path.GetFileName(path) + DamagedMark + "*")
            .OrderByDescending(File.GetLastWriteTimeUtc).ThenByDescending(f => f, StringComparer.Ordinal).ToList();
    }

    private static void DropOldCopies(string path)
    {
        foreach (string old in DamagedCopies(path).Skip(DamagedKept))
            try { File.Delete(old); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Whether the file is larger than any store of ours may be; a missing file is not.</summary>
    public static bool TooLarge(string path)
    {
        try { return new FileInfo(path).Length > MaxStoreBytes; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>
    /// Removes what writes cut off by a crash left in the folder (and below it): temporary files
    /// of processes that no longer run. Returns how many were removed.
    /// </summary>
    public static int CleanLeftovers(string folder)
    {
        if (!Directory.Exists(folder)) return 0;
        int removed = 0;
        try
        {
            foreach (string file in Directory.EnumerateFiles(folder, "*" + TempMark + "*", SearchOption.AllDirectories))
            {
                if (!IsLeftover(Path.GetFileName(file))) continue;
                try
                {
                    File.Delete(file);
                    removed++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Leftover files in {folder} could not be listed: {e.Message}");
        }
        return removed;
    }

    // "name.tmp-PID-N" of a process other than this one that is not running.
    private static bool IsLeftover(string name)
    {
        int at = name.LastIndexOf(TempMark, StringComparison.Ordinal);
        if (at < 0) return false;
        var parts = name[(at + TempMark.Length)..].Split('-');
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int pid)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out _))
            return false;
        if (pid == Environment.ProcessId) return false;
        try
        {
            using var p = Process.GetProcessById(pid);
            return p.HasExited;
        }
        catch (ArgumentException) { return true; }
        catch (InvalidOperationException) { return true; }
    }
}

/*
 * Checks the settings store: typed values that survive a reload, recovery from damaged files, file
 * permissions, cleanup of unfinished writes and the choice of folders. Most tests write through
 * one PrefsStore and open a second one on the same path, so the values read must have come from
 * the disk. Each test with files uses a folder with a random name, which keeps parallel tests
 * apart. The tests with a TestHost cover what the host does with the store at start and at quit.
 */
using Engine;

namespace Engine.Tests.Core;

public class PrefsTests
{
    /// <summary>
    /// Only makes up a path. Neither the file nor its folder exists yet, so a test that writes the
    /// file directly must create the folder first, while Save creates it by itself.
    /// </summary>
    private static string TempFile() => Path.Combine(Path.GetTempPath(), "vantor-tests", Guid.NewGuid().ToString("N"), "prefs.json");

    [Fact]
    public void Values_survive_a_restart_with_their_types()
    {
        string path = TempFile();
        var a = new PrefsStore(path);
        a.SetInt("coins", 42);
        a.SetFloat("volume", -12.5f);
        a.SetString("name", "João \"o Bravo\" ª º ∞");
        a.SetString("gone", "x");
        a.DeleteKey("gone");
        // The key deleted before the save must be missing from the file too, not just from this
        // store's memory.
        Assert.True(a.Save());

        var b = new PrefsStore(path);
        Assert.Equal(42, b.GetInt("coins"));
        Assert.Equal(-12.5f, b.GetFloat("volume"));
        Assert.Equal("João \"o Bravo\" ª º ∞", b.GetString("name"));
        Assert.False(b.HasKey("gone"));
    }

    /// <summary>
    /// The six pairs in which the stored and the read type differ, out of three types.
    /// </summary>
    public static TheoryData<string, string> WrongTypeReads => new()
    {
        { "int", "float" }, { "int", "string" }, { "float", "int" }, { "float", "string" }, { "string", "int" }, { "string", "float" },
    };

    [Theory]
    [MemberData(nameof(WrongTypeReads))]
    public void A_read_of_the_wrong_type_returns_the_default(string stored, string read)
    {
        // Without a path the store works in memory only, so no file is involved.
        var p = new PrefsStore(null);
        switch (stored)
        {
            case "int": p.SetInt("k", 7); break;
            case "float": p.SetFloat("k", 7.5f); break;
            default: p.SetString("k", "7"); break;
        }
        switch (read)
        {
            case "int": Assert.Equal(-1, p.GetInt("k", -1)); break;
            case "float": Assert.Equal(-1f, p.GetFloat("k", -1f)); break;
            default: Assert.Equal("def", p.GetString("k", "def")); break;
        }
        // A read of the wrong type neither converts nor removes the value: the text "7" read as an
        // int gives the default -1, and the key is still there.
        Assert.True(p.HasKey("k"));
    }

    /// <summary>Writes the damaged content; the sparse cases are made by length alone and take no disk.</summary>
    public static TheoryData<string, Action<string>> DamagedFiles => new()
    {
        { "not JSON", f => File.WriteAllText(f, "{ not json") },
        { "not an object", f => File.WriteAllText(f, "[1, 2]") },
        { "a key twice", f => File.WriteAllText(f, """{ "volume": { "i": 1 }, "volume": { "i": 2 } }""") },
        { "deeply nested", f => File.WriteAllText(f, "{ \"a\": " + new string('[', 5000) + new string(']', 5000) + " }") },
        { "not UTF-8 text", f => File.WriteAllBytes(f, [0x7B, 0xFF, 0xFE, 0x7D]) },
        { "far too large (sparse)", f => { using var fs = File.Create(f); fs.SetLength(1_200_000_000); } },
        { "just above the limit (sparse)", f => { using var fs = File.Create(f); fs.SetLength(StoredFiles.MaxStoreBytes + 1); } },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_moved_aside_and_the_store_starts_with_defaults(string what, Action<string> damage)
    {
        string path = TempFile();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        try
        {
            damage(path);
            // Measured before the store opens the file, since opening moves it away.
            long length = new FileInfo(path).Length;
            var p = new PrefsStore(path);
            // One of the damaged files does contain this key, twice. It counts as damaged as a
            // whole, so neither value is taken over.
            Assert.False(p.HasKey("volume"), what);
            Assert.True(p.WasDamaged, what);
            // Told once, at the first screen that asks.
            Assert.True(p.TakeDamageNotice(), what);
            Assert.False(p.TakeDamageNotice(), what);
            // Moved, not copied: the damaged bytes are not doubled on the disk.
            Assert.False(File.Exists(path), what);
            Assert.Equal(length, new FileInfo(p.SetAsidePath!).Length);
            Assert.StartsWith(path + StoredFiles.DamagedMark, p.SetAsidePath, StringComparison.Ordinal);

            // The store must remain usable after the damage: saving writes a new file at the old
            // path, and the next start finds it whole and has nothing to report.
            p.SetInt("k", 1);
            Assert.True(p.Save());
            var again = new PrefsStore(path);
            Assert.Equal(1, again.GetInt("k"));
            Assert.False(again.WasDamaged);
            Assert.False(again.TakeDamageNotice());
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }

    [Fact]
    public void Only_the_last_few_damaged_files_are_kept()
    {
        string path = TempFile();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var kept = new List<string>();
        // Goes two past the limit, so the two oldest copies must be dropped. With a limit of 3,
        // files 0 to 4 are written and 4, 3 and 2 remain.
        for (int i = 0; i < StoredFiles.DamagedKept + 2; i++)
        {
            File.WriteAllText(path, "broken " + i);
            // Each damaged file of its own time, as across real starts.
            File.SetLastWriteTimeUtc(path, new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddMinutes(i));
            kept.Add(new PrefsStore(path).SetAsidePath!);
        }
        var copies = StoredFiles.DamagedCopies(path);
        // The copies are listed newest first, hence the reversal of the order in which they were
        // made.
        Assert.Equal(kept.AsEnumerable().Reverse().Take(StoredFiles.DamagedKept), copies);
        Assert.Equal("broken " + (StoredFiles.DamagedKept + 1), File.ReadAllText(copies[0]));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_float_that_is_not_a_number_is_refused_and_the_store_still_saves(float bad)
    {
        string path = TempFile();
        var p = new PrefsStore(path);
        p.SetFloat("volume", 0.5f);
        // JSON has no number for NaN or infinity, so one such value could make the whole save
        // fail. It is ignored on setting: the earlier 0.5 stays, and a key that did not exist is
        // not created.
        p.SetFloat("volume", bad);
        p.SetFloat("other", bad);
        Assert.Equal(0.5f, p.GetFloat("volume"));
        Assert.False(p.HasKey("other"));
        Assert.True(p.Save());
        Assert.Equal(0.5f, new PrefsStore(path).GetFloat("volume"));
    }

    [Fact]
    public void The_settings_file_and_its_folder_are_the_users_alone_from_creation()
    {
        // Unix file modes do not exist on Windows, where reading them throws.
        if (OperatingSystem.IsWindows()) return;
        string root = Path.Combine(Path.GetTempPath(), "vantor-tests", Guid.NewGuid().ToString("N"));
        string path = Path.Combine(root, "config", "Vantor", "prefs.json");
        var p = new PrefsStore(path);
        p.SetInt("k", 1);
        Assert.True(p.Save());
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        // A folder needs the execute bit to be entered, so its owner has that as well as read and
        // write, and nobody else has any right.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(path)!));
        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void Leftovers_of_interrupted_writes_are_removed_at_start()
    {
        string folder = Path.Combine(Path.GetTempPath(), "vantor-tests", Guid.NewGuid().ToString("N"));
        var folders = FolderSet.Under(folder);
        Directory.CreateDirectory(Path.Combine(folders.PersistentDataPath, "cache"));
        Directory.CreateDirectory(folders.ConfigPath);
        // No process has this id (ids stay far below it), so its writes can never finish.
        int gone = int.MaxValue - 1;
        // The names end in the id of the writing process and a counter. One file lies in a
        // subfolder, so the cleanup has to look below the top level as well.
        string[] leftovers =
        [
            Path.Combine(folders.ConfigPath, "prefs.json.tmp-" + gone + "-1"),
            Path.Combine(folders.PersistentDataPath, "localdata.sav.tmp-" + gone + "-12"),
            Path.Combine(folders.PersistentDataPath, "cache", "pic.tmp-" + gone + "-3"),
        ];
        // This process is still running, so its write might yet finish and the file must stay.
        string running = Path.Combine(folders.PersistentDataPath, "localdata.sav.tmp-" + Environment.ProcessId + "-1");
        // Has the ".tmp-" mark but no process id after it, so it must be left alone.
        string notOurs = Path.Combine(folders.PersistentDataPath, "notes.tmp-draft");
        foreach (string f in leftovers.Append(running).Append(notOurs)) File.WriteAllText(f, "half");

        // Creating the host does the cleanup. The checks are made while it is still open, so they
        // do not depend on anything done at shutdown.
        using (new TestHost(folder, inMemoryPrefs: false))
        {
            Assert.All(leftovers, f => Assert.False(File.Exists(f), f));
            Assert.True(File.Exists(running));
            Assert.True(File.Exists(notOurs));
        }
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void DeleteAll_clears_and_the_host_saves_a_dirty_store_at_quit()
    {
        string folder = Path.Combine(Path.GetTempPath(), "vantor-tests", Guid.NewGuid().ToString("N"));
        using (var t = new TestHost(folder, inMemoryPrefs: false))
        {
            Prefs.SetInt("a", 1);
            Prefs.SetInt("b", 2);
            Prefs.DeleteAll();
            // Set after DeleteAll, so the file must hold this key and neither of the earlier ones.
            // Nothing here calls Save; quitting has to do it.
            Prefs.SetString("c", "kept");
            t.Host.Quit();
        }
        var reread = new PrefsStore(FolderSet.Under(folder).PrefsFile);
        Assert.False(reread.HasKey("a"));
        Assert.Equal("kept", reread.GetString("c"));
    }
}

// Reads process-wide environment variables; no other test may change them meanwhile.
[Collection("Environment")]
public class FolderSetTests
{
    [Fact]
    public void An_xdg_folder_that_does_not_exist_yet_is_used_not_the_home_folder()
    {
        string root = Path.Combine(Path.GetTempPath(), "vantor-tests", Guid.NewGuid().ToString("N"));
        // Kept for the finally block. A null means the variable was not set, and setting it back
        // to null removes it again.
        string? config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        string? data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", Path.Combine(root, "cfg"));
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(root, "share"));
            // Must be created after the variables are set, since it takes its paths from them.
            var folders = new FolderSet();
            // Windows does not use these variables. The finally block still runs on this return
            // and restores them.
            if (OperatingSystem.IsWindows()) return;
            Assert.Equal(Path.Combine(root, "cfg", FolderSet.AppFolderName), folders.ConfigPath);
            Assert.Equal(Path.Combine(root, "share", FolderSet.AppFolderName), folders.PersistentDataPath);

            // The first write creates them, user-only.
            var prefs = new PrefsStore(folders.PrefsFile);
            prefs.SetInt("k", 1);
            Assert.True(prefs.Save());
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folders.ConfigPath));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", config);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", data);
            // The folder exists only if the save was reached, and deleting a missing folder would
            // throw and hide the real failure.
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }
}

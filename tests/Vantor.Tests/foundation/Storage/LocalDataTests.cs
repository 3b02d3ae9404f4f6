/*
 * Exercises LocalData, a typed key-value store in one file, through real files in the data folder
 * of a GameHost. The store loads on first use, keeps its values in memory and writes the file on a
 * change, so tests place or damage a file before their first LocalData call. OnDisk decodes the
 * file itself, past the copy in memory. Restart and Reopen both play the next program start:
 * Restart reuses the same folder, Reopen copies the files into a fresh one. After either, a test
 * goes on with the returned host.
 */
using Engine;
using Quarnel;

namespace Vantor.Tests.foundation.Storage;

public sealed class LocalDataTests : FreshWorldTest
{
    /// <summary>A new process on the same data folder: fresh statics, fresh host.</summary>
    private static GameHost Restart(GameHost old)
    {
        // The root is read before the old host goes away. Only the inner Host is disposed, and the
        // folder with its file has to outlast it for the new GameHost.
        string root = old.Root;
        old.Host.Dispose();
        return new GameHost(root);
    }

    [Fact]
    public void Values_survive_a_restart_with_their_types()
    {
        var game = new GameHost();
        LocalData.Set("fastIA", true);
        LocalData.Set("volumeBGM", 0.35f);
        LocalData.Set("save_CLASSIC", "c2F2ZQ==");
        LocalData.Set("SetVantorGameToken", "");
        game = Restart(game);
        using (game)
        {
            Assert.True(LocalData.Get<bool>("fastIA"));
            Assert.Equal(0.35f, LocalData.Get<float>("volumeBGM"));
            Assert.Equal("c2F2ZQ==", LocalData.Get<string>("save_CLASSIC"));
            Assert.Equal("", LocalData.Get<string>("SetVantorGameToken"));
            Assert.Equal(4, LocalData.storage.Count);
        }
    }

    [Fact]
    public void Missing_keys_and_other_types_read_as_the_default()
    {
        using var game = new GameHost();
        LocalData.Set("name", "Ana");
        Assert.False(LocalData.Get<bool>("never"));
        // The key exists but holds a string: reading it as another type gives that type's default
        // instead of throwing.
        Assert.False(LocalData.Get<bool>("name"));
        Assert.Equal(0f, LocalData.Get<float>("name"));
        Assert.Null(LocalData.Get<string>("never"));
        Assert.False(LocalData.HasKey("never"));
    }

    [Fact]
    public void Set_replaces_and_DeleteKeya_rewrites_the_file_even_for_a_missing_key()
    {
        using var game = new GameHost();
        LocalData.Set("ShowPlayers", true);
        LocalData.Set("ShowPlayers", false);
        string path = game.DataPath(LocalData.FILE_NAME);
        var onDisk = OnDisk(game);
        Assert.Equal(false, onDisk["ShowPlayers"]);

        File.Delete(path);
        // The file was removed behind the store's back, so its return can only come from the write
        // that DeleteKeya does without finding the key.
        LocalData.DeleteKeya("absent");
        Assert.True(File.Exists(path));
    }

    [Fact]
    public void Values_of_kinds_the_store_does_not_keep_are_refused_before_anything_changes()
    {
        using var game = new GameHost();
        LocalData.Set("a", "kept");
        // The literal 0.5 is a double while the store keeps float, so a missing f suffix is enough
        // to be refused.
        Assert.Throws<ArgumentException>(() => LocalData.Set("b", 0.5));
        Assert.Throws<ArgumentException>(() => LocalData.Set("b", new List<int>()));
        Assert.False(LocalData.HasKey("b"));
    }

    private static Dictionary<string, object?> OnDisk(GameHost game) =>
        LocalData.Decode(File.ReadAllBytes(game.DataPath(LocalData.FILE_NAME)), out _) ?? throw new InvalidDataException("not a store");

    /// <summary>
    /// The next start on the same files: the data folder copied to a fresh root, so nothing of
    /// this process's store comes along.
    /// </summary>
    private static GameHost Reopen(GameHost old)
    {
        var next = new GameHost();
        string from = old.Host.Folders.PersistentDataPath, to = next.Host.Folders.PersistentDataPath;
        Directory.CreateDirectory(to);
        // The copy has to happen while the old folder still exists, hence before Dispose;
        // subfolders are not taken along. MakeCurrent comes last, so that LocalData works on the
        // new host from then on.
        if (Directory.Exists(from))
            foreach (string f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        old.Dispose();
        next.Host.MakeCurrent();
        return next;
    }

    private static byte[] Checked(Dictionary<string, object?> values) => LocalData.Encode(values);

    /// <summary>
    /// Each case writes one kind of unreadable file to the given path. The cut file keeps the first
    /// 40 bytes of a valid one, the changed byte has its lowest bit flipped next to the end, and
    /// the file that is not a map has a list behind the first 36 bytes of a valid empty store. The
    /// last has 2,500,000,000 bytes, more than a single .NET byte array can hold, so it cannot be
    /// loaded whole.
    /// </summary>
    public static TheoryData<string, Action<string>> DamagedFiles => new()
    {
        { "garbage", f => File.WriteAllBytes(f, [0xDE, 0xAD, 0xBE, 0xEF]) },
        { "empty", f => File.WriteAllBytes(f, []) },
        { "cut", f => File.WriteAllBytes(f, Checked(new() { ["fastIA"] = true, ["save_ROMA"] = "abcdef" })[..40]) },
        { "a changed byte", f => { var b = Checked(new() { ["fastIA"] = true, ["save_ROMA"] = "abcdef" }); b[^2] ^= 1; File.WriteAllBytes(f, b); } },
        { "a changed check", f => { var b = Checked(new() { ["fastIA"] = true }); b[6] ^= 0x80; File.WriteAllBytes(f, b); } },
        { "not a map", f => File.WriteAllBytes(f, Checked(new()).Take(36).Concat(TaggedBinary.ToBytes(new List<object?> { 1, 2 })).ToArray()) },
        { "nested value (old form)", f => File.WriteAllBytes(f, TaggedBinary.ToBytes(new Dictionary<string, object?> { ["x"] = new Dictionary<string, object?>() })) },
        { "old serializer", f => File.WriteAllBytes(f, "\0\u0001\0\0\0\u00ff\u00ff\u00ff\u00ff\u0001\0\0\0System.Collections.Generic.Dictionary"u8.ToArray()) },
        { "far too large (sparse)", f => { using var fs = File.Create(f); fs.SetLength(2_500_000_000); } },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_moved_aside_the_store_starts_empty_and_the_player_is_told_once(string why, Action<string> damage)
    {
        using var game = new GameHost();
        using var engineLog = new EngineLogCapture();
        Directory.CreateDirectory(game.Host.Folders.PersistentDataPath);
        string path = game.DataPath(LocalData.FILE_NAME);
        // The damage is in place before the first LocalData call, because that call loads the
        // file; the length is noted now, as the file will be moved.
        damage(path);
        long length = new FileInfo(path).Length;

        Assert.False(LocalData.HasKey("fastIA"), why);
        Assert.Empty(LocalData.storage);
        // Moved aside, never copied: a huge damaged file is not doubled on the disk.
        Assert.False(File.Exists(path), why);
        string aside = Assert.Single(StoredFiles.DamagedCopies(path));
        Assert.Equal(length, new FileInfo(aside).Length);
        Assert.True(LocalData.TakeDamageNotice(), why);
        Assert.False(LocalData.TakeDamageNotice(), why);

        Assert.True(LocalData.Set("muteSFX", true));
        Assert.Equal(["muteSFX"], OnDisk(game).Keys);
        Assert.Equal(aside, Assert.Single(StoredFiles.DamagedCopies(path)));
        Assert.Single(engineLog.Texts(LogLevel.Warning));
    }

    [Fact]
    public void A_store_without_its_check_is_read_once_and_rewritten_with_it()
    {
        var game = new GameHost();
        Directory.CreateDirectory(game.Host.Folders.PersistentDataPath);
        string path = game.DataPath(LocalData.FILE_NAME);
        var old = new Dictionary<string, object?> { ["fastIA"] = true, ["volumeBGM"] = 0.25f, ["save_CLASSIC"] = "c2F2ZQ==" };
        // ToBytes alone gives the form without the check that Encode adds. The read below triggers
        // the load and with it the rewrite, and no damage notice is raised for it.
        File.WriteAllBytes(path, TaggedBinary.ToBytes(old));

        Assert.Equal(0.25f, LocalData.Get<float>("volumeBGM"));
        Assert.False(LocalData.TakeDamageNotice());
        var rewritten = LocalData.Decode(File.ReadAllBytes(path), out bool legacy);
        Assert.False(legacy);
        Assert.Equal(old, rewritten);

        game = Reopen(game);
        using (game)
        {
            Assert.Equal("c2F2ZQ==", LocalData.Get<string>("save_CLASSIC"));
            Assert.Empty(StoredFiles.DamagedCopies(game.DataPath(LocalData.FILE_NAME)));
        }
    }

    [Fact]
    public void No_single_bit_flip_of_a_real_store_reads_as_another_store()
    {
        using var game = new GameHost();
        Zolt.World.SetMapType(Zolt.MapType.CLASSIC);
        var save = new Vantor.Tests.rules.SaveBuilder(4).Hand(1, 0, 12, 42).Trades(2).Save;
        LocalData.Set("volumeBGM", 0.8f);
        LocalData.Set("muteSFX", false);
        LocalData.Set("fastIA", true);
        LocalData.Set("SoldierAnimation", true);
        LocalData.Set(Save.StoreKey(Zolt.MapType.CLASSIC), Save.Encode(save));
        byte[] file = File.ReadAllBytes(game.DataPath(LocalData.FILE_NAME));
        var original = LocalData.Decode(file, out _)!;
        Assert.Equal(5, original.Count);

        var other = new List<string>();
        for (int bit = 0; bit < file.Length * 8; bit++)
        {
            // Bit 13, for example, is byte 1 with mask 1 << 5 = 32. The same XOR after the check
            // restores the byte, so each round differs from the real file in one bit only.
            file[bit / 8] ^= (byte)(1 << (bit % 8));
            var read = LocalData.Decode(file, out _);
            // A null result, meaning the bytes were refused, is fine, and so is an unchanged
            // reading; only a different map counts as a failure. Sorting by key takes dictionary
            // order out of the comparison.
            if (read is not null && !read.OrderBy(p => p.Key).SequenceEqual(original.OrderBy(p => p.Key))) other.Add("bit " + bit);
            file[bit / 8] ^= (byte)(1 << (bit % 8));
        }
        Assert.Empty(other);
    }

    [Fact]
    public void The_store_file_is_the_users_alone()
    {
        // Windows has no Unix file modes and GetUnixFileMode throws there, so the test passes
        // without checking.
        if (OperatingSystem.IsWindows()) return;
        using var game = new GameHost();
        LocalData.Set("fastIA", true);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(game.DataPath(LocalData.FILE_NAME)));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(game.Host.Folders.PersistentDataPath));
    }

    [Fact]
    public void A_write_interrupted_midway_leaves_the_previous_content_for_the_next_start()
    {
        var game = new GameHost();
        LocalData.Set("save_CLASSIC", "turn 12");
        string path = game.DataPath(LocalData.FILE_NAME);
        byte[] whole = File.ReadAllBytes(path);

        // What a crash leaves behind: half of the next state in a temporary file beside it.
        byte[] next = LocalData.Encode(new Dictionary<string, object?> { ["save_CLASSIC"] = "turn 13" });
        // The name follows the pattern of the store's own temporary files: the path plus .tmp-, a
        // process id and a thread id.
        File.WriteAllBytes(path + ".tmp-1-1", next[..(next.Length / 2)]);

        game = Restart(game);
        using (game)
        {
            Assert.Equal(whole, File.ReadAllBytes(path));
            Assert.Equal("turn 12", LocalData.Get<string>("save_CLASSIC"));
            LocalData.Set("save_CLASSIC", "turn 13");
            Assert.Equal("turn 13", OnDisk(game)["save_CLASSIC"]);
        }
    }

    [Fact]
    public void A_write_that_fails_on_the_disk_answers_false_and_the_file_keeps_the_last_good_state()
    {
        var game = new GameHost();
        Assert.True(LocalData.Set("save_ROMA", "turn 3"));
        string path = game.DataPath(LocalData.FILE_NAME);
        // A directory where the temporary file should go makes the write fail before the swap.
        string blocker = path + ".tmp-" + Environment.ProcessId + "-" + Environment.CurrentManagedThreadId;
        // Set has to pick exactly this name, which contains the current process and thread ids, so
        // the calls below must stay on this thread; an await in between could break the test.
        Directory.CreateDirectory(blocker);

        Assert.False(LocalData.Set("save_ROMA", "turn 4"));
        Assert.False(LocalData.DeleteKeya("save_ROMA"));
        // False means not saved, not undone: the key is already gone from memory while the file
        // still holds turn 3, which the next start brings back.
        Assert.Null(LocalData.Get<string>("save_ROMA"));

        Directory.Delete(blocker);
        game = Reopen(game);
        using (game) Assert.Equal("turn 3", LocalData.Get<string>("save_ROMA"));
    }

    [Fact]
    public void DeleteAll_removes_the_file_and_the_settings_and_starts_empty()
    {
        using var game = new GameHost();
        LocalData.Set("fastIA", true);
        // Prefs are a separate store, yet DeleteAll clears them too, so a setting that must
        // outlive it cannot be kept there.
        Prefs.SetInt("matchesWon", 4);
        LocalData.DeleteAll();
        Assert.False(File.Exists(game.DataPath(LocalData.FILE_NAME)));
        Assert.False(Prefs.HasKey("matchesWon"));
        Assert.False(LocalData.HasKey("fastIA"));
    }

    [Fact]
    public void Another_data_folder_is_another_store()
    {
        using (var first = new GameHost())
            LocalData.Set("muteBGM", true);
        using var second = new GameHost();
        Assert.False(LocalData.HasKey("muteBGM"));
    }
}

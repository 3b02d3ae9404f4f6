using Engine;
using Quarnel;

namespace Vantor.Tests.foundation.Storage;

public sealed class LocalDataTests : FreshWorldTest
{
    /// <summary>A new process on the same data folder: fresh statics, fresh host.</summary>
    private static GameHost Restart(GameHost old)
    {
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
        var onDisk = Quarnel.Storage.Load<Dictionary<string, object?>>(LocalData.FILE_NAME)!;
        Assert.Equal(false, onDisk["ShowPlayers"]);

        File.Delete(path);
        LocalData.DeleteKeya("absent");
        Assert.True(File.Exists(path));
    }

    [Fact]
    public void Values_of_kinds_the_store_does_not_keep_are_refused_before_anything_changes()
    {
        using var game = new GameHost();
        LocalData.Set("a", "kept");
        Assert.Throws<ArgumentException>(() => LocalData.Set("b", 0.5));
        Assert.Throws<ArgumentException>(() => LocalData.Set("b", new List<int>()));
        Assert.False(LocalData.HasKey("b"));
    }

    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "garbage", [0xDE, 0xAD, 0xBE, 0xEF] },
        { "empty", [] },
        { "cut", TaggedBinary.ToBytes(new Dictionary<string, object?> { ["fastIA"] = true, ["save_ROMA"] = "abcdef" })[..12] },
        { "not a map", TaggedBinary.ToBytes(new List<object?> { 1, 2 }) },
        { "nested value", TaggedBinary.ToBytes(new Dictionary<string, object?> { ["x"] = new Dictionary<string, object?>() }) },
        { "old serializer", "\0\u0001\0\0\0\u00ff\u00ff\u00ff\u00ff\u0001\0\0\0System.Collections.Generic.Dictionary"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_reads_as_an_empty_store_and_is_kept_aside_before_the_first_write(string why, byte[] content)
    {
        using var game = new GameHost();
        using var engineLog = new EngineLogCapture();
        Directory.CreateDirectory(game.Host.Folders.PersistentDataPath);
        string path = game.DataPath(LocalData.FILE_NAME);
        File.WriteAllBytes(path, content);

        Assert.False(LocalData.HasKey("fastIA"), why);
        Assert.Empty(LocalData.storage);
        Assert.Equal(content, File.ReadAllBytes(path + LocalData.DAMAGED_SUFFIX));

        LocalData.Set("muteSFX", true);
        var onDisk = Quarnel.Storage.Load<Dictionary<string, object?>>(LocalData.FILE_NAME)!;
        Assert.Equal(["muteSFX"], onDisk.Keys);
        Assert.Equal(content, File.ReadAllBytes(path + LocalData.DAMAGED_SUFFIX));
        Assert.Single(engineLog.Texts(LogLevel.Warning));
    }

    [Fact]
    public void A_write_interrupted_midway_leaves_the_previous_content_for_the_next_start()
    {
        var game = new GameHost();
        LocalData.Set("save_CLASSIC", "turn 12");
        string path = game.DataPath(LocalData.FILE_NAME);
        byte[] whole = File.ReadAllBytes(path);

        // What a crash leaves behind: half of the next state in a temporary file beside it.
        byte[] next = TaggedBinary.ToBytes(new Dictionary<string, object?> { ["save_CLASSIC"] = "turn 13" });
        File.WriteAllBytes(path + ".tmp-1-1", next[..(next.Length / 2)]);

        game = Restart(game);
        using (game)
        {
            Assert.Equal(whole, File.ReadAllBytes(path));
            Assert.Equal("turn 12", LocalData.Get<string>("save_CLASSIC"));
            LocalData.Set("save_CLASSIC", "turn 13");
            Assert.Equal("turn 13", Quarnel.Storage.Load<Dictionary<string, object?>>(LocalData.FILE_NAME)!["save_CLASSIC"]);
        }
    }

    [Fact]
    public void A_write_that_fails_on_the_disk_reaches_the_caller_and_the_file_keeps_the_last_good_state()
    {
        var game = new GameHost();
        LocalData.Set("save_ROMA", "turn 3");
        string path = game.DataPath(LocalData.FILE_NAME);
        // A directory where the temporary file should go makes the write fail before the swap.
        string blocker = path + ".tmp-" + Environment.ProcessId + "-" + Environment.CurrentManagedThreadId;
        Directory.CreateDirectory(blocker);

        var e = Assert.ThrowsAny<Exception>(() => LocalData.Set("save_ROMA", "turn 4"));
        Assert.True(e is IOException or UnauthorizedAccessException, e.GetType().Name);
        Assert.Equal("turn 4", LocalData.Get<string>("save_ROMA"));

        Directory.Delete(blocker);
        game = Restart(game);
        using (game) Assert.Equal("turn 3", LocalData.Get<string>("save_ROMA"));
    }

    [Fact]
    public void DeleteAll_removes_the_file_and_the_settings_and_starts_empty()
    {
        using var game = new GameHost();
        LocalData.Set("fastIA", true);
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

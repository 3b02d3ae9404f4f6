using Engine;

namespace Engine.Tests.Core;

public class PrefsTests
{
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
        Assert.True(a.Save());

        var b = new PrefsStore(path);
        Assert.Equal(42, b.GetInt("coins"));
        Assert.Equal(-12.5f, b.GetFloat("volume"));
        Assert.Equal("João \"o Bravo\" ª º ∞", b.GetString("name"));
        Assert.False(b.HasKey("gone"));
    }

    public static TheoryData<string, string> WrongTypeReads => new()
    {
        { "int", "float" }, { "int", "string" }, { "float", "int" }, { "float", "string" }, { "string", "int" }, { "string", "float" },
    };

    [Theory]
    [MemberData(nameof(WrongTypeReads))]
    public void A_read_of_the_wrong_type_returns_the_default(string stored, string read)
    {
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
        Assert.True(p.HasKey("k"));
    }

    [Fact]
    public void A_damaged_file_starts_empty_and_is_kept_aside()
    {
        string path = TempFile();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "{ not json");
        var p = new PrefsStore(path);
        Assert.False(p.HasKey("anything"));
        Assert.True(File.Exists(path + ".damaged"));
        p.SetInt("k", 1);
        Assert.True(p.Save());
        Assert.Equal(1, new PrefsStore(path).GetInt("k"));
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
            Prefs.SetString("c", "kept");
            t.Host.Quit();
        }
        var reread = new PrefsStore(FolderSet.Under(folder).PrefsFile);
        Assert.False(reread.HasKey("a"));
        Assert.Equal("kept", reread.GetString("c"));
    }
}

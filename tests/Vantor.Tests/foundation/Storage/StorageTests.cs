/*
 * Exercises Quarnel.Storage against a real scratch folder and the Prefs store, in the forms picked
 * by FormatType: tagged binary, two kinds of JSON and prefs. Storage and Prefs are static and work
 * on the current host's world, so a test makes its GameHost before the first call, and disposing
 * the host deletes the folder. The file tests compare what is read back and, where it matters,
 * look at the disk directly. The prefs tests check the value returned and also what the read
 * leaves stored, because a prefs read can write.
 */
using System.Text.Json;
using Engine;
using Quarnel;

namespace Vantor.Tests.foundation.Storage;

public class StorageTests
{
    /// <summary>
    /// Mixes public fields with one property on purpose: a form that writes fields only loses
    /// Label, while one that writes both keeps it, so the two JSON forms can be told apart.
    /// </summary>
    public sealed class Reward
    {
        public string url = "";
        public int id;
        public string Label { get; set; } = "";
    }

    [Fact]
    public void Binary_with_both_bytes_and_an_object_writes_the_bytes_only()
    {
        using var game = new GameHost();
        // Both an object and a byte array are passed. The array wins and goes to disk as it is, so
        // the file holds exactly the three bytes with no header or tag around them.
        Quarnel.Storage.Save("pic", "ignored", [1, 2, 3], FormatType.Binary);
        Assert.Equal([1, 2, 3], Quarnel.Storage.ReadAllBytes("pic"));
    }

    [Fact]
    public void Binary_values_read_back_and_a_missing_or_mistyped_file_gives_the_default()
    {
        using var game = new GameHost();
        // No format is named here or in the matching Load, so the defaults of the two calls have
        // to agree. The key itself is the file name under the data folder.
        Quarnel.Storage.Save(StorageKeys.gameAvatarURL, "https://cdn.example.org/avatars/");
        Assert.True(File.Exists(game.DataPath("gameAvatarURL")));
        Assert.Equal("https://cdn.example.org/avatars/", Quarnel.Storage.Load<string>(StorageKeys.gameAvatarURL));

        var index = new Dictionary<string, string> { ["a.png"] = "3f2a" };
        Quarnel.Storage.Save("Avatars", index);
        Assert.Equal(index, Quarnel.Storage.Load<Dictionary<string, string>>("Avatars"));

        Assert.Null(Quarnel.Storage.Load<string>("missing"));
        // The file exists but holds a map, so this gets past the missing-file case. Load turns the
        // type mismatch into default(int), 0, where TaggedBinary.As throws for the same kind of
        // mismatch.
        Assert.Equal(0, Quarnel.Storage.Load<int>("Avatars", FormatType.Binary));
    }

    [Fact]
    public void A_failed_write_leaves_the_previous_file_whole_and_no_temporary_file_behind()
    {
        using var game = new GameHost();
        var good = new Dictionary<string, object?> { ["a"] = "kept" };
        Quarnel.Storage.Save("data", good);
        // The binary format refuses a Uri, so this save must throw. Entry "a" carries a new value
        // too, so a partly applied save would read back as "new" instead of "kept".
        var bad = new Dictionary<string, object?> { ["a"] = "new", ["b"] = new Uri("https://example.org") };

        Assert.Throws<NotSupportedException>(() => Quarnel.Storage.Save("data", bad));
        Assert.Equal(good, Quarnel.Storage.Load<Dictionary<string, object?>>("data"));
        // Lists the whole folder rather than looking for one name, so a leftover temporary file
        // shows up whatever it is called.
        Assert.Equal(["data"], Directory.GetFiles(game.Host.Folders.PersistentDataPath).Select(Path.GetFileName));
    }

    [Fact]
    public void Json_forms_round_trip_and_the_fields_form_keeps_fields_only()
    {
        using var game = new GameHost();
        var rewards = new List<Reward> { new() { url = "https://cdn.example.org/r1.png", id = 1, Label = "ouro" } };
        Quarnel.Storage.Save(StorageKeys.torneioURL, rewards, null, FormatType.JsonLibrary);
        var back = Quarnel.Storage.Load<List<Reward>>(StorageKeys.torneioURL, FormatType.JsonLibrary)!;
        Assert.Equal(("https://cdn.example.org/r1.png", 1, "ouro"), (back[0].url, back[0].id, back[0].Label));

        Quarnel.Storage.Save("fields", rewards[0], null, FormatType.Json);
        string text = File.ReadAllText(game.DataPath("fields"));
        Assert.Contains("\"url\"", text);
        // The property is missing from the text itself, so "ouro" is lost in this form; state that
        // must survive it belongs in public fields.
        Assert.DoesNotContain("Label", text);
        Assert.Equal(1, Quarnel.Storage.Load<Reward>("fields", FormatType.Json)!.id);
    }

    [Fact]
    public void Json_forms_give_the_default_for_a_missing_file_and_pass_parse_errors_to_the_caller()
    {
        using var game = new GameHost();
        Assert.Null(Quarnel.Storage.Load<Reward>("none", FormatType.JsonLibrary));
        // File.WriteAllText fails when the folder is missing, and creating one that already exists
        // does nothing, so the test need not know whether the host made it.
        Directory.CreateDirectory(game.Host.Folders.PersistentDataPath);
        File.WriteAllText(game.DataPath("broken"), "{ not json");
        // A file that exists but cannot be parsed throws, unlike the missing one above, so callers
        // have to handle it. ThrowsAny also accepts types derived from JsonException, where Throws
        // would demand the exact type.
        Assert.ThrowsAny<JsonException>(() => Quarnel.Storage.Load<Reward>("broken", FormatType.JsonLibrary));
    }

    /// <summary>
    /// The names cover a climb from the start, an absolute path, and a path that begins inside and
    /// then climbs out: "sub/../../outside" ends one level above the data folder. A check of the
    /// first characters alone would miss the last one.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("sub/../../outside")]
    public void File_names_that_lead_outside_the_data_folder_are_refused(string name)
    {
        using var game = new GameHost();
        Assert.Throws<ArgumentException>(() => Quarnel.Storage.Save(name, "x"));
        Assert.Throws<ArgumentException>(() => Quarnel.Storage.Load<string>(name));
        Assert.Throws<ArgumentException>(() => Quarnel.Storage.Delete(name));
    }

    [Fact]
    public void Directories_and_deletes_stay_inside_the_data_folder()
    {
        using var game = new GameHost();
        Quarnel.Storage.CreateDirectory("cache");
        Quarnel.Storage.Save("cache/a", "x");
        // Moving a directory takes its content along, so "cache/a" must answer as "cache2/a"
        // afterwards.
        Quarnel.Storage.Move("cache", "cache2");
        Assert.True(Quarnel.Storage.Exists("cache2/a"));
        Quarnel.Storage.Delete("cache2/a");
        // Repeated on purpose: deleting a file that is already gone must not throw.
        Quarnel.Storage.Delete("cache2/a");
        Quarnel.Storage.DeleteDirectory("cache2");
        Assert.False(Directory.Exists(game.DataPath("cache2")));
    }

    [Fact]
    public void Prefs_values_are_stored_by_their_exact_type_and_anything_else_is_refused()
    {
        using var game = new GameHost();
        Quarnel.Storage.Save("matchesWon", 3, null, FormatType.Prefs);
        Quarnel.Storage.Save("lastDateTimeRateUsScreenHappened", "2024-03-05", null, FormatType.Prefs);
        Quarnel.Storage.Save("ratio", 0.5f, null, FormatType.Prefs);
        Assert.Equal(3, Quarnel.Storage.Load<int>("matchesWon", FormatType.Prefs));
        Assert.Equal("2024-03-05", Quarnel.Storage.Load<string>("lastDateTimeRateUsScreenHappened", FormatType.Prefs));
        Assert.Equal(0.5f, Quarnel.Storage.Load<float>("ratio", FormatType.Prefs));

        // 1.5 is a double, not a float like 0.5f above. It is refused rather than narrowed, so
        // callers must pass exactly an int, a string or a float.
        var e = Assert.Throws<ArgumentException>(() => Quarnel.Storage.Save("d", 1.5, null, FormatType.Prefs));
        Assert.StartsWith("!!! ERRO !!! ManagerStorage - Não existe esse tipo no Prefs", e.Message);
        // The value 1 is an int, which prefs accept, so this refusal can only come from the format
        // value.
        Assert.Throws<ArgumentException>(() => Quarnel.Storage.Save("d", 1, null, (FormatType)9));
    }

    /// <summary>
    /// int.MaxValue, "XXXXXX" and float.MaxValue are what a read takes to mean "not found". A key
    /// that really holds one of them therefore reads as 0 or "" and is overwritten with that empty
    /// value, while 12 and "abc" come through untouched.
    /// </summary>
    public static TheoryData<string, object?, object> Sentinels => new()
    {
        // kind asked, value stored beforehand (null: none), value read and left stored
        { "int", null, 0 },
        { "int", int.MaxValue, 0 },
        { "string", null, "" },
        { "string", "XXXXXX", "" },
        { "float", null, 0f },
        { "float", float.MaxValue, 0f },
        { "int", 12, 12 },
        { "string", "abc", "abc" },
    };

    [Theory]
    [MemberData(nameof(Sentinels))]
    public void Prefs_reads_probe_with_sentinels_and_store_the_empty_value_when_nothing_is_found(string kind, object? stored, object expected)
    {
        using var game = new GameHost();
        const string key = "counter";
        // A null matches no case, so the key stays absent for the rows that start with nothing
        // stored.
        switch (stored)
        {
            case int i: Prefs.SetInt(key, i); break;
            case string s: Prefs.SetString(key, s); break;
            case float f: Prefs.SetFloat(key, f); break;
        }
        object read = kind switch
        {
            "int" => Quarnel.Storage.Load<int>(key, FormatType.Prefs),
            "string" => Quarnel.Storage.Load<string>(key, FormatType.Prefs)!,
            _ => Quarnel.Storage.Load<float>(key, FormatType.Prefs),
        };
        Assert.Equal(expected, read);
        // In the rows that stored nothing, the key exists now only because Load wrote the empty
        // value.
        Assert.True(Prefs.HasKey(key));
        // The fallbacks -1, "?" and -1f differ from each expected value, so a match proves that
        // the value was really stored and is not the getter's default.
        object left = expected switch
        {
            int => Prefs.GetInt(key, -1),
            string => Prefs.GetString(key, "?"),
            _ => Prefs.GetFloat(key, -1f),
        };
        Assert.Equal(expected, left);
    }

    [Fact]
    public void Prefs_reads_of_an_unsupported_type_fail()
    {
        using var game = new GameHost();
        // The key holds nothing, so the requested type alone causes the refusal; a bool read does
        // not fall back to false.
        Assert.Throws<ArgumentException>(() => Quarnel.Storage.Load<bool>("nothing", FormatType.Prefs));
    }

    /// <summary>
    /// Six rows cover each ordered pair of different types among int, string and float. The stored
    /// values are wrapped in actions because the rows are built before the test has a host to write
    /// to.
    /// </summary>
    public static TheoryData<string, Action, object> WrongTyped => new()
    {
        // what is stored, read as what: the empty value, and the stored value left alone
        { "a string read as an int", () => Prefs.SetString("matchesFinalized", "abc"), 0 },
        { "a float read as an int", () => Prefs.SetFloat("matchesFinalized", 2.5f), 0 },
        { "an int read as a string", () => Prefs.SetInt("matchesFinalized", 4), "" },
        { "a float read as a string", () => Prefs.SetFloat("matchesFinalized", 2.5f), "" },
        { "an int read as a float", () => Prefs.SetInt("matchesFinalized", 4), 0f },
        { "a string read as a float", () => Prefs.SetString("matchesFinalized", "abc"), 0f },
    };

    [Theory]
    [MemberData(nameof(WrongTyped))]
    public void Prefs_reads_of_a_value_stored_with_another_type_give_the_empty_value(string what, Action store, object expected)
    {
        using var game = new GameHost();
        // Runs after the host is made, so the value lands in that host's prefs and not in another
        // world.
        store();
        // The runtime type of the expected value picks the type to load: 0 asks for an int, "" for
        // a string and 0f for a float.
        object read = expected switch
        {
            int => Quarnel.Storage.Load<int>("matchesFinalized", FormatType.Prefs),
            string => Quarnel.Storage.Load<string>("matchesFinalized", FormatType.Prefs)!,
            _ => Quarnel.Storage.Load<float>("matchesFinalized", FormatType.Prefs),
        };
        Assert.Equal(expected, read);
        Assert.True(Prefs.HasKey("matchesFinalized"), what);
    }
}

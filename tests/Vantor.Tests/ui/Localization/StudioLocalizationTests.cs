/*
 * Checks the static, JSON-based localization of the Quarnel.Localization namespace against tables
 * written into a temporary assets folder. Tests write the files first, then create a GameHost over
 * that folder, and the first look-up loads the tables and picks a file by country code. Further
 * tests cover broken or absent files and the LocalizedText labels, which follow language changes
 * through the shared reloadTraduction delegate. The last test reads the real tables.
 */
using Engine;
using Engine.Ui;
using Quarnel.Localization;
using StudioTexts = Quarnel.Localization.Localization;

namespace Vantor.Tests.ui.Localization;

public class StudioLocalizationTests : FreshWorldTest
{
    /// <summary>
    /// xUnit creates a new instance of the class per test case, so each case gets its own folder
    /// and sees no tables of another.
    /// </summary>
    private readonly string assets = GameHost.NewFolder();

    private string Folder => Path.Combine(assets, "Localization");

    private void WriteTable(string fileName, params (string Key, string Value)[] items)
    {
        Directory.CreateDirectory(Folder);
        // The table goes through the game's own JSON adapter, so its shape matches what the loader
        // reads.
        var data = new LocalizationData { items = items.Select(i => new LocalizationItem { key = i.Key, value = i.Value }).ToList() };
        File.WriteAllText(Path.Combine(Folder, fileName), JsonAdapter.Serialize(data));
    }

    // Listed in name order: the English table comes first.
    private void TwoTables()
    {
        // "bye" exists in the English table alone, which lets a test look for a key that is
        // missing in Portuguese.
        WriteTable("a_US.json", ("hello", "Hello"), ("bye", "Bye"));
        WriteTable("b_PT.json", ("hello", "Olá"));
    }

    public override void Dispose()
    {
        // The base clean-up runs before the folder is deleted. The folder may already be gone,
        // which is tolerated.
        base.Dispose();
        try { Directory.Delete(assets, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    /// <summary>
    /// Portuguese and English devices match a file by code. Czech and Unknown match none of the
    /// two, so they get a_US.json, the first in name order.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Portuguese, "b_PT.json", "Olá")]
    [InlineData(SystemLanguage.English, "a_US.json", "Hello")]
    [InlineData(SystemLanguage.Czech, "a_US.json", "Hello")]
    [InlineData(SystemLanguage.Unknown, "a_US.json", "Hello")]
    public void The_first_lookup_picks_the_devices_country_code_or_else_the_first_file(SystemLanguage device, string file, string hello)
    {
        TwoTables();
        using var game = new GameHost(language: device, assets: assets);
        // Creating the host loads nothing; the look-up on the next line triggers the loading.
        Assert.False(StudioTexts.IsReady);
        Assert.Equal(hello, StudioTexts.GetValue("hello"));
        Assert.Equal(file, StudioTexts.GetCurrentLanguageFile());
    }

    [Fact]
    public void A_czech_device_finds_no_file_of_its_code_and_takes_the_first_one_listed()
    {
        // Here the Portuguese table is first by name, which shows that the fallback follows the
        // file order and not a fixed preference for English.
        WriteTable("a_PT.json", ("hello", "Olá"));
        WriteTable("b_US.json", ("hello", "Hello"));
        using var game = new GameHost(language: SystemLanguage.Czech, assets: assets);
        // A Czech device maps to the code "HK", and no table carries that code, so the first file
        // is taken.
        Assert.Equal("HK", StudioTexts.ToCountryCode(SystemLanguage.Czech));
        Assert.Equal("Olá", StudioTexts.GetValue("hello"));
    }

    [Fact]
    public void A_language_code_wins_over_the_device_and_file_names_give_their_codes()
    {
        TwoTables();
        // This name has no underscore and code, so the file is reported as invalid and left out of
        // the languages.
        WriteTable("notes.json", ("hello", "never"));
        // The code is found after the last underscore and before the first dot that follows:
        // "Texts_v2_DE.min.json" gives "DE", not "v2".
        WriteTable("Texts_v2_DE.min.json", ("hello", "Hallo"));
        using var game = new GameHost(language: SystemLanguage.Portuguese, assets: assets);
        using var traces = new TraceCapture();
        // The explicit code beats the Portuguese device, which would otherwise have picked
        // b_PT.json.
        StudioTexts.Init("DE");
        Assert.Equal("Hallo", StudioTexts.GetValue("hello"));
        Assert.Equal(["DE", "PT", "US"], StudioTexts.Languages.Keys.Order());
        Assert.True(traces.Has("Invalid file name: notes.json"));
    }

    [Fact]
    public void Missing_keys_show_between_angle_brackets_and_the_empty_key_is_never_held()
    {
        TwoTables();
        using var game = new GameHost(language: SystemLanguage.Portuguese, assets: assets);
        // The key exists in the English table, yet there is no fallback between languages; it
        // appears after the switch to US below.
        Assert.Equal("<<bye>>", StudioTexts.GetValue("bye"));
        Assert.False(StudioTexts.HasKey(""));
        Assert.True(StudioTexts.HasKey("hello"));
        StudioTexts.SetLanguage("US");
        Assert.Equal("Bye", StudioTexts.GetValue("bye"));
    }

    [Fact]
    public void Without_a_folder_every_lookup_tries_again_until_files_appear()
    {
        using var game = new GameHost(language: SystemLanguage.Portuguese, assets: assets);
        Assert.Equal("<<hello>>", StudioTexts.GetValue("hello"));
        // A failed load leaves the ready flag off, so the next look-up tries again and finds the
        // files written in between.
        Assert.False(StudioTexts.IsReady);
        TwoTables();
        Assert.Equal("Olá", StudioTexts.GetValue("hello"));
        Assert.True(StudioTexts.IsReady);
    }

    [Fact]
    public void A_damaged_table_loads_as_empty_without_failing()
    {
        Directory.CreateDirectory(Folder);
        // The JSON breaks off in the middle of an item, so it cannot be parsed.
        File.WriteAllText(Path.Combine(Folder, "x_PT.json"), "{ \"items\": [ { \"key\": ");
        using var game = new GameHost(language: SystemLanguage.Portuguese, assets: assets);
        Assert.Equal("<<hello>>", StudioTexts.GetValue("hello"));
        // A damaged file differs from a missing folder: the load counts as done, its table is
        // empty, and the file stays the current one.
        Assert.True(StudioTexts.IsReady);
        Assert.Equal("x_PT.json", StudioTexts.GetCurrentLanguageFile());
    }

    [Fact]
    public void SetLanguage_refreshes_enabled_labels_and_a_label_enabled_later_catches_up()
    {
        TwoTables();
        using var game = new GameHost(language: SystemLanguage.Portuguese, assets: assets);
        LocalizedText Label(string name)
        {
            var o = new SceneObject(name, null, rect: true);
            // The Text component is added before the LocalizedText, which has to find it on the
            // same object.
            o.AddComponent<Text>();
            var l = o.AddComponent<LocalizedText>();
            l.key = "hello";
            return l;
        }
        var shown = Label("Shown");
        var hidden = Label("Hidden");
        // Two frames are enough to show the text but not for the delayed subscription, so a label
        // can still be disabled before it subscribes.
        game.Step(2);
        Assert.Equal("Olá", shown.simple_Text!.Value);
        Assert.Null(shown.tm_Text);
        // Disabled before its delayed subscription: nothing is left subscribed.
        hidden.SceneObject.SetActive(false);
        // These frames let the visible label complete its subscription; without them the language
        // change would not reach it.
        game.Step(10);

        StudioTexts.SetLanguage("US");
        Assert.Equal("Hello", shown.simple_Text.Value);
        Assert.Equal("Olá", hidden.simple_Text!.Value);
        // The one subscriber is the visible label, which proves that the hidden one did not
        // subscribe while disabled.
        Assert.Single(StudioTexts.reloadTraduction!.GetInvocationList());

        hidden.SceneObject.SetActive(true);
        // Once enabled again, the label refreshes its text and subscribes, although it missed the
        // change itself.
        game.Step(10);
        Assert.Equal("Hello", hidden.simple_Text.Value);
        shown.SceneObject.SetActive(false);
        // Two labels were subscribed; disabling one must remove its handler and leave the other.
        Assert.Single(StudioTexts.reloadTraduction!.GetInvocationList());
    }

    [Fact]
    public void The_shipped_tables_hold_the_same_keys_in_both_languages()
    {
        using var game = new GameHost(language: SystemLanguage.Portuguese);
        StudioTexts.Init("");
        Assert.Equal("Localization_PT.json", StudioTexts.GetCurrentLanguageFile());
        Assert.Contains("US", StudioTexts.Languages.Keys);
        string folder = Path.Combine(game.Host.Folders.AssetsPath, "Localization");
        // ToDictionary throws on a repeated key, so reading a table this way also checks that its
        // keys are unique.
        Dictionary<string, string> Read(string file) =>
            JsonAdapter.Deserialize<LocalizationData>(File.ReadAllText(Path.Combine(folder, file)))!.items.ToDictionary(i => i.key, i => i.value);
        var pt = Read("Localization_PT.json");
        var us = Read("Localization_US.json");
        Assert.Equal(pt.Keys.Order(), us.Keys.Order());
        // The key is passed to Assert.False as the message, so a failure names the entry with a
        // blank text.
        Assert.All(pt.Keys, k => Assert.False(string.IsNullOrWhiteSpace(pt[k]) || string.IsNullOrWhiteSpace(us[k]), k));
        Assert.Equal("Carregando…", StudioTexts.GetValue("loading"));
    }
}

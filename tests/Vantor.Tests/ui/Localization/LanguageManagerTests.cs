/*
 * Drives LanguageManager inside a headless game whose language texts are registered in memory,
 * then checks what its static look-ups return. A test builds a host with HostWith, sets any stored
 * preference, and calls StartManager, which adds the component and steps one frame so that the
 * table is loaded. The chosen language, the loaded texts and the ready flag are read through
 * static members, so the order of set-up, start and look-up matters. The last test uses the real
 * language files instead of registered ones.
 */
using System.Text;
using Engine;

namespace Vantor.Tests.ui.Localization;

public sealed class LanguageManagerTests : FreshWorldTest
{
    /// <summary>
    /// Blank has a key but an empty text, which a look-up must treat like a missing key. The
    /// English table uses CRLF and the Portuguese one LF, so both endings pass through the manager.
    /// </summary>
    private const string Pt = "# pt\nGenericError= ERRO\nMenu.Play= Jogar\nBlank= \n";
    private const string En = "# en\r\nGenericError= ERROR\r\nMenu.Play= Play\r\n";

    /// <summary>A host whose only resources are the given texts (no files on disk).</summary>
    private static GameHost HostWith(SystemLanguage device, params (string Path, string Text)[] resources)
    {
        string root = GameHost.NewFolder();
        // The assets path points to a folder that is not created here, so the real language files
        // cannot stand in for a resource a test leaves out.
        var game = new GameHost(root, language: device, assets: Path.Combine(root, "no-assets"));
        foreach (var (path, text) in resources)
        {
            byte[] bytes = Encoding.UTF8.GetBytes(text);
            game.Host.Resources.RegisterAsset(path, () => new TextAsset(Path.GetFileName(path), bytes));
        }
        return game;
    }

    /// <summary>
    /// Adding the component is not enough to load a language: the frame step runs its start code.
    /// Tests that look at the state before loading therefore add the component themselves or look
    /// up before calling this.
    /// </summary>
    private static LanguageManager StartManager(GameHost game)
    {
        var manager = new SceneObject("LanguageManager").AddComponent<LanguageManager>();
        game.Step();
        return manager;
    }

    /// <summary>
    /// A stored name decides when it is known. Otherwise an English device gives English and other
    /// devices give Portuguese: Spanish with nothing stored, or with the unknown "Klingon", ends in
    /// Portuguese.
    /// </summary>
    [Theory]
    [InlineData(null, SystemLanguage.Portuguese, "Jogar", SystemLanguage.Portuguese)]
    [InlineData(null, SystemLanguage.English, "Play", SystemLanguage.English)]
    [InlineData(null, SystemLanguage.Spanish, "Jogar", SystemLanguage.Portuguese)]
    [InlineData("English", SystemLanguage.Portuguese, "Play", SystemLanguage.English)]
    [InlineData("Portuguese", SystemLanguage.English, "Jogar", SystemLanguage.Portuguese)]
    [InlineData("Klingon", SystemLanguage.Spanish, "Jogar", SystemLanguage.Portuguese)]
    public void The_stored_choice_wins_over_the_device_and_only_English_devices_start_in_English(
        string? stored, SystemLanguage device, string play, SystemLanguage expected)
    {
        using var game = HostWith(device, ("Languages/pt", Pt), ("Languages/en", En));
        // The preference has to be written before the manager starts, because the start is where
        // the stored choice is read.
        if (stored is not null) Prefs.SetString(LanguageManager.PrefLastLanguage, stored);
        StartManager(game);
        Assert.Equal(play, LanguageManager.TextById("Menu.Play"));
        Assert.Equal(expected, LanguageManager.AtualLang);
    }

    [Fact]
    public void The_string_helpers_generic_texts_come_from_the_language_or_fall_back_to_their_own_words()
    {
        using var game = HostWith(SystemLanguage.English, ("Languages/en", En));
        // No manager has run yet, so this is the helper's built-in word and not a text from a
        // language file, even on an English device.
        Assert.Equal("ERRO", MyStringUtil.GenericError);
        StartManager(game);
        Assert.Equal("ERROR", MyStringUtil.GenericError);
        // The English table here has no entry for the notification text, so the built-in word
        // shows although a language is loaded.
        Assert.Equal("NOTIFICACAO", MyStringUtil.GenericNotification);
    }

    [Fact]
    public void TextById_gives_none_for_no_key_and_the_missing_form_for_unknown_keys_or_empty_texts()
    {
        using var game = HostWith(SystemLanguage.Portuguese, ("Languages/pt", Pt));
        // Before the manager starts, even a key that exists in the file comes back in the missing
        // form.
        Assert.Equal("<<Menu.Play>>", LanguageManager.TextById("Menu.Play"));
        StartManager(game);
        // An empty or null key gives null, not "<<>>", so a caller can tell "no key" from "unknown
        // key".
        Assert.Null(LanguageManager.TextById(""));
        Assert.Null(LanguageManager.TextById(null));
        Assert.Equal("<<Menu.Quit>>", LanguageManager.TextById("Menu.Quit"));
        Assert.Equal("<<Blank>>", LanguageManager.TextById("Blank"));
        Assert.Equal("Jogar", LanguageManager.TextById("Menu.Play"));
    }

    [Fact]
    public void Start_opens_the_gate_and_runs_the_text_then_the_picture_refresh()
    {
        using var game = HostWith(SystemLanguage.Portuguese, ("Languages/pt", Pt));
        var manager = new SceneObject("LanguageManager").AddComponent<LanguageManager>();
        var calls = new List<string>();
        // The image handler is subscribed before the text handler, so the order asserted below
        // comes from the manager and not from the order of subscription.
        manager.reloadImageTraductions += () => calls.Add("image");
        // Looking up a text inside the handler proves that the table is already filled when the
        // refresh event is raised.
        manager.reloadTextTraductions += () => calls.Add("text:" + LanguageManager.TextById("Menu.Play"));
        Assert.False(ReadyChecker.languageManager);

        game.Step();
        Assert.True(ReadyChecker.languageManager);
        Assert.Equal(["text:Jogar", "image"], calls);
    }

    [Fact]
    public void ChangeLanguage_stores_the_choice_reloads_everything_and_rebuilds_the_map_names()
    {
        using var game = HostWith(SystemLanguage.Portuguese, ("Languages/pt", Pt), ("Languages/en", En),
            ("Languages/update_pt", "Novidades"), ("Languages/update_en", "News"));
        var manager = StartManager(game);
        var calls = new List<string>();
        manager.reloadTextTraductions += () => calls.Add("text");
        manager.reloadImageTraductions += () => calls.Add("image");
        // The map callback also looks up a text: "map:Play" can be recorded only if the English
        // table is loaded by the time the map names are rebuilt.
        LanguageManager.ReloadMapInfos = () => calls.Add("map:" + LanguageManager.TextById("Menu.Play"));

        // Index 1 selects English. The choice is stored by its enum name, the same form the start
        // code accepts.
        manager.ChangeLanguage(1);
        Assert.Equal("English", Prefs.GetString(LanguageManager.PrefLastLanguage));
        Assert.Equal(SystemLanguage.English, LanguageManager.AtualLang);
        Assert.Equal("News", LanguageManager.LongTextById("update"));
        Assert.Equal(["text", "image", "map:Play"], calls);

        // An index outside the known languages selects Portuguese. English is active at this
        // point, so the change back is really observed.
        manager.ChangeLanguage(7);
        Assert.Equal("Portuguese", Prefs.GetString(LanguageManager.PrefLastLanguage));
        Assert.Equal("Jogar", LanguageManager.TextById("Menu.Play"));
    }

    [Fact]
    public void A_missing_language_falls_back_to_Portuguese_and_so_does_a_missing_long_text()
    {
        using var game = HostWith(SystemLanguage.English, ("Languages/pt", Pt),
            ("Languages/termos_pt", "Termos de uso"), ("Languages/update_pt", "Novidades"), ("Languages/update_en", "News"));
        StartManager(game);
        // The fallback replaces the texts but not the reported language: the current language
        // stays English while look-ups return Portuguese words.
        Assert.Equal(SystemLanguage.English, LanguageManager.AtualLang);
        Assert.Equal("Jogar", LanguageManager.TextById("Menu.Play"));
        // The fallback works per document: "termos" exists in Portuguese alone and falls back,
        // while "update" has an English version and keeps it.
        Assert.Equal("Termos de uso", LanguageManager.LongTextById("termos"));
        Assert.Equal("News", LanguageManager.LongTextById("update"));
        // With no version in either language the result is an empty string, not null and not the
        // missing-key form.
        Assert.Equal("", LanguageManager.LongTextById("termosTorneio"));
    }

    [Fact]
    public void Unknown_long_text_names_give_the_empty_text_or_the_not_found_text()
    {
        using var game = HostWith(SystemLanguage.Portuguese, ("Languages/pt", Pt), ("Languages/update_pt", "Novidades"));
        var manager = StartManager(game);
        // The same unknown name gives two results: the static look-up returns an empty text, while
        // SetLanguage returns its not-found message.
        Assert.Equal("", LanguageManager.LongTextById("regras"));
        Assert.Equal("erro, TextID não encontrado", manager.SetLanguage("regras"));
        Assert.Equal("Novidades", manager.SetLanguage("update"));
    }

    [Fact]
    public void With_no_language_file_at_all_texts_show_their_keys()
    {
        using var game = HostWith(SystemLanguage.Portuguese);
        // The capture has to exist before the manager starts, since the error is logged while the
        // language loads.
        using var engineLog = new EngineLogCapture();
        StartManager(game);
        Assert.Equal("<<GenericError>>", LanguageManager.TextById("GenericError"));
        Assert.Equal("ERRO", MyStringUtil.GenericError);
        // Exactly one error is expected, so trying a second language after the first is missing
        // must not log twice.
        Assert.Single(engineLog.Texts(LogLevel.Error));
    }

    [Fact]
    public void One_manager_lives_across_scene_loads_and_a_second_one_removes_its_object()
    {
        using var game = HostWith(SystemLanguage.Portuguese, ("Languages/pt", Pt));
        game.Host.Scenes.Register("First", _ => new SceneObject("LanguageManager").AddComponent<LanguageManager>());
        // The second scene uses another object name, so the search below can tell the duplicate
        // from the surviving manager.
        game.Host.Scenes.Register("Second", _ => new SceneObject("Duplicate").AddComponent<LanguageManager>());
        game.Host.Scenes.LoadScene("First");
        var first = LanguageManager.Instance;
        game.Host.Scenes.LoadScene("Second");
        // The step gives the duplicate time to start and be removed before the checks.
        game.Step();

        Assert.True(first.Exists());
        Assert.Same(first, LanguageManager.Instance);
        Assert.Null(SceneObject.Find("Duplicate"));
        Assert.Equal("Jogar", LanguageManager.TextById("Menu.Play"));
    }

    [Fact]
    public void The_shipped_files_load_in_both_languages()
    {
        // No assets folder is passed, so the host uses its default one, which holds the real
        // language files.
        using var game = new GameHost(language: SystemLanguage.English);
        var manager = StartManager(game);
        Assert.Equal("ERROR", MyStringUtil.GenericError);
        Assert.StartsWith("<b>Terms of use</b>", LanguageManager.LongTextById("termos"));
        manager.ChangeLanguage(0);
        Assert.Equal("ERRO", MyStringUtil.GenericError);
        // The accented word proves that the text comes from the file, because the built-in
        // fallback is spelled without accents.
        Assert.Equal("NOTIFICAÇÃO", MyStringUtil.GenericNotification);
        Assert.StartsWith("<b>Termos de uso</b>", LanguageManager.LongTextById("termos"));
    }
}

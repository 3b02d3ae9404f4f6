/*
 * Checks that command-line switches reach the running game: LaunchOptions.Parse turns arguments
 * into options, and Boot.Start applies them to an engine host. The language test builds its own
 * EngineHost, because the parsed language must be handed over in the host options before the boot.
 * The seed test boots the same host twice and compares the random numbers drawn after each boot.
 */
using Engine;
using Engine.Backends;

namespace Vantor.Tests.ui.Localization;

public sealed class LaunchLanguageTests : FreshWorldTest
{
    [Theory]
    [InlineData("en", SystemLanguage.English, "ERROR")]
    [InlineData("pt", SystemLanguage.Portuguese, "ERRO")]
    public void The_lang_switch_stands_in_for_the_device_language(string code, SystemLanguage device, string genericError)
    {
        var opts = LaunchOptions.Parse(["--headless", "--lang", code]);
        Assert.Equal(device, opts.Language);

        string root = GameHost.NewFolder();
        try
        {
            using var host = new EngineHost(new EngineHostOptions
            {
                Backend = new HeadlessBackend(),
                Folders = FolderSet.Under(root),
                InMemoryPrefs = true,
                Language = opts.Language,
            });
            Boot.Start(host, opts);
            // One frame runs the language manager's start code; before it the ready flag and the
            // texts are not set.
            host.Step(1f / 60f);
            Assert.True(ReadyChecker.languageManager);
            Assert.Equal(device, LanguageManager.AtualLang);
            Assert.Equal(genericError, MyStringUtil.GenericError);
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// A missing value, an unsupported code and a wrong letter case all throw: "en" is accepted,
    /// "EN" is not.
    /// </summary>
    [Theory]
    [InlineData("--lang")]
    [InlineData("--lang", "es")]
    [InlineData("--lang", "EN")]
    public void Other_languages_are_refused(params string[] args) =>
        Assert.Throws<ArgumentException>(() => LaunchOptions.Parse(args));

    [Fact]
    public void The_seed_switch_seeds_both_random_sources()
    {
        using var a = new GameHost();
        Boot.Start(a.Host, new LaunchOptions { Seed = 77 });
        uint match = RandomSources.Match.NextUInt(), cosmetic = RandomSources.Cosmetic.NextUInt();
        // Booting again with the same seed restarts both sequences, so the first draws must
        // repeat.
        Boot.Start(a.Host, new LaunchOptions { Seed = 77 });
        Assert.Equal(match, RandomSources.Match.NextUInt());
        Assert.Equal(cosmetic, RandomSources.Cosmetic.NextUInt());
        // The two sources must differ from each other, or cosmetic draws would mirror the match
        // draws.
        Assert.NotEqual(match, cosmetic);
    }
}

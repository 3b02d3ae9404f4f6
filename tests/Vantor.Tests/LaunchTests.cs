/*
 * Tests the game's start: parsing switches into LaunchOptions, the exit code of Program.Run, and
 * the gate that keeps developer features behind --developer. Parsing and gating are separate
 * steps: Parse accepts a developer switch on its own, and Run then returns 2 if --developer is
 * missing. Runs get their folders from Scratch, which deletes them afterwards, so a test does not
 * touch the player's files.
 */
using Engine;
using Engine.Backends;

namespace Vantor.Tests;

public class LaunchTests
{
    [Fact]
    public void Switches_parse_into_options()
    {
        var o = LaunchOptions.Parse(new[] { "--headless", "--frames", "12", "--scene", "gallery", "--developer", "--seed", "99" });
        Assert.True(o.Headless);
        Assert.Equal(12, o.Frames);
        Assert.Equal("gallery", o.Scene);
        Assert.True(o.Developer);
        Assert.Equal(99UL, o.Seed);
    }

    [Fact]
    public void The_autoplay_switches_parse_and_need_the_developer_switch()
    {
        // Parse does not complain about the missing --developer; the refusal is left to Run below.
        var o = LaunchOptions.Parse(new[] { "--autoplay", "--map", "roma", "--bots", "3" });
        Assert.True(o.Autoplay);
        Assert.Equal("roma", o.Map);
        Assert.Equal(3, o.Bots);
        using var scratch = new Scratch();
        Assert.Equal(2, Program.Run(["--headless", "--autoplay"], scratch.Folders));
    }

    [Fact]
    public void The_smoke_run_needs_the_developer_switch()
    {
        string dir = GameHost.NewFolder();
        using var scratch = new Scratch();
        Assert.Equal(2, Program.Run(["--smoke", dir], scratch.Folders));
        // The refusal must come before the smoke run creates its output folder.
        Assert.False(Directory.Exists(dir));
    }

    [Fact]
    public void Start_up_timings_need_the_developer_switch_and_print_each_mark_in_order_once_the_run_ends()
    {
        using var scratch = new Scratch();
        var refused = new Vantor.devtools.StartupTimes();
        // A refused run must leave nothing to print, even though a StartupTimes object was handed
        // in.
        Assert.Equal(2, Program.Run(["--headless", "--frames", "1", "--startup-times"], scratch.Folders, refused));
        var none = new StringWriter();
        refused.Print(none);
        Assert.Equal("", none.ToString());

        var times = new Vantor.devtools.StartupTimes();
        Assert.Equal(0, Program.Run(["--headless", "--frames", "2", "--developer", "--startup-times"], scratch.Folders, times));
        // Run has already returned, so the caller adds this last mark itself.
        times.Mark("closed");
        var printed = new StringWriter();
        times.Print(printed);
        var lines = printed.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => l.StartsWith("startup_", StringComparison.Ordinal)).ToArray();
        // A printed line such as startup_first_frame_ms: 12.5 is cut at the colon and stripped to
        // first_frame, leaving the names in printed order.
        Assert.Equal(["main", "runtime_ready", "window", "boot", "first_update", "first_frame", "closed"],
            lines.Select(l => l.Split(':')[0].Replace("startup_", "").Replace("_ms", "")));
        // The invariant culture makes the decimal point parse the same on any machine.
        var ms = lines.Select(l => double.Parse(l.Split(':')[1], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // Times may be equal but must not go backwards, since sorting has to leave them unchanged.
        Assert.Equal(ms.Order(), ms);
        Assert.True(ms[0] >= 0);
    }

    [Theory]
    [InlineData("grant", DesktopAdService.LoadMode.Grant, 0)]
    [InlineData("never", DesktopAdService.LoadMode.Never, 0)]
    [InlineData("slow:2.5", DesktopAdService.LoadMode.Slow, 2.5)]
    public void The_ads_switch_names_a_mode_and_slow_its_seconds(string value, DesktopAdService.LoadMode mode, double seconds)
    {
        var o = LaunchOptions.Parse(["--developer", "--ads", value, "--store", "fake"]);
        // Ads is a pair of mode and seconds; the seconds are 0 except for slow, where "slow:2.5"
        // gives 2.5.
        Assert.Equal((mode, seconds), o.Ads);
        Assert.Equal("fake", o.Store);
        using var scratch = new Scratch();
        Assert.Equal(2, Program.Run(["--headless", "--store", "fake"], scratch.Folders));
    }

    /// <summary>
    /// The rows cover a missing number, a negative one, text in place of a number, an unknown
    /// store, a switch without its value and an unknown switch.
    /// </summary>
    [Theory]
    [InlineData("--ads", "slow")]
    [InlineData("--ads", "slow:-1")]
    [InlineData("--ads", "slow:x")]
    [InlineData("--store", "real")]
    [InlineData("--bots", "x")]
    [InlineData("--frames")]
    [InlineData("--frames", "-3")]
    [InlineData("--seed", "abc")]
    [InlineData("--bogus")]
    public void Bad_switches_are_refused(params string[] args) =>
        Assert.Throws<ArgumentException>(() => LaunchOptions.Parse(args));

    [Fact]
    public void Headless_run_with_frames_exits_zero_and_keeps_its_files_in_the_folders_given()
    {
        using var scratch = new Scratch();
        // 600 frames at 60 a second make the ten seconds mentioned below.
        Assert.Equal(0, Program.Run(["--headless", "--frames", "600"], scratch.Folders));
        // Ten seconds reach the mode choice, which writes the local store: here, not in the player's folder.
        Assert.True(File.Exists(Path.Combine(scratch.Folders.PersistentDataPath, Quarnel.LocalData.FILE_NAME)));
    }

    /// <summary>Throwaway folders for a whole start of the game, removed afterwards.</summary>
    internal sealed class Scratch : IDisposable
    {
        /// <summary>
        /// One path per instance, so repeated reads of Folders describe the same place.
        /// </summary>
        private readonly string root = GameHost.NewFolder();
        public FolderSet Folders => FolderSet.Under(root);

        public void Dispose()
        {
            // A refused start may never have created the folder, and a file still in use must not
            // turn a passing test into a failing one.
            try { Directory.Delete(root, recursive: true); } catch (DirectoryNotFoundException) { } catch (IOException) { }
        }
    }

    [Fact]
    public void Developer_scenes_are_unreachable_without_the_developer_switch()
    {
        // The scene list is static and shared with other tests, hence the removal in the finally
        // block.
        Vantor.devtools.DeveloperScenes.Scenes.Add(("probe-dev-scene", _ => { }));
        try
        {
            using var host = new EngineHost(new EngineHostOptions { Backend = new HeadlessBackend(), InMemoryPrefs = true, Folders = FolderSet.Under(GameHost.NewFolder()) });
            // Developer is left unset, so asking for the scene by name must fall back to the
            // normal first scene.
            Boot.Start(host, new LaunchOptions { Scene = "probe-dev-scene" });
            Assert.Equal(Boot.FirstScene, host.Scenes.ActiveScene.Name);
            Assert.False(host.Scenes.IsRegistered("probe-dev-scene"));
        }
        finally
        {
            Vantor.devtools.DeveloperScenes.Scenes.RemoveAll(s => s.Name == "probe-dev-scene");
        }
    }
}

/*
 * Covers a set of small developer tools: render mode and water switches, the screenshot path,
 * sample scores, a singleton probe, the language file check, a key-driven counter and the preset
 * login button. There is no common fixture. Tests that need scene objects open their own GameHost
 * and assign the component's fields by hand, while the path, score and line-cutting tests call the
 * code without a host.
 */
using Engine;
using Engine.Ui;
using Test;

namespace Vantor.Tests.devtools;

public class ScriptsTests
{
    [Fact]
    public void The_render_mode_runs_1_to_4_then_back_to_0()
    {
        using var game = new GameHost(developer: true);
        var o = new SceneObject("Switchs", null, rect: true);
        var s = o.AddComponent<RomanSwitchs>();
        s.renderModeText = Controls.Label(o.Transform, "");
        var shown = new List<string>();
        // Five presses cover the full cycle: the label shows the mode after each press, and 4 is
        // followed by 0, not 5.
        for (int i = 0; i < 5; i++)
        {
            s.switchRenderMode();
            shown.Add(s.renderModeText.Value);
        }
        Assert.Equal(["render mode 1", "render mode 2", "render mode 3", "render mode 4", "render mode 0"], shown);
        s.defaultWater = new SceneObject("Default");
        s.newWater = new SceneObject("New");
        s.switchWater();
        Assert.Equal((false, true), (s.defaultWater.ActiveSelf, s.newWater.ActiveSelf));
        s.switchWater();
        Assert.Equal((true, false), (s.defaultWater.ActiveSelf, s.newWater.ActiveSelf));
    }

    [Fact]
    public void The_screenshot_path_names_the_day_the_size_and_the_time()
    {
        // 1 February gives 01-02, so the day comes before the month, and 14 shows a 24-hour clock.
        string path = Screenshot.PathFor("/data", new DateTime(2025, 2, 1, 14, 5, 9), 1920, 1080);
        Assert.Equal(Path.Combine("/data", "Screenshots", "01-02-2025", "scr_1920x1080_14-05-09.jpg"), path);
    }

    [Fact]
    public void The_sample_scores_run_10_20_35_up_to_440()
    {
        var t = new TmpScript();
        var s = t.cumulativeScores;
        // Thirty scores match one a day with both ends counted: 24 days from 8 to 31 July and 6 in
        // August. Only the first and last dates are checked.
        Assert.Equal(30, s.Count);
        Assert.Equal([10, 20, 35, 50], s.Take(4).Select(c => c.Score));
        Assert.Equal(440, s[^1].Score);
        Assert.Equal(new DateTime(2024, 7, 8), s[0].Date.Date);
        Assert.Equal(new DateTime(2024, 8, 6), s[^1].Date.Date);
        t.setX();
        t.setY();
        // setX numbers the entries by their place in the list, 0 to 29, and setY copies each
        // Score.
        Assert.Equal(Enumerable.Range(0, 30), s.Select(c => c.x));
        Assert.All(s, c => Assert.Equal(c.Score, c.y));
    }

    [Fact]
    public void The_singleton_probe_names_the_friends_to_play_panel_where_it_is_and_says_when_there_is_none()
    {
        using var game = new GameHost(developer: true);
        using var log = new TraceCapture();
        var probe = new TmpScript();
        probe.testSingleton();
        var room = new SceneObject("Room", null, rect: true);
        var holder = new SceneObject("PanelFriends", room.Transform, rect: true);
        holder.AddComponent<PanelFriendsPlay>();
        probe.testSingleton();
        string at = "exists at " + holder.Scene?.Name + " - Room/PanelFriends/";
        // No frame is stepped before the next probe, so the panel has to be gone at once.
        SceneObject.DestroyImmediate(holder);
        probe.testSingleton();
        // Only the probe's own lines are kept, so other log output cannot upset the expected
        // order.
        Assert.Equal(["dont exists", at, "dont exists"], log.Lines.Select(l => l.Text).Where(t => t is "dont exists" || t.StartsWith("exists at ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The cases fit a cut two characters past the first equals sign: "K=x" loses its only
    /// character, and "A = b = c" keeps its second sign. A line that opens with # or has no equals
    /// sign comes back whole.
    /// </summary>
    [Theory]
    [InlineData("Menu_Jogar = Jogar agora", "Jogar agora")]
    [InlineData("#Menu = comentário", "#Menu = comentário")]
    [InlineData("sem igual", "sem igual")]
    [InlineData("K=", "")]
    [InlineData("K=x", "")]
    [InlineData("A = b = c", "b = c")]
    public void The_language_line_is_cut_to_its_text(string line, string expected) => Assert.Equal(expected, testu.Cut(line));

    [Fact]
    public void The_language_check_appends_the_whole_file_on_every_press()
    {
        using var game = new GameHost(developer: true);
        var t = new SceneObject("testu").AddComponent<testu>();
        t.Run();
        string once = t.textOut.ToString();
        Assert.NotEmpty(once);
        t.Run();
        // textOut is not cleared between runs, so the second press leaves the same text twice.
        Assert.Equal(once + once, t.textOut.ToString());
    }

    [Fact]
    public void The_touch_counter_shows_the_system_after_P_until_another_key()
    {
        using var game = new GameHost(developer: true);
        var backend = (Engine.Backends.HeadlessBackend)game.Host.Backend;
        var o = new SceneObject("Counter", null, rect: true);
        var c = o.AddComponent<TouchCounter>();
        c.touchCounterText = Controls.Label(o.Transform, "");
        game.Step();
        Assert.Equal("-", c.touchCounterText.Value);
        // Each key replaces what the label shows: P gives the system description, T a count, which
        // is 0 as no touch was fed in, and Q brings back the dash.
        backend.PressKey(KeyCode.P);
        game.Step(3);
        Assert.Equal(System.Runtime.InteropServices.RuntimeInformation.OSDescription, c.touchCounterText.Value);
        backend.PressKey(KeyCode.T);
        game.Step(3);
        Assert.Equal("0", c.touchCounterText.Value);
        backend.PressKey(KeyCode.Q);
        game.Step(3);
        Assert.Equal("-", c.touchCounterText.Value);
    }

    [Fact]
    public void The_hidden_button_walks_the_preset_accounts()
    {
        using var game = new GameHost(developer: true);
        foreach (var k in new[] { "A1", "A2", "A3", "A4", "B1", "B2", "B3", "B4", "PA", "PB" }) Prefs.SetString(_LoginDebug.PrefsPrefix + k, k);
        var o = new SceneObject("Login", null, rect: true);
        var d = o.AddComponent<_LoginDebug>();
        d.Name = Controls.InputField(o.Transform);
        d.pass = Controls.InputField(o.Transform);
        var seen = new List<(string, string)>();
        // seen[i] holds the fields after click i + 1. The first three clicks fill nothing, clicks
        // 4 to 7 run through the A accounts with PA, and 8 to 11 through the B accounts with PB.
        // Click 12 leaves the fields as they were, and click 13 starts again at A1.
        for (int i = 0; i < 13; i++)
        {
            d.OnClick();
            seen.Add((d.Name.Text, d.pass.Text));
        }
        Assert.Equal(("", ""), seen[2]);
        Assert.Equal(("A1", "PA"), seen[3]);
        Assert.Equal(("A4", "PA"), seen[6]);
        Assert.Equal(("B2", "PB"), seen[8]);
        Assert.Equal(seen[10], seen[11]);
        Assert.Equal(("A1", "PA"), seen[12]);
    }

    [Fact]
    public void Without_stored_accounts_the_button_fills_nothing()
    {
        using var game = new GameHost(developer: true);
        var o = new SceneObject("Login", null, rect: true);
        var d = o.AddComponent<_LoginDebug>();
        d.Name = Controls.InputField(o.Transform);
        // Five clicks go past the three idle ones, so the button does reach the accounts and finds
        // none stored.
        for (int i = 0; i < 5; i++) d.OnClick();
        Assert.Equal("", d.Name.Text);
    }
}

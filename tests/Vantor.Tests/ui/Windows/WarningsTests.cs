/*
 * Checks the warning windows from the code that picks a text to the window that shows it.
 * WarningKeyTests covers the mapping from codes to text keys and needs no UI. The other two
 * classes show windows through Ui.Windows, move time on with Ui.Step or Ui.Seconds, and read the
 * outcome from Ui.Model. Opening and closing take simulated time, so a test waits after showing a
 * window before it clicks, and after closing it before it expects the window gone.
 */
using Engine;
using Engine.Ui;
using Vantor.Tests.ui.Localization;
using Vantor.Zolt;
using static Models;

namespace Vantor.Tests.ui.Windows;

public class WarningKeyTests
{
    /// <summary>
    /// The cast accepts any integer, so a number needs no enum member to be tested. Key numbers do
    /// not follow code order: 206 gives text 56 while 218 gives 18, and both 0 and 777 end at 32.
    /// </summary>
    [Theory]
    [InlineData(100, "Warning.Text.1")]
    [InlineData(206, "Warning.Text.56")]
    [InlineData(218, "Warning.Text.18")]
    [InlineData(201, "Warning.Text.10")]
    [InlineData(402, "Warning.Text.29")]
    [InlineData(0, "Warning.Text.32")]
    [InlineData(777, "Warning.Text.32")]
    public void An_error_code_selects_its_text_key(int code, string key) =>
        Assert.Equal(key, ZoltTypes.ErrorTextKey((ZoltTypes.ErrorCodes)code));

    /// <summary>
    /// The codes 600, 900 and 12345 share text 55, so an arbitrary number still gets a key from the
    /// success range.
    /// </summary>
    [Theory]
    [InlineData(100, "Warning.Text.33")]
    [InlineData(221, "Warning.Text.48")]
    [InlineData(600, "Warning.Text.55")]
    [InlineData(900, "Warning.Text.55")]
    [InlineData(12345, "Warning.Text.55")]
    public void A_success_code_selects_its_text_key(int code, string key) =>
        Assert.Equal(key, ZoltTypes.SuccessTextKey((ZoltTypes.SuccessCode)code));

    [Fact]
    public void Every_code_has_its_texts_in_both_languages_and_errors_and_successes_use_their_own_ranges()
    {
        var errors = Enum.GetValues<ZoltTypes.ErrorCodes>().Select(ZoltTypes.ErrorTextKey).ToHashSet();
        var successes = Enum.GetValues<ZoltTypes.SuccessCode>().Select(ZoltTypes.SuccessTextKey).ToHashSet();
        // Cuts the fixed prefix and parses the rest, so "Warning.Text.18" gives 18. A key with
        // anything but a number after the prefix throws and fails the test.
        int Number(string key) => int.Parse(key["Warning.Text.".Length..], System.Globalization.CultureInfo.InvariantCulture);
        // The pattern reads as "at most 32, or exactly 56". With successes held to 33 to 55 below,
        // no text can serve both an error and a success.
        Assert.All(errors, k => Assert.True(Number(k) is <= 32 or 56, k));
        Assert.All(successes, k => Assert.InRange(Number(k), 33, 55));
        // The title keys join only after the range checks, which hold for text keys alone; the
        // language tables must contain both kinds.
        var keys = errors.Concat(successes).Append(ZoltTypes.ErrorTitleKey).Append(ZoltTypes.SuccessTitleKey).ToList();
        foreach (var code in new[] { "pt", "en" })
        {
            var table = TextKeyCoverageTests.LanguageTable(code);
            Assert.All(keys, k => Assert.True(table.ContainsKey(k), $"{code} lacks {k}"));
        }
    }
}

public class WarningsTests : UiTest
{
    /// <summary>
    /// xUnit makes a new instance for each test, so every test in this class starts with its own
    /// language manager.
    /// </summary>
    public WarningsTests()
    {
        // The texts of the warnings come from the language manager.
        var manager = new SceneObject("LanguageManager").AddComponent<LanguageManager>();
        // The step comes before the check so the component can load its dictionary. A missing
        // dictionary then fails here, not later as a puzzling text mismatch.
        Ui.Step();
        Assert.NotNull(manager.languageDictionary);
    }

    /// <summary>
    /// Returns the title widget and hands the body's text out as a string. It works only on windows
    /// that carry a PopupWarningController; a confirmation has a different controller and would
    /// fail on the null.
    /// </summary>
    private Text Texts(SceneObject window, out string body)
    {
        var c = window.GetComponent<PopupWarningController>()!;
        body = c.BodyRich!.Value;
        return c.TitleRich!;
    }

    [Fact]
    public void An_error_shows_its_title_and_text_and_a_second_one_reuses_the_window()
    {
        Ui.Windows.ShowError(ZoltTypes.ErrorCodes.ClanRequestList);
        var window = Ui.Model.Warning!;
        Ui.Seconds(0.5f);
        Assert.Equal(LanguageManager.TextById("Warning.Title.1"), Texts(window, out var body).Value);
        Assert.Equal(LanguageManager.TextById("Warning.Text.18"), body);
        Assert.NotNull(Ui.Model.WarningBlackout);
        // The second error arrives while the first window is open: the window object stays the
        // same and its body changes from text 18 to text 56.
        Ui.Windows.ShowError(ZoltTypes.ErrorCodes.ClanFull);
        Assert.Same(window, Ui.Model.Warning);
        Texts(window, out body);
        Assert.Equal(LanguageManager.TextById("Warning.Text.56"), body);
        // One child in the container shows that no second window was stacked beside the first.
        Assert.Single(Ui.Model.Containners.WarningContainner!.Transform.Children);
    }

    [Fact]
    public void A_success_uses_the_success_title()
    {
        Ui.Windows.ShowSuccess(ZoltTypes.SuccessCode.UserSearching);
        var title = Texts(Ui.Model.Warning!, out var body);
        Assert.Equal(LanguageManager.TextById("Warning.Title.2"), title.Value);
        Assert.Equal(LanguageManager.TextById("Warning.Text.55"), body);
    }

    [Fact]
    public void An_error_during_a_confirmation_replaces_it()
    {
        Ui.Windows.ShowConfirmationWarning("Sair", "Tem certeza?", () => { });
        var confirmation = Ui.Model.Warning!;
        Ui.Seconds(1.1f);
        // Unlike a second error over an error, this must swap the window, because a confirmation
        // has another controller and other buttons.
        Ui.Windows.ShowError("Erro", "Falhou");
        Assert.NotSame(confirmation, Ui.Model.Warning);
        Assert.NotNull(Ui.Model.Warning!.GetComponent<PopupWarningController>());
        // The old confirmation is looked for only after 0.7 seconds, so the test allows it to
        // linger for a moment once the error has taken its place.
        Ui.Seconds(0.7f);
        Assert.False(confirmation.Exists());
    }

    /// <summary>
    /// AMERICAS stands for a map without a style of its own and gets the Roma templates. Names are
    /// compared by their start, so anything added after the template name does not matter.
    /// </summary>
    [Theory]
    [InlineData(MapType.CLASSIC, "WarningDefaultClassic", "WarningConfirmationDefaultClassic")]
    [InlineData(MapType.ROMA, "WarningDefaultRoma", "WarningConfirmationDefaultRoma")]
    [InlineData(MapType.AMERICAS, "WarningDefaultRoma", "WarningConfirmationDefaultRoma")]
    public void The_classic_style_serves_only_the_classic_map(MapType map, string warning, string confirmation)
    {
        World.SetMapType(map);
        Ui.Windows.ShowWarning("T", "M");
        Assert.StartsWith(warning, Ui.Model.Warning!.Name);
        // The warning is closed first, so the confirmation's name does not depend on how an open
        // window is replaced.
        Ui.Windows.InstaClose(WindowType.Warning, true, false);
        Ui.Windows.ShowConfirmationWarning("T", "M", null);
        Assert.StartsWith(confirmation, Ui.Model.Warning!.Name);
    }

    /// <summary>
    /// The style comes from the static activeTournamentType, which must be set before the window is
    /// shown. NONE falls to the Roma template.
    /// </summary>
    [Theory]
    [InlineData(MapType.CLASSIC, "WarningTournamentClassic")]
    [InlineData(MapType.ROMA, "WarningTournamentRoma")]
    [InlineData(MapType.NONE, "WarningTournamentRoma")]
    public void The_tournament_warning_follows_the_tournament_on_show(MapType tournament, string template)
    {
        TournamentManager.activeTournamentType = tournament;
        Ui.Windows.ShowWarningTournament("Torneio", "Inscrições abertas");
        Assert.StartsWith(template, Ui.Model.Warning!.Name);
    }

    /// <summary>
    /// The counter is read straight after each click and before the 0.7 second wait, so the
    /// callback has to run with the click and not once the window has closed.
    /// </summary>
    [Fact]
    public void Confirming_runs_the_callback_then_closes_and_cancelling_runs_nothing()
    {
        int confirmed = 0;
        Ui.Windows.ShowConfirmationWarning("T", "M", () => confirmed++);
        Ui.Seconds(1.1f);
        var body = Ui.Model.Warning!.GetComponent<PopupConfirmationWarningController>()!;
        Ui.Click(body.ButtonCancel!);
        Assert.Equal(0, confirmed);
        Assert.Equal(1, Ui.Clicks);
        Ui.Seconds(0.7f);
        Assert.Null(Ui.Model.Warning);

        Ui.Windows.ShowConfirmationWarning("T", "M", () => confirmed++);
        Ui.Seconds(1.1f);
        Ui.Click(Ui.Model.Warning!.GetComponent<PopupConfirmationWarningController>()!.ButtonOk!);
        Assert.Equal(1, confirmed);
        Ui.Seconds(0.7f);
        Assert.Null(Ui.Model.Warning);
    }

    /// <summary>
    /// The exact list [true, false] also proves that each answer is heard once and in order. Record
    /// returns a finished task, so nothing is left waiting between the two windows.
    /// </summary>
    [Fact]
    public void The_asynchronous_confirmation_hears_true_on_confirm_and_false_on_cancel()
    {
        var heard = new List<bool>();
        Task Record(bool v)
        {
            heard.Add(v);
            return Task.CompletedTask;
        }
        Ui.Windows.ShowConfirmationWarningAsync("T", "M", Record);
        Ui.Seconds(1.1f);
        Ui.Click(Ui.Model.Warning!.GetComponent<PopupConfirmationWarningController>()!.ButtonOk!);
        Ui.Seconds(0.7f);
        Ui.Windows.ShowConfirmationWarningAsync("T", "M", Record);
        Ui.Seconds(1.1f);
        Ui.Click(Ui.Model.Warning!.GetComponent<PopupConfirmationWarningController>()!.ButtonCancel!);
        Assert.Equal([true, false], heard);
    }

    [Fact]
    public void Dismissing_a_confirmation_by_its_blackout_or_escape_runs_neither_callback()
    {
        var heard = new List<bool>();
        Ui.Windows.ShowConfirmationWarningAsync("T", "M", v => { heard.Add(v); return Task.CompletedTask; });
        Ui.Seconds(1.1f);
        // The point lies near the corner, outside the window, so the click lands on the blackout
        // and not on a button.
        Ui.Click(new System.Numerics.Vector2(30, 30));
        Ui.Seconds(0.7f);
        Assert.Null(Ui.Model.Warning);
        Ui.Windows.ShowConfirmationWarning("T", "M", () => heard.Add(true));
        Ui.Seconds(1.1f);
        Ui.Press(KeyCode.Escape);
        Ui.Seconds(0.7f);
        Assert.Null(Ui.Model.Warning);
        // Both confirmations write to the same list, so one check covers the blackout and the
        // Escape key.
        Assert.Empty(heard);
    }

    [Fact]
    public void A_warning_window_without_a_body_is_logged_and_stays_open()
    {
        using var trace = new TraceCapture();
        // A template set by hand wins over the built one, and the ROMA map below makes the service
        // read this Roman slot.
        Ui.Windows.warningDefaultRoman = Ui.Register("Bare");
        World.SetMapType(MapType.ROMA);
        Ui.Windows.ShowError("T", "M");
        Assert.True(trace.Has(PanelsService.ExceptionPrefix));
        Assert.NotNull(Ui.Model.Warning);
        Ui.Windows.InstaClose(WindowType.Warning, true, false);
        // Ended early so that the second capture is judged alone. The using declaration disposes
        // it again when the method ends, so Dispose must bear a second call.
        trace.Dispose();
        using var quiet = new TraceCapture();
        // The bare template that logged under ShowError logs nothing under ShowWarning; only
        // emptying the slot, further down, makes ShowWarning log.
        Ui.Windows.ShowWarning("T", "M");
        Assert.False(quiet.Has(PanelsService.ExceptionPrefix));
        Ui.Windows.warningDefaultRoman = null;
        Ui.Windows.ShowWarning("T", "M");
        Assert.True(quiet.Has(PanelsService.ExceptionPrefix));
    }

    [Fact]
    public void The_processing_overlay_is_kept_by_a_second_show_and_a_forced_hide_drops_its_blackout_at_once()
    {
        Ui.Windows.ShowProcessing();
        var overlay = Ui.Model.Processing!;
        Ui.Windows.ShowProcessing();
        Assert.Same(overlay, Ui.Model.Processing);
        Ui.Seconds(1.1f);
        Ui.Windows.HideProcessing(true);
        Ui.Step();
        Assert.Null(Ui.Model.ProcessingBlackout);
        Assert.True(overlay.Exists());
        // IsProcessing follows the overlay, not its blackout: it stays true after the forced hide
        // until the overlay has had time to go.
        Assert.True(Ui.Windows.IsProcessing());
        Ui.Seconds(0.6f);
        Assert.False(Ui.Windows.IsProcessing());
    }
}

/// <summary>
/// The map is handed to the UiTest constructor, before any test body runs, so this case has a class
/// of its own.
/// </summary>
public class WarningsWithoutMapTests() : UiTest(MapType.NONE)
{
    [Fact]
    public void With_no_map_chosen_the_warnings_and_the_confirmation_take_the_roman_style()
    {
        // Guards the premise: with ROMA chosen the same names would appear and the test would
        // prove nothing about a missing map.
        Assert.Equal(MapType.NONE, World.MapType);
        Ui.Windows.ShowError(ZoltTypes.ErrorCodes.Exception);
        Assert.StartsWith("WarningDefaultRoma", Ui.Model.Warning!.Name);
        Ui.Windows.InstaClose(WindowType.Warning, true, false);
        Ui.Windows.ShowConfirmationWarning("T", "M", null);
        Assert.StartsWith("WarningConfirmationDefaultRoma", Ui.Model.Warning!.Name);
    }
}

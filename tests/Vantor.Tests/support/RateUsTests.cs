/*
 * Checks when RateUsController may ask for a rating and what the prompt does after each answer.
 * The constructor replaces the clocks and the URL opener with delegates over this instance's
 * fields, so a test steers time by assigning now or sinceStart and reads launched addresses from
 * opened. Rules are tested by writing Prefs keys and calling ShouldAsk. Prompt tests add the
 * controller to a scene object, step a frame, force the window open with VerifyRateUs(true) and
 * tap its buttons. Prefs must hold the wanted state before the call that reads them.
 */
using Engine;
using Engine.Ui;
using Vantor.Tests.ui;

namespace Vantor.Tests.support;

/// <summary>The rate-us rules and prompt with injected clocks and settings, on a headless window framework.</summary>
public sealed class RateUsTests : UiTest
{
    /// <summary>
    /// An afternoon hour, so that a stored day, which has no time part, differs from the current
    /// moment.
    /// </summary>
    private static readonly DateTime Today = new(2026, 3, 14, 15, 30, 0);
    private DateTime now = Today;
    /// <summary>
    /// Above the 100 second minimum, so a test has to lower it only when it is about asking too
    /// early.
    /// </summary>
    private double sinceStart = 500;
    private readonly List<string> opened = new();

    /// <summary>
    /// The lambdas read the fields when they are called, not now, so a test may still change now or
    /// sinceStart after construction. The opener records the address and reports success.
    /// </summary>
    public RateUsTests()
    {
        RateUsController.LocalNow = () => now;
        RateUsController.SinceStart = () => sinceStart;
        RateUsController.UrlOpener = url => { opened.Add(url); return true; };
        RateUsTemplates.Register(Ui.Host.Resources);
    }

    private static void Counters(int won, int finalized, int entered)
    {
        Prefs.SetInt(RateUsController.KeyMatchesWon, won);
        Prefs.SetInt(RateUsController.KeyMatchesFinalized, finalized);
        Prefs.SetInt(RateUsController.KeyMatchesEntered, entered);
    }

    /// <summary>
    /// Writes the stored form, month first and culture-independent. The time of day is lost, so a
    /// span measured from it starts at midnight.
    /// </summary>
    private static void LastShown(DateTime day) => Prefs.SetString(RateUsController.KeyLastShown, day.ToString("MM/dd/yyyy", System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// Filters out destroyed windows that may still be on the stack, so an empty result means that
    /// no living window remains.
    /// </summary>
    private static string[] StackNames => PopupManager.popupStack.Where(p => p.Exists()).Select(p => p.Name).ToArray();

    /// <summary>
    /// Three gates must be open together: running time, the rated flag and the days since the last
    /// showing, which are 3 normally and 30 after a dislike. Then one counter is enough: 1 match
    /// won, 3 finalized or 5 entered. The row "0,2,4" sits just below the last two limits with no
    /// win, and is refused.
    /// </summary>
    public static TheoryData<string, double, int, int, double, int, int, int, bool> Decisions => new()
    {
        // case, seconds running, rated, disliked, days since last shown, won, finalized, entered, asks
        { "enough of everything", 500, 0, 0, 10, 1, 0, 0, true },
        { "under 100 s", 99.9, 0, 0, 10, 1, 0, 0, false },
        { "already rated", 500, 1, 0, 10, 5, 5, 5, false },
        { "2.9 days", 500, 0, 0, 2.9, 1, 0, 0, false },
        { "3 days", 500, 0, 0, 3, 1, 0, 0, true },
        { "29 days after a dislike", 500, 0, 1, 29, 1, 0, 0, false },
        { "30 days after a dislike", 500, 0, 1, 30, 1, 0, 0, true },
        { "counters 0,2,4", 500, 0, 0, 10, 0, 2, 4, false },
        { "counters 0,3,0", 500, 0, 0, 10, 0, 3, 0, true },
        { "counters 0,0,5", 500, 0, 0, 10, 0, 0, 5, true },
    };

    [Theory]
    [MemberData(nameof(Decisions))]
    public void The_prompt_asks_only_when_every_rule_lets_it(string what, double seconds, int rated, int disliked, double days, int won, int finalized, int entered, bool asks)
    {
        sinceStart = seconds;
        // The span runs from the stored day's midnight.
        LastShown(Today.Date);
        // Counting from midnight makes the fraction exact: 2.9 days after 14 March is 16 March at
        // 21:36, still short of three full days.
        now = Today.Date.AddDays(days);
        Prefs.SetInt(RateUsController.KeyRated, rated);
        Prefs.SetInt(RateUsController.KeyDisliked, disliked);
        Counters(won, finalized, entered);
        Assert.True(asks == RateUsController.ShouldAsk(), what);
    }

    [Fact]
    public void On_the_first_run_today_is_stored_so_no_prompt_comes_whatever_the_counters()
    {
        // The counters are far above their limits, so what holds the prompt back is the day just
        // stored, which is zero days ago.
        Counters(9, 9, 9);
        var controller = new SceneObject("RateUs").AddComponent<RateUsController>();
        Ui.Step();
        Assert.Equal("03/14/2026", Prefs.GetString(RateUsController.KeyLastShown, ""));
        // The default of -1 together with HasKey tells a stored 0 from a key that was never
        // written.
        foreach (var key in new[] { RateUsController.KeyDisliked, RateUsController.KeyRated })
            Assert.True(Prefs.HasKey(key) && Prefs.GetInt(key, -1) == 0, key);
        Assert.Empty(StackNames);
        Assert.Same(controller, RateUsController.instance);
    }

    [Theory]
    [InlineData("2026-03-01")]
    [InlineData("14/03/2026")]
    [InlineData("garbage")]
    public void An_unreadable_date_ends_the_check(string stored)
    {
        // The first text has the year in front, the second would need a month 14 and the third is
        // no date. The counters are satisfied, so an unreadable day must yield false by itself,
        // without an exception.
        Prefs.SetString(RateUsController.KeyLastShown, stored);
        Counters(9, 9, 9);
        Assert.False(RateUsController.ShouldAsk());
    }

    [Fact]
    public void Forced_the_prompt_opens_at_once_even_early_and_after_rating()
    {
        // One second of running time and a rating already given would each refuse the prompt. The
        // plain frame opens nothing, while the forced call skips both rules.
        sinceStart = 1;
        Prefs.SetInt(RateUsController.KeyRated, 1);
        var controller = new SceneObject("RateUs").AddComponent<RateUsController>();
        Ui.Step();
        Assert.Empty(StackNames);
        Assert.True(controller.VerifyRateUs(true));
        Assert.Equal(["PopupAvalieClassic"], StackNames);
    }

    [Fact]
    public void The_roman_map_gets_the_roman_prompt()
    {
        // The map type has to be set before VerifyRateUs, which picks the window by it. Without
        // this line the same steps open PopupAvalieClassic, as the previous test shows.
        Zolt.World.SetMapType(Zolt.MapType.ROMA);
        var controller = new SceneObject("RateUs").AddComponent<RateUsController>();
        Ui.Step();
        controller.VerifyRateUs(true);
        Assert.Equal(["PopupAvalieRoma"], StackNames);
    }

    /// <summary>
    /// Forces the window open, so callers need not satisfy the counters or the dates, and takes the
    /// top of the stack. The 40 frames let the opening animation end before a button is tapped.
    /// </summary>
    private PopupAvalieController OpenPrompt()
    {
        var controller = new SceneObject("RateUs").AddComponent<RateUsController>();
        Ui.Step();
        controller.VerifyRateUs(true);
        Ui.Step(40); // the opening animation
        return PopupManager.popupStack.Peek().GetComponent<PopupAvalieController>()!;
    }

    /// <summary>
    /// Looks the button up by its path under the named question, for example
    /// "Question1/ButtonLeft". A wrong path gives null and fails at the dereference.
    /// </summary>
    private void Tap(PopupAvalieController popup, string step, string button) =>
        Ui.Click(popup.SceneObject.Transform.Find(step + "/" + button)!.SceneObject);

    [Fact]
    public void Showing_the_prompt_stores_the_day_and_clears_the_old_no_then_no_stores_a_dislike()
    {
        // Starts with an old day and an old dislike so that both writes made by showing the prompt
        // can be seen: the day becomes today and the dislike goes back to 0.
        LastShown(Today.AddDays(-40));
        Prefs.SetInt(RateUsController.KeyDisliked, 1);
        now = Today;
        var popup = OpenPrompt();
        Assert.Equal("03/14/2026", Prefs.GetString(RateUsController.KeyLastShown, ""));
        Assert.Equal(0, Prefs.GetInt(RateUsController.KeyDisliked, -1));
        Assert.True(popup.Question1!.ActiveSelf);

        // The left button is the "no": it stores the dislike anew and leads to Question3, while
        // the rated flag stays 0.
        Tap(popup, "Question1", "ButtonLeft");
        Assert.Equal(1, Prefs.GetInt(RateUsController.KeyDisliked, -1));
        Assert.False(popup.Question1.ActiveSelf);
        Assert.True(popup.Question3!.ActiveSelf);
        Assert.Equal(0, Prefs.GetInt(RateUsController.KeyRated, 0));
    }

    [Fact]
    public void Rating_counts_at_once_and_a_failed_launch_opens_the_store_page()
    {
        // The request step succeeds and the launch step fails, which is the case that falls back
        // to the store page.
        var review = new ScriptedReview { LaunchError = "not here" };
        SupportPlatform.Review = review;
        var popup = OpenPrompt();
        Tap(popup, "Question1", "ButtonRight");
        Assert.True(popup.Question2!.ActiveSelf);
        Tap(popup, "Question2", "ButtonRight");
        Ui.Step(3);
        // The flag is 1 although the launch failed, so it records the player's tap and not the
        // outcome of the review.
        Assert.Equal(1, Prefs.GetInt(RateUsController.KeyRated, 0));
        Assert.Equal(["request", "launch info"], review.Calls);
        Assert.Equal(["https://play.google.com/store/apps/details?id=br.com.vantor.zolt"], opened);
        Assert.True(popup.MsgFinal!.ActiveSelf);
        Assert.False(popup.Question2.ActiveSelf);
        Assert.Equal(PopupAvalieController.MsgFinalKey, popup.TxtMsgFinal!.textID);
        Assert.True(popup.TxtMsgFinal.Enabled);
        // Rated: the prompt never comes back by itself.
        LastShown(Today.AddDays(-365));
        // With 365 days gone, full counters and 500 seconds running, the other rules would let the
        // prompt ask, so the refusal comes from the rated flag.
        Counters(9, 9, 9);
        Assert.False(RateUsController.ShouldAsk());
    }

    [Fact]
    public void A_failed_review_request_stops_without_launch_or_store_page()
    {
        // A failure in this first step ends the flow, unlike a failed launch, which opens the
        // store page.
        var review = new ScriptedReview { RequestError = "busy" };
        SupportPlatform.Review = review;
        var controller = new SceneObject("RateUs").AddComponent<RateUsController>();
        Ui.Step();
        controller.AndroidAvaliar();
        Ui.Step(3);
        Assert.Equal(["request"], review.Calls);
        Assert.Empty(opened);
    }

    [Fact]
    public void A_successful_review_opens_nothing_else_and_an_empty_store_address_opens_nothing()
    {
        var review = new ScriptedReview();
        SupportPlatform.Review = review;
        var controller = new SceneObject("RateUs").AddComponent<RateUsController>();
        Ui.Step();
        controller.AndroidAvaliar();
        Ui.Step(3);
        Assert.Equal(["request", "launch info"], review.Calls);
        Assert.Empty(opened);
        // With no address configured, OpenStoreApp must return without calling the opener.
        RateUsController.StoreWebAddress = "";
        controller.OpenStoreApp();
        Assert.Empty(opened);
    }

    [Fact]
    public void The_suggestion_opens_the_support_form_half_a_second_after_the_tap_once_the_prompt_has_closed()
    {
        // The support form must be known to the window framework before the suggestion asks for
        // it. The next test omits this step on purpose.
        Ui.Register(RateUsController.SuggestionPopup);
        var popup = OpenPrompt();
        Tap(popup, "Question1", "ButtonLeft");
        Tap(popup, "Question3", "ButtonRight");
        Assert.Empty(StackNames); // the prompt closes at once, with its animation
        // Stops just short of the half second, so a form that opened too early would be caught
        // here. The bounded wait that follows then covers the remaining delay.
        Ui.Seconds(0.45f);
        Assert.Empty(StackNames);
        Assert.True(Ui.Host.StepUntil(() => StackNames.Length > 0, 10));
        Assert.Equal([RateUsController.SuggestionPopup], StackNames);
        Assert.False(popup.Exists());
    }

    [Fact]
    public void Without_a_support_form_the_suggestion_is_caught()
    {
        var popup = OpenPrompt();
        Tap(popup, "Question1", "ButtonLeft");
        Tap(popup, "Question3", "ButtonRight");
        // A full second is well past the delay, so the attempt to open the unregistered form has
        // been made. It must neither throw out of the frame loop nor leave a window behind.
        Ui.Seconds(1);
        Assert.Empty(StackNames);
    }
}

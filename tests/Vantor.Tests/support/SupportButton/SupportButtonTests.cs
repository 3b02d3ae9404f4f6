/*
 * Drives the support-chat button inside the ReportEmail popup, and the player report popup,
 * against the fake web API. A button test sets the server's reply first and then calls OpenForm,
 * because the question goes out while the form shows. It then checks the stored answer string, the
 * visible label, the number of requests, and either the opened addresses or the trace. The button
 * asks only when a player token is set, which OpenForm does; opening the popup directly leaves it
 * unset. The report tests start from OpenReport instead and read the type, the message that
 * follows and the popup stack.
 */
using Engine;
using Engine.Ui;
using Fakes.Web;
using Vantor.Tests.net.Rest;

namespace Vantor.Tests.support.SupportButton;

/// <summary>The support-online button and the player report, through the fake web API and the popup stack.</summary>
public sealed class SupportButtonTests(RestWebFixture fixture) : SupportRig(fixture), IClassFixture<RestWebFixture>
{
    private global::Vantor.SupportButton Button(SceneObject form) => Child(form, "SupportButton").GetComponent<global::Vantor.SupportButton>()!;

    /// <summary>
    /// Both labels are checked, so a button that shows both of them, or neither, does not count as
    /// online.
    /// </summary>
    private static bool OnlineShown(global::Vantor.SupportButton b) => b.textoWhenOnline!.ActiveSelf && !b.textoWhenOffline!.ActiveSelf;

    private SceneObject OpenForm()
    {
        // A logged-in player: only then does the button ask the server.
        OnLoop(() => Globals.playerToken = "token-support");
        var form = OpenPopup(ReportEmail.PopupName);
        // The categories and the support state are both asked when the form shows.
        Drive(() => web.Count(FakeWebApi.SupportOnlinePath) >= 1 && web.Count(FakeWebApi.TicketPath) >= 1);
        // The counts only prove that the requests reached the server. The extra settling gives the
        // replies time to arrive and be applied to the button.
        Settle(30);
        return form;
    }

    /// <summary>
    /// The reply is compared without regard to case but also without trimming: "true" becomes
    /// "TRUE" and passes, while "True " keeps its trailing blank and counts as offline.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("TRUE", true)]
    [InlineData("True ", false)]
    [InlineData("FALSE", false)]
    [InlineData("", false)]
    public void Only_a_reply_reading_true_in_capitals_is_online(string reply, bool online)
    {
        web.SupportOnline = reply;
        var b = Button(OpenForm());
        Assert.Equal(online, OnlineShown(b));
        Assert.Equal(online ? b.onlineColorSprite : b.offlineColorSprite, b.statusImg!.Color);
    }

    [Fact]
    public void Online_a_click_opens_the_chat_with_the_support_number()
    {
        // Number and host must both be in place before the click, since the chat address is built
        // from them as https, host, slash, number.
        ReportEmail.SupportPhone = "5511999990000";
        ReportEmail.MessagingHost = "wa.example.invalid";
        web.SupportOnline = "true";
        var form = OpenForm();
        Click(Child(form, "SupportButton"));
        Settle();
        Assert.Equal(["https://wa.example.invalid/5511999990000"], Opened);
        // The single request is the one made when the form opened; the click worked from the
        // stored answer.
        Assert.Equal(1, web.Count(FakeWebApi.SupportOnlinePath));
    }

    [Fact]
    public void Online_but_without_a_number_the_click_takes_the_off_hours_path()
    {
        // No number is set here, so the test depends on SupportPhone being unset at the start. The
        // online answer alone must not open an address.
        web.SupportOnline = "true";
        var form = OpenForm();
        using var trace = new TraceCapture();
        Click(Child(form, "SupportButton"));
        Settle();
        Assert.Empty(Opened);
        Assert.True(trace.Has("support off hours"), string.Join("\n", trace.Lines.Select(l => l.Text).TakeLast(30)));
    }

    [Fact]
    public void A_false_answer_is_kept_for_the_buttons_life_even_when_support_comes_online()
    {
        ReportEmail.SupportPhone = "5511999990000";
        ReportEmail.MessagingHost = "wa.example.invalid";
        // The rig resets the server's reply to FALSE, so this opening stores an offline answer.
        // With the number and host already set, that stored answer is all that keeps the clicks
        // from opening the chat.
        var form = OpenForm();
        var b = Button(form);
        Assert.Equal("FALSE", b.resultIsSupportOnline);
        web.SupportOnline = "true";
        using var trace = new TraceCapture();
        Click(b.SceneObject);
        Click(b.SceneObject);
        Settle();
        Assert.Equal(1, web.Count(FakeWebApi.SupportOnlinePath));
        Assert.Empty(Opened);
        Assert.Equal(2, trace.Count("support off hours"));
        Assert.False(OnlineShown(b));
    }

    [Fact]
    public void A_failed_request_is_not_kept_and_the_next_click_asks_again()
    {
        // The script must be in place before the form opens, so that the form's own request is the
        // one that fails; the next request is answered normally.
        web.Script("GET", FakeWebApi.SupportOnlinePath, new RouteScript { FailuresBeforeSuccess = 1 });
        var form = OpenForm();
        var b = Button(form);
        // After a failure the stored answer stays empty, which means "not known yet" and lets a
        // click ask again. A stored "FALSE" would block that.
        Assert.Equal("", b.resultIsSupportOnline);
        Assert.False(OnlineShown(b));
        web.SupportOnline = "true";
        Click(b.SceneObject);
        Settle();
        // Two requests: the failed one from opening the form and the one from the click.
        Assert.Equal(2, web.Count(FakeWebApi.SupportOnlinePath));
        Assert.Equal("TRUE", b.resultIsSupportOnline);
        Assert.True(OnlineShown(b));
    }

    [Fact]
    public void Offline_the_button_asks_nothing_and_a_click_takes_the_off_hours_path()
    {
        web.SupportOnline = "true";
        // OpenForm is bypassed so that no token is set. The server would answer true, so an
        // offline button here shows that it was not asked.
        var form = OpenPopup(ReportEmail.PopupName);
        Settle(30);
        var b = Button(form);
        using var trace = new TraceCapture();
        Click(b.SceneObject);
        // The wait is long because the check is for something absent: a late request would need
        // time to show up.
        Settle(200);
        Assert.Equal(0, web.Count(FakeWebApi.SupportOnlinePath));
        Assert.Equal("", b.resultIsSupportOnline);
        Assert.False(OnlineShown(b));
        Assert.True(trace.Has("support off hours"));
        Assert.Null(PanelsService.WindowsManager?.Warning);
    }

    [Fact]
    public void A_buddy_takes_the_stored_answer_without_asking()
    {
        web.SupportOnline = "true";
        var form = OpenForm();
        var first = Button(form);
        var second = SupportTemplates.SupportButtonControl(form.Transform, VantorStyle.Classic);
        second.SceneObject.SetActive(false);
        first.buddySupportButton = second;
        Settle();
        // Both answers are cleared so that the first button has to ask again, and the "TRUE" found
        // on the second afterwards can only have come through that request.
        first.resultIsSupportOnline = "";
        second.resultIsSupportOnline = "";
        OnLoop(() => first.onClickSupport());
        Settle();
        // The count is taken after the first button's request, so the comparison at the end
        // measures only what showing and clicking the second button adds.
        int asked = web.Count(FakeWebApi.SupportOnlinePath);
        Assert.Equal("TRUE", second.resultIsSupportOnline);
        second.SceneObject.SetActive(true);
        Settle();
        Click(second.SceneObject);
        Settle();
        Assert.True(OnlineShown(second));
        Assert.Equal(asked, web.Count(FakeWebApi.SupportOnlinePath));
    }

    private PopupReport OpenReport(string avatar = "")
    {
        var popup = OpenPopup(PopupReport.PopupName).GetComponent<PopupReport>()!;
        OnLoop(() => popup.Configure(77, "BETO", avatar));
        Settle();
        return popup;
    }

    /// <summary>
    /// No switch, or only the "other" one, gives 2. Clicking avatar and then nickname gives 1, the
    /// same as nickname alone, so the earlier choice leaves no trace in the type.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 2)]
    [InlineData(new[] { "ToggleAvatar" }, 0)]
    [InlineData(new[] { "ToggleNickname" }, 1)]
    [InlineData(new[] { "ToggleOther" }, 2)]
    [InlineData(new[] { "ToggleAvatar", "ToggleNickname" }, 1)]
    public void The_report_type_comes_from_the_avatar_switch_then_the_nickname_switch(string[] clicks, int type)
    {
        var popup = OpenReport();
        Assert.Equal(77, popup.targetId);
        Assert.Equal("BETO", popup.textName!.Value);
        foreach (var c in clicks) Click(Child(popup.SceneObject, c));
        Assert.Equal(type, popup.ReportType);
    }

    [Fact]
    public void The_missing_route_answers_nothing_so_the_player_reads_the_failure_and_ok_closes_it()
    {
        var popup = OpenReport();
        Type(Child(popup.SceneObject, "InputFieldDescription"), "");
        using var trace = new TraceCapture();
        Click(Child(popup.SceneObject, "ButtonConfirm"));
        Frames(40);
        // The 2 in the trace is the report type, since no switch was clicked.
        Assert.True(trace.Has("player report 2 not sent"));
        var message = SceneObject.FindFirstObjectByType<PopupMessage>()!;
        Assert.Equal(PopupReport.Title, message.textTitle!.Value);
        Assert.Equal(PopupReport.NotSent, message.textMessage!.Value);
        // The report may be either destroyed or merely hidden at this point; both count as closed.
        Assert.False(popup.Exists() && popup.SceneObject.ActiveInHierarchy);
        Click(message.buttonOk!.SceneObject);
        Frames(40);
        // Entries of destroyed popups may remain on the stack, so only those that still exist are
        // held against it.
        Assert.DoesNotContain(PopupManager.popupStack, p => p.Exists());
    }

    [Fact]
    public void The_close_cross_closes_the_report()
    {
        var popup = OpenReport();
        Click(Child(popup.SceneObject, "ButtonClose"));
        Frames(40);
        Assert.False(popup.Exists());
    }
}

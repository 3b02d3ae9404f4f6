/*
 * Runs the REST client's request routines on a headless host against a scripted fake web API and
 * checks the answers, the recorded requests and the open-wait count in ShowCalls. The base
 * constructor resets the fake and puts a finished configuration in place, so a test about the
 * configuration wait must first set versionConfig to null. Routines start inside OnLoop, because
 * they belong to the host's loop, and Drive then steps frames until the callbacks have filled the
 * test's local variables. Settle follows where a late second answer or a wait left open would
 * matter. The addresses, token and configuration are static, so they are set before the routine
 * starts.
 */
using Engine;
using System.Text.Json;
using Fakes.Web;
using static Vantor.ServerManager;

namespace Vantor.Tests.net.Rest;

/// <summary>The two request routines against the fake: outcomes, headers, the form post, the configuration wait.</summary>
public sealed class RequestTests(RestWebFixture fixture) : RestTest(fixture), IClassFixture<RestWebFixture>
{
    /// <summary>
    /// Path of the configuration download, under the "start/" address that Configure sets. Counting
    /// its requests shows whether callers shared a download.
    /// </summary>
    private const string Check = "/start/checkversion/";

    /// <summary>How the fake answers, whether the reply is taken raw, and what each routine answers.</summary>
    private sealed record Case(Action<RequestTests> Arrange, bool DontFormat, string? Text, CallWebApiPayloadError Kind);

    /// <summary>
    /// The Tag value holds a JSON escape of its own, so wrapping this text as a JSON string escapes
    /// it twice. Decoding one level too few or too many changes the text and fails the comparison.
    /// </summary>
    private static readonly string Inner = """{"Nome":"Ana","Tag":"A\"B"}""";

    /// <summary>
    /// Gives back a delegate instead of scripting at once: the table is static and is built before
    /// a test instance with its fake exists.
    /// </summary>
    private static Action<RequestTests> Reply(string body, ReplyForm form, int status = 200) =>
        t => t.web.Script("POST", Probe, new RouteScript { Body = body, Form = form, Status = status });

    /// <summary>
    /// Static initialisers run in textual order, so this table must stay below Inner, which would
    /// otherwise still be null here. The theory receives the keys, plain strings, and looks the
    /// delegates up again.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["wrapped object"] = new(Reply(Inner, ReplyForm.WrappedString), false, Inner, CallWebApiPayloadError.NONE),
        ["bare object"] = new(Reply("""{"a":1}""", ReplyForm.Bare), false, """{"a":1}""", CallWebApiPayloadError.NONE),
        ["42"] = new(Reply("42", ReplyForm.Bare), false, "42", CallWebApiPayloadError.NONE),
        ["empty"] = new(Reply("", ReplyForm.Bare), false, "", CallWebApiPayloadError.NONE),
        ["dontFormat"] = new(Reply(Inner, ReplyForm.WrappedString), true, JsonSerializer.Serialize(Inner), CallWebApiPayloadError.NONE),
        ["html marker"] = new(Reply("""{"page":"<!DOCTYPE html><p>x</p>"}""", ReplyForm.Bare), false, null, CallWebApiPayloadError.HTML_PAGE),
        ["html marker in other case"] = new(Reply("""{"page":"<!doctype html>"}""", ReplyForm.Bare), false, """{"page":"<!doctype html>"}""", CallWebApiPayloadError.NONE),
        ["403"] = new(t => t.web.Script("POST", Probe, new RouteScript { FailuresBeforeSuccess = 99, FailureStatus = 403 }), false, null, CallWebApiPayloadError.FORBIDDEN_403),
        ["500"] = new(t => t.web.Script("POST", Probe, new RouteScript { FailuresBeforeSuccess = 99, FailureStatus = 500 }), false, null, CallWebApiPayloadError.REQUEST_ERROR),
        ["refused connection"] = new(_ => Constants.ApiBaseURL = ClosedAddress(), false, null, CallWebApiPayloadError.REQUEST_ERROR),
        ["time-out"] = new(t =>
        {
            // The limit of 300 ms runs out long before the 20 s delay. A reply that got through
            // after all would carry "1" and miss the expected null.
            RequestTimeout = TimeSpan.FromMilliseconds(300);
            t.web.Script("POST", Probe, new RouteScript { Body = "1", Delay = TimeSpan.FromSeconds(20) });
        }, false, null, CallWebApiPayloadError.REQUEST_ERROR),
    };

    public static TheoryData<string> CaseNames() => new(Cases.Keys);

    /// <summary>
    /// Runs one case through both routines side by side. CallWebAPI reports a failure as null text,
    /// while CallWebAPIV2 gives an empty payload with an error kind; for "403" that is null against
    /// "" with FORBIDDEN_403.
    /// </summary>
    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Both_routines_answer_each_outcome_once_after_their_wait_has_closed(string name)
    {
        // Registered before Arrange, so that a case's script comes on top of a known route.
        web.AddRoute("POST", Probe, ReplyForm.Bare, _ => "");
        var c = Cases[name];
        c.Arrange(this);

        var texts = new List<string?>();
        var payloads = new List<CallWebApiPayload>();
        // ShowCalls as read inside the callbacks. With two waits open, the first answer may read 1
        // and the last must read 0; if both routines answered before closing their own wait,
        // neither reading could fall below 1.
        var countsAtAnswer = new List<int>();
        OnLoop(() =>
        {
            Rest.StartRoutine(Rest.CallWebAPI("probe", "{}", t => { texts.Add(t); countsAtAnswer.Add(Rest.ShowCalls); }, "POST", c.DontFormat));
            Rest.StartRoutine(Rest.CallWebAPIV2("probe", "{}", p => { payloads.Add(p); countsAtAnswer.Add(Rest.ShowCalls); }, "POST", c.DontFormat));
        });
        // Read after OnLoop's single frame, before Drive steps on to take in the replies: both
        // waits are open by then.
        Assert.Equal(2, Rest.ShowCalls);
        Drive(() => texts.Count == 1 && payloads.Count == 1);
        // Ten more frames with nothing in flight give a repeated callback time to show up, which
        // Assert.Single would then catch.
        Settle();

        Assert.Equal(c.Text, Assert.Single(texts));
        var p = Assert.Single(payloads);
        Assert.Equal(c.Kind, p.ErrorType);
        Assert.Equal(c.Kind == CallWebApiPayloadError.NONE ? c.Text : "", p.Payload);
        if (c.Kind == CallWebApiPayloadError.REQUEST_ERROR) Assert.NotEmpty(p.ErrorString);
        // The kind's name leads the text on success too, so a good reply starts with "NONE : ".
        Assert.StartsWith(c.Kind.ToString() + " : ", p.ToErrorString(), StringComparison.Ordinal);
        // The later of the two answers finds both waits closed.
        Assert.Equal(0, countsAtAnswer.Min());
        Assert.Equal(0, Rest.ShowCalls);
    }

    [Fact]
    public void A_bodiless_get_before_login_carries_the_json_type_and_an_empty_token_and_no_body()
    {
        web.AddRoute("GET", "/api/warnings", ReplyForm.WrappedString, _ => """{"warnings":[]}""");
        Globals.playerToken = "";
        string? reply = null;
        OnLoop(() => Rest.StartRoutine(Rest.CallWebAPI("warnings", "", t => reply = t, "GET")));
        // Null stands for "not answered yet" here, so a null answer would end in Drive's time-out
        // and not in the comparison below.
        Drive(() => reply is not null);

        var r = Assert.Single(web.Requests);
        Assert.Equal("GET", r.Method);
        Assert.StartsWith("application/json", r.Headers["Content-Type"], StringComparison.Ordinal);
        Assert.Equal("", r.Headers[FakeWebApi.TokenHeader]);
        Assert.Equal("", r.Body);
        // A GET of "warnings" is decoded like any other reply.
        Assert.Equal("""{"warnings":[]}""", reply);
    }

    [Fact]
    public void The_report_post_is_a_url_encoded_form_with_the_token_and_no_json_type()
    {
        web.AddRoute("POST", "/api/ReportError", ReplyForm.WrappedString, _ => """{"Status":1,"Description":"ok"}""");
        Globals.playerToken = "tok-1";
        string? reply = null;
        bool answered = false;
        // The last argument says "GET", yet the recorded request must be a POST. The "&", "=",
        // line break and accented letters test the escaping: a bare "&" would cut the subject off
        // at "Erro ".
        OnLoop(() => Rest.StartRoutine(Rest.CallEmailAPI("Erro & falha", "linha 1\nação=2", t => { reply = t; answered = true; }, "ReportError", "GET")));
        // Waits on a flag of its own, so a null reply would end the wait and fail at the
        // comparison.
        Drive(() => answered);

        var r = Assert.Single(web.Requests);
        Assert.Equal("POST", r.Method);
        Assert.Equal("application/x-www-form-urlencoded", r.Headers["Content-Type"]);
        // Compared with FakeWebApi.Hidden and not with "tok-1", so this shows that a token was
        // sent, not which one.
        Assert.Equal(FakeWebApi.Hidden, r.Headers[FakeWebApi.TokenHeader]);
        var form = System.Web.HttpUtility.ParseQueryString(r.Body);
        Assert.Equal("Erro & falha", form["EmailSubject"]);
        Assert.Equal("linha 1\nação=2", form["EmailBody"]);
        Assert.Equal("""{"Status":1,"Description":"ok"}""", reply);
        Settle();
        Assert.Equal(0, Rest.ShowCalls);
    }

    [Fact]
    public void Two_requests_before_any_configuration_share_one_download_and_both_are_answered()
    {
        web.AddRoute("POST", Probe, ReplyForm.WrappedString, _ => "ok");
        // Undoes what Configure prepared, so both requests have to wait for the download and find
        // the fake by the address it brings.
        VersionController.versionConfig = null;
        Constants.ApiBaseURL = Constants.DefaultApiBaseURL;
        var texts = new List<string?>();
        OnLoop(() =>
        {
            Rest.StartRoutine(Rest.CallWebAPI("probe", "", texts.Add, "POST"));
            Rest.StartRoutine(Rest.CallWebAPI("probe", "", texts.Add, "POST"));
        });
        Drive(() => texts.Count == 2);

        Assert.Equal(1, web.Count(Check));
        Assert.Equal(2, web.Count(Probe));
        Assert.Equal(["ok", "ok"], texts);
    }

    [Fact]
    public void When_the_download_fails_both_waiting_requests_answer_their_failure_after_its_warning()
    {
        // 99 failures are meant to outlast the client's attempts, so the download never succeeds.
        web.Script("POST", Check, new RouteScript { FailuresBeforeSuccess = 99 });
        VersionController.versionConfig = null;
        var texts = new List<string?>();
        var payloads = new List<CallWebApiPayload>();
        OnLoop(() =>
        {
            Rest.StartRoutine(Rest.CallWebAPI("probe", "", texts.Add, "POST"));
            Rest.StartRoutine(Rest.CallWebAPIV2("probe", "", payloads.Add, "POST"));
        });
        Drive(() => texts.Count == 1 && payloads.Count == 1);
        Settle();

        // MaxAttempts is the total for both requests together; a download for each of them would
        // double it.
        Assert.Equal(VersionController.MaxAttempts, web.Count(Check));
        Assert.Equal(0, web.Count(Probe));
        Assert.Null(texts[0]);
        Assert.Equal(CallWebApiPayloadError.HAS_LOAD, payloads[0].ErrorType);
        Assert.True(WarningShown());
        Assert.Equal(0, Rest.ShowCalls);

        // A later request starts a new download.
        web.Reset();
        // Reset has cleared the scripted failures and the counts, so the single download counted
        // below is a new one. The reply itself is not examined, just that one came.
        bool again = false;
        OnLoop(() => Rest.StartRoutine(Rest.CallWebAPI("probe", "", _ => again = true, "POST")));
        Drive(() => again);
        Assert.Equal(1, web.Count(Check));
    }

    /// <summary>
    /// The report call does not repeat a failed download: one request is counted, where the
    /// ordinary routines go on to MaxAttempts. The report itself is then not sent.
    /// </summary>
    [Fact]
    public void The_report_post_after_a_failed_single_download_answers_null()
    {
        web.Script("POST", Check, new RouteScript { FailuresBeforeSuccess = 99 });
        VersionController.versionConfig = null;
        bool answered = false;
        // Starts as "unset" so that the null checked below can have come from the callback alone.
        string? reply = "unset";
        OnLoop(() => Rest.StartRoutine(Rest.CallEmailAPI("s", "b", t => { reply = t; answered = true; }, "ReportError")));
        Drive(() => answered);
        Assert.Null(reply);
        Assert.Equal(1, web.Count(Check));
        Assert.Equal(0, web.Count("/api/ReportError"));
    }

    [Fact]
    public void Closing_all_blackouts_destroys_them_one_a_frame_until_none_is_left()
    {
        var blackouts = new List<Engine.SceneObject>();
        OnLoop(() =>
        {
            // The default blackout name is all that marks these objects as blackouts.
            for (int i = 0; i < 3; i++) blackouts.Add(new Engine.SceneObject(ServerManager.DefaultBlackoutName));
            Rest.CloseAllBlackouts();
        });
        // Three blackouts at one a frame fit into these four steps with room to spare.
        game.Step(4);
        Assert.All(blackouts, b => Assert.False(b.Exists()));
        // The clean-up must leave the client's own scene object standing.
        Assert.NotNull(Engine.SceneObject.Find(ServerManager.ObjectName));
    }
}

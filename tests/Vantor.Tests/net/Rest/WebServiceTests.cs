/*
 * Checks how WebService decodes reply texts, how a whole request ends on success and on failure,
 * and what a picture download yields, against the fake web API of the shared fixture. The decoding
 * tests call FormatResponse directly and step the game before they look for the warning window.
 * The request tests start their call through Await, which hands back the finished result, and then
 * read the request log of the fake. Token, time-out and waiting-process factory are static
 * settings, so a test sets the ones it depends on before it sends.
 */
using System.Text.Json;
using Fakes.Web;

namespace Vantor.Tests.net.Rest;

/// <summary>The awaitable path: reply decoding, failures, its waiting process and the payload conversion.</summary>
public sealed class WebServiceTests(RestWebFixture fixture) : RestTest(fixture), IClassFixture<RestWebFixture>
{
    private const string Envelope = """{"Success":true,"Code":0,"Message":"","Data":{"UserId":3,"Username":"Ana"},"TimeZone":"UTC","Date":"2024-09-27T17:33:58"}""";

    /// <summary>
    /// Serializing the envelope text once more gives a JSON string literal, so the wrapped row has
    /// to be decoded twice and the bare one once. An empty or absent text fails with code None and
    /// opens no window, while a text that decodes to nothing fails with ServerResponse. Silent
    /// suppresses the window for those, but not for "[1,2", which cannot be read as an envelope at
    /// all.
    /// </summary>
    public static TheoryData<string, string?, bool, bool, ZoltTypes.ErrorCodes, bool> Replies() => new()
    {
        // name, reply text, silent, success, code, window
        { "wrapped envelope", JsonSerializer.Serialize(Envelope), false, true, ZoltTypes.ErrorCodes.None, false },
        { "bare envelope", Envelope, false, true, ZoltTypes.ErrorCodes.None, false },
        { "two quotes", "\"\"", false, false, ZoltTypes.ErrorCodes.ServerResponse, true },
        { "two quotes, silent", "\"\"", true, false, ZoltTypes.ErrorCodes.ServerResponse, false },
        { "empty", "", false, false, ZoltTypes.ErrorCodes.None, false },
        { "absent", null, false, false, ZoltTypes.ErrorCodes.None, false },
        { "null literal", "null", false, false, ZoltTypes.ErrorCodes.ServerResponse, true },
        { "null literal, silent", "\"null\"", true, false, ZoltTypes.ErrorCodes.ServerResponse, false },
        { "no envelope, silent", "[1,2", true, false, ZoltTypes.ErrorCodes.ServerResponse, true },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void A_reply_text_becomes_its_envelope_or_the_failure_record(string name, string? text, bool silent, bool success, ZoltTypes.ErrorCodes code, bool window)
    {
        var envelope = WebService.FormatResponse(text, silent);
        // The window is looked for only after a frame has passed, so the step has to stay between
        // the decoding and WarningShown.
        game.Step();
        Assert.True(success == envelope.Success, name);
        Assert.Equal(code, envelope.Code);
        Assert.Equal(window, WarningShown());
        // The fixed failure message belongs to the ServerResponse rows; the empty and absent rows
        // fail with code None and are not held to it.
        if (code == ZoltTypes.ErrorCodes.ServerResponse) Assert.Equal(RequestResultDTO.FailureMessage, envelope.Message);
        if (success) Assert.Equal("Ana", WebService.ExtractData<BasicUserDTO>(envelope)!.Username);
    }

    [Fact]
    public void A_refused_token_gives_the_failure_record_at_once_without_a_second_attempt()
    {
        // The route would answer "1" to an accepted token. With an unknown one the single probe
        // and the zero logins below show that the refusal is final.
        web.AddRoute("POST", Probe, ReplyForm.WrappedEnvelope, _ => "1", requiresToken: true);
        Globals.playerToken = "unknown";
        var reply = Await(() => WebService.WebRequest(Api + "probe", Models.WebRequestMethod.POST, "x"));
        Settle();
        Assert.False(reply.Success);
        Assert.Equal(ZoltTypes.ErrorCodes.ServerResponse, reply.Code);
        Assert.Equal(1, web.Count(Probe));
        Assert.Equal(0, web.Count(FakeWebApi.LoginPath));
        Assert.True(WarningShown());
        // A text body goes as a JSON string literal.
        Assert.Equal("\"x\"", web.Requests[0].Body);
        Assert.StartsWith("application/json", web.Requests[0].Headers["Content-Type"], StringComparison.Ordinal);
    }

    public static TheoryData<string> Outcomes() => new() { "success", "500", "html", "refused connection", "time-out" };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void The_waiting_process_named_for_the_address_is_finished_on_every_outcome(string outcome)
    {
        web.AddRoute("POST", Probe, ReplyForm.WrappedEnvelope, _ => "[]");
        string address = Api + "probe";
        // "success" has no case, so the route added above answers it unchanged.
        switch (outcome)
        {
            // Nine failures outlast the request, so the good reply behind them is not reached.
            case "500": web.Script("POST", Probe, new RouteScript { FailuresBeforeSuccess = 9 }); break;
            case "html": web.Script("POST", Probe, new RouteScript { HtmlErrorPage = true }); break;
            case "refused connection": address = ClosedAddress() + "probe"; break;
            case "time-out":
                ServerManager.RequestTimeout = TimeSpan.FromMilliseconds(300);
                web.Script("POST", Probe, new RouteScript { Delay = TimeSpan.FromSeconds(20) });
                break;
        }
        var made = new List<ShowWaitingHandler.ShowWaitingData>();
        // The factory is replaced before the request starts, and the list keeps the waiting object
        // reachable after the request is done with it, so its name and end can be read.
        ShowWaitingHandler.CreateWaitingData = p =>
        {
            var d = new ShowWaitingHandler.ShowWaitingData(p);
            made.Add(d);
            return d;
        };
        var reply = Await(() => WebService.WebRequest(address, Models.WebRequestMethod.POST, null, ShowProgress: true, Silent: true));
        Settle();

        var process = Assert.Single(made);
        Assert.Equal("WebRequest-" + address, process.Name);
        Assert.True(process.Ended);
        Assert.Equal(outcome == "success", reply.Success);
        Assert.Equal(0, ServerManager.instance.ShowCalls);
        // A silent failure shows no window, except a reply that is no envelope at all.
        Assert.Equal(outcome == "html", WarningShown());
    }

    [Fact]
    public void The_payload_converts_to_a_list_and_an_unsuccessful_envelope_gives_null_without_a_window()
    {
        var list = WebService.FormatResponse(FakeWebApi.Shape("""[{"UserId":1,"Username":"A"},{"UserId":2,"Username":"B","VIP":true}]""", ReplyForm.WrappedEnvelope));
        var users = WebService.ExtractData<List<BasicUserDTO>>(list)!;
        Assert.Equal([1, 2], users.Select(u => u.UserId));
        Assert.True(users[1].VIP);

        // The payload is present here, yet the envelope's Success of false decides: extraction
        // gives null and treats it as no decoding error, hence no window.
        var refused = WebService.FormatResponse(FakeWebApi.Shape("""[{"UserId":1}]""", ReplyForm.WrappedEnvelope, envelopeSuccess: false));
        Assert.False(refused.Success);
        Assert.Null(WebService.ExtractData<List<BasicUserDTO>>(refused));
        game.Step();
        Assert.False(WarningShown());

        // A payload of another shape is no list: null, with the window unless silent.
        Assert.Null(WebService.ExtractData<List<BasicUserDTO>>(WebService.FormatResponse(FakeWebApi.Shape("5", ReplyForm.WrappedEnvelope)), Silent: true));
        game.Step();
        Assert.False(WarningShown());
        // Same payload, now loud. It runs after the silent call so that no window of its own can
        // be up when the silent one is checked.
        Assert.Null(WebService.ExtractData<List<BasicUserDTO>>(WebService.FormatResponse(FakeWebApi.Shape("5", ReplyForm.WrappedEnvelope))));
        game.Step();
        Assert.True(WarningShown());
    }

    public static TheoryData<string, string, bool, bool> Pictures() => new()
    {
        // name, address under the avatar base (or absolute), progress, texture expected
        { "a picture on the avatar host", "Photo03.jpg", true, true },
        { "no picture at that name", "Photo99.jpg", false, false },
        { "bytes that are no picture", "notes.txt", true, false },
        { "another host", "https://elsewhere.invalid/Photo03.jpg", false, false },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_picture_download_yields_the_texture_or_null_sends_no_token_and_closes_the_overlay(string name, string address, bool progress, bool expected)
    {
        Globals.gameAvatarURL = web.AvatarBase;
        Globals.playerToken = "secret";
        // This file exists on the fake, so the download itself succeeds and only the decoding into
        // a texture can fail, unlike Photo99.jpg, which is missing.
        web.AddPicture(FakeWebApi.AvatarsPath + "notes.txt", "not a picture"u8.ToArray());
        string full = address.StartsWith("https:", StringComparison.Ordinal) ? address : web.AvatarBase + address;
        bool opened = false;
        var texture = Await(async () =>
        {
            var task = WebService.WebTextureRequest(full, progress);
            // Read between the call and its await: the overlay must be up as soon as the call
            // returns its task, and it is gone again when the task has ended.
            opened = PanelsService.WindowsManager?.Processing is not null;
            return await task;
        });
        game.Step(30);
        Assert.True(expected == texture is not null, name);
        if (expected) Assert.Equal(64, texture!.Width);
        Assert.Equal(progress, opened);
        Assert.Null(PanelsService.WindowsManager?.Processing);
        Assert.False(WarningShown());
        // Assert.All also passes on an empty log, which is why the row with another host needs the
        // separate check that nothing reached the fake.
        Assert.All(web.Requests, r => Assert.False(r.Headers.ContainsKey(ServerManager.TokenHeader)));
        if (full.Contains("elsewhere", StringComparison.Ordinal)) Assert.Empty(web.Requests);
    }
}

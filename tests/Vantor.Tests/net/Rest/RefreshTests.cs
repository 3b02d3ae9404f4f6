/*
 * Exercises the generic Rest operations against the fake server, above all what happens when a
 * token is refused. The typed operations then log in with the remembered credentials, put the new
 * token in Globals.playerToken and send the request again; Rest.CountTokenRefreshes bounds the
 * rounds. The untyped post treats the refusal as a plain failure. A test usually adds its route,
 * logs in, scripts the refusals and then posts, in that order, because LogIn ends by resetting the
 * server's record of requests.
 */
using System.Text.Json;
using Fakes.Web;

namespace Vantor.Tests.net.Rest;

/// <summary>The generic operations and the token renewal of the refreshing handlers.</summary>
public sealed class RefreshTests(RestWebFixture fixture) : RestTest(fixture), IClassFixture<RestWebFixture>
{
    private const string Create = "/api/ClanV2/CreateClan";
    private const string Login = FakeWebApi.LoginPath;

    public sealed class Clan
    {
        public int Id { get; set; }
        public string? Name { get; set; }
    }

    /// <summary>
    /// The reply names the account that the token belongs to, so a test can tell from Name whose
    /// token was accepted. Serializing the nickname adds its quotes and escapes.
    /// </summary>
    private void ClanRoute() =>
        web.AddRoute("POST", Create, ReplyForm.WrappedString, r => """{"Id":7,"Name":""" + JsonSerializer.Serialize(FakeWebApi.AccountOf(r)!.Nickname) + "}", requiresToken: true);

    /// <summary>Logs in through the client as the login panel would, keeping the token the reply holds.</summary>
    private void LogIn(string nickname, string password)
    {
        string? reply = null;
        bool answered = false;
        OnLoop(() => Rest.DoLogin(nickname, password, r => { reply = r; answered = true; }));
        Drive(() => answered);
        var login = WebJson.Deserialize<Usuario.UsuarioVantorLogin>(reply!)!;
        Assert.True(login.Sucesso);
        Globals.playerToken = login.Jogador!.Token!;
        // Drops the record of this login, so later counts of the login path hold renewals only.
        // Routes added beforehand stay.
        web.Reset();
    }

    private (List<Clan> Ok, int Errors) PostClan(object body)
    {
        var ok = new List<Clan>();
        int errors = 0;
        bool done = false;
        // Either action ends the wait, so a failure does not leave the drive running. Both are
        // collected until things settle, which exposes a second answer.
        OnLoop(() => Rest.PostData<Clan>(ServerAPI.ClanV2_CreateClan, body, c => { ok.Add(c); done = true; }, () => { errors++; done = true; }));
        Drive(() => done);
        Settle();
        return (ok, errors);
    }

    [Fact]
    public void A_refused_token_logs_in_again_and_repeats_the_request_with_the_new_token_and_the_same_body()
    {
        ClanRoute();
        LogIn("ANA", "senha123");
        string old = Globals.playerToken;
        // Only the first post is refused, so its repeat with the renewed token goes through.
        web.Script("POST", Create, new RouteScript { ExpireTokenOnce = true });

        var (ok, errors) = PostClan(new { Name = "Lobos", Tag = "LB" });

        Assert.Equal(0, errors);
        Assert.Equal("ANA", Assert.Single(ok).Name);
        Assert.Equal([Create, Login, Create], web.Requests.Select(r => r.Path));
        // The repeat must send the same text as the first attempt, not an empty or rebuilt body.
        Assert.Equal(web.Requests[0].Body, web.Requests[2].Body);
        Assert.Equal("""{"Name":"Lobos","Tag":"LB"}""", web.Requests[2].Body);
        var relogin = JsonDocument.Parse(web.Requests[1].Body).RootElement;
        Assert.Equal("ANA", relogin.GetProperty("Apelido").GetString());
        Assert.NotEqual(old, Globals.playerToken);
        Assert.True(web.Accounts.IsValidToken("ANA", Globals.playerToken));
        // Logging in again makes the earlier token invalid, so code that kept a copy of it would
        // now be refused.
        Assert.False(web.Accounts.IsValidToken("ANA", old));
        // A renewed token that works starts the count again.
        Assert.Equal(0, Rest.CountTokenRefreshes);
    }

    /// <summary>
    /// The first two cases log in and get no token from it; the last two have no credentials to log
    /// in with. The expected number of login requests depends on that difference.
    /// </summary>
    public static TheoryData<string> RefreshFailures() => new() { "re-login refused by transport", "reply without a player", "no login remembered", "login forgotten at logout" };

    [Theory]
    [MemberData(nameof(RefreshFailures))]
    public void A_renewal_that_cannot_give_a_token_ends_in_the_error_action(string failure)
    {
        ClanRoute();
        switch (failure)
        {
            case "re-login refused by transport":
                LogIn("BETO", "senha123");
                // 99 is more failures than the renewal will meet, so it cannot succeed by trying
                // again.
                web.Script("POST", Login, new RouteScript { FailuresBeforeSuccess = 99 });
                break;
            case "reply without a player":
                LogIn("BETO", "senha123");
                web.Script("POST", Login, new RouteScript { Body = FakeWebApi.RefusedLogin(FakeWebApi.BannedMessage) });
                break;
            case "no login remembered":
                // Gives the client a valid token without a login, so the refusal finds nothing
                // remembered.
                HoldTokenOf("BETO");
                break;
            case "login forgotten at logout":
                LogIn("BETO", "senha123");
                Globals.Clear();
                // Clearing also drops the remembered login. Issuing a token straight from the
                // registry leaves that as the only thing missing.
                Globals.playerToken = web.Accounts.IssueToken("BETO");
                break;
        }
        web.Script("POST", Create, new RouteScript { ExpireTokenOnce = true });

        var (ok, errors) = PostClan(new { Name = "x" });

        Assert.Empty(ok);
        Assert.Equal(1, errors);
        // With no new token the request is not repeated: one post, one error.
        Assert.Equal(1, web.Count(Create));
        // Cases without credentials send no login at all; the other two send one and do not retry
        // it.
        Assert.Equal(failure.StartsWith("no login", StringComparison.Ordinal) || failure.StartsWith("login forgotten", StringComparison.Ordinal) ? 0 : 1, web.Count(Login));
    }

    [Fact]
    public void Refusals_without_end_stop_at_the_tenth_with_nine_renewals_and_one_error()
    {
        ClanRoute();
        LogIn("CAIO", "senha123");
        // Here the logins work and only the post keeps failing, so a fresh token alone does not
        // reset the count. A 403 starts a renewal too.
        web.Script("POST", Create, new RouteScript { FailuresBeforeSuccess = 99, FailureStatus = 403 });

        var (ok, errors) = PostClan(new { Name = "x" });

        Assert.Empty(ok);
        Assert.Equal(1, errors);
        // With a bound of 10, each refusal raises the count and each but the last is followed by a
        // login: ten posts, nine logins, and the count stands at 10.
        Assert.Equal(ServerManager.maxTokenRefreshes, web.Count(Create));
        Assert.Equal(ServerManager.maxTokenRefreshes - 1, web.Count(Login));
        Assert.Equal(ServerManager.maxTokenRefreshes, Rest.CountTokenRefreshes);

        // Past the bound a refusal fails at once; a success after a renewal would start again.
        web.Reset();
        // Resetting the server leaves the client's count at its bound, so this refusal goes to the
        // error action with no login.
        web.Script("POST", Create, new RouteScript { FailuresBeforeSuccess = 99, FailureStatus = 403 });
        (ok, errors) = PostClan(new { Name = "x" });
        Assert.Equal(1, errors);
        Assert.Equal(0, web.Count(Login));
    }

    [Fact]
    public void The_plain_operations_take_a_refused_token_as_an_ordinary_failure()
    {
        ClanRoute();
        LogIn("DUDA", "senha123");
        web.Script("POST", Create, new RouteScript { ExpireTokenOnce = true });
        int errors = 0;
        bool done = false;
        // Without a type argument this is the plain post. A login is remembered at this point, so
        // the lack of a renewal comes from the operation, not from missing credentials.
        OnLoop(() => Rest.PostData(ServerAPI.ClanV2_CreateClan, new { Name = "x" }, _ => done = true, () => { errors++; done = true; }));
        Drive(() => done);
        Settle();
        Assert.Equal(1, errors);
        Assert.Equal(0, web.Count(Login));
    }

    [Fact]
    public void A_typed_reply_that_is_no_record_ends_in_the_error_action_and_text_passes_raw()
    {
        // The text is valid JSON, but an array cannot be read as a Clan. The parse failure must
        // reach the error action and not escape into the loop.
        web.AddRoute("POST", Create, ReplyForm.WrappedString, _ => "[1,2]");
        var (ok, errors) = PostClan(new { Name = "x" });
        Assert.Empty(ok);
        Assert.Equal(1, errors);

        string? text = null;
        // With dontFormat the text keeps its outer quotes and escapes, where the formatted call
        // would unwrap it to [1,2]. The null body is posted as no text.
        OnLoop(() => Rest.PostData<string>(ServerAPI.ClanV2_CreateClan, null, t => text = t, null, dontFormat: true));
        Drive(() => text is not null);
        Assert.Equal(JsonSerializer.Serialize("[1,2]"), text);
        Assert.Equal("", web.Requests[^1].Body);
    }

    [Fact]
    public void The_untyped_query_get_drops_an_empty_query_and_the_typed_one_keeps_its_question_mark()
    {
        web.AddRoute("GET", "/api/TournamentCheck", ReplyForm.WrappedString, _ => "sim");
        var answers = new List<string>();
        // All three requests start in one go and may arrive in any order, so the test waits for
        // three answers and sorts the queries before comparing. The lone question mark belongs to
        // the typed call with no parameters.
        OnLoop(() =>
        {
            Rest.GetData(ServerAPI.TournamentCheck, new Dictionary<string, string>(), answers.Add);
            Rest.GetData(ServerAPI.TournamentCheck, new Dictionary<string, string> { ["plataforma"] = "Android", ["version"] = "80000021" }, answers.Add);
            Rest.GetData<string>(ServerAPI.TournamentCheck, new Dictionary<string, string>(), answers.Add, null);
        });
        Drive(() => answers.Count == 3);
        Assert.All(answers, a => Assert.Equal("sim", a));
        Assert.Equal(["", "?", "?plataforma=Android&version=80000021"], web.Requests.Select(r => r.Query).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_silent_patch_sends_its_body_raw_and_calls_nothing()
    {
        web.AddRoute("PATCH", "/api/UserV2/SetWarningAsRead", ReplyForm.Bare, _ => "", requiresToken: true);
        HoldTokenOf("ANA");
        OnLoop(() => Rest.PatchData(ServerAPI.UserV2_SetWarningAsRead, 12));
        // The patch takes no callbacks, so the only sign that it went out is the server's own
        // count.
        Drive(() => web.Count("/api/UserV2/SetWarningAsRead") == 1);
        Settle();
        // The number is sent as bare JSON, not wrapped in an object or quoted.
        Assert.Equal("12", web.Requests.Single().Body);
        Assert.Equal(0, Rest.ShowCalls);
    }
}

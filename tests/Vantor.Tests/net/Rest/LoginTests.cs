/*
 * Sends credentials logins through Rest.DoLogin to a fake web server and checks both ends: the
 * request the server recorded and the reply the callback got. The Login helper starts the call on
 * the loop, drives until the callback has run and returns the raw text, which Read turns into a
 * record. A login also leaves its credentials remembered in the client, and two tests use a
 * refused token to make it log in again with them. The fake's own accounts and log are checked as
 * well.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine;
using Fakes;
using Fakes.Accounts;
using Fakes.Web;
using Vantor.Zolt;

namespace Vantor.Tests.net.Rest;

/// <summary>The credentials login against the fake: its body and event, the remembered login, the fake's accounts.</summary>
public sealed class LoginTests(RestWebFixture fixture) : RestTest(fixture), IClassFixture<RestWebFixture>
{
    private (bool Answered, string? Reply) Login(string nickname, string password)
    {
        bool answered = false;
        // Starts as a text no server sends, so a null afterwards must have come from the callback.
        string? reply = "unset";
        int calls = 0;
        OnLoop(() => Rest.DoLogin(nickname, password, r => { reply = r; answered = true; calls++; }));
        Drive(() => answered);
        // Running on after the first answer gives a second callback time to show up, which the
        // count of 1 then rules out.
        Settle();
        Assert.Equal(1, calls);
        return (answered, reply);
    }

    private static Usuario.UsuarioVantorLogin Read(string? reply) => WebJson.Deserialize<Usuario.UsuarioVantorLogin>(reply!)!;

    /// <summary>
    /// Only the ROMA map sets isRomano. Spanish is still sent as its number, 34, although its event
    /// is the one for an unknown language.
    /// </summary>
    [Theory]
    [InlineData(MapType.CLASSIC, SystemLanguage.Portuguese, false, 28, "Login_language_pt")]
    [InlineData(MapType.ROMA, SystemLanguage.English, true, 10, "Login_language_en")]
    [InlineData(MapType.AMERICAS, SystemLanguage.Spanish, false, 34, "Login_language_unknown")]
    public void The_login_sends_the_nickname_platform_version_map_and_language_and_its_language_event(MapType map, SystemLanguage language, bool roman, int number, string analytics)
    {
        World.SetMapType(map);
        LanguageManager.AtualLang = language;
        var events = support.RecordingAnalytics.Install();
        // The component is added and one step is run before the login, so it is in place when the
        // language event is raised.
        OnLoop(() => new SceneObject("Analytics").AddComponent<AnalyticsManager>());
        game.Step();

        var (_, reply) = Login("ANA", "senha123");

        Assert.True(Read(reply).Sucesso);
        Assert.Equal([analytics], events.Names);
        // A single recorded request means that the language event causes no web call of its own.
        var request = Assert.Single(web.Requests);
        Assert.Equal(FakeWebApi.LoginPath, request.Path);
        var body = JsonDocument.Parse(request.Body).RootElement;
        Assert.Equal("ANA", body.GetProperty("Apelido").GetString());
        // The password was sent; the fake's log keeps no password.
        Assert.Equal(FakeWebApi.Hidden, body.GetProperty("Senha").GetString());
        Assert.Equal(3, body.GetProperty("plataforma").GetInt32());
        Assert.Equal("80000021", body.GetProperty("versao").GetString());
        Assert.Equal(roman, body.GetProperty("isRomano").GetBoolean());
        Assert.Equal(number, body.GetProperty("Language").GetInt32());
        Assert.Equal(JsonValueKind.Null, body.GetProperty("Email").ValueKind);
    }

    [Fact]
    public void The_login_reply_is_passed_raw_and_carries_a_token_the_registry_knows()
    {
        var (_, reply) = Login("BETO", "senha123");
        // An opening brace shows that the text is the object itself, not a string literal around
        // it, so Read needs no Unwrap.
        Assert.StartsWith("{", reply, StringComparison.Ordinal);
        var login = Read(reply);
        Assert.True(login.Sucesso);
        Assert.True(web.Accounts.IsValidToken("BETO", login.Jogador!.Token));
        Assert.NotNull(login.UserData!.Extrato);
        Assert.NotNull(login.UserData.UserGameData);
        Assert.Equal(web.Accounts.Find("BETO")!.IdVantor, login.UserData.IdVantorGames);
        Assert.Empty(login.PersonalWarnings!);
        Assert.True(login.DarkFeature!.IsSpectatorEnabled);
    }

    [Fact]
    public void A_new_nickname_is_created_at_its_first_login_and_then_needs_its_own_password()
    {
        // Six random hex digits make a nickname that the registry does not hold yet, so the first
        // accepted login has to create it.
        string name = "Zeca" + Guid.NewGuid().ToString("N")[..6];
        // Five characters are refused and leave no account behind; the six of 123456 are accepted
        // and create one.
        Assert.False(Read(Login(name, "12345").Reply).Sucesso);
        Assert.Null(web.Accounts.Find(name));

        Assert.True(Read(Login(name, "123456").Reply).Sucesso);
        var refused = Read(Login(name, "654321").Reply);
        Assert.False(refused.Sucesso);
        Assert.Equal("", refused.Mensagem);
        Assert.Null(refused.Jogador);
        // The wrong password has seven characters, so its length is not what gets it refused.
        Assert.False(Read(Login("CAIO", "errada1").Reply).Sucesso);
    }

    [Theory]
    [InlineData(FakeWebApi.BannedMessage)]
    [InlineData(FakeWebApi.ErrorCode10Message)]
    public void A_scripted_refusal_reaches_the_caller_as_the_server_sent_it(string message)
    {
        // The credentials used below are good, so the refusal can come only from the scripted
        // body.
        web.Script("POST", FakeWebApi.LoginPath, new RouteScript { Body = FakeWebApi.RefusedLogin(message) });
        var login = Read(Login("ANA", "senha123").Reply);
        Assert.False(login.Sucesso);
        Assert.Equal(message, login.Mensagem);
    }

    [Fact]
    public void A_refused_login_still_replaces_the_remembered_one_and_logout_forgets_it()
    {
        web.AddRoute("POST", "/api/ClanV2/LeaveClan", ReplyForm.WrappedString, _ => "ok", requiresToken: true);
        // The later post needs a token to send, and the refused login of DUDA supplies none, so
        // the one issued to ANA is kept.
        Globals.playerToken = Read(Login("ANA", "senha123").Reply).Jogador!.Token!;
        Assert.False(Read(Login("DUDA", "errada1").Reply).Sucesso);
        // Clears the recorded requests, so the one login found below is the renewal and not either
        // of the two made here.
        web.Reset();
        web.Script("POST", "/api/ClanV2/LeaveClan", new RouteScript { ExpireTokenOnce = true });

        int errors = 0;
        OnLoop(() => Rest.PostData<string>(ServerAPI.ClanV2_LeaveClan, null, _ => { }, () => errors++));
        Drive(() => errors == 1);
        Settle();
        var relogin = web.Requests.Single(r => r.Path == FakeWebApi.LoginPath);
        // The renewal uses DUDA although that login was refused: credentials are remembered when
        // they are sent, not when they are accepted. With that wrong password no token comes back,
        // hence the single error.
        Assert.Equal("DUDA", JsonDocument.Parse(relogin.Body).RootElement.GetProperty("Apelido").GetString());

        Assert.True(Rest.HasRememberedLogin);
        Globals.Clear();
        Assert.False(Rest.HasRememberedLogin);
    }

    [Fact]
    public void A_login_that_fails_in_transport_answers_null_once()
    {
        Constants.ApiBaseURL = ClosedAddress();
        var (answered, reply) = Login("ANA", "senha123");
        Assert.True(answered);
        Assert.Null(reply);
    }

    [Fact]
    public void The_player_routes_refuse_an_unknown_token_and_the_public_ones_need_none()
    {
        // Both calls below carry this same token, so the different outcomes come from the routes.
        Globals.playerToken = "not-issued";
        var byId = Await(() => WebService.WebRequest(Api + "User/GetById", Models.WebRequestMethod.POST, 1, false, true));
        Assert.False(byId.Success);
        var contents = Await(() => WebService.WebRequest(Api + "Content/getAll", Models.WebRequestMethod.POST, null, false, true));
        Assert.True(contents.Success);
    }

    [Fact]
    public void The_fakes_print_the_demo_accounts_and_each_of_them_logs_in()
    {
        var output = new StringWriter();
        // Port 0 lets the system pick a free one, so the test can run beside other servers.
        using var fakes = FakeServers.Start(FakeOptions.Parse(["--web-port", "0"], TextWriter.Null)!, output);
        // In multiline mode the dollar sign matches before the line feed only, so the optional
        // carriage return is needed where lines end in both.
        var printed = Regex.Matches(output.ToString(), @"^account: (\S+) (\S+)\r?$", RegexOptions.Multiline).Select(m => (m.Groups[1].Value, m.Groups[2].Value)).ToList();
        Assert.Equal(AccountRegistry.DemoNicknames.Select(n => (n, AccountRegistry.DemoPassword)), printed);
        foreach (var (name, password) in printed) Assert.NotNull(fakes.Accounts.LoginOrCreate(name, password));
        Assert.Same(fakes.Accounts, fakes.Web!.Accounts);
    }

    [Fact]
    public void Neither_the_password_nor_a_token_reaches_the_log_through_a_login_and_a_renewal()
    {
        // Capturing starts before the first login, so the lines of both the login and the renewal
        // are searched.
        using var trace = new TraceCapture();
        web.AddRoute("POST", "/api/ClanV2/LeaveClan", ReplyForm.WrappedString, _ => "ok", requiresToken: true);
        string first = Read(Login("ANA", "senha123").Reply).Jogador!.Token!;
        Globals.playerToken = first;
        web.Script("POST", "/api/ClanV2/LeaveClan", new RouteScript { ExpireTokenOnce = true });
        string? ok = null;
        OnLoop(() => Rest.PostData<string>(ServerAPI.ClanV2_LeaveClan, null, t => ok = t, null));
        Drive(() => ok is not null);
        Settle();

        // A changed token proves that the renewal took place, and the non-empty trace that
        // something was captured. Without these two checks the search below could pass with
        // nothing to search.
        Assert.NotEqual(first, Globals.playerToken);
        Assert.NotEmpty(trace.Lines);
        foreach (var secret in new[] { "senha123", first, Globals.playerToken })
            Assert.DoesNotContain(trace.Lines, l => l.Text.Contains(secret, StringComparison.Ordinal));
    }
}

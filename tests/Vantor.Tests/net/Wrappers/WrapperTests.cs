/*
 * Checks the request wrappers of ServerManager through one table and a few separate tests. Rows
 * builds an entry per wrapper with its call, the request it must cause and the reply it must pass
 * on; the theory runs the whole table for each map, one row at a time, and resets the fake in
 * between. Replies come by callback, so a call is started through OnLoop and Drive steps until the
 * callback has run. The separate tests cover what does not fit a row: calls that send nothing, the
 * profile popup, the inventory after a login, and refusals, which answer null.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Fakes.Web;
using Vantor.Tests.net.Rest;
using Vantor.Zolt;

namespace Vantor.Tests.net.Wrappers;

/// <summary>Every account, clan, tournament, store and support wrapper against the fake: what it sends and how it reads the reply.</summary>
public sealed class WrapperTests(RestWebFixture fixture) : RestTest(fixture), IClassFixture<RestWebFixture>
{
    /// <summary>
    /// One wrapper: the call, the request it must make (the path by map), a body that is either an
    /// exact text or a JSON object whose members the sent body must hold, and the reply it must
    /// answer: an exact text, or a text that reads as a record of the named type.
    /// </summary>
    private sealed record Row(string Name, Action<ServerManager, Action<string?>> Call, string Method, Func<MapType, string> Path,
        string Query, string Body, Type? ReadAs = null, string? Reply = null);

    /// <summary>
    /// For a controller that is the same on each map; the argument is ignored.
    /// </summary>
    private static Func<MapType, string> Fixed(string controller) => _ => controller;

    /// <summary>
    /// CLASSIC alone keeps the plain name, so AMERICAS and NONE take the suffix as ROMA does:
    /// "userdata" becomes "userdataRomano" on these three. The GetRanking row spells out its own
    /// rule, because there only ROMA has the suffix.
    /// </summary>
    private static Func<MapType, string> ByMap(string controller) => map => map == MapType.CLASSIC ? controller : controller + "Romano";

    /// <summary>
    /// Me and other are account ids, otherVantor is the second account's separate id used by the
    /// profile calls. Expected bodies hold FakeWebApi.Hidden where a password or token was sent, as
    /// the request log of the fake shows it. Two clan ids lie above 2,147,483,647, the largest int,
    /// so narrowing them on the way would show. The picture bytes 1, 2, 3 travel as the Base64 text
    /// "AQID". The list is an instance method because some rows need the fixture's fake.
    /// </summary>
    private List<Row> Rows(int me, int other, int otherVantor) =>
    [
        new("DoLoginToken", (s, cb) => s.DoLoginToken("tok-1", cb), "POST", Fixed("token"), "",
            "{\"AccessToken\":\"" + FakeWebApi.Hidden + "\",\"Plataforma\":1,\"Versao\":\"80000021\"}", typeof(Usuario.UsuarioVantorLogin)),
        new("DoLoginFB", (s, cb) => s.DoLoginFB("fb-1", cb), "POST", Fixed("loginfb"), "",
            "{\"FBAccessToken\":\"" + FakeWebApi.Hidden + "\",\"plataforma\":1,\"versao\":\"80000021\"}", typeof(Usuario.UsuarioVantorLogin)),
        new("DoCadastro", (s, cb) => s.DoCadastro("Novo" + me, "novo@vantor.invalid", "segredo1", cb), "POST", Fixed("cadastro"), "",
            "{\"Apelido\":\"Novo" + me + "\",\"Email\":\"novo@vantor.invalid\",\"Senha\":\"" + FakeWebApi.Hidden + "\",\"PlataformaNova\":3}", typeof(Usuario.UsuarioVantorLogin)),
        new("DoCadastroFB", (s, cb) => s.DoCadastroFB("Face", "fb-2", cb), "POST", Fixed("cadastrofb"), "",
            "{\"Apelido\":\"Face\",\"FBAccessToken\":\"" + FakeWebApi.Hidden + "\"}", typeof(Usuario.UsuarioVantorLogin)),
        new("DoResetPassword", (s, cb) => s.DoResetPassword("ana@vantor.invalid", cb), "POST", Fixed("alterarsenha"), "",
            "{\"Email\":\"ana@vantor.invalid\"}", typeof(Usuario.UsuarioResetPassword)),
        // Scripted: a real deletion would take the token the rows after it use.
        new("DeleteUser", (s, cb) =>
        {
            // Set inside the call and not before the loop, since the loop resets the fake ahead of
            // each row.
            web.Script("POST", FakeWebApi.DeletePath, new RouteScript { Body = "{\"Sucesso\":true,\"Mensagem\":\"\"}" });
            s.DeleteUser(cb);
        }, "POST", Fixed("Delete/DeleteUser"), "", "", typeof(GenericResponse)),
        new("GetUserData", (s, cb) => s.GetUserData(me, cb), "POST", ByMap("userdata"), "", "{\"Id\":" + me + "}", typeof(Usuario.UserData)),
        new("GetPostGameData", (s, cb) => s.GetPostGameData(cb), "POST", Fixed("postdata"), "", "{\"Id\":0,\"Apelido\":null}", null,
            "{\"Ranking\":null,\"UserData\":null}"),
        new("ChangeAvatar", (s, cb) => s.ChangeAvatar(me, 4, "Photo04.jpg", cb), "POST", Fixed("userchangeavatar"), "",
            "{\"Avatar\":\"Photo04.jpg\",\"IdUsuario\":" + me + ",\"IdAvatar\":4}", typeof(Usuario.UsuarioChangeAvatar)),
        new("ChangeUserAvatar", (s, cb) => s.ChangeUserAvatar(me, 5, cb), "POST", Fixed("changeuseravatar"), "", "{\"Id\":" + me + ",\"IdAvatar\":5}",
            typeof(Usuario.UsuarioChangeAvatar)),
        new("SendImageToServer", (s, cb) => s.SendImageToServer([1, 2, 3], cb), "POST", Fixed("Picture"), "", "\"AQID\"", null,
            web.AvatarBase + FakeWebApi.UploadName(me, [1, 2, 3])),
        new("GetFriendDetails", (s, cb) => s.GetFriendDetails(otherVantor, cb), "POST", ByMap("UserDetails"), "", "{\"id\":" + otherVantor + "}",
            typeof(Usuario.UserDetails)),
        new("GetUserProfileInfo", (s, cb) => s.GetUserProfileInfo(otherVantor, cb), "POST", ByMap("UserDetailsInfo"), "", "{\"id\":" + otherVantor + "}",
            typeof(UsuarioEstatisticas)),
        new("GetUserProfileMatches", (s, cb) => s.GetUserProfileMatches(otherVantor, cb), "POST", ByMap("UserDetailsPartidas"), "",
            "{\"id\":" + otherVantor + "}", null, "[]"),
        new("GetUserProfileAchievements", (s, cb) => s.GetUserProfileAchievements(otherVantor, cb), "POST", Fixed("UserDetailsConquistas"), "",
            "{\"id\":" + otherVantor + "}", typeof(Usuario.UserData)),
        new("GetUserProfileRomanAchievements", (s, cb) => s.GetUserProfileRomanAchievements(otherVantor, cb), "POST", Fixed("UserDetailsConquistasRomano"), "",
            "{\"id\":" + otherVantor + "}", typeof(Usuario.UserData)),
        new("SetUserProfileInfo", (s, cb) => s.SetUserProfileInfo(new Usuario.UserChangePerfilData { Time = "Azul", IdCidade = 9 }, cb), "POST",
            Fixed("PerfilUsuario"), "", "{\"Time\":\"Azul\",\"IdCidade\":9}", typeof(GenericResponse)),
        new("GetPlayerEndereco", (s, cb) => s.GetPlayerEndereco(cb), "GET", Fixed("UserEndereco"), "", "", typeof(Usuario.UserEndereco)),
        new("UpdatePlayerEndereco", (s, cb) => s.UpdatePlayerEndereco(cb, new Usuario.UserEndereco { CEP = "20000-000", UF = "RJ" }), "POST",
            Fixed("UserEndereco"), "", "{\"CEP\":\"20000-000\",\"UF\":\"RJ\",\"Numero\":null}", null, "{}"),
        new("GetInventory", (s, cb) => s.GetInventory(1, cb), "POST", Fixed("Inventory"), "?version=1", "", typeof(InventoryResponse)),
        new("GetUnseenAchievements", (s, cb) => s.GetUnseenAchievements(cb), "POST", Fixed("Achievement"), "", me.ToString(), null, "[]"),
        new("GetUnseenRomanAchievements", (s, cb) => s.GetUnseenRomanAchievements(cb), "POST", Fixed("AchievementRomano"), "", me.ToString(), null, "[]"),
        new("SendRating", (s, cb) => s.SendRating([new RatingModel { idRoom = "R_1", idUsuarioAutor = me, idUsuario = other, idRating = 2 }], cb), "POST",
            ByMap("AddRating"), "", "[{\"idRoom\":\"R_1\",\"idUsuarioAutor\":" + me + ",\"idUsuario\":" + other + ",\"idRating\":2}]", typeof(GenericResponse)),
        new("PlayerRewardByAd", (s, cb) => s.PlayerRewardByAd(7, cb), "POST", Fixed("UserVideo"), "", "7", typeof(Usuario.UserData)),

        new("AddMemberToClan", (s, cb) => s.AddMemberToClan(new ClanRequest { IdClan = 9, IdModerator = me, IdMember = other, Nickname = "BETO" }, cb), "POST",
            Fixed("Cla/AddMemberToClan"), "", "{\"IdClan\":9,\"IdModerator\":" + me + ",\"IdMember\":" + other + ",\"IsModerator\":false,\"Nickname\":\"BETO\"}",
            typeof(ClanResponse)),
        new("CreateClan", (s, cb) => s.CreateClan(new Cla { Nome = "Alpha", Tag = "ALF", IdEscudo = 3 }, cb), "POST", Fixed("Cla/CreateClan"), "",
            "{\"Id\":-1,\"Nome\":\"Alpha\",\"Tag\":\"ALF\",\"IdEscudo\":3}", typeof(ClanResponse)),
        new("SearchClan", (s, cb) => s.SearchClan("Alpha", cb), "POST", Fixed("Cla/SearchClan"), "", "\"Alpha\"", typeof(ClanResponse)),
        new("EnterClan", (s, cb) => s.EnterClan(new ClaMemberRequest { Id = 9 }, cb), "POST", Fixed("ClaMember/EnterClan"), "", "{\"Id\":9}", typeof(ClanResponse)),
        new("AnswerClanMember", (s, cb) => s.AnswerClanMember(new ClaMemberApprovalRequest { Id = 9, IdParticipante = other, IsApproved = true }, cb), "POST",
            Fixed("ClaMember/AnswerClanMember"), "", "{\"Id\":9,\"IdParticipante\":" + other + ",\"IsApproved\":true}", typeof(ClanResponse)),
        new("KickClanMember", (s, cb) => s.KickClanMember(new ClanRequest { IdClan = 9, IdMember = other }, cb), "POST", Fixed("Cla/KickClanMember"), "",
            "{\"IdClan\":9,\"IdMember\":" + other + "}", typeof(ClanResponse)),
        new("SetClanModerator", (s, cb) => s.SetClanModerator(new ClanRequest { IdClan = 9, IsModerator = true }, cb), "POST", Fixed("Cla/SetClanModerator"), "",
            "{\"IdClan\":9,\"IsModerator\":true}", typeof(ClanResponse)),
        new("LeaveClan", (s, cb) => s.LeaveClan(new ClanRequest { IdClan = 9 }, cb), "POST", Fixed("ClaMember/LeaveClan"), "", "{\"IdClan\":9}", typeof(ClanResponse)),
        new("EditClanAvatar", (s, cb) => s.EditClanAvatar(new ClanRequest { IdClan = 9, IdEscudo = 12 }, cb), "POST", Fixed("Cla/EditClanAvatar"), "",
            "{\"IdClan\":9,\"IdEscudo\":12}", typeof(ClanResponse)),
        new("CheckMemberStatus", (s, cb) => s.CheckMemberStatus(new ClanRequest { IdMember = me }, cb), "POST", Fixed("Cla/CheckMemberStatus"), "",
            "{\"IdMember\":" + me + "}", typeof(ClanResponse)),
        new("GetClanMembers", (s, cb) => s.GetClanMembers(5_000_000_000L, cb), "POST", Fixed("Cla/GetClanMembers"), "", "5000000000", typeof(ClanResponse)),
        new("GetClanMembersPoints", (s, cb) => s.GetClanMembersPoints(5_000_000_001L, cb), "POST", Fixed("RankingCla"), "", "5000000001", typeof(ClanResponse)),
        new("GetClanRanking", (s, cb) => s.GetClanRanking(-1, cb), "POST", Fixed("RankingCla"), "", "-1", typeof(ClanResponse)),

        new("GetTorneioConfirmacao", (s, cb) => s.GetTorneioConfirmacao(12, cb), "GET", Fixed("TorneioRecompensaConfirmacao"), "?idTorneio=12", "", null, "false"),
        new("UpdateTorneioConfirmacao", (s, cb) => s.UpdateTorneioConfirmacao(12, cb), "POST", Fixed("TorneioRecompensaConfirmacao"), "?idTorneio=12", "", null, "{}"),
        new("GetTournamentRankingBeforeLogging", (s, cb) => s.GetTournamentRankingBeforeLogging(13, cb), "GET", Fixed("TournamentCheck/GetRanking"),
            "?idTorneio=13", "", null, "null"),
        // The fake has no tournament 12: both are refused with their message keys.
        new("EnterTournament", (s, cb) => s.EnterTournament(12, "{\"IdTorneio\":12}", cb), "POST", Fixed("Torneio"), "?id=12", "{\"IdTorneio\":12}", null,
            "{\"Sucesso\":false,\"Mensagem\":\"Tournament.Api.Subscription.Message.1\"}"),
        new("ExitTournament", (s, cb) => s.ExitTournament(12, cb), "DELETE", Fixed("Torneio"), "?id=12", "", null, "{\"Sucesso\":false,\"Mensagem\":\"Tournament.Api.Unsubscription.Message.1\"}"),
        new("GetRankingTorneio", (s, cb) => s.GetRankingTorneio(me, cb), "POST", Fixed("rankingTorneio"), "", "{\"IdUsuario\":" + me + ",\"Quantidade\":0,\"Versao\":null}",
            typeof(Ranking.RankingSemanal)),
        new("GetTournamentResume", (s, cb) => s.GetTournamentResume(cb), "GET", Fixed("TournamentCheck"), "", "", null, "{\"Ativo\":null,\"Proximo\":null,\"Ranking\":null}"),
        new("GetTorneioRecompensasSprite", (s, cb) => s.GetTorneioRecompensasSprite(cb), "GET", Fixed("StaticContent/RecompensaSpriteList"), "", "", null, "[]"),
        // Only the Roman map itself takes the suffix here.
        new("GetRanking", (s, cb) => s.GetRanking(me, cb, "ranking"), "POST", map => map == MapType.ROMA ? "rankingRomano" : "ranking", "",
            "{\"IdUsuario\":" + me + ",\"Versao\":\"80000021\"}", null, "[]"),

        new("GetStoreItems", (s, cb) => s.GetStoreItems(4, (int)Plataforma.Android, cb), "POST", Fixed("StoreItems"), "", "{\"plataforma\":3,\"categoria\":4}",
            typeof(List<StoreItem>)),

        new("GetTickets", (s, cb) => s.GetTickets(cb), "GET", Fixed("Ticket"), "", "", null, JsonSerializer.Serialize(FakeWebApi.TicketsJson)),
        new("GetWarnings", (s, cb) => s.GetWarnings(cb), "GET", Fixed("warnings"), "", "", typeof(WarningsResponse), FakeWebApi.WarningsJson),
        new("SendReportEmail", (s, cb) => s.SendReportEmail("Assunto", "Corpo do erro", cb), "POST", Fixed("ReportError"), "",
            "EmailSubject=Assunto&EmailBody=Corpo+do+erro", typeof(ReportEmailResponse)),
    ];

    [Theory]
    [InlineData(MapType.CLASSIC)]
    [InlineData(MapType.ROMA)]
    [InlineData(MapType.AMERICAS)]
    [InlineData(MapType.NONE)]
    public void Every_wrapper_sends_its_method_path_query_and_body_and_reads_its_reply_in_its_form(MapType map)
    {
        // Set before the table runs, because the wrappers take no map argument and choose their
        // path by the current one.
        World.SetMapType(map);
        // The rows share this one token from first to last, so a row must not make it invalid for
        // those after it.
        HoldTokenOf("ANA");
        var ana = web.Accounts.Find("ANA")!;
        var beto = web.Accounts.Find("BETO")!;
        // Some wrappers, such as GetUnseenAchievements, take no id and yet must send the player's
        // own, so the global has to match the account that holds the token.
        Globals.playerId = ana.AccountId;
        // The SendRating row rates the second account in room R_1, so the fake is told beforehand
        // that both played there.
        web.MatchPlayers["R_1"] = [ana.AccountId, beto.AccountId];

        foreach (var row in Rows(ana.AccountId, beto.AccountId, beto.IdVantor))
        {
            // Clears the request log, so that Assert.Single below means one request for this row
            // and also catches a wrapper that sends twice.
            web.Reset();
            bool answered = false;
            // Cleared for each row; a wrapper that fails calls back with null, which the check
            // further down reports as no reply.
            string? reply = null;
            OnLoop(() => row.Call(Rest, r => { reply = r; answered = true; }));
            Drive(() => answered);

            var request = Assert.Single(web.Requests);
            // The rows share one test, so each message has to name the row and the map; a bare
            // Assert.Equal would not tell which wrapper failed.
            string where = row.Name + " on " + map;
            Assert.True(row.Method == request.Method, where + ": method " + request.Method);
            Assert.True("/api/" + row.Path(map) == request.Path, where + ": path " + request.Path);
            Assert.True(row.Query == request.Query, where + ": query " + request.Query);
            Assert.True(BodyMatches(row.Body, request.Body), where + ": body " + request.Body);
            Assert.True(reply is not null, where + ": no reply");
            // Reply and ReadAs are independent, and a row may set both: the text of GetWarnings
            // must match exactly and also read as its type.
            if (row.Reply is not null) Assert.True(row.Reply == reply, where + ": reply " + reply);
            if (row.ReadAs is not null)
            {
                object? read = null;
                // The exception is caught so that it can be reported with the row's name. A reply
                // of "null" throws nothing but reads as null, which is refused as well.
                var e = Record.Exception(() => read = JsonSerializer.Deserialize(reply!, row.ReadAs, WebJson.Options));
                Assert.True(e is null && read is not null, where + ": reply is no " + row.ReadAs.Name + ": " + reply);
            }
        }
    }

    // An object: every member of the expected one is in the body with the same value. Else the exact text.
    private static bool BodyMatches(string expected, string actual)
    {
        // Numbers, arrays, quoted texts, form data and the empty body take this way and must match
        // to the character. An empty expected text thus demands an empty body.
        if (!expected.StartsWith('{')) return expected == actual;
        // A JSON null or an array is no object and fails here; a text that is no JSON at all makes
        // Parse throw, which fails the test too.
        if (JsonNode.Parse(actual) is not JsonObject body) return false;
        // Extra members in the sent body are accepted at the top level: an expected {"IdClan":9}
        // matches a body that also holds IdMember. A value itself is compared in full, nested
        // members included. An expected null, like that of Numero, still requires the member to be
        // present, because a missing name fails before the values are compared.
        foreach (var (name, value) in JsonNode.Parse(expected)!.AsObject())
            if (!body.TryGetPropertyValue(name, out var sent) || !JsonNode.DeepEquals(sent, value)) return false;
        return true;
    }

    [Fact]
    public void The_player_report_answers_null_at_once_and_sends_nothing()
    {
        int calls = 0;
        // Starts as a text so that a null answer can be told from a callback that did not run.
        string? reply = "unset";
        OnLoop(() => Rest.SendReportPlayer(1, 2, 3, "ofensivo", r => { reply = r; calls++; }));
        // Checked without driving the loop first, so the callback has to run inside the call
        // itself.
        Assert.Equal(1, calls);
        Assert.Null(reply);
        // Gives a late request time to show up before the log is declared empty.
        Settle();
        Assert.Empty(web.Requests);
    }

    [Fact]
    public void The_profile_opener_sends_nothing_for_id_0_and_otherwise_fetches_the_details_and_applies_the_modifier()
    {
        World.SetMapType(MapType.CLASSIC);
        HoldTokenOf("ANA");
        var beto = web.Accounts.Find("BETO")!;
        OnLoop(() => Rest.OpenNewProfilePopup(0));
        // A negative id is treated like 0. The modifier throws, so running it without details
        // would surface as an error rather than pass unnoticed.
        OnLoop(() => Rest.OpenNewProfilePopup(-4, _ => throw new InvalidOperationException("no details for a bad id")));
        Settle();
        Assert.Empty(web.Requests);

        Usuario.UserDetails? seen = null;
        OnLoop(() => Rest.OpenNewProfilePopup(beto.IdVantor, d =>
        {
            // Keeps the very object the opener passes on, to compare it by reference with the one
            // the popup ends up showing.
            seen = d;
            d.RankingPosition = 99;
        }));
        // The popup takes the modified details over from the opener.
        Usuario.UserDetails? Shown() => Engine.SceneObject.FindObjectsByType<PopupNewProfile>().FirstOrDefault(p => p.Configured)?.userDetails;
        // Only a popup already marked as configured is considered, so the wait covers both the
        // request and the set-up of the window.
        Drive(() => Shown() is not null);
        Assert.Equal(FakeWebApi.Api + "UserDetails", Assert.Single(web.Requests).Path);
        // Same object, not an equal one: the popup shows what the modifier changed, hence the
        // position of 99 below, and no second request is needed.
        Assert.Same(seen, Shown());
        Assert.Equal(beto.IdVantor, seen!.User!.IdVantorGames);
        Assert.Equal(99, Shown()!.RankingPosition);
        // The static UserData is null once the popup holds the details itself.
        Assert.Null(PopupNewProfile.UserData);
    }

    /// <summary>
    /// NONE shares the template of CLASSIC here, although the map-dependent paths above group it
    /// with ROMA. The two choices are independent, so a new map has to be considered in both.
    /// </summary>
    [Theory]
    [InlineData(MapType.CLASSIC, ServerManager.ProfilePopupClassic)]
    [InlineData(MapType.NONE, ServerManager.ProfilePopupClassic)]
    [InlineData(MapType.ROMA, ServerManager.ProfilePopupRoma)]
    [InlineData(MapType.AMERICAS, ServerManager.ProfilePopupDefault)]
    public void The_profile_popup_template_goes_by_the_map(MapType map, string template)
    {
        World.SetMapType(map);
        Assert.Equal(template, ServerManager.ProfilePopupTemplate());
    }

    [Fact]
    public void A_login_fills_the_applied_inventory_from_the_inventory_request()
    {
        string? reply = null;
        OnLoop(() => Rest.DoLogin("CAIO", "senha123", r => reply = r));
        Drive(() => reply is not null);
        // The login reply alone leaves the applied inventory at its zero form; the real value
        // comes with the request that follows.
        Assert.Equal("0/0/0", Globals.appliedInventory);

        // Applying the login data is what starts the inventory request. No callback is passed for
        // it, so the next wait watches the global value itself.
        OnLoop(() => Globals.SetConfigData(WebJson.Deserialize<Usuario.UsuarioVantorLogin>(reply!)!));
        string expected = web.AppliedInventoryOf(web.Accounts.Find("CAIO")!);
        Drive(() => Globals.appliedInventory == expected);
        // The login is in the log too, so the inventory request is picked out by its path; one
        // match also shows that it was sent once.
        var inventory = Assert.Single(web.Requests, r => r.Path == FakeWebApi.Api + "Inventory");
        Assert.Equal("?version=1", inventory.Query);
        Assert.Equal(web.OwnedInventoryOf(web.Accounts.Find("CAIO")!), Globals.inventory);
    }

    /// <summary>
    /// The token belongs to one account and the rating names the other as its author. The wrapper
    /// passes the refusal on as a plain null, without a reason, so a caller can tell only that it
    /// failed.
    /// </summary>
    [Fact]
    public void A_rating_list_naming_another_author_is_refused_and_answers_null()
    {
        HoldTokenOf("ANA");
        var beto = web.Accounts.Find("BETO")!;
        bool answered = false;
        string? reply = "unset";
        OnLoop(() => Rest.SendRating([new RatingModel { idRoom = "R_2", idUsuarioAutor = beto.AccountId, idUsuario = 1, idRating = 1 }], r =>
        {
            reply = r;
            answered = true;
        }));
        Drive(() => answered);
        Assert.Null(reply);
    }

    [Fact]
    public void A_refused_token_is_a_failure_without_a_new_login()
    {
        // No account of the fake holds this token. The one request in the log shows that the
        // wrapper neither logs in again nor repeats the call, but answers null after the first
        // refusal.
        Globals.playerToken = "not-a-token";
        bool answered = false;
        string? reply = "unset";
        OnLoop(() => Rest.GetUserData(1, r => { reply = r; answered = true; }));
        Drive(() => answered);
        Assert.Null(reply);
        Assert.Single(web.Requests);
    }
}

/*
 * Answers the login, the content catalogue and two user lookups of a fake web API, working on the
 * shared Accounts registry. A login runs from Login, which reads the credentials, through
 * LoginOrCreate to LoginWithBases, which issues a token, takes the fixed reply built by LoginReply
 * and then overwrites the parts that depend on this instance. The lookups are registered as
 * needing a token and search Accounts.All(). A handler whose body is not valid JSON catches the
 * error and goes on with its starting values.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Fakes.Accounts;
using Microsoft.AspNetCore.Http;

namespace Fakes.Web;

// The web API proper, under "/api/": the credentials login, the content catalogue and the
// user lookups. The login issues tokens into the shared account registry; the player's
// routes check them.
public sealed partial class FakeWebApi
{
    public const string LoginPath = "/api/LoginV2";
    public const string ContentsPath = "/api/Content/getAll";
    public const string UsersByNamePath = "/api/User/GetAll";
    public const string UserByIdPath = "/api/User/GetById";

    private void AddApiRoutes()
    {
        // The login cannot ask for a token, since it is the call that hands one out. It is also
        // the one route here that is sent bare; the other three go out in the wrapped envelope.
        AddRoute("POST", LoginPath, ReplyForm.Bare, Login);
        AddRoute("POST", ContentsPath, ReplyForm.WrappedEnvelope, _ => Catalogue().ToJsonString());
        AddRoute("POST", UsersByNamePath, ReplyForm.WrappedEnvelope, UsersByName, requiresToken: true);
        AddRoute("POST", UserByIdPath, ReplyForm.WrappedEnvelope, UserById, requiresToken: true);
    }

    /// <summary>A refused login's reply with this message ("", <see cref="BannedMessage"/>, <see cref="ErrorCode10Message"/>).</summary>
    public static string RefusedLogin(string message) => new JsonObject
    {
        ["Sucesso"] = false,
        ["Mensagem"] = message,
        ["Jogador"] = null,
        ["UserData"] = null,
    }.ToJsonString();

    private string Login(HttpRequest request)
    {
        // Both stay null when the body is not JSON, is JSON but not an object, or lacks the field.
        // LoginOrCreate is called in those cases too, so the decision to accept or refuse is made
        // there and not in the parsing.
        string? nickname = null, password = null;
        try
        {
            if (JsonNode.Parse(BodyOf(request)) is JsonObject o)
            {
                nickname = Text(o, "Apelido");
                password = Text(o, "Senha");
            }
        }
        catch (JsonException) { }
        // A null account is the registry's refusal. It must be caught before LoginWithBases, which
        // reads the nickname to issue the token.
        var account = Accounts.LoginOrCreate(nickname, password);
        if (account is null) return RefusedLogin("");
        return LoginWithBases(account).ToJsonString();
    }

    /// <summary>An accepted login with the picture bases of this fake in its configuration.</summary>
    public JsonObject LoginWithBases(Account account)
    {
        // LoginReply has to come first: the steps below cast and write into the Config and
        // UserData objects it creates, and AddClanLogin also needs its DarkFeature object. Each
        // call issues a token for the nickname, so building a reply changes the registry even if
        // the reply is never sent.
        var reply = LoginReply(account, Accounts.IssueToken(account.Nickname));
        var config = (JsonObject)reply["Config"]!;
        config["avatarURL"] = AvatarBase;
        config["clanURL"] = ClanBase;
        config["gameIconsURL"] = IconsBase;
        AddClanLogin(account, reply);
        reply["Torneio"] = LoginTournament();
        // This runs last, on the UserData object that AddClanLogin has already extended.
        if (reply["UserData"] is JsonObject user) WithBalance(user, account);
        return reply;
    }

    /// <summary>
    /// Reads a string field whatever the case of its name, so "apelido" is found when "Apelido" is
    /// asked for. A missing field, a JSON null and a value of another kind, such as a number, all
    /// give null.
    /// </summary>
    private static string? Text(JsonObject o, string name)
    {
        // With no match, FirstOrDefault gives a default pair whose Value is null, and the pattern
        // below turns that into a null result.
        var node = o.FirstOrDefault(p => p.Key.Equals(name, StringComparison.OrdinalIgnoreCase)).Value;
        return node is JsonValue v && v.TryGetValue(out string? s) ? s : null;
    }

    /// <summary>An accepted login: the account, its data and the game configuration.</summary>
    public static JsonObject LoginReply(Account account, string token) => new()
    {
        ["Sucesso"] = true,
        ["Mensagem"] = "",
        ["Jogador"] = new JsonObject
        {
            ["IdUsuario"] = account.AccountId,
            ["Apelido"] = account.Nickname,
            ["Token"] = token,
            ["AceitaReceberEmails"] = account.AcceptsEmails,
            ["Email"] = account.Email ?? account.Nickname.ToLowerInvariant() + "@vantor.invalid",
            ["Bonus"] = false,
            ["NuBonusDiario"] = 0,
            ["DtBonusDiario"] = null,
        },
        ["Config"] = new JsonObject
        {
            ["NuBonus1"] = 1,
            ["NuBonus2"] = 2,
            ["NuBonus3"] = 3,
            ["NuBonus4"] = 4,
            ["NuBonus5"] = 5,
            ["valorJogoRapido"] = 3,
            ["valorJogoRapidoRomano"] = 3,
            ["limiteMoedas"] = 30,
            ["Niveis"] = new JsonArray(
                new JsonObject { ["IdNivel"] = 1, ["NuXP"] = 0, ["label"] = "1" },
                new JsonObject { ["IdNivel"] = 2, ["NuXP"] = 100, ["label"] = "2" }),
            // The catalogue's avatars: the pictures the fake serves.
            ["ListaAvatar"] = new JsonArray(Enumerable.Range(0, 8).Select(i => (JsonNode)new JsonObject
            {
                // The ids run from 100 to 107 and pair with Photo00.jpg to Photo07.jpg: i = 3
                // gives id 103 and Photo03.jpg.
                ["IdAvatar"] = 100 + i,
                ["TxAvatar"] = "Photo" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture) + ".jpg",
                ["onlyVip"] = false,
            }).ToArray()),
        },
        ["AtivacaoPendente"] = false,
        ["Novidade"] = null,
        ["ContaFacebook"] = false,
        ["UserData"] = new JsonObject
        {
            ["Id"] = account.AccountId,
            ["IdVantorGames"] = account.IdVantor,
            ["frameId"] = account.FrameId,
            ["Apelido"] = account.Nickname,
            ["Email"] = account.Nickname.ToLowerInvariant() + "@vantor.invalid",
            ["IdAvatar"] = 1,
            ["IdPatente"] = account.Rank,
            ["Avatar"] = account.Avatar,
            ["Pontos"] = 0,
            ["Vitorias"] = 0,
            ["Nivel"] = new JsonObject { ["IdNivel"] = account.Level, ["NuXP"] = 0, ["label"] = account.Level.ToString(System.Globalization.CultureInfo.InvariantCulture) },
            ["Extrato"] = new JsonObject { ["IdUsuario"] = account.AccountId, ["NuSaldoMoeda"] = 10 },
            ["UserGameData"] = new JsonObject
            {
                ["ExperienciaTotal"] = 0,
                ["VitoriasTotal"] = 0,
                ["PartidasAbandonadasTotal"] = 0,
                ["ExperienciaPeriodo"] = 0,
                ["VitoriasPeriodo"] = 0,
                ["PartidasAbandonadasPeriodo"] = 0,
                ["Rating"] = new JsonArray(),
            },
            ["isVIP"] = false,
            ["isElegivelVideo"] = false,
        },
        ["TokenVantorGames"] = "",
        ["Torneio"] = null,
        ["DarkFeature"] = new JsonObject { ["IsSpectatorEnabled"] = true, ["ClanHasChat"] = false },
        ["PersonalWarnings"] = new JsonArray(account.Warnings.Select(w => (JsonNode)new JsonObject { ["Id"] = w.Id, ["Message"] = w.Message }).ToArray()),
    };

    /// <summary>The user record of the newer API.</summary>
    public static JsonObject BasicUser(Account a) => new()
    {
        ["UserId"] = a.AccountId,
        ["UserVantorId"] = a.IdVantor,
        ["Username"] = a.Nickname,
        ["Avatar"] = a.Avatar,
        ["Patent"] = a.Rank,
        ["VIP"] = false,
        ["ClanId"] = null,
        ["FrameId"] = a.FrameId,
        ["BattleSoundId"] = 0,
    };

    // The body is the typed text as a JSON string; every account whose name contains it.
    private string UsersByName(HttpRequest request)
    {
        // Keeps this starting value when the body is not a JSON string; a bare number, for
        // example, makes Deserialize throw the JsonException caught below.
        string text = "";
        try { text = JsonSerializer.Deserialize<string>(BodyOf(request)) ?? ""; }
        catch (JsonException) { }
        var found = new JsonArray();
        // The length check makes an empty search find nobody, as Contains with an empty text is
        // true for any nickname. Sorting by AccountId keeps the reply's order independent of the
        // registry's.
        foreach (var a in Accounts.All().Where(a => text.Length > 0 && a.Nickname.Contains(text, StringComparison.OrdinalIgnoreCase)).OrderBy(a => a.AccountId))
            found.Add(BasicUserWithClan(a));
        return found.ToJsonString();
    }

    // The body is the id as a JSON number; null data when no account has it.
    private string UserById(HttpRequest request)
    {
        // A body that is not a whole number in int range leaves 0 here, and the search below still
        // runs with it, so the answer is null unless an account has the id 0.
        int id = 0;
        try { id = JsonSerializer.Deserialize<int>(BodyOf(request)); }
        catch (JsonException) { }
        var a = Accounts.All().FirstOrDefault(x => x.AccountId == id);
        // The text null is itself valid JSON, so the envelope gets a JSON value whether or not an
        // account was found.
        return a is null ? "null" : BasicUserWithClan(a).ToJsonString();
    }
}

/*
 * Fills the fake's route table with the fixed or account-based replies of the account, clan,
 * tournament, store and support calls. `AddWrapperRoutes` runs once from the constructor, and a
 * group registered after it replaces an entry that has the same method and path. At request time
 * `Handle` checks the token, stores the body and the account on the request, and only then calls
 * the handler registered here, which reads them with `BodyOf` and `AccountOf`. Handlers return
 * plain JSON text, which `Shape` turns into the wire form, so they must not escape it themselves.
 * The accounts are shared with the game server, so what a handler changes on one shows there too.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Nodes;
using Fakes.Accounts;
using Microsoft.AspNetCore.Http;

namespace Fakes.Web;

// The routes of the account, clan, tournament, store and support wrappers, each answering in
// its reply form: wrapped as a string literal unless a row says otherwise ("Ticket" a string
// literal the client reads raw, "warnings" bare). The player's routes check the token.
public sealed partial class FakeWebApi
{
    /// <summary>
    /// Ends in "/", so controller names are given without a leading slash. Routes are found by the
    /// exact path, letter case included.
    /// </summary>
    public const string Api = "/api/";
    public const string TicketsJson = "[{\"id\":\"10\",\"value\":\"Problemas no jogo\"},{\"id\":\"11\",\"value\":\"Conta\"},{\"id\":\"12\",\"value\":\"Pagamentos\"}]";
    public const string WarningsJson = "{\"warnings\":[]}";

    /// <summary>
    /// Keyed by account id and filled on first use, after which the stored value stays. The first
    /// value comes from the id alone, so it is repeatable: id 10 gives 10 % 7 + 1 = 4 and 10 % 3 +
    /// 1 = 2, hence "4/2/0". Requests can run at the same time, which is why the dictionary is a
    /// concurrent one.
    /// </summary>
    private readonly ConcurrentDictionary<int, string> appliedInventory = new();

    /// <summary>The applied inventory the fake keeps for an account ("frame/sound/background").</summary>
    public string AppliedInventoryOf(Account a) => appliedInventory.GetOrAdd(a.AccountId, id => (id % 7 + 1) + "/" + (id % 3 + 1) + "/0");

    /// <summary>
    /// The token check is on by default here, while in `AddRoute` it is off. Handlers that use
    /// `AccountOf(r)!` depend on it: with `token: false` no account is stored on the request and
    /// they would get null.
    /// </summary>
    private void Wrapped(string method, string controller, Func<HttpRequest, string> body, bool token = true) =>
        AddRoute(method, Api + controller, ReplyForm.WrappedString, body, token);

    private void AddWrapperRoutes()
    {
        // Logins and sign-ups answer the login reply.
        Wrapped("POST", "token", _ => RefusedLogin(""), token: false);
        // This and the next row ignore the request and answer the refusal whatever is sent; of the
        // sign-ups only "cadastro" can create an account.
        Wrapped("POST", "loginfb", _ => RefusedLogin(""), token: false);
        Wrapped("POST", "cadastrofb", _ => RefusedLogin(""), token: false);
        Wrapped("POST", "cadastro", SignUp, token: false);
        // Changes no password; it only echoes the e-mail, which becomes a JSON null when the body
        // is not a JSON object.
        Wrapped("POST", "alterarsenha", r => new JsonObject { ["Sucesso"] = true, ["Mensagem"] = "", ["Email"] = Field(r, "Email") }.ToJsonString(), token: false);

        Wrapped("POST", "Delete/DeleteUser", _ => "{\"IsOkay\":true,\"Mensagem\":\"\"}");
        // The names in this list share one handler, so a change to it reaches them all; the same
        // goes for the loops below.
        foreach (var c in new[] { "userdata", "userdataRomano", "UserVideo" })
            Wrapped("POST", c, r => UserDataOf(AccountOf(r)!).ToJsonString());
        Wrapped("POST", "postdata", _ => "{\"Ranking\":null,\"UserData\":null}");
        Wrapped("POST", "userchangeavatar", ChangeAvatar);
        // Only acknowledges. The avatar is stored by "userchangeavatar" above.
        Wrapped("POST", "changeuseravatar", _ => "{\"Sucesso\":true,\"Mensagem\":\"\"}");
        // The stored picture's address, as a text.
        Wrapped("POST", "Picture", r => AvatarBase + "upload-" + AccountOf(r)!.AccountId + ".png");
        foreach (var c in new[] { "UserDetails", "UserDetailsRomano" })
            Wrapped("POST", c, Details);
        foreach (var c in new[] { "UserDetailsInfo", "UserDetailsInfoRomano" })
            Wrapped("POST", c, _ => Statistics().ToJsonString());
        foreach (var c in new[] { "UserDetailsPartidas", "UserDetailsPartidasRomano", "Achievement", "AchievementRomano" })
            Wrapped("POST", c, _ => "[]");
        // With no such player the text null is wrapped too, so the client receives a string
        // literal holding null, not a bare null.
        foreach (var c in new[] { "UserDetailsConquistas", "UserDetailsConquistasRomano" })
            Wrapped("POST", c, r => ById(r) is { } a ? UserDataOf(a).ToJsonString() : "null");
        Wrapped("POST", "PerfilUsuario", _ => "{\"IsOkay\":true,\"Mensagem\":\"\"}");
        Wrapped("GET", "UserEndereco", _ => "{\"CEP\":\"01001-000\",\"Identificacao\":\"Casa\",\"Logradouro\":\"Praça da Sé\",\"Numero\":\"1\",\"Complemento\":null,\"Referencia\":null,\"Bairro\":\"Sé\",\"Cidade\":\"São Paulo\",\"UF\":\"SP\"}");
        // The method is part of the route key, so this stands beside the GET of the same path. It
        // stores nothing: a later GET still answers the fixed address.
        Wrapped("POST", "UserEndereco", _ => "{}");
        Wrapped("POST", "Inventory", r => new JsonObject { ["inventory"] = "1;2;3", ["appliedInventory"] = AppliedInventoryOf(AccountOf(r)!) }.ToJsonString());
        // Called from here and not from the constructor, so removing this line drops the rating
        // routes without any other sign.
        AddRatingRoutes();

        // The older join call the screens do not use; the other older clan routes are the clan model's.
        Wrapped("POST", "ClaMember/EnterClan", _ => ClanReply(new JsonArray()));

        // Tournaments and rankings.
        Wrapped("GET", "TorneioRecompensaConfirmacao", _ => "false");
        Wrapped("POST", "TorneioRecompensaConfirmacao", _ => "{}");
        Wrapped("GET", "TournamentCheck/GetRanking", _ => "{\"Ranking\":[]}", token: false);
        Wrapped("POST", "Torneio", _ => "{\"Sucesso\":true,\"Mensagem\":\"\"}");
        Wrapped("DELETE", "Torneio", _ => "{\"Sucesso\":true,\"Mensagem\":\"saiu\"}");
        Wrapped("POST", "rankingTorneio", _ => "{\"Ranking\":[]}");
        Wrapped("GET", "TournamentCheck", _ => "{\"Torneios\":[]}", token: false);
        Wrapped("GET", "StaticContent/RecompensaSpriteList", _ => "[]", token: false);
        foreach (var c in new[] { "ranking", "rankingRomano" })
            Wrapped("POST", c, _ => "[]");

        Wrapped("POST", "StoreItems", _ => "[{\"Id\":1},{\"Id\":2}]");

        // Support: the tickets a string literal read raw, the warnings bare, the report a form post.
        Wrapped("GET", "Ticket", _ => TicketsJson, token: false);
        // Goes through `AddRoute` because `Wrapped` would make it a string literal. No token is
        // checked, as that is the default there.
        AddRoute("GET", Api + "warnings", ReplyForm.Bare, _ => WarningsJson);
        Wrapped("POST", "ReportError", _ => "{\"Status\":1,\"Description\":\"enviado\"}", token: false);
    }

    /// <summary>
    /// Gives null for a body that is not JSON or not an object, so callers need no error handling
    /// of their own. The body is parsed again on each call.
    /// </summary>
    private static string? Field(HttpRequest r, string name)
    {
        try { return JsonNode.Parse(BodyOf(r)) is JsonObject o ? Text(o, name) : null; }
        catch (JsonException) { return null; }
    }

    private string SignUp(HttpRequest r)
    {
        // A null account becomes a refusal inside the JSON; the HTTP status stays 200 unless the
        // route is scripted.
        var account = Accounts.LoginOrCreate(Field(r, "Apelido"), Field(r, "Senha"));
        return account is null ? RefusedLogin("") : LoginWithBases(account).ToJsonString();
    }

    /// <summary>
    /// A JSON node can have only one parent, and "UserData" still belongs to the login reply it was
    /// built in. Without the clone, putting it into another object, as `Details` does, would throw.
    /// </summary>
    private static JsonObject UserDataOf(Account a) => (JsonObject)LoginReply(a, "")["UserData"]!.DeepClone();

    // The body's "id" names a player by its idVantor.
    private Account? ById(HttpRequest r)
    {
        // Stays 0 when the body is not JSON, has no "id" or holds something other than an int, and
        // the search then runs with 0. {"id":77} finds the player whose idVantor is 77, while
        // {"id":"77"} does not, as a text is not converted.
        int id = 0;
        try
        {
            if (JsonNode.Parse(BodyOf(r)) is JsonObject o && o["id"] is JsonValue v) v.TryGetValue(out id);
        }
        catch (JsonException) { }
        return Accounts.All().FirstOrDefault(a => a.IdVantor == id);
    }

    private string Details(HttpRequest r)
    {
        // An unknown player is answered with the text null and status 200, not with a 404.
        if (ById(r) is not { } a) return "null";
        return new JsonObject
        {
            ["User"] = UserDataOf(a),
            ["Perfil"] = null,
            ["UserGameData"] = UserDataOf(a)["UserGameData"]!.DeepClone(),
            ["Patent"] = null,
            ["Cla"] = null,
            ["NovoCla"] = null,
            ["RankingPosition"] = 3,
        }.ToJsonString();
    }

    /// <summary>
    /// The same numbers for every player. A new tree is built per call, so a caller may attach or
    /// change it freely.
    /// </summary>
    private static JsonObject Statistics() => new()
    {
        ["TempoJogo"] = 125,
        ["Totalizadores30Dias"] = new JsonObject { ["Vitorias"] = 1, ["Derrotas"] = 2, ["Abandonos"] = 0, ["Pontos"] = 30 },
        ["TotalizadoresGeral"] = new JsonObject { ["Vitorias"] = 5, ["Derrotas"] = 6, ["Abandonos"] = 1, ["Pontos"] = 150 },
        ["Itens"] = new JsonArray(),
    };

    private string ChangeAvatar(HttpRequest r)
    {
        // Written to the registry's own account, so later replies built from it show the new
        // avatar. A missing field clears it, and the answer is a success either way.
        AccountOf(r)!.Avatar = Field(r, "Avatar") ?? "";
        return "{\"Sucesso\":true,\"Mensagem\":\"\"}";
    }

    /// <summary>
    /// `clans` must not already belong to another JSON node, or adding it here throws; pass a new
    /// array or a clone.
    /// </summary>
    private static string ClanReply(JsonArray clans) => new JsonObject { ["Code"] = 0, ["Clans"] = clans, ["Members"] = new JsonArray() }.ToJsonString();
}

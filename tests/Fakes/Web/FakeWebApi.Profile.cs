using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Fakes.Accounts;
using Microsoft.AspNetCore.Http;

namespace Fakes.Web;

// The profile popup's routes: the details' profile parts, the statistics, the past matches, the
// achievements, the profile edit and the prize address.
public sealed partial class FakeWebApi
{
    public const string ProfileSavePath = Api + "PerfilUsuario";
    public const string MatchesPath = Api + "UserDetailsPartidasV2";
    public const string AddressPath = Api + "UserEndereco";

    /// <summary>An objective title the client's tables do not hold.</summary>
    public const string UnknownObjective = "Objetivo: Conquistar a Lua";

    /// <summary>Parts of the details reply by nickname, over the defaults ("Perfil", "Patent", "UserGameData", "Cla", "RankingPosition", "User").</summary>
    public ConcurrentDictionary<string, JsonObject> ProfileParts { get; } = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>The statistics reply; null: the default.</summary>
    public JsonObject? StatisticsReply { get; set; }
    /// <summary>The past matches reply as it goes on the wire; null: the default list.</summary>
    public string? MatchesReply { get; set; }
    /// <summary>The day the default matches are dated from.</summary>
    public DateTime MatchesToday { get; set; } = TimeProvider.System.GetLocalNow().DateTime;
    /// <summary>The achievements by account id; an account missing here has the default list.</summary>
    public ConcurrentDictionary<int, JsonArray> AchievementLists { get; } = new();
    /// <summary>The profile edits received, as sent.</summary>
    public ConcurrentQueue<string> ProfileSaves { get; } = new();
    /// <summary>The stored prize addresses by nickname.</summary>
    public ConcurrentDictionary<string, JsonObject> Addresses { get; } = new(StringComparer.OrdinalIgnoreCase);

    private void AddProfileRoutes()
    {
        foreach (var c in new[] { "UserDetailsInfo", "UserDetailsInfoRomano" })
            Wrapped("POST", c, _ => (StatisticsReply ?? ProfileStatistics()).ToJsonString(Unescaped));
        AddRoute("POST", MatchesPath, ReplyForm.Bare, _ => MatchesReply ?? DefaultMatches(MatchesToday, n => Accounts.Find(n)?.IdVantor).ToJsonString(Unescaped), requiresToken: true);
        foreach (var c in new[] { "UserDetailsConquistas", "UserDetailsConquistasRomano" })
            Wrapped("POST", c, AchievementsOf);
        Wrapped("POST", "PerfilUsuario", r =>
        {
            ProfileSaves.Enqueue(BodyOf(r));
            return "{\"IsOkay\":true,\"Mensagem\":\"\"}";
        });
        Wrapped("GET", "UserEndereco", r => Addresses.TryGetValue(AccountOf(r)!.Nickname, out var a) ? a.ToJsonString(Unescaped) : DefaultAddress);
        Wrapped("POST", "UserEndereco", r =>
        {
            if (JsonNode.Parse(BodyOf(r)) is JsonObject a) Addresses[AccountOf(r)!.Nickname] = a;
            return "{}";
        });
    }

    // The details reply's parts beyond the user's names, the defaults under the test's own.
    private void AddProfileParts(Account account, JsonObject reply)
    {
        var user = (JsonObject)reply["User"]!;
        user["Nivel"] = new JsonObject { ["IdNivel"] = account.Level, ["NuXP"] = 0, ["label"] = "Soldado" };
        user["Pontos"] = 1500;
        user["frameId"] = 0;
        reply["Perfil"] = new JsonObject
        {
            ["EstadoCivil"] = 1,
            ["Time"] = "Palmeiras",
            ["DataNascimento"] = "1990-03-25T00:00:00",
            ["Pais"] = new JsonObject { ["IdPais"] = 32, ["Nome"] = "Brasil" },
            ["Estado"] = new JsonObject { ["IdEstado"] = 25, ["Nome"] = "São Paulo" },
            ["CidadeOutra"] = "Campinas",
            ["DataCadastro"] = "2021-09-14T10:00:00",
        };
        reply["UserGameData"] = new JsonObject
        {
            ["ExperienciaTotal"] = 1500,
            ["VitoriasTotal"] = 42,
            ["PartidasAbandonadasTotal"] = 3,
            ["Rating"] = new JsonArray(
                Rating("Estrategista", 12, 40), Rating("Honrado", 9, 30), Rating("Sortudo", 6, 20), Rating("Vingativo", 3, 10)),
        };
        reply["Patent"] = new JsonObject { ["Id"] = 3, ["IdProxima"] = 4, ["Vitorias"] = 6, ["Derrotas"] = 1, ["VitoriasSobe"] = 10, ["DerrotasDesce"] = 4 };
        // The older clan the player is in: the same one the login reply names.
        lock (World.Gate)
            reply["Cla"] = World.OlderClanOf(account.AccountId) is { } older
                ? new JsonObject { ["Id"] = older.Id, ["Nome"] = older.Nome, ["Tag"] = older.Tag, ["IdEscudo"] = older.IdEscudo }
                : null;
        reply["RankingPosition"] = 12;
        if (!ProfileParts.TryGetValue(account.Nickname, out var own)) return;
        foreach (var (key, value) in own)
        {
            if (key == "User" && value is JsonObject u)
                foreach (var (k, v) in u) user[k] = v?.DeepClone();
            else reply[key] = value?.DeepClone();
        }
    }

    private static JsonObject Rating(string name, int total, decimal share) => new() { ["Rating"] = name, ["Total"] = total, ["Percentual"] = share };

    /// <summary>Statistics whose titles come from the client's tables, and one that matches none.</summary>
    public static JsonObject ProfileStatistics() => new()
    {
        ["TempoJogo"] = 135,
        ["Totalizadores30Dias"] = new JsonObject { ["Vitorias"] = 4, ["Derrotas"] = 3, ["Abandonos"] = 1, ["Pontos"] = 120 },
        ["TotalizadoresGeral"] = new JsonObject { ["Vitorias"] = 42, ["Derrotas"] = 31, ["Abandonos"] = 3, ["Pontos"] = 1500 },
        ["Itens"] = new JsonArray(
            Item(2, "Partidas", "76"),
            Item(6, "Vitórias consecutivas", "5"),
            Item(9, "Tropas ganhas", "1830"),
            Item(10, "Tropas perdidas", "1215"),
            Item(11, "Objetivo: Conquistar a Ásia e a África.", "9"),
            Item(12, "Continente: Europa", "14"),
            Item(11, UnknownObjective, "1")),
    };

    private static JsonObject Item(int type, string title, string value) => new() { ["Tipo"] = type, ["Titulo"] = title, ["Dados"] = "", ["Valor"] = value };

    /// <summary>
    /// A won and a lost match; one today, one yesterday, one older; a room of each prefix; a
    /// participant who left the match.
    /// </summary>
    public static JsonArray DefaultMatches(DateTime today, Func<string, int?>? idOf = null)
    {
        JsonObject P(int id, string name, int cor, bool winner, int position, bool abandoned = false, bool eliminated = false, bool points = true) => new()
        {
            ["Id"] = id, ["IdVantor"] = idOf?.Invoke(name) ?? 1000 + id, ["frameId"] = 0, ["Apelido"] = name, ["Vencedor"] = winner, ["Posicao"] = position,
            ["Cor"] = cor, ["hasAbandoned"] = abandoned, ["hasEliminated"] = eliminated, ["hasDeservedPoints"] = points,
            ["IdAvatar"] = 101, ["Avatar"] = "Photo0" + (id % 7) + ".jpg",
        };
        JsonObject M(long id, string room, bool won, DateTime at, params JsonObject[] players) => new()
        {
            ["IdJogo"] = id, ["IdRoom"] = room, ["Vencedor"] = won, ["Posicao"] = won ? 1 : 2,
            ["Data"] = at.ToString("yyyy-MM-ddTHH:mm:ss", System.Globalization.CultureInfo.InvariantCulture), ["Jogadores"] = new JsonArray(players),
        };
        var day = today.Date;
        return new JsonArray(
            M(501, "R_1001", true, day.AddHours(15).AddMinutes(30), P(1, "ANA", 0, true, 1, eliminated: true), P(2, "BETO", 1, false, 2, eliminated: true), P(3, "CAIO", -1, false, 0, abandoned: true, points: false)),
            M(502, "ROMA_R_2002", false, day.AddDays(-1).AddHours(9).AddMinutes(5), P(1, "ANA", 2, false, 2, eliminated: true), P(4, "DUDA", 3, true, 1, eliminated: true)),
            M(503, "P_3003", true, day.AddDays(-9).AddHours(21), P(1, "ANA", 4, true, 1, eliminated: true), P(2, "BETO", 5, false, 2, eliminated: true)),
            M(504, "ROMA_P_4004", false, day.AddDays(-30).AddHours(20).AddMinutes(45), P(1, "ANA", 0, false, 2, eliminated: true), P(3, "CAIO", 1, true, 1, eliminated: true)));
    }

    private static JsonObject Achievement(int id, string title, bool earned, int kind) => new()
    {
        ["Id"] = id, ["Title"] = title, ["Description"] = "", ["Conquistou"] = earned, ["Mostrou"] = true, ["Data"] = null, ["IdConquistaTipo"] = kind,
    };

    /// <summary>Five achievements, one of each kind, three of them earned.</summary>
    public static JsonArray DefaultAchievements() => new(
        Achievement(1, "Primeira vitória", true, 1), Achievement(2, "Exterminador", true, 2), Achievement(3, "Promovido", false, 3),
        Achievement(4, "Conquistador", true, 4), Achievement(5, "Entre os melhores", false, 5));

    /// <summary>The address a player who stored none is answered.</summary>
    public const string DefaultAddress = "{\"CEP\":\"01001-000\",\"Identificacao\":\"Casa\",\"Logradouro\":\"Praça da Sé\",\"Numero\":\"1\",\"Complemento\":null,\"Referencia\":null,\"Bairro\":\"Sé\",\"Cidade\":\"São Paulo\",\"UF\":\"SP\"}";

    // The body's "id" is the account id (an idVantor is still answered, as the older route did); an unknown id answers empty.
    private string AchievementsOf(HttpRequest r)
    {
        int id = 0;
        try
        {
            if (JsonNode.Parse(BodyOf(r)) is JsonObject o && o["id"] is JsonValue v) v.TryGetValue(out id);
        }
        catch (System.Text.Json.JsonException) { }
        var account = Accounts.All().FirstOrDefault(a => a.AccountId == id) ?? Accounts.All().FirstOrDefault(a => a.IdVantor == id);
        if (account is null) return "";
        var data = UserDataOf(account);
        data["Conquistas"] = AchievementLists.TryGetValue(id, out var list) ? list.DeepClone() : DefaultAchievements();
        return data.ToJsonString(Unescaped);
    }
}

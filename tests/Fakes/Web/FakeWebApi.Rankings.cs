using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Fakes.Accounts;
using Microsoft.AspNetCore.Http;

namespace Fakes.Web;

// The older rankings: general and monthly player lists, clan lists, the weekly tournament
// ranking; the unseen achievements of each account; the news picture. The generated rows are
// made from the body asked for, so each choice answers its own list.
public sealed partial class FakeWebApi
{
    public const int GeneralRows = 80, MonthlyRows = 40, TournamentRows = 120, GeneralClans = 30, MonthlyClans = 100;
    /// <summary>ANA's place in the classic general list.</summary>
    public const int OwnClassicPosition = 73;
    public const string NewsPicturePath = FilesPath + "Novidade1.png";
    public const int GeneratedIdBase = 90000;

    private readonly ConcurrentDictionary<(int AccountId, bool Roman), ConcurrentQueue<int>> unseen = new();

    public string NewsPicture => BaseAddress + NewsPicturePath[1..];

    /// <summary>Adds one achievement to an account's unseen list of a map; the next unseen-list request answers it once.</summary>
    public void AddUnseenAchievement(int playerId, int achievementId, bool roman = false) =>
        unseen.GetOrAdd((playerId, roman), _ => new()).Enqueue(achievementId);

    private void AddRankingsRoutes()
    {
        pictures[NewsPicturePath] = FakePictures.Png(120, 60, 200, 150, 40);
        Wrapped("POST", "Ranking", _ => General(roman: false));
        Wrapped("POST", "RankingRomano", _ => General(roman: true));
        Wrapped("POST", "RankingMensal/GetRankingMensal", Monthly);
        Wrapped("POST", "RankingMensal/GetRankingClanMensal", MonthlyClanList);
        // "RankingCla" with a clan id is the older clan model's member list; -1 is the general clan ranking.
        var older = routes.GetValueOrDefault(("POST", Api + "RankingCla"));
        Wrapped("POST", "RankingCla", r => IsMinusOne(r) ? ClanList("Geral", GeneralClans) : older?.Body(r) ?? Refuse(r, 400, "no such clan"));
        Wrapped("POST", "RankingClaRomano", r => IsMinusOne(r) ? ClanList("Romano", GeneralClans) : Refuse(r, 400, "the Roman clan ranking takes -1"));
        Wrapped("POST", "rankingTorneio", Tournament);
        Wrapped("POST", "Achievement", r => Unseen(r, roman: false));
        Wrapped("POST", "AchievementRomano", r => Unseen(r, roman: true));
    }

    private static bool IsMinusOne(HttpRequest r) => BodyOf(r).Trim() == "-1";

    private static JsonNode? RankingBody(HttpRequest r)
    {
        try { return JsonNode.Parse(BodyOf(r)); }
        catch (JsonException) { return null; }
    }

    private static JsonObject Row(long position, int id, int idVantor, string nickname, int level, int points, int patent, string photo) => new()
    {
        ["IdUsuario"] = id, ["Posicao"] = position, ["NuIndex"] = position - 1, ["Apelido"] = nickname, ["Foto"] = photo,
        ["Vitorias"] = points / 10, ["Jogos"] = points / 5, ["Ratio"] = 0.5, ["Nivel"] = level, ["Pontos"] = points,
        ["PontosGeral"] = points, ["IdVantorGames"] = idVantor, ["IdPatente"] = patent,
    };

    private static string Photo(int n) => "Photo" + (n % 10).ToString("00", CultureInfo.InvariantCulture) + ".jpg";

    // Rows of generated players named after the list, the account's own row at a set place.
    private static JsonArray Rows(string label, int count, Account? own, int ownPosition)
    {
        var rows = new JsonArray();
        for (int p = 1; p <= count; p++)
        {
            int points = (count - p + 1) * 37;
            if (own is not null && p == ownPosition)
                rows.Add(Row(p, own.AccountId, own.IdVantor, own.Nickname, own.Level, points, own.Rank, Photo(p)));
            else
                rows.Add(Row(p, GeneratedIdBase + p, GeneratedIdBase + p, label + " " + p.ToString("00", CultureInfo.InvariantCulture),
                    1 + (count - p) % 50, points, 1 + p % 5, Photo(p)));
        }
        return rows;
    }

    private static string Semanal(JsonArray rows, int tipo) =>
        new JsonObject { ["ListaRanking"] = rows, ["ListaVencedores"] = new JsonArray(), ["Tipo"] = tipo, ["TempoFim"] = 0, ["LastUpdate"] = null }.ToJsonString();

    private string General(bool roman)
    {
        // Of the accounts only ANA has a row, in the classic list.
        var own = roman ? null : Accounts.Find("ANA");
        return Semanal(Rows(roman ? "Centurião" : "Geral", GeneralRows, own, OwnClassicPosition), 2);
    }

    private static string Monthly(HttpRequest r)
    {
        var b = RankingBody(r);
        string label = (Num(b, "Tipo") == 1 ? "Legado " : "Mensal ") + (Num(b, "Mes") ?? 0).ToString("00", CultureInfo.InvariantCulture) + "/" + (Num(b, "Ano") ?? 0);
        return Semanal(Rows(label, MonthlyRows, null, 0), 1);
    }

    private static string MonthlyClanList(HttpRequest r)
    {
        var b = RankingBody(r);
        return ClanList((Num(b, "Tipo") == 1 ? "Legião " : "Clã ") + (Num(b, "Mes") ?? 0).ToString("00", CultureInfo.InvariantCulture), MonthlyClans);
    }

    private static string ClanList(string label, int count)
    {
        var clans = new JsonArray();
        for (int i = 1; i <= count; i++)
            clans.Add(new JsonObject
            {
                ["Id"] = 5000 + i, ["Id_Clan"] = null, ["Nome"] = label + " " + i.ToString("000", CultureInfo.InvariantCulture),
                ["Tag"] = "C" + i.ToString("00", CultureInfo.InvariantCulture), ["IdEscudo"] = i % 30, ["MembersAmount"] = 1 + i % 20, ["Pontos"] = (count - i + 1) * 120,
            });
        return new JsonObject { ["Code"] = 0, ["Clans"] = clans, ["Members"] = new JsonArray() }.ToJsonString();
    }

    private static string Tournament(HttpRequest r) => Semanal(Rows("Torneio", TournamentRows, null, 0), 4);

    // The body names the player as a JSON number; the acting player is the token's, so any other id is refused.
    private string Unseen(HttpRequest r, bool roman)
    {
        var account = AccountOf(r)!;
        if (RankingBody(r) is not JsonValue v || !v.TryGetValue(out int id) || id != account.AccountId)
            return Refuse(r, 403, "the player is the token's own");
        var list = new JsonArray();
        var waiting = new List<int>();
        if (unseen.TryGetValue((account.AccountId, roman), out var queue))
            while (queue.TryDequeue(out int achievement)) waiting.Add(achievement);
        // The older clan's grants know no map: the first ask on either map answers them.
        waiting.AddRange(TakeUnseenAchievements(account.AccountId));
        if (waiting.Count == 0) return list.ToJsonString();
        var known = (AchievementLists.TryGetValue(account.AccountId, out var mine) ? mine : DefaultAchievements()).OfType<JsonObject>().ToList();
        foreach (int achievement in waiting)
        {
            var entry = known.FirstOrDefault(a => (int?)a["Id"] == achievement)?.DeepClone() as JsonObject
                ?? new JsonObject { ["Id"] = achievement, ["Title"] = null, ["IdConquistaTipo"] = 1 };
            entry["Conquistou"] = true;
            entry["Mostrou"] = false;
            list.Add(entry);
        }
        return list.ToJsonString(Unescaped);
    }
}

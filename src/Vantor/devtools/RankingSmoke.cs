using System.Globalization;
using System.Text.Json.Nodes;
using DervinUtil;
using Engine;

namespace Vantor.devtools;

/// <summary>
/// The smoke run's staged rankings, older tournament, achievement toasts, daily bonus and news
/// over a main menu (no server): the lists come from a proxy that answers sample rows.
/// </summary>
public static class RankingSmoke
{
    private static readonly string[] Names =
    [
        "Capitão Bravo", "Lia Estrategista", "Rafa do Sul", "Marechal Tião", "Duda Tática", "Beto Fronteira", "Nina Ataque", "Caio Dados",
        "Jô Conquista", "Téo Muralha", "Bia Cavalaria", "Gui Artilheiro", "Lara Norte", "Davi Legião", "Malu Vitória", "Enzo Tropa",
    ];

    private static string Name(int i) => Names[i % Names.Length] + (i >= Names.Length ? " " + (i / Names.Length + 1).ToString(CultureInfo.InvariantCulture) : "");

    private static JsonObject Row(int p, int id, string name, int level, int patent) => new()
    {
        ["IdUsuario"] = id, ["Posicao"] = p, ["Apelido"] = name, ["Nivel"] = level, ["Pontos"] = 9000 - p * 61,
        ["IdVantorGames"] = 1000 + id, ["IdPatente"] = patent, ["Foto"] = "Photo0" + (id % 8).ToString(CultureInfo.InvariantCulture) + ".jpg",
    };

    private static string Players(int count, int ownAt)
    {
        var rows = new JsonArray();
        for (int p = 1; p <= count; p++)
            rows.Add(p == ownAt ? Row(p, Globals.playerId, "ANA", 12, 3) : Row(p, 500 + p, Name(p - 1), 40 - p % 30, 1 + (count - p) * 5 / count));
        return new JsonObject { ["ListaRanking"] = rows }.ToJsonString();
    }

    private static string Clans(int count)
    {
        string[] names = ["Lobos do Sul", "Águias Negras", "Legião de Ferro", "Os Estrategistas", "Guardiões", "Cavaleiros da Aurora", "Tropa de Elite", "Fênix"];
        var clans = new JsonArray();
        for (int i = 0; i < count; i++)
            clans.Add(new JsonObject { ["Id"] = i + 1, ["Nome"] = names[i % names.Length] + (i >= names.Length ? " " + (i / names.Length + 1) : ""), ["IdEscudo"] = i % 30, ["MembersAmount"] = 50 - i * 3 % 40, ["Pontos"] = 52000 - i * 2300 });
        return new JsonObject { ["Code"] = 0, ["Clans"] = clans }.ToJsonString();
    }

    /// <summary>Answers every list at once with sample rows: ANA 73rd in the classic general list.</summary>
    private sealed class SampleProxy : IServerManagerProxy
    {
        public void CallPostApi<T>(ServerAPI api, object? _obj, Action<T?> callback, Action? errorCallback) =>
            callback(WebJson.Deserialize<T>(Reply(api)));

        public void CallPostApi(ServerAPI api, object? _obj, Action<string> callback, Action? errorCallback) => callback(Reply(api));

        private static string Reply(ServerAPI api) => api switch
        {
            ServerAPI.Ranking => Players(80, 73),
            ServerAPI.RankingRomano or ServerAPI.RankingMensal_GetRankingMensal => Players(40, 0),
            _ => Clans(24),
        };
    }

    /// <summary>Closes the offline warning the menu raises without a server, so it never covers the staged window.</summary>
    private sealed class QuietWarnings : Component
    {
        protected override void LateUpdate()
        {
            if (PanelsService.WindowsManager?.Warning is { } w && w.Exists()) PanelsService.Instance?.InstaClose(Models.WindowType.Warning, true, true);
        }
    }

    private static void Reset(Zolt.MapType map)
    {
        while (PopupManager.popupStack.Count > 0) PopupManager.instance.ClosePopup(true);
        // A toast of an earlier shot would still be showing.
        if (AchievementManager.canvasSceneObj.Exists()) SceneObject.DestroyImmediate(AchievementManager.canvasSceneObj!);
        AchievementManager.achievementsToShow.Clear();
        new SceneObject("QuietWarnings").AddComponent<QuietWarnings>();
        Zolt.World.SetMapType(map);
        AvatarSmoke.SeedAvatarCache();
        Globals.playerNickname = "ANA";
        Globals.playerId = 1;
        Globals.playerIdVantorGames = 1001;
        Globals.playerLevel = new Nivel { IdNivel = 12 };
        Globals.playerPatent = 3;
        Globals.gameMaxCoins = 10;
        Globals.playerCoins = 4;
        Globals.AceitaReceberEmails = true;
    }

    /// <summary>The rankings popup on a choice, its lists from the sample proxy.</summary>
    public static void Rankings(Zolt.MapType map, bool clans, bool general)
    {
        Reset(map);
        var p = PopupManager.instance.OpenPopup(PopupRankingNovo.PopupName, true).GetComponent<PopupRankingNovo>()!;
        // The opening request has gone to the absent server; the sample answers supersede it.
        p.proxy = new SampleProxy();
        p.pending = null;
        if (clans) p.toggleClan!.IsOn = true;
        if (general) p.toggleGeral!.IsOn = true;
        if (!clans && !general) p.render();
    }

    /// <summary>The older tournament popup on its podium, with a sample ranking once the absent server has failed.</summary>
    public static void Tournament(Zolt.MapType map)
    {
        Reset(map);
        Globals.gameTournament = new Torneio
        {
            IdTorneio = 9,
            DataInicio = new DateTime(2026, 12, 21, 9, 0, 0, DateTimeKind.Utc),
            DataFim = new DateTime(2026, 12, 27, 23, 0, 0, DateTimeKind.Utc),
            UrlRegulamento = "https://vantor.invalid/regulamento",
        };
        var p = PopupManager.instance.OpenPopup(PopupTournament.PopupName, true).GetComponent<PopupTournament>()!;
        p.OnClickPodium();
        // The sample answers first; the absent server's failure comes after and is ignored.
        p.OnRanking(Players(30, 0));
    }

    /// <summary>A toast on its map's canvas over the main menu.</summary>
    public static void Toast(Zolt.MapType map)
    {
        Reset(map);
        Globals.playerAchievements =
        [
            new Achievement { Id = 4, Title = "Conquistador de continentes", IdConquistaTipo = 4, Conquistou = true },
            new Achievement { Id = 5, Title = "Entre os melhores", IdConquistaTipo = 5, Conquistou = true },
        ];
        AchievementManager.Show(map == Zolt.MapType.ROMA ? 5 : 4, map == Zolt.MapType.ROMA ? 2 : 1);
    }

    /// <summary>The login's daily bonus (day 3) and, unless left out, its news: the home opens both.</summary>
    public static void Bonus(Zolt.MapType map, bool bonus)
    {
        Reset(map);
        Globals.gameDailyBonus = bonus;
        Globals.gameDailyBonusDays = 3;
        Globals.gameDailyBonusEnergies = [1, 2, 3, 4, 5];
        Globals.gameNews = new NovidadeModel { Titulo = "Temporada de inverno", TextoBotao = "Saiba mais", Link = "https://vantor.invalid/novidades" };
    }
}

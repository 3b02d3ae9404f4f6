/*
 * Puts a profile popup on screen and feeds it deserialized JSON and drawn portraits in place of
 * server replies and downloaded pictures. StageNew and StageOld both start with Reset, which
 * clears open popups and sets the global player state, then open their popup with a Sample
 * account. StageNew hands the rest to the Fill routine, which waits for the popup to be configured
 * before it fills and opens one tab. Reset, Sample and MatchesJson share one identity, ANA with id
 * 1 and 1001, so a change to it must be made in all three.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Vantor.devtools;

/// <summary>
/// The smoke run's staged profile popups over a main menu (no server): the own and another
/// player's profile, each tab filled with sample data, and the older popup.
/// </summary>
public static class ProfileSmoke
{
    /// <summary>
    /// Profile has no case in Fill: that tab gets only the portrait and stays as the popup opened
    /// it.
    /// </summary>
    public enum Tab { Profile, Info, History, Achievements, Addresses }

    private static readonly Color[] Grounds =
    [
        new(0.23f, 0.42f, 0.66f), new(0.66f, 0.3f, 0.24f), new(0.3f, 0.55f, 0.34f), new(0.55f, 0.4f, 0.7f), new(0.8f, 0.6f, 0.25f),
    ];

    /// <summary>
    /// Drawn on first use and then kept, one portrait per colour of Grounds, so callers index it
    /// from 0 to 4 or take a remainder by its length.
    /// </summary>
    private static readonly Lazy<Sprite[]> portraits = new(() => Grounds.Select((g, i) => Sprite.Drawn("profile portrait " + i, 128, 128, t =>
    {
        ShapeRasterizer.FillRoundedRect(t, new Rect(0, 0, 128, 128), 18, g);
        // Shoulders in the ground colour at half strength. They span 84 to 144 on a 128 high
        // picture, so the lower rounded corners fall outside it.
        ShapeRasterizer.FillRoundedRect(t, new Rect(26, 84, 76, 60), 30, new Color(g.R * 0.5f, g.G * 0.5f, g.B * 0.5f));
        ShapeRasterizer.FillCircle(t, new Vector2(64, 54), 26, new Color(0.95f, 0.82f, 0.68f));
        // Painted after the head, whose circle starts at 28, so this bar from 22 to 42 covers its
        // top as hair.
        ShapeRasterizer.FillRoundedRect(t, new Rect(36, 22, 56, 20), 10, new Color(0.25f, 0.17f, 0.1f));
    })).ToArray());

    /// <summary>
    /// The order of replacement matters: IDV goes before ID, which is its prefix, or 1001 would
    /// come out as "1V". Ordinal comparison is case-sensitive and leaves keys such as "Id" alone.
    /// The account id is the other one less 1000, so 1001 gives 1. The nickname goes in unescaped
    /// and before PAT is replaced, so it must hold no quotes and no "PAT".
    /// </summary>
    private static string Details(string nickname, int idVantor, int patent) => """
        {"User":{"Id":ID,"IdVantorGames":IDV,"Apelido":"NICK","Avatar":"","isVIP":true,"Pontos":1500,"frameId":0,"Nivel":{"IdNivel":12,"NuXP":1000,"label":"Soldado"}},
         "Perfil":{"EstadoCivil":1,"Time":"Palmeiras","DataNascimento":"1990-03-25T00:00:00","Pais":{"IdPais":32,"Nome":"Brasil"},"Estado":{"IdEstado":25,"Nome":"São Paulo"},"CidadeOutra":"Campinas","DataCadastro":"2021-09-14T10:00:00"},
         "UserGameData":{"ExperienciaTotal":1500,"VitoriasTotal":42,"PartidasAbandonadasTotal":3,"Rating":[{"Rating":"Estrategista","Total":12,"Percentual":40},{"Rating":"Honrado","Total":9,"Percentual":30},{"Rating":"Sortudo","Total":6,"Percentual":20},{"Rating":"Vingativo","Total":3,"Percentual":10}]},
         "Patent":{"Id":PAT,"IdProxima":4,"Vitorias":6,"Derrotas":1,"VitoriasSobe":10,"DerrotasDesce":4},
         "Cla":{"Id":1,"Nome":"Lobos","Tag":"LOB"},"RankingPosition":12}
        """.Replace("IDV", idVantor.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
        .Replace("ID", (idVantor - 1000).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
        .Replace("NICK", nickname, StringComparison.Ordinal).Replace("PAT", patent.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    private static Usuario.UserDetails Sample(bool own, int patent) =>
        WebJson.TryDeserialize<Usuario.UserDetails>(own ? Details("ANA", 1001, patent) : Details("BETO", 1002, patent), out _)!;

    private static void Reset(Zolt.MapType map)
    {
        while (PopupManager.popupStack.Count > 0) PopupManager.instance.ClosePopup(true);
        // StageNew opens its window through this service and StageOld through PopupManager, so
        // both have to be emptied between shots.
        PanelsService.Instance?.InstaClose(Models.WindowType.Popup, true, false);
        Zolt.World.SetMapType(map);
        Globals.playerIdVantorGames = 1001;
        Globals.playerId = 1;
        // The sample account is at level 12 with 1500 experience, halfway between these two
        // thresholds.
        Globals.gameLevels = [new Nivel { IdNivel = 11, NuXP = 1000 }, new Nivel { IdNivel = 12, NuXP = 2000 }];
    }

    /// <summary>The new popup with one tab shown.</summary>
    public static void StageNew(Zolt.MapType map, bool own, Tab tab)
    {
        Reset(map);
        // Set before the window opens, since the popup takes its account from this static field
        // and not from an argument.
        PopupNewProfile.UserData = Sample(own, map == Zolt.MapType.ROMA ? 4 : 3);
        var template = EngineHost.Current.Resources.Load<SceneObject>(PopupManager.MapVariant(PopupNewProfile.PopupName));
        var window = PanelsService.Instance?.OpenUI(Models.WindowType.Popup, template, true, true, null);
        if (window?.GetComponentInChildren<PopupNewProfileZolt>() is { } popup) popup.StartRoutine(Fill(popup, tab));
    }

    /// <summary>
    /// Runs on the popup itself, one step per frame, because the tabs can be filled only once
    /// Configured is true.
    /// </summary>
    private static IEnumerator Fill(PopupNewProfileZolt popup, Tab tab)
    {
        while (!popup.Configured) yield return null;
        if (popup.imageAvatar is { } avatar) avatar.Sprite = portraits.Value[popup.isLocalUser ? 0 : 1];
        switch (tab)
        {
            case Tab.Info:
                var stats = WebJson.TryDeserialize<UsuarioEstatisticas>(StatsJson, out _)!;
                popup.responseInfo = stats;
                popup.UpdateTabInfo(stats);
                popup.OnClickTabInfoZolt();
                break;
            case Tab.History:
                var today = TimeProvider.System.GetLocalNow().DateTime.Date;
                // The clock of the history rows is pinned to 18:00 on the same date the matches
                // are built from, so the newest match, at 15:30, is two and a half hours old
                // whatever the hour of the run. The delegate stays in place afterwards.
                ItemHistoric.Today = () => today.AddHours(18);
                var matches = WebJson.TryDeserialize<List<Partida>>(MatchesJson(today), out _)!;
                popup.responseMatches = matches;
                popup.OnClickTabHistoricZolt();
                popup.UpdateTabHistoric(matches);
                // The search below finds only cards that exist by then, so the rows get 24 frames
                // to appear.
                for (int i = 0; i < 24; i++) yield return null;
                // The remainder by five gives a player the same portrait in every match, for
                // example id 4 gets portrait 4; a card without a player gets portrait 0.
                if (popup.historicContainer is { } rows)
                    foreach (var card in rows.SceneObject.GetComponentsInChildren<ItemHistoricPlayer>())
                        if (card.avatarImage is { } image) image.Sprite = portraits.Value[(card.player?.Id ?? 0) % portraits.Value.Length];
                break;
            case Tab.Achievements:
                var data = new Usuario.UserData { Conquistas = WebJson.TryDeserialize<List<Achievement>>(AchievementsJson, out _) };
                popup.responseAchieves = data;
                popup.OnClickTabAchievementsZolt();
                break;
            case Tab.Addresses:
                // The address is read from global state, so it is set before the tab is opened.
                Globals.PlayerEndereco = new Usuario.UserEndereco
                {
                    CEP = "01001000", Identificacao = "Casa", Logradouro = "Praça da Sé", Numero = "1", Complemento = "apto 42",
                    Referencia = "em frente à catedral", Bairro = "Sé", Cidade = "São Paulo", UF = "SP",
                };
                popup.OnClickTabEnderecosZolt();
                break;
        }
    }

    /// <summary>The older popup, opened from the header on the own profile.</summary>
    public static void StageOld(Zolt.MapType map)
    {
        Reset(map);
        var popup = PopupManager.instance.OpenPopup(PopupProfile.PopupName, true).GetComponent<PopupProfile>()!;
        popup.Configure(Sample(true, 3), fromHeader: true);
        // Applied ten frames after Configure, so it replaces any picture set in the meantime.
        if (popup.imageAvatar is { } avatar) popup.StartRoutine(Later(() => avatar.Sprite = portraits.Value[0]));
    }

    private static IEnumerator Later(Action act)
    {
        for (int i = 0; i < 10; i++) yield return null;
        act();
    }

    /// <summary>
    /// The figures agree with each other and with Details: 42 wins, 31 defeats and 3 abandoned make
    /// the 76 matches, and the 1500 points recur there.
    /// </summary>
    private const string StatsJson = """
        {"TempoJogo":135,"Totalizadores30Dias":{"Vitorias":4,"Derrotas":3,"Abandonos":1,"Pontos":120},
         "TotalizadoresGeral":{"Vitorias":42,"Derrotas":31,"Abandonos":3,"Pontos":1500},
         "Itens":[{"Tipo":2,"Titulo":"Partidas","Valor":"76"},{"Tipo":6,"Titulo":"Vitórias consecutivas","Valor":"5"},
                  {"Tipo":9,"Titulo":"Tropas ganhas","Valor":"1830"},{"Tipo":10,"Titulo":"Tropas perdidas","Valor":"1215"},
                  {"Tipo":11,"Titulo":"Objetivo: Conquistar a Ásia e a África.","Valor":"9"},{"Tipo":12,"Titulo":"Continente: Europa","Valor":"14"}]}
        """;

    private const string AchievementsJson = """
        [{"Id":1,"Conquistou":true,"IdConquistaTipo":1},{"Id":2,"Conquistou":true,"IdConquistaTipo":2},{"Id":3,"Conquistou":false,"IdConquistaTipo":3},
         {"Id":4,"Conquistou":true,"IdConquistaTipo":4},{"Id":5,"Conquistou":false,"IdConquistaTipo":5}]
        """;

    /// <summary>
    /// Dates count back from the given day, so the list keeps its ages: today, then 1, 9 and 12
    /// days ago. Each match's own Vencedor and Posicao repeat ANA's entry among its players and
    /// must change with it.
    /// </summary>
    private static string MatchesJson(DateTime today)
    {
        // The invariant culture keeps the colons, which a custom format otherwise swaps for the
        // culture's time separator.
        string D(DateTime d) => d.ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture);
        // A player who left is marked as neither eliminated nor deserving points; anyone else, the
        // winner included, gets both flags.
        string P(int id, string name, int cor, bool winner, int pos, bool left = false) =>
            $$"""{"Id":{{id}},"IdVantor":{{1000 + id}},"Apelido":"{{name}}","Vencedor":{{(winner ? "true" : "false")}},"Posicao":{{pos}},"Cor":{{cor}},"hasAbandoned":{{(left ? "true" : "false")}},"hasEliminated":{{(left ? "false" : "true")}},"hasDeservedPoints":{{(left ? "false" : "true")}},"IdAvatar":101,"Avatar":""}""";
        return "[" + string.Join(",",
            $$"""{"IdJogo":501,"IdRoom":"R_1001","Vencedor":true,"Posicao":1,"Data":"{{D(today.AddHours(15).AddMinutes(30))}}","Jogadores":[{{P(1, "ANA", 0, true, 1)}},{{P(2, "BETO", 1, false, 2)}},{{P(3, "CAIO", -1, false, 0, left: true)}}]}""",
            $$"""{"IdJogo":502,"IdRoom":"ROMA_R_2002","Vencedor":false,"Posicao":2,"Data":"{{D(today.AddDays(-1).AddHours(9).AddMinutes(5))}}","Jogadores":[{{P(1, "ANA", 2, false, 2)}},{{P(4, "DUDA", 3, true, 1)}}]}""",
            $$"""{"IdJogo":503,"IdRoom":"P_3003","Vencedor":true,"Posicao":1,"Data":"{{D(today.AddDays(-9).AddHours(21))}}","Jogadores":[{{P(1, "ANA", 4, true, 1)}},{{P(2, "BETO", 5, false, 2)}},{{P(4, "DUDA", 2, false, 3)}},{{P(3, "CAIO", 1, false, 4)}}]}""",
            $$"""{"IdJogo":504,"IdRoom":"ROMA_P_4004","Vencedor":false,"Posicao":3,"Data":"{{D(today.AddDays(-12).AddHours(20).AddMinutes(40))}}","Jogadores":[{{P(1, "ANA", 3, false, 3)}},{{P(3, "CAIO", 0, true, 1)}},{{P(2, "BETO", 2, false, 2)}}]}""") + "]";
    }
}

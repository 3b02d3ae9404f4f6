/*
 * Serves the tournament routes from one in-memory calendar and the sign-ups made against it.
 * AddTournamentRoutes applies the starting scenario and registers handlers that read Calendar at
 * request time, so a calendar or clock swapped in later shows in the next reply. Requests that
 * name a tournament for sign-up, withdrawal or ranking resolve it through Find, which knows just
 * the three slots of the calendar. Sign-ups live in participants, keyed by tournament and account,
 * and feed the counts in the tournament reply. EnterTournament also draws on the accounts' energy
 * and sales, which it shares with the rest of the fake.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Fakes.Accounts;
using Microsoft.AspNetCore.Http;

namespace Fakes.Web;

// Tournaments: a calendar relative to the fake's clock (a classic tournament of ten matches a
// participant and a Roman one), the sign-up and withdrawal with their refusals, the rankings,
// the prize confirmation and the reward pictures. "--scenario tournament-…" picks the phase.
public sealed partial class FakeWebApi
{
    public const int ClassicTournamentId = 101;
    public const int RomanTournamentId = 201;
    /// <summary>
    /// Default for MaxJogadas, which is both sent to the client and used by LeaveTournament as the
    /// point after which withdrawal is refused.
    /// </summary>
    public const int TournamentMatches = 10;
    /// <summary>The energy price of a sign-up; the seeded accounts start with more.</summary>
    public const int TournamentPrice = 5;
    public const string TournamentPicturesPath = FilesPath + "Files/Torneio/";
    /// <summary>
    /// Sent with Sucesso true after a real sign-up; a successful test sign-up carries an empty
    /// message instead.
    /// </summary>
    public const string SubscribedKey = "Tournament.Api.Subscription.Message.0";
    /// <summary>
    /// Answers a closed window, and also a tournament id that is missing or not in the calendar and
    /// a Tipo other than 1, 2 or 4.
    /// </summary>
    public const string ClosedKey = "Tournament.Api.Subscription.Message.1";
    public const string AlreadyKey = "Tournament.Api.Subscription.Message.2";
    public const string NoEnergyKey = "Tournament.Api.Subscription.Message.3";
    public const string NoPurchaseKey = "Tournament.Api.Subscription.Message.4";
    public const string LeftKey = "Tournament.Api.Unsubscription.Message.0";
    /// <summary>
    /// Covers three cases: no such tournament, no sign-up by this account, and a participant whose
    /// matches are used up.
    /// </summary>
    public const string NotLeftKey = "Tournament.Api.Unsubscription.Message.1";
    /// <summary>
    /// These names must match the cases of UseTournamentScenario. A new one needs a case there, and
    /// the "tournament-" prefix, without which AddTournamentRoutes does not apply it at start.
    /// </summary>
    public static readonly string[] Scenarios = ["tournament-next", "tournament-open", "tournament-running", "tournament-counting", "tournament-ranking"];

    /// <summary>One tournament of the calendar; dates in UTC.</summary>
    public sealed class FakeTournament
    {
        public int Id { get; init; }
        public string Titulo { get; set; } = "";
        /// <summary>
        /// The kind of tournament, 1 for the classic and 2 for the Roman one. It is unrelated to
        /// Participation.Tipo, which tells how an account signed up.
        /// </summary>
        public int Tipo { get; init; } = 1;
        /// <summary>
        /// Start and end pairs. The sign-up windows include their start and exclude their end, so a
        /// second window that starts when the first ends leaves no gap and no overlap.
        /// </summary>
        public DateTime InscricaoDe, InscricaoAte, InscricaoDe2, InscricaoAte2, JogosDe, JogosAte, RankingDe, RankingAte;
        public int MaxJogadas { get; set; } = TournamentMatches;
        /// <summary>
        /// Charged to sign-ups of Tipo 1; the other ways in leave the energy alone.
        /// </summary>
        public int Energias { get; set; } = TournamentPrice;
        /// <summary>
        /// These nodes stay owned by the tournament; SummaryOf sends clones of them.
        /// </summary>
        public List<JsonObject> Rewards { get; set; } = new();
    }

    /// <summary>The three slots the server hands out.</summary>
    public sealed class FakeCalendar
    {
        /// <summary>
        /// A null slot is sent as a JSON null and skipped by Find. An id should sit in one slot, as
        /// Find returns the first match in the order Ativo, Proximo, Ranking.
        /// </summary>
        public FakeTournament? Ativo, Proximo, Ranking;
    }

    /// <summary>A participant's sign-up and counts.</summary>
    public sealed class Participation
    {
        /// <summary>
        /// How the account signed up: 1 paid with energy, 2 without a charge, 4 with a purchase. It
        /// goes out as TipoDeInscricao, where 0 means not signed up.
        /// </summary>
        public int Tipo;
        public int Jogadas, Vitorias, Pontuacao, Posicao;
    }

    /// <summary>The clock the calendar and the sign-up windows read.</summary>
    public TimeProvider TournamentClock { get; set; } = TimeProvider.System;
    /// <summary>
    /// Window checks, scenario dates and the login time go through this property, so a test that
    /// sets TournamentClock moves them together.
    /// </summary>
    private DateTime TournamentNow => TournamentClock.GetUtcNow().UtcDateTime;

    /// <summary>The calendar served; tests may set any other.</summary>
    public FakeCalendar Calendar { get; set; } = new();

    /// <summary>
    /// The presence of a key is the sign-up itself: it sets Participando, adds to Participantes and
    /// makes a second sign-up answer AlreadyKey.
    /// </summary>
    private readonly ConcurrentDictionary<(int Tournament, int Account), Participation> participants = new();
    /// <summary>
    /// Used as a set: PrizeConfirmed looks for the key and does not read the value.
    /// </summary>
    private readonly ConcurrentDictionary<(int Tournament, int Account), bool> prizeConfirmed = new();
    /// <summary>
    /// Per account, the number of Tipo 4 sign-ups made. It has no tournament in its key, so one
    /// sale pays for one sign-up across the whole calendar.
    /// </summary>
    private readonly ConcurrentDictionary<int, int> purchasesUsed = new();

    /// <summary>
    /// Null means not signed up. The result is the stored object, not a copy, so a test that
    /// changes its counts changes the next replies.
    /// </summary>
    public Participation? ParticipationOf(int tournamentId, Account a) => participants.GetValueOrDefault((tournamentId, a.AccountId));

    /// <summary>Signs an account up as the server would have (tests).</summary>
    public Participation SignUp(int tournamentId, Account a, int tipo = 1, int played = 0, int wins = 0)
    {
        // Skips what EnterTournament checks and charges: no window, energy or purchase is looked
        // at, the tournament need not be in the calendar, and an earlier participation is
        // replaced.
        var p = new Participation { Tipo = tipo, Jogadas = played, Vitorias = wins };
        participants[(tournamentId, a.AccountId)] = p;
        return p;
    }

    public bool PrizeConfirmed(int tournamentId, Account a) => prizeConfirmed.ContainsKey((tournamentId, a.AccountId));

    /// <summary>No sign-ups, confirmations or used purchases, and the scenario's calendar again.</summary>
    private void ResetTournaments()
    {
        participants.Clear();
        prizeConfirmed.Clear();
        purchasesUsed.Clear();
        // An unknown or absent scenario leaves Calendar untouched, so it is emptied here;
        // otherwise a calendar set by a test would outlive the reset.
        if (!UseTournamentScenario(Scenario)) Calendar = new FakeCalendar();
    }

    /// <summary>The calendar of a scenario, relative to the fake's clock; false for a name that is none.</summary>
    public bool UseTournamentScenario(string? name)
    {
        // One reading of the clock serves both tournaments and the shifts below, so the offsets
        // come out exact even on a running clock.
        var now = TournamentNow;
        var classic = Classic(now);
        var roman = Roman(now);
        switch (name)
        {
            case "tournament-next":
                // Moves the sign-up start from one day ago to two days ahead, a shift of three
                // days. Matches then start in three days less an hour, and the ranking in six
                // days.
                Shift(classic, TimeSpan.FromDays(2) - (classic.InscricaoDe - now));
                Calendar = new FakeCalendar { Proximo = classic };
                return true;
            case "tournament-open":
                // A shift of 23 hours: sign-up opened an hour ago and its first window has 47
                // hours left, while the matches start in 22 hours.
                Shift(classic, TimeSpan.FromHours(-1) - (classic.InscricaoDe - now));
                Calendar = new FakeCalendar { Proximo = classic };
                return true;
            case "tournament-running":
                // Unshifted, the classic tournament is being played and its first sign-up window
                // is still open for a day. The Roman one opens in four days.
                Calendar = new FakeCalendar { Ativo = classic, Proximo = roman };
                return true;
            case "tournament-counting":
                // A shift of 49 hours back: the matches ended an hour ago and the ranking starts
                // in 23 hours, which leaves the span between the two. Sign-up closed 25 hours ago.
                Shift(classic, now.AddHours(-1) - classic.JogosAte);
                Calendar = new FakeCalendar { Ativo = classic, Proximo = roman };
                return true;
            case "tournament-ranking":
                // A shift of 74 hours back: the ranking opened two hours ago and stays for 70
                // more, and the matches ended 26 hours ago.
                Shift(classic, now.AddHours(-2) - classic.RankingDe);
                Calendar = new FakeCalendar { Ranking = classic, Proximo = roman };
                return true;
            default:
                return false;
        }
    }

    // A running classic tournament: sign-up from a day ago to tomorrow, matches from an hour ago for two days.
    private static FakeTournament Classic(DateTime now) => new()
    {
        Id = ClassicTournamentId,
        Titulo = "Copa Vantor",
        Tipo = 1,
        InscricaoDe = now.AddDays(-1),
        InscricaoAte = now.AddDays(1),
        InscricaoDe2 = now.AddDays(1),
        InscricaoAte2 = now.AddDays(1).AddHours(12),
        JogosDe = now.AddHours(-1),
        JogosAte = now.AddDays(2),
        RankingDe = now.AddDays(3),
        RankingAte = now.AddDays(6),
        Rewards =
        [
            Reward(1, null, "Troféu da Copa e kit do jogo", vip: false, "posicao1.png", "trofeu.png", physical: true),
            Reward(2, null, "500 energias", vip: false, "posicao2.png", "energia.png"),
            Reward(3, null, "250 energias", vip: false, "posicao3.png", "energia.png"),
            Reward(4, 10, "100 energias", vip: false, "posicao4.png", "energia.png"),
            Reward(1, null, "Moldura exclusiva VIP", vip: true, "posicao1.png", "moldura.png"),
            Reward(2, 5, "300 energias", vip: true, "posicao2.png", "energia.png"),
        ],
    };

    /// <summary>
    /// Every date lies ahead of the clock, so as the next tournament it refuses sign-ups until four
    /// days have passed.
    /// </summary>
    private static FakeTournament Roman(DateTime now) => new()
    {
        Id = RomanTournamentId,
        Titulo = "Liga de Roma",
        Tipo = 2,
        InscricaoDe = now.AddDays(4),
        InscricaoAte = now.AddDays(6),
        InscricaoDe2 = now.AddDays(6),
        InscricaoAte2 = now.AddDays(7),
        JogosDe = now.AddDays(7),
        JogosAte = now.AddDays(9),
        RankingDe = now.AddDays(10),
        RankingAte = now.AddDays(13),
        Rewards =
        [
            Reward(1, null, "Coroa de louros", vip: false, "posicao1.png", "trofeu.png"),
            Reward(2, 10, "200 energias", vip: false, "posicao2.png", "energia.png"),
        ],
    };

    /// <summary>
    /// Moves all eight dates by the same span, backwards when it is negative, so that windows keep
    /// their lengths and their order. A date added to FakeTournament must be moved here too.
    /// </summary>
    private static void Shift(FakeTournament t, TimeSpan by)
    {
        t.InscricaoDe += by; t.InscricaoAte += by; t.InscricaoDe2 += by; t.InscricaoAte2 += by;
        t.JogosDe += by; t.JogosAte += by; t.RankingDe += by; t.RankingAte += by;
    }

    /// <summary>
    /// Builds a new node on every call, so two calendars do not share reward rows. A null bound
    /// keeps its key and is sent as a JSON null.
    /// </summary>
    public static JsonObject Reward(int? start, int? end, string description, bool vip, string badge, string reward, bool physical = false) => new()
    {
        ["RangeStart"] = start,
        ["RangeEnd"] = end,
        ["Description"] = description,
        ["Vip"] = vip,
        ["BadgePath"] = badge,
        ["RewardPath"] = reward,
        ["IsFisico"] = physical,
    };

    private void AddTournamentRoutes()
    {
        // Other scenario names are passed over, which leaves the calendar as it is, with three
        // empty slots unless one was set before.
        if (Scenario is { } s && s.StartsWith("tournament-", StringComparison.Ordinal)) UseTournamentScenario(s);
        // No tournament is three empty slots; the JSON null (which sends the client to the mode choice) is scripted.
        Wrapped("GET", "TorneioV2", r => new JsonObject
            {
                ["ativo"] = TournamentOf(Calendar.Ativo, AccountOf(r)!),
                ["proximo"] = TournamentOf(Calendar.Proximo, AccountOf(r)!),
                ["Ranking"] = TournamentOf(Calendar.Ranking, AccountOf(r)!),
            }.ToJsonString());
        // The older summary call sends no query; a query that names another platform or build is refused.
        Wrapped("GET", "TournamentCheck", r =>
            r.Query.Count == 0 || r.Query["plataforma"].ToString() == "Android" && r.Query["version"].ToString() == "80000021"
                ? new JsonObject
                {
                    ["Ativo"] = SummaryOf(Calendar.Ativo),
                    ["Proximo"] = SummaryOf(Calendar.Proximo),
                    ["Ranking"] = SummaryOf(Calendar.Ranking),
                }.ToJsonString()
                : Refuse(r, 400, "unknown platform or version"), token: false);
        // The account is passed so that the reply can carry its own position; the tokenless route
        // after this one passes null and gets position 0.
        Wrapped("GET", "TorneioRankingV2", r => RankingOf(r, AccountOf(r)));
        Wrapped("GET", "TournamentCheck/GetRanking", r => RankingOf(r, null), token: false);
        Wrapped("POST", "Torneio", EnterTournament);
        Wrapped("DELETE", "Torneio", LeaveTournament);
        // Answers the bare JSON words true or false. A missing or unreadable id counts as not
        // confirmed, whereas the POST refuses it with 400.
        Wrapped("GET", "TorneioRecompensaConfirmacao", r =>
            TournamentIdOf(r, "idTorneio") is { } id && PrizeConfirmed(id, AccountOf(r)!) ? "true" : "false");
        Wrapped("POST", "TorneioRecompensaConfirmacao", r =>
        {
            if (TournamentIdOf(r, "idTorneio") is not { } id) return Refuse(r, 400, "no tournament id");
            // Setting by key makes a repeated confirmation harmless: the entry is there already
            // and the reply is the same.
            prizeConfirmed[(id, AccountOf(r)!.AccountId)] = true;
            return "{}";
        });
        // The same pictures a person sees in the client's staged screens: medals, trophy, bolt, frame.
        foreach (string name in Vantor.devtools.RewardPictureArt.Keys)
            pictures[TournamentPicturesPath + name] = Vantor.PictureFiles.EncodePng(Vantor.devtools.RewardPictureArt.Draw(name)!);
        // The older popup's banners: a gold medal on navy for the prize, a ruled sheet for the rules.
        pictures[TournamentPicturesPath + PrizePopupPicture] = FakePictures.Png(480, 270, (x, y) =>
        {
            // Distance from the centre of the 480 by 270 picture: the medal within 70 pixels, its
            // darker rim up to 90. Beyond that the navy lightens downwards, from a shade of 30 in
            // the top row to 59 in the last.
            double d = Math.Sqrt((x - 240) * (x - 240) + (y - 135) * (y - 135));
            if (d < 70) return (240, 190, 60, 255);
            if (d < 90) return (180, 130, 30, 255);
            byte shade = (byte)(30 + y / 9);
            return (shade, shade, (byte)(shade + 40), 255);
        });
        // Rules four pixels high repeat every 28 rows inside the margins. The first starts at row
        // 56, as the one at 28 falls in the top margin, and the last at 224, which makes seven.
        pictures[TournamentPicturesPath + RulesPopupPicture] = FakePictures.Png(480, 270, (x, y) =>
            x is > 60 and < 420 && y is > 40 and < 240 && y % 28 < 4 ? ((byte)120, (byte)90, (byte)60, (byte)255) : ((byte)236, (byte)222, (byte)184, (byte)255));
    }

    /// <summary>
    /// Null for an id that no slot holds, even if accounts are still signed up under it in
    /// participants.
    /// </summary>
    private FakeTournament? Find(int id) =>
        new[] { Calendar.Ativo, Calendar.Proximo, Calendar.Ranking }.FirstOrDefault(t => t is not null && t.Id == id);

    /// <summary>
    /// Accepts plain digits alone: a sign, a space, an overflowing number or a missing key gives
    /// null, and callers treat it like an absent id.
    /// </summary>
    private static int? TournamentIdOf(HttpRequest r, string key) =>
        int.TryParse(r.Query[key].ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out int id) ? id : null;

    /// <summary>
    /// Whole seconds with no zone mark, so the reader has to know that the times are UTC. The
    /// invariant culture keeps separators and calendar the same on any machine.
    /// </summary>
    private static string Date(DateTime d) => d.ToString("yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>
    /// Joins the tournament's dates with the account's own counts. Without a sign-up Participando
    /// is false and the counts are 0; Participantes counts the sign-ups of all accounts for this
    /// id.
    /// </summary>
    private JsonObject? TournamentOf(FakeTournament? t, Account a)
    {
        if (t is null) return null;
        var p = ParticipationOf(t.Id, a);
        return new JsonObject
        {
            ["Id"] = t.Id,
            ["Titulo"] = t.Titulo,
            ["Descricao"] = "",
            ["Status"] = 1,
            ["Modo"] = 1,
            ["JogosDe"] = Date(t.JogosDe),
            ["JogosAte"] = Date(t.JogosAte),
            ["InscricaoDe"] = Date(t.InscricaoDe),
            ["InscricaoAte"] = Date(t.InscricaoAte),
            ["InscricaoDe2"] = Date(t.InscricaoDe2),
            ["InscricaoAte2"] = Date(t.InscricaoAte2),
            ["RankingDe"] = Date(t.RankingDe),
            ["RankingAte"] = Date(t.RankingAte),
            ["Participando"] = p is not null,
            ["Posicao"] = p?.Posicao ?? 0,
            ["Participantes"] = participants.Keys.Count(k => k.Tournament == t.Id),
            ["MaxJogadas"] = t.MaxJogadas,
            ["Jogadas"] = p?.Jogadas ?? 0,
            ["Vitorias"] = p?.Vitorias ?? 0,
            ["Pontuacao"] = p?.Pontuacao ?? 0,
            ["TipoDeInscricao"] = p?.Tipo ?? 0,
            ["Tipo"] = t.Tipo,
            ["Energias"] = t.Energias,
        };
    }

    public const string PrizePopupPicture = "popup-premio.png", RulesPopupPicture = "popup-regras.png";

    /// <summary>
    /// The older login's tournament (the older home's tab and popup): the running one (ended once
    /// its matches are over), else the next one, else the one being ranked; null without any.
    /// </summary>
    private JsonObject? LoginTournament()
    {
        // The same instant decides the phase and is sent as HoraLogin, so the client cannot see a
        // login time that contradicts Fase.
        var now = TournamentNow;
        // Fase is 1 before a tournament, 2 while the active one has matches left, 3 afterwards. In
        // "tournament-running" the classic one gives 2 and in "tournament-counting" 3; in
        // "tournament-ranking" the Roman one is picked with 1, because the next slot comes before
        // the ranked one.
        var (t, fase) = Calendar.Ativo is { } a ? (a, now < a.JogosAte ? 2 : 3)
            : Calendar.Proximo is { } p ? (p, 1)
            : Calendar.Ranking is { } r ? (r, 3)
            : ((FakeTournament?)null, 0);
        if (t is null) return null;
        // This local string hides the pictures field. It uses the same path constant the images
        // are registered under, and the trimmed slash keeps the joined address from having two in
        // a row.
        string pictures = BaseAddress.TrimEnd('/') + TournamentPicturesPath;
        return new JsonObject
        {
            ["IdTorneio"] = t.Id,
            ["DataInicio"] = Date(t.JogosDe),
            ["DataFim"] = Date(t.JogosAte),
            ["DivulgacaoInicio"] = Date(t.RankingDe),
            ["DivulgacaoFim"] = Date(t.RankingAte),
            ["HoraLogin"] = Date(now),
            ["ImagePopup1"] = pictures + PrizePopupPicture,
            ["ImagePopup2"] = pictures + RulesPopupPicture,
            ["QuantidadePremiados"] = t.Rewards.Count,
            ["Price"] = t.Energias,
            ["Fase"] = fase,
            ["UrlRegulamento"] = "https://vantor.invalid/torneio/regulamento",
        };
    }

    /// <summary>
    /// Carries no account data, since its route takes no token. The rewards are cloned because a
    /// JSON node can have just one parent: adding the stored nodes themselves would throw on the
    /// second request.
    /// </summary>
    private static JsonObject? SummaryOf(FakeTournament? t) => t is null ? null : new JsonObject
    {
        ["Id"] = t.Id,
        ["Titulo"] = t.Titulo,
        ["Descricao"] = "",
        ["JogosDe"] = Date(t.JogosDe),
        ["JogosAte"] = Date(t.JogosAte),
        ["InscricaoDe"] = Date(t.InscricaoDe),
        ["InscricaoAte"] = Date(t.InscricaoAte),
        ["RankingDe"] = Date(t.RankingDe),
        ["RankingAte"] = Date(t.RankingAte),
        ["MaxJogadas"] = t.MaxJogadas,
        ["Energias"] = t.Energias,
        ["Tipo"] = t.Tipo,
        ["Rewards"] = new JsonArray(t.Rewards.Select(x => (JsonNode)x.DeepClone()).ToArray()),
    };

    /// <summary>The ranking rows of a tournament: the demo accounts first, then made-up players; 345 ranked.</summary>
    public JsonArray RankingRows(bool vip)
    {
        var rows = new JsonArray();
        // Made-up players who share no nickname with an account get 9000 plus their index as
        // identifier; a name the registry finds gets that account's own. Points fall by 85 a
        // place: 1200, 1115, 1030.
        var names = vip ? new[] { "DUDA", "Imperatriz", "Legionario", "Centuriao" }
            : AccountRegistry.DemoNicknames.Concat(["Estrategista", "GeneralDeVerdadeMuitoLongo", "Conquistador", "Navegante", "Marechal", "Almirante", "Cartografo", "Sentinela"]).ToArray();
        for (int i = 0; i < names.Length; i++)
            rows.Add(new JsonObject
            {
                ["Apelido"] = names[i],
                ["Foto"] = "Photo0" + (i % 8).ToString(CultureInfo.InvariantCulture) + ".jpg",
                ["Posicao"] = i + 1,
                ["Pontuacao"] = 1200 - i * 85,
                ["IdVantorGames"] = Accounts.Find(names[i])?.IdVantor ?? 9000 + i,
            });
        return rows;
    }

    private string RankingOf(HttpRequest r, Account? a)
    {
        // The text null is a valid JSON reply here, not a refusal, and it covers both an
        // unreadable id and a tournament outside the calendar.
        if (TournamentIdOf(r, "idTorneio") is not { } id || Find(id) is null) return "null";
        var general = RankingRows(vip: false);
        var vip = RankingRows(vip: true);
        int position = 0;
        bool isVip = false;
        if (a is not null)
        {
            position = IndexOf(general, a.Nickname);
            // The VIP list is searched when the general one lacks the nickname, so an account
            // found in both keeps its general place and IsVip stays false. Position 0 means in
            // neither.
            if (position == 0 && IndexOf(vip, a.Nickname) is > 0 and var v) (position, isVip) = (v, true);
        }
        // Total is a fixed figure and does not count the rows sent in the two lists.
        return new JsonObject
        {
            ["UserPosition"] = position,
            ["IsVip"] = isVip,
            ["ListaRankingVip"] = vip,
            ["ListaRankingGeral"] = general,
            ["Total"] = 345,
        }.ToJsonString();
    }

    /// <summary>
    /// Counts from 1 so that 0 can mean absent; the result equals the row's Posicao, which
    /// RankingRows also numbers from 1. Letter case is ignored.
    /// </summary>
    private static int IndexOf(JsonArray rows, string name)
    {
        for (int i = 0; i < rows.Count; i++)
            if (string.Equals((string?)rows[i]!["Apelido"], name, StringComparison.OrdinalIgnoreCase)) return i + 1;
        return 0;
    }

    /// <summary>
    /// Carries the outcome of the sign-up rules, refusals included, as an ordinary reply; malformed
    /// requests go through Refuse with a status instead.
    /// </summary>
    private static string Subscription(bool ok, string message) =>
        new JsonObject { ["Sucesso"] = ok, ["Mensagem"] = message }.ToJsonString();

    // The open window of a tournament for sign-up: its first window, or the second one of the next tournament.
    private bool OpenForSignUp(FakeTournament t)
    {
        var now = TournamentNow;
        bool first = now >= t.InscricaoDe && now < t.InscricaoAte;
        // The second window counts for the tournament in the next slot alone. With the classic
        // dates 30 hours on, the first window is over and the second open, so it accepts sign-ups
        // as Proximo but not as Ativo.
        bool second = ReferenceEquals(t, Calendar.Proximo) && now >= t.InscricaoDe2 && now < t.InscricaoAte2;
        // The last comparison also caps the first window, which matters for a test calendar whose
        // second window ends before the first does.
        return (first || second) && now < t.InscricaoAte2;
    }

    private string EnterTournament(HttpRequest r)
    {
        var account = AccountOf(r)!;
        if (TournamentIdOf(r, "id") is not { } id || Find(id) is not { } t) return Subscription(false, ClosedKey);
        int tipo;
        bool test;
        try
        {
            var body = JsonNode.Parse(BodyOf(r)) as JsonObject;
            // Both fields must be present with the right JSON type: a Tipo sent as the string "1"
            // is refused. A body that is valid JSON but no object leaves body null and ends here
            // too.
            if (body?["Tipo"] is not JsonValue tv || !tv.TryGetValue(out tipo) || body["TestInscricao"] is not JsonValue bv || !bv.TryGetValue(out test))
                return Refuse(r, 400, "the body needs Tipo and TestInscricao");
        }
        catch (JsonException)
        {
            // An empty body lands here as well, since the parser throws on it.
            return Refuse(r, 400, "unreadable body");
        }
        // The window comes before the participation check, so an account already signed up gets
        // ClosedKey, not AlreadyKey, once sign-up is over.
        if (!OpenForSignUp(t)) return Subscription(false, ClosedKey);
        if (participants.ContainsKey((id, account.AccountId))) return Subscription(false, AlreadyKey);
        switch (tipo)
        {
            case 1:
                // A test sign-up is checked for energy too; having exactly the price is enough.
                if (EnergyOf(account) < t.Energias) return Subscription(false, NoEnergyKey);
                break;
            case 2:
                break;
            case 4:
                // The test sign-up comes before the purchase; only the real one needs a sale not yet used.
                int bought = SalesOf(account).Count(s => s.Product == TournamentProduct);
                // Compares sales with those already spent: two bought and one used lets the
                // account in, one bought and one used does not.
                if (!test && bought <= purchasesUsed.GetValueOrDefault(account.AccountId)) return Subscription(false, NoPurchaseKey);
                break;
            default:
                return Subscription(false, ClosedKey);
        }
        // Everything above this line just checks. The test has to leave here, before energy,
        // purchases and participants are changed, so that the real call can still succeed.
        if (test) return Subscription(true, "");
        // An account with no energy entry yet counts as having StartingEnergy, so its first entry
        // is that amount less the price.
        if (tipo == 1) energy.AddOrUpdate(account.AccountId, StartingEnergy - t.Energias, (_, e) => e - t.Energias);
        if (tipo == 4) purchasesUsed.AddOrUpdate(account.AccountId, 1, (_, n) => n + 1);
        participants[(id, account.AccountId)] = new Participation { Tipo = tipo };
        return Subscription(true, SubscribedKey);
    }

    private string LeaveTournament(HttpRequest r)
    {
        var account = AccountOf(r)!;
        if (TournamentIdOf(r, "id") is not { } id || Find(id) is not { } t) return Subscription(false, NotLeftKey);
        // With ten matches allowed, a participant who has played nine may still leave and one who
        // has played ten may not. The dates of the tournament play no part.
        if (!participants.TryGetValue((id, account.AccountId), out var p) || p.Jogadas >= t.MaxJogadas) return Subscription(false, NotLeftKey);
        // Removes the participation and its counts but gives back neither energy nor purchase, so
        // a new sign-up starts from zero and is charged again.
        participants.TryRemove((id, account.AccountId), out _);
        return Subscription(true, LeftKey);
    }
}

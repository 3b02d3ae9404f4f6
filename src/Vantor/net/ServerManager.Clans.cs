using System.Globalization;
using Engine;
using Vantor.Zolt;

namespace Vantor;

/// <summary>
/// The wrappers of the older clan calls, tournaments and rankings, the store catalogue and
/// support. As with the account wrappers, each hands the reply text (or null) to its
/// callback unread and none renews the token.
/// </summary>
public partial class ServerManager
{
    // ---- Older clan calls ----

    public void AddMemberToClan(ClanRequest request, Action<string?>? callback) => Post("Cla/AddMemberToClan", request, callback);
    public void CreateClan(Cla clan, Action<string?>? callback) => Post("Cla/CreateClan", clan, callback);
    public void SearchClan(string clanName, Action<string?>? callback) => Post("Cla/SearchClan", WebJson.Serialize(clanName ?? ""), callback);
    public void EnterClan(ClaMemberRequest request, Action<string?>? callback) => Post("ClaMember/EnterClan", request, callback);
    public void AnswerClanMember(ClaMemberApprovalRequest request, Action<string?>? callback) => Post("ClaMember/AnswerClanMember", request, callback);
    public void KickClanMember(ClanRequest request, Action<string?>? callback) => Post("Cla/KickClanMember", request, callback);
    public void SetClanModerator(ClanRequest request, Action<string?>? callback) => Post("Cla/SetClanModerator", request, callback);
    public void LeaveClan(ClanRequest request, Action<string?>? callback) => Post("ClaMember/LeaveClan", request, callback);
    public void EditClanAvatar(ClanRequest request, Action<string?>? callback) => Post("Cla/EditClanAvatar", request, callback);
    public void CheckMemberStatus(ClanRequest request, Action<string?>? callback) => Post("Cla/CheckMemberStatus", request, callback);
    public void GetClanMembers(long idClan, Action<string?>? callback) => Post("Cla/GetClanMembers", WebJson.Serialize(idClan), callback);
    public void GetClanMembersPoints(long idClan, Action<string?>? callback) => Post("RankingCla", WebJson.Serialize(idClan), callback);
    public void GetClanRanking(long idClan, Action<string?>? callback) => Post("RankingCla", WebJson.Serialize(idClan), callback);

    // ---- Tournaments and rankings ----

    private static string TournamentConfirmation(int torneioId) => WithQuery("TorneioRecompensaConfirmacao", "idTorneio", torneioId);
    private static string Tournament(int tournamentId) => WithQuery("Torneio", "id", tournamentId);

    public void GetTorneioConfirmacao(int torneioId, Action<string?>? callback) => Get(TournamentConfirmation(torneioId), callback);
    public void UpdateTorneioConfirmacao(int torneioId, Action<string?>? callback) => Post(TournamentConfirmation(torneioId), null, callback);

    public void GetTournamentRankingBeforeLogging(int _tournamentId, Action<string?>? callback) =>
        Get(WithQuery("TournamentCheck/GetRanking", "idTorneio", _tournamentId), callback);

    /// <summary>Signs up; the body is the caller's own JSON text of its sign-up record.</summary>
    public void EnterTournament(int _tournamentId, string _subcriptionData, Action<string?>? callback) =>
        Post(Tournament(_tournamentId), _subcriptionData ?? "", callback);

    /// <summary>Withdraws: a DELETE with an empty body.</summary>
    public void ExitTournament(int _tournamentId, Action<string?>? callback) =>
        StartRoutine(CallWebAPI(Tournament(_tournamentId), "", callback, "DELETE"));

    public void GetRankingTorneio(int idUsuario, Action<string?>? callback) =>
        Post("rankingTorneio", new Ranking.RankingNovo { IdUsuario = idUsuario }, callback);

    public void GetTournamentResume(Action<string?>? callback) => Get("TournamentCheck", callback);

    public void GetTorneioRecompensasSprite(Action<string?>? callback) => Get("StaticContent/RecompensaSpriteList", callback);

    /// <summary>A ranking by <paramref name="action"/>, with "Romano" only on the Roman map itself.</summary>
    public void GetRanking(int playerId, Action<string?>? callback, string action) =>
        Post((action ?? "") + (World.MapType == MapType.ROMA ? "Romano" : ""),
            new Ranking.RankingNovo { IdUsuario = playerId, Versao = VersionController.VERSION }, callback);

    // ---- Store ----

    public void GetStoreItems(int idCategoria, int platform, Action<string?>? callback) =>
        Post("StoreItems", new StoreItemsParams { plataforma = platform, categoria = idCategoria }, callback);

    // ---- Support ----

    /// <summary>The ticket categories, raw: the ticket handler unquotes the reply itself.</summary>
    public void GetTickets(Action<string?>? callback) => Get("Ticket", callback, dontFormat: true);

    public void GetWarnings(Action<string?>? callback) => Get("warnings", callback);

    public void SendReportEmail(string _emailSubject, string _emailBody, Action<string?>? _callback) =>
        StartRoutine(CallEmailAPI(_emailSubject, _emailBody, _callback, "ReportError"));
}

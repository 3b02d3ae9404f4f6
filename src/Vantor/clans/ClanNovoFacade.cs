/*
 * Sends clan actions and ranking queries to the server through ServerManager and hands the answers
 * back by callback. Each public method picks a route and shapes its body or parameters, then goes
 * through one of four private helpers, which fix the verb, the reply type and the dontFormat flag.
 * Actions answer with a ClanV2Returns code, which ClanV2ReturnsJson can decode from a number or a
 * name; reads answer with a list of rows. Nothing is cached here, so updating GlobalsClan or
 * redrawing a screen after a success is the caller's work.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vantor;

/// <summary>One row of a clan ranking.</summary>
public class ClanRankingData
{
    /// <summary>
    /// System.Text.Json reads public fields only when its options set IncludeFields or the field is
    /// marked, and none here is marked; options used to read these rows with it must include
    /// fields.
    /// </summary>
    public int IdClan;
    public int Pontos;
    public string? Name;
    public string? Tag;
    public int Membros;
    public int IdAvatar;
    public int Posicao;
}

/// <summary>Reads a code as a JSON number or as a JSON string holding a member's exact name.</summary>
public sealed class ClanV2ReturnsJson : JsonConverter<ClanV2Returns>
{
    /// <summary>
    /// The token type is tested before each read because TryGetInt32 and GetString throw on tokens
    /// of another kind.
    /// </summary>
    public override ClanV2Returns Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // The cast does not check that the number is a declared member, so an unknown code reaches
        // the caller as an unnamed value and a switch over it needs a default. A fraction or a
        // number beyond the int range fails TryGetInt32 and ends in the exception below.
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int n)) return (ClanV2Returns)n;
        // Only a member's exact name matches, case included, so a number sent as text, such as
        // "3", is refused.
        if (reader.TokenType == JsonTokenType.String && reader.GetString() is { } name)
            foreach (var value in Enum.GetValues<ClanV2Returns>())
                if (string.Equals(value.ToString(), name, StringComparison.Ordinal)) return value;
        throw new JsonException("no clan result code");
    }

    /// <summary>
    /// Writes the number even when the value was read from a name, so a round trip does not keep
    /// the text form.
    /// </summary>
    public override void Write(Utf8JsonWriter writer, ClanV2Returns value, JsonSerializerOptions options) => writer.WriteNumberValue((int)value);
}

/// <summary>
/// A typed entry to the action set's routes and the clan rankings: no state, no popup; every
/// code reaches <c>onSuccess</c>, only a failed or unreadable reply reaches <c>onError</c>.
/// </summary>
public class ClanNovoFacade : DebugablePrimitive
{
    /// <summary>
    /// Looked up at each call and not stored, so a replaced ServerManager instance is picked up by
    /// the next request.
    /// </summary>
    private static ServerManager Rest => ServerManager.instance;

    /// <summary>
    /// Both callbacks go on unchanged: a code that means refusal still arrives through onSuccess,
    /// and the caller has to tell the codes apart.
    /// </summary>
    private static void Patch(ServerAPI route, object body, Action<ClanV2Returns>? onSuccess, Action? onError) =>
        Rest.PatchData(route, body, onSuccess, onError);

    /// <summary>
    /// The body may be null, as in LeaveClan. This helper passes dontFormat as false, while the two
    /// read helpers pass true.
    /// </summary>
    private static void Post(ServerAPI route, object? body, Action<ClanV2Returns>? onSuccess, Action? onError) =>
        Rest.PostData(route, body, onSuccess, onError, dontFormat: false);

    /// <summary>
    /// T is inferred from the callback, so the row type in a public method's signature decides what
    /// the reply is read as.
    /// </summary>
    private static void Get<T>(ServerAPI route, Action<List<T>>? onSuccess, Action? onError) =>
        Rest.GetData(route, onSuccess, onError, dontFormat: true);

    /// <summary>
    /// Formats both numbers with the invariant culture so the text does not depend on the device's
    /// language: mes 3 and ano 2024 go out as "3" and "2024", without padding. No range is checked
    /// here.
    /// </summary>
    private static void Monthly<T>(ServerAPI route, int mes, int ano, Action<List<T>>? onSuccess, Action? onError) =>
        Rest.GetData(route, new Dictionary<string, string>
        {
            ["Mes"] = mes.ToString(CultureInfo.InvariantCulture),
            ["Ano"] = ano.ToString(CultureInfo.InvariantCulture),
        }, onSuccess, onError, dontFormat: true);

    /// <summary>
    /// The bare number is the whole body, with no wrapping object; the actions below that pass a
    /// single id do the same.
    /// </summary>
    public static void UpdateBadge(int badgeId, Action<ClanV2Returns>? onSuccess, Action? onError) => Patch(ServerAPI.ClanV2_UpdateBadge, badgeId, onSuccess, onError);
    /// <summary>
    /// A null text is sent as an empty one, so null does not mean "leave unchanged".
    /// </summary>
    public static void UpdateMotd(string motd, Action<ClanV2Returns>? onSuccess, Action? onError) => Patch(ServerAPI.ClanV2_UpdateMotd, new PlainTxt(motd ?? ""), onSuccess, onError);
    public static void UpdateMotto(string motto, Action<ClanV2Returns>? onSuccess, Action? onError) => Patch(ServerAPI.ClanV2_UpdateMotto, new PlainTxt(motto ?? ""), onSuccess, onError);
    /// <summary>
    /// Name and tag travel together in one payload, and null becomes an empty text; a caller
    /// changing one of them has to pass the current value of the other as well.
    /// </summary>
    public static void UpdateNameTag(string name, string tag, Action<ClanV2Returns>? onSuccess, Action? onError) =>
        Patch(ServerAPI.ClanV2_UpdateNameTag, new UpdateNameTagPayload(name ?? "", tag ?? ""), onSuccess, onError);

    public static void PromoteUser(int idUser, Action<ClanV2Returns>? onSuccess, Action? onError) => Post(ServerAPI.ClanV2_PromoteUser, idUser, onSuccess, onError);
    public static void DemoteUser(int idUser, Action<ClanV2Returns>? onSuccess, Action? onError) => Post(ServerAPI.ClanV2_DemoteUser, idUser, onSuccess, onError);
    /// <summary>
    /// Sends neither a body nor a clan id, so the request itself does not name the clan being left.
    /// </summary>
    public static void LeaveClan(Action<ClanV2Returns>? onSuccess, Action? onError) => Post(ServerAPI.ClanV2_LeaveClan, null, onSuccess, onError);
    /// <summary>
    /// Id and IdAvatar go out as 0 whatever the caller wants; a badge is sent separately through
    /// UpdateBadge. Null motd and motto become empty texts, while name and tag go as given.
    /// </summary>
    public static void CreateClan(string name, string tag, string motd, string motto, Action<ClanV2Returns>? onSuccess, Action? onError) =>
        Post(ServerAPI.ClanV2_CreateClan, new ClanV2DTO { Id = 0, Name = name, Tag = tag, Motd = motd ?? "", Motto = motto ?? "", IdAvatar = 0 }, onSuccess, onError);
    public static void InviteUser(int idUser, Action<ClanV2Returns>? onSuccess, Action? onError) => Post(ServerAPI.ClanV2_InviteUser, idUser, onSuccess, onError);
    public static void RequestEntryInClan(int idClan, Action<ClanV2Returns>? onSuccess, Action? onError) => Post(ServerAPI.ClanV2_RequestEntryInClan, idClan, onSuccess, onError);
    public static void RemoveUser(int idUser, Action<ClanV2Returns>? onSuccess, Action? onError) => Post(ServerAPI.ClanV2_RemoveUser, idUser, onSuccess, onError);
    /// <summary>
    /// Shares its route with ClanCancelRequest. Here the caller names the clan and the user is the
    /// logged-in player.
    /// </summary>
    public static void UserCancelRequest(int idClan, Action<ClanV2Returns>? onSuccess, Action? onError) =>
        Post(ServerAPI.ClanV2_ClanCancelRequest, new ClanV2RequestPayload(idClan, Globals.playerId), onSuccess, onError);
    /// <summary>
    /// The reverse pairing: the caller names the user and the clan comes from GlobalsClan.ClanV2,
    /// which must be filled first; without it the payload carries clan id 0.
    /// </summary>
    public static void ClanCancelRequest(int idUser, Action<ClanV2Returns>? onSuccess, Action? onError) =>
        Post(ServerAPI.ClanV2_ClanCancelRequest, new ClanV2RequestPayload(GlobalsClan.ClanV2?.Id ?? 0, idUser), onSuccess, onError);
    /// <summary>
    /// Approving follows the same pattern as cancelling: one route for both sides, with the
    /// player's own id filled in here and the clan's id filled in by ClanApproveRequest.
    /// </summary>
    public static void UserApproveRequest(int idClan, Action<ClanV2Returns>? onSuccess, Action? onError) =>
        Post(ServerAPI.ClanV2_ApproveRequest, new ClanV2RequestPayload(idClan, Globals.playerId), onSuccess, onError);
    public static void ClanApproveRequest(int idUser, Action<ClanV2Returns>? onSuccess, Action? onError) =>
        Post(ServerAPI.ClanV2_ApproveRequest, new ClanV2RequestPayload(GlobalsClan.ClanV2?.Id ?? 0, idUser), onSuccess, onError);

    public static void GetClanMembers(Action<List<ClanV2MemberDTO>>? onSuccess, Action? onError) => Get(ServerAPI.ClanV2_GetClanMembers, onSuccess, onError);
    public static void RankingGeralClassico(Action<List<ClanRankingData>>? onSuccess, Action? onError) => Get(ServerAPI.ClanV2_GetRankingClassicoGeral, onSuccess, onError);
    public static void RankingGeralRomano(Action<List<ClanRankingData>>? onSuccess, Action? onError) => Get(ServerAPI.ClanV2_GetRankingRomanoGeral, onSuccess, onError);
    public static void RankingMensalClassico(int mes, int ano, Action<List<ClanRankingData>>? onSuccess, Action? onError) =>
        Monthly(ServerAPI.ClanV2_GetRankingClassicoMensal, mes, ano, onSuccess, onError);
    public static void RankingMensalRomano(int mes, int ano, Action<List<ClanRankingData>>? onSuccess, Action? onError) =>
        Monthly(ServerAPI.ClanV2_GetRankingRomanoMensal, mes, ano, onSuccess, onError);
    /// <summary>
    /// The PorUsuario rankings list players, so their rows are PlayerRankingData and not
    /// ClanRankingData.
    /// </summary>
    public static void RankingMensalClassicoPorUsuario(int mes, int ano, Action<List<PlayerRankingData>>? onSuccess, Action? onError) =>
        Monthly(ServerAPI.ClanV2_GetRankingClassicoMensalPorUsuario, mes, ano, onSuccess, onError);
    public static void RankingMensalRomanoPorUsuario(int mes, int ano, Action<List<PlayerRankingData>>? onSuccess, Action? onError) =>
        Monthly(ServerAPI.ClanV2_GetRankingRomanoMensalPorUsuario, mes, ano, onSuccess, onError);
    public static void RankingGeralClassicoPorUsuario(Action<List<PlayerRankingData>>? onSuccess, Action? onError) => Get(ServerAPI.ClanV2_GetRankingClassicoGeralPorUsuario, onSuccess, onError);
    public static void RankingGeralRomanoPorUsuario(Action<List<PlayerRankingData>>? onSuccess, Action? onError) => Get(ServerAPI.ClanV2_GetRankingRomanoGeralPorUsuario, onSuccess, onError);
    public static void GetRoles(Action<List<ClanV2Roles>>? onSuccess, Action? onError) => Get(ServerAPI.ClanV2_GetRoles, onSuccess, onError);
    public static void GetAllClans(Action<List<ClanV2DTO>>? onSuccess, Action? onError) => Get(ServerAPI.ClanV2_GetAllClans, onSuccess, onError);
    /// <summary>
    /// Invitations and the player's own requests share one row type, so a caller that merges the
    /// two lists must remember which call each row came from.
    /// </summary>
    public static void GetInvites(Action<List<ClanV2Request>>? onSuccess, Action? onError) => Get(ServerAPI.ClanV2_GetInvites, onSuccess, onError);
    public static void GetUserRequests(Action<List<ClanV2Request>>? onSuccess, Action? onError) => Get(ServerAPI.ClanV2_GetUserRequests, onSuccess, onError);
}

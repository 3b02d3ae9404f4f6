using System.Collections.Frozen;
using System.Text;

/// <summary>The routed endpoints of the REST client; a member's path is its name with "/" for "_".</summary>
public enum ServerAPI
{
    LoginV2,
    UserV2_AceitarReceberEmails,
    UserV2_RecusarReceberEmails,
    UserV2_SetWarningAsRead,
    UserDetails,
    UserDetailsRomano,
    UserDetailsInfo,
    UserDetailsInfoRomano,
    UserDetailsPartidas,
    UserDetailsPartidasFull,
    UserDetailsPartidasV2,
    Ranking,
    RankingMensal_GetRankingMensal,
    RankingMensal_GetRankingClanMensal,
    RankingClassicoTGM,
    RankingRomano,
    RankingRomanoTGM,
    RankingCla,
    RankingClaRomano,
    UserChangeAvatar,
    ClanDetails,
    Clan_getAll,
    Clan_Update,
    Clan_getProfile,
    Clan_CreateRequest,
    Clan_manageMember,
    Clan_LeaveClan,
    Inventario_SetBadge,
    Inventario_GetAvatares,
    Inventario_GetClanInventario,
    User_GetAll,
    Config_IsSupportOnline,
    Config_GetStoreData,
    Config_GetClanBadges,
    Torneio,
    TorneioV2,
    TorneioRankingV2,
    TournamentCheck,
    ClanV2_UpdateBadge,
    ClanV2_GetClanMembers,
    ClanV2_DemoteUser,
    ClanV2_GetRoles,
    ClanV2_PromoteUser,
    ClanV2_RemoveUser,
    ClanV2_InviteUser,
    ClanV2_GetInvites,
    ClanV2_ClanCancelRequest,
    ClanV2_ApproveRequest,
    ClanV2_GetAllClans,
    ClanV2_RequestEntryInClan,
    ClanV2_GetUserRequests,
    ClanV2_LeaveClan,
    ClanV2_UpdateMotto,
    ClanV2_CreateClan,
    ClanV2Open_Test,
    ClanV2_UpdateMotd,
    ClanV2_UpdateNameTag,
    ClanV2_GetRankingClassicoGeral,
    ClanV2_GetRankingRomanoGeral,
    ClanV2_GetRankingClassicoMensal,
    ClanV2_GetRankingRomanoMensal,
    ClanV2_GetRankingClassicoMensalPorUsuario,
    ClanV2_GetRankingRomanoMensalPorUsuario,
    ClanV2_GetRankingClassicoGeralPorUsuario,
    ClanV2_GetRankingRomanoGeralPorUsuario,
}

namespace Vantor
{
    /// <summary>The path of a route value, with or without a query string.</summary>
    public static class ServerAPIRouter
    {
        // Derived from the enumeration once and never changed: shared by every host on purpose.
        private static readonly FrozenDictionary<ServerAPI, string> exceptionMap = BuildExceptions();

        private static FrozenDictionary<ServerAPI, string> BuildExceptions()
        {
            var map = new Dictionary<ServerAPI, string>();
            foreach (var api in Enum.GetValues<ServerAPI>()) addException(map, api);
            return map.ToFrozenDictionary();
        }

        private static void addException(Dictionary<ServerAPI, string> map, ServerAPI api)
        {
            if (api.ToString().Contains('_', StringComparison.Ordinal)) map[api] = fixPath(api);
        }

        private static string fixPath(ServerAPI api) => api.ToString().Replace('_', '/');

        /// <summary>The path of a value; a number that names no member gives its digits.</summary>
        public static string GetRoute(ServerAPI api) => exceptionMap.TryGetValue(api, out var path) ? path : api.ToString();

        /// <summary>The path, "?" (also for no entries) and the escaped pairs in the caller's order.</summary>
        public static string GetRoute(ServerAPI api, IEnumerable<KeyValuePair<string, string>>? inValues) =>
            GetRoute(api) + "?" + Query(inValues);

        /// <summary>The pairs as "key=value" joined by "&amp;", keys and values escaped.</summary>
        public static string Query(IEnumerable<KeyValuePair<string, string>>? values)
        {
            var text = new StringBuilder();
            if (values is null) return "";
            foreach (var (key, value) in values)
            {
                if (text.Length > 0) text.Append('&');
                text.Append(Uri.EscapeDataString(key ?? "")).Append('=').Append(Uri.EscapeDataString(value ?? ""));
            }
            return text.ToString();
        }
    }
}

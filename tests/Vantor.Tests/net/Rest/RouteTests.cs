/*
 * Pins the number and wire path of the ServerAPI values, and the query text that
 * ServerAPIRouter.GetRoute appends to a path. One test walks the enum against a table keyed by
 * number; the other builds a dictionary from a compact text and compares the finished route.
 * Neither needs the host or the fake web API, since the router is called directly.
 */
namespace Vantor.Tests.net.Rest;

public class RouteTests
{
    // The wire path of every route value, by number.
    private static readonly Dictionary<int, string> Paths = new()
    {
        [0] = "LoginV2",
        [1] = "UserV2/AceitarReceberEmails",
        [2] = "UserV2/RecusarReceberEmails",
        [3] = "UserV2/SetWarningAsRead",
        [4] = "UserDetails",
        [5] = "UserDetailsRomano",
        [6] = "UserDetailsInfo",
        [7] = "UserDetailsInfoRomano",
        [8] = "UserDetailsPartidas",
        [9] = "UserDetailsPartidasFull",
        [10] = "UserDetailsPartidasV2",
        [11] = "Ranking",
        [12] = "RankingMensal/GetRankingMensal",
        [13] = "RankingMensal/GetRankingClanMensal",
        [14] = "RankingClassicoTGM",
        [15] = "RankingRomano",
        [16] = "RankingRomanoTGM",
        [17] = "RankingCla",
        [18] = "RankingClaRomano",
        [19] = "UserChangeAvatar",
        [20] = "ClanDetails",
        [21] = "Clan/getAll",
        [22] = "Clan/Update",
        [23] = "Clan/getProfile",
        [24] = "Clan/CreateRequest",
        [25] = "Clan/manageMember",
        [26] = "Clan/LeaveClan",
        [27] = "Inventario/SetBadge",
        [28] = "Inventario/GetAvatares",
        [29] = "Inventario/GetClanInventario",
        [30] = "User/GetAll",
        [31] = "Config/IsSupportOnline",
        [32] = "Config/GetStoreData",
        [33] = "Config/GetClanBadges",
        [34] = "Torneio",
        [35] = "TorneioV2",
        [36] = "TorneioRankingV2",
        [37] = "TournamentCheck",
        [38] = "ClanV2/UpdateBadge",
        [39] = "ClanV2/GetClanMembers",
        [40] = "ClanV2/DemoteUser",
        [41] = "ClanV2/GetRoles",
        [42] = "ClanV2/PromoteUser",
        [43] = "ClanV2/RemoveUser",
        [44] = "ClanV2/InviteUser",
        [45] = "ClanV2/GetInvites",
        [46] = "ClanV2/ClanCancelRequest",
        [47] = "ClanV2/ApproveRequest",
        [48] = "ClanV2/GetAllClans",
        [49] = "ClanV2/RequestEntryInClan",
        [50] = "ClanV2/GetUserRequests",
        [51] = "ClanV2/LeaveClan",
        [52] = "ClanV2/UpdateMotto",
        [53] = "ClanV2/CreateClan",
        [54] = "ClanV2Open/Test",
        [55] = "ClanV2/UpdateMotd",
        [56] = "ClanV2/UpdateNameTag",
        [57] = "ClanV2/GetRankingClassicoGeral",
        [58] = "ClanV2/GetRankingRomanoGeral",
        [59] = "ClanV2/GetRankingClassicoMensal",
        [60] = "ClanV2/GetRankingRomanoMensal",
        [61] = "ClanV2/GetRankingClassicoMensalPorUsuario",
        [62] = "ClanV2/GetRankingRomanoMensalPorUsuario",
        [63] = "ClanV2/GetRankingClassicoGeralPorUsuario",
        [64] = "ClanV2/GetRankingRomanoGeralPorUsuario",
    };

    /// <summary>
    /// A member inserted in the middle shifts the numbers after it, and their paths no longer
    /// match; a number missing from the table throws at the lookup. Adding a route means extending
    /// the table, raising the count and moving the undefined value used at the end.
    /// </summary>
    [Fact]
    public void Every_one_of_the_65_route_values_has_its_number_and_its_path()
    {
        var values = Enum.GetValues<ServerAPI>();
        Assert.Equal(65, values.Length);
        foreach (var v in values) Assert.Equal(Paths[(int)v], ServerAPIRouter.GetRoute(v));
        // 65 is one past the last defined value, and a value without a route comes out as its
        // number in text.
        Assert.Equal("65", ServerAPIRouter.GetRoute((ServerAPI)65));
    }

    /// <summary>
    /// Attributes cannot hold a dictionary, so a row writes its pairs as "key=value" joined by ";".
    /// Null means no dictionary and "" an empty one; both give a bare question mark.
    /// </summary>
    [Theory]
    [InlineData(null, "TorneioRankingV2?")]
    [InlineData("", "TorneioRankingV2?")]
    [InlineData("idTorneio=7", "TorneioRankingV2?idTorneio=7")]
    [InlineData("Mes=3;Ano=2024", "TorneioRankingV2?Mes=3&Ano=2024")]
    [InlineData("version=8.0 beta;q=a&b=c", "TorneioRankingV2?version=8.0%20beta&q=a%26b%3Dc")]
    [InlineData("Ano=2024;Mes=3", "TorneioRankingV2?Ano=2024&Mes=3")]
    public void A_query_keeps_the_callers_order_escapes_keys_and_values_and_always_has_its_question_mark(string? pairs, string expected)
    {
        Dictionary<string, string>? query = pairs is null ? null : new();
        // Null pairs split into nothing, so the loop body is not entered while query is null.
        foreach (var pair in (pairs ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            // Cuts at the first "=" so that a value may contain more of them: "q=a&b=c" gives key
            // "q" and value "a&b=c", which must come out as "a%26b%3Dc".
            int eq = pair.IndexOf('=', StringComparison.Ordinal);
            query![pair[..eq]] = pair[(eq + 1)..];
        }
        // The two rows with Mes and Ano swapped rely on Dictionary listing its entries in
        // insertion order, as it does in practice while nothing is removed.
        Assert.Equal(expected, ServerAPIRouter.GetRoute(ServerAPI.TorneioRankingV2, query));
    }
}

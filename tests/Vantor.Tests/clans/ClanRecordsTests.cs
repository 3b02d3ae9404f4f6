/*
 * Pins down how the clan records are written to and read from JSON, and how the action set's clan
 * moves and removes members. The wire tests take a factory and the expected keys, serialize the
 * record, compare the key order and check that a second trip gives the same text. The role tests
 * put a ladder into the static GlobalsClan.Roles and then call the promote and demote handlers on
 * a clan held in memory. No server or screen takes part, but a GameHost exists while each case
 * runs.
 */
using System.Text.Json.Nodes;

namespace Vantor.Tests.clans;

/// <summary>The clan records' wire form and the one piece of logic they carry: the action set's role moves.</summary>
public sealed class ClanRecordsTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each case, so each case gets its own host and Dispose ends
    /// it.
    /// </summary>
    private readonly GameHost game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Name for the failure message, factory, and the expected keys in order. The factory puts off
    /// building the record until the test body runs, after the host exists. Keys are listed for
    /// unset properties too, such as User on the service member, so leaving nulls out of the JSON
    /// would break these cases. The ids of 5,000,000,000 exceed the int range and would fail on a
    /// property narrowed to 32 bits.
    /// </summary>
    public static TheoryData<string, Func<object>, string[]> Records => new()
    {
        { "service summary", () => new BaseClanDTO { Id = "c1", Name = "Lobos", Tag = "LOB", ZoltCoins = 2.5m, ActiveInventory = [] },
            ["Id", "Type", "Name", "Tag", "Motto", "Motd", "Level", "ActiveInventory", "ZoltCoins", "Creator"] },
        { "service profile", () => new ClanDTO { Clan = new BaseClanDTO { Id = "c1" }, Members = [], Requests = [], SubClans = [], Inventory = [] },
            ["Clan", "SubClans", "Requests", "Members", "Inventory"] },
        { "service member", () => new ClanMemberDTO { Id = "m", ClanId = "c1", Role = ZoltTypes.ClanRoles.General },
            ["Id", "ClanId", "User", "Role"] },
        { "service request", () => new ClanRequestDTO { Id = "r", ClanId = "c1", Type = ZoltTypes.ClanRequestType.Request, Status = ZoltTypes.ClanRequestStatus.Pending },
            ["Id", "ClanId", "Type", "Status", "User"] },
        { "action-set clan", () => new ClanV2DTO { Id = 7, Name = "Águias", Tag = "AGU", IdAvatar = 3 },
            ["Id", "Name", "Tag", "Motto", "Motd", "IdAvatar", "Members"] },
        { "action-set member", () => new ClanV2MemberDTO { User = new BasicUserDTO { UserId = 4 }, Role = new ClanV2Roles { authority = 2 } },
            ["User", "Role"] },
        { "action-set role", () => new ClanV2Roles { Type = ClanV2RolesType.AltoEscalao, authority = 3, can_recruit = true },
            ["Type", "authority", "can_recruit", "can_be_promoted", "can_be_demoted"] },
        { "action-set request", () => new ClanV2Request { BadgeId = 2, InvitedId = 4, ClanId = 7, IsUserRequest = true },
            ["BadgeId", "InvitedId", "InvitedName", "ClanId", "ClanName", "ClanTag", "IsUserRequest"] },
        { "invitation body", () => new ClanV2InviteUserPayload(7, 3, 4), ["IdClan", "IdManager", "IdUser"] },
        { "request body", () => new ClanV2RequestPayload(7, 4), ["IdClan", "IdUser"] },
        { "plain text", () => new PlainTxt("lema"), ["Text"] },
        { "badge", () => new ClanBadge { Id = 1, Url = "c-badge-01", Hex1 = "#000", Fk = 5 }, ["Id", "Url", "Free", "Local", "Hex1", "Hex2", "Fk"] },
        { "older clan", () => new Cla { Id = 5_000_000_000L, Id_Clan = "c1", Nome = "Centuriões", Pontos = 9 },
            ["Id", "Id_Clan", "Nome", "Tag", "IdEscudo", "MembersAmount", "Pontos"] },
        { "older relation", () => new UsuarioCla { Id = 3, IdStatus = UsuarioCla.StatusRequested },
            ["Id", "Nome", "Tag", "IdEscudo", "IdStatus", "MembersAmount", "NomeMembroPendente", "IdParticipante"] },
        { "older member", () => new ClanMember { Pos = 2, IdUsuario = 4, Nickname = "DUDA" },
            ["Pos", "IdUsuario", "IdClan", "IdStatus", "Avatar", "Nickname", "isModerator", "isVip", "Points"] },
        { "older reply", () => new ClanResponse { Code = 9, Clans = [], Members = [new ClanMember { IdUsuario = 4 }] }, ["Code", "Clans", "Members"] },
        { "profile query", () => new ClanService.RequestModelClanProfile { ClanId = "c1", FullProfile = true }, ["ClanId", "FullProfile"] },
        { "clan requests query", () => new ClanService.RequestModelClanGetRequests { ClanId = "c1" }, ["ClanId", "Status", "Type"] },
        { "player requests query", () => new ClanService.RequestModelUserGetRequests { UserId = 4 }, ["UserId", "Status", "Type"] },
        { "creation", () => new ClanService.RequestModelCreateClan(4, ZoltTypes.ClanTypes.Main, "Falcões", "FAL", "", ""), ["Type", "Name", "Tag", "Motto", "Motd", "Creator"] },
        { "member action", () => new ClanService.RequestModelClanManageMember { Action = ZoltTypes.ClanManageAction.Promote }, ["UserId", "Action", "Member", "ManagerMember"] },
        { "invitation answer", () => new ClanService.RequestModelUserRequestManager { RequestId = "r", Action = ZoltTypes.ClanRequestAction.Denies }, ["RequestId", "Action"] },
        { "membership request", () => new ClanService.RequestModelRequestClanMembership { ClanId = "c1", UserId = 5_000_000_000L, Type = ZoltTypes.ClanRequestType.Request }, ["ClanId", "UserId", "Type"] },
    };

    /// <summary>
    /// A renamed, added, dropped or reordered property fails here, so a deliberate change to a
    /// record needs its key list changed along with it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Records))]
    public void Every_record_travels_with_its_exact_keys_in_order_and_comes_back_the_same(string what, Func<object> make, string[] keys)
    {
        var record = make();
        string json = WebJson.Serialize(record);
        var o = Assert.IsType<JsonObject>(JsonNode.Parse(json), exactMatch: false);
        // Comparing arrays makes the order count as well as the names.
        Assert.Equal(keys, o.Select(p => p.Key).ToArray());
        // The factory returns plain object, so the runtime type has to be given for the JSON to be
        // read back into the right class.
        var back = System.Text.Json.JsonSerializer.Deserialize(json, record.GetType(), WebJson.Options);
        // The records are compared through their text, which needs no equality on the classes. A
        // property that is written but can't be read back returns to its default and changes the
        // text, provided the factory gave it another value.
        Assert.True(json == WebJson.Serialize(back), what + " changed on the way back");
    }

    /// <summary>
    /// The numbers are checked in the text itself, because a round trip would also succeed with
    /// enumeration names. For missing keys the two member records differ: the older one leaves Pos
    /// null, while the service one falls back to the None role.
    /// </summary>
    [Fact]
    public void Enumerations_travel_as_numbers_and_a_missing_rank_reads_as_none()
    {
        string json = WebJson.Serialize(new ClanRequestDTO { Type = ZoltTypes.ClanRequestType.Request, Status = ZoltTypes.ClanRequestStatus.Canceled });
        Assert.Contains("\"Type\":1", json, StringComparison.Ordinal);
        Assert.Contains("\"Status\":4", json, StringComparison.Ordinal);
        var row = WebJson.Deserialize<ClanMember>("{\"IdUsuario\":4,\"IdStatus\":2,\"Nickname\":\"DUDA\"}")!;
        Assert.Null(row.Pos);
        Assert.Equal(ZoltTypes.ClanRoles.None, WebJson.Deserialize<ClanMemberDTO>("{\"Id\":\"m\"}")!.Role);
    }

    [Fact]
    public void A_new_action_set_clan_has_empty_texts_and_a_service_clan_always_shows_badge_one()
    {
        var v2 = new ClanV2DTO();
        Assert.Equal("", v2.Motto);
        Assert.Equal("", v2.Motd);
        var service = new BaseClanDTO();
        // The badge set is ignored: 9 goes in and 1 comes out. Asking a service summary for its
        // members throws, so callers of the common view must not expect a list from it.
        service.SetBadge(9);
        Assert.Equal(1, service.GetBadge());
        Assert.Throws<NotImplementedException>(() => service.GetMembers());
    }

    /// <summary>
    /// Authority counts downwards: 1 is the leader and 5 the recruit, so a promotion lowers the
    /// number by one. Each call builds new role objects, so no case sees another's instances.
    /// </summary>
    private static List<ClanV2Roles> Ladder() =>
    [
        new() { Type = ClanV2RolesType.Lider, authority = 1 },
        new() { Type = ClanV2RolesType.ViceLeader, authority = 2 },
        new() { Type = ClanV2RolesType.AltoEscalao, authority = 3 },
        new() { Type = ClanV2RolesType.Membro, authority = 4 },
        new() { Type = ClanV2RolesType.Recruta, authority = 5 },
    ];

    public static TheoryData<string, int, bool, int?> Moves => new()
    {
        // what, starting authority, promote (else demote), authority afterwards (null: no move)
        { "promotion of the third rank", 3, true, 2 },
        { "demotion of the third rank", 3, false, 4 },
        { "promotion of the leader", 1, true, null },
        { "demotion of a recruit", 5, false, null },
    };

    /// <summary>
    /// From 3 a promotion gives 2 and a demotion 4. From 1 upwards or 5 downwards the ladder has no
    /// step, so the handler returns false and the member keeps its role.
    /// </summary>
    [Theory]
    [MemberData(nameof(Moves))]
    public void A_move_takes_the_shared_role_one_authority_step_away_or_keeps_the_role_and_says_so(string what, int from, bool promote, int? to)
    {
        GlobalsClan.Roles = Ladder();
        // A copy of the starting role, as the server's member record brings it.
        var member = new ClanV2MemberDTO { User = new BasicUserDTO { UserId = 4 }, Role = new ClanV2Roles { authority = from } };
        // Kept so that a refused move can be shown to leave the same role object in place, not
        // just an equal one.
        var before = member.Role;
        var clan = new ClanV2DTO { Members = [member] };
        bool moved = promote ? clan.HandlePromote(member) : clan.HandleDemote(member);
        Assert.True(moved == to.HasValue, what);
        // The member must end up with the object from the shared list, so its type and permissions
        // come along with the new authority.
        if (to is { } expected) Assert.Same(GlobalsClan.Roles.First(r => r.authority == expected), member.Role);
        else Assert.Same(before, member.Role);
    }

    /// <summary>
    /// A null ladder must give false and an unchanged role, not an exception.
    /// </summary>
    [Fact]
    public void Without_a_role_list_no_member_moves()
    {
        GlobalsClan.Roles = null;
        var member = new ClanV2MemberDTO { Role = new ClanV2Roles { authority = 3 } };
        Assert.False(new ClanV2DTO { Members = [member] }.HandlePromote(member));
        Assert.Equal(3, member.Role!.authority);
    }

    /// <summary>
    /// Both records carry user id 4 and the twin stands first, so a removal by id would take the
    /// wrong one. The kick has to go by reference.
    /// </summary>
    [Fact]
    public void Kicking_removes_that_very_record_and_tells_the_member_screens_even_for_a_stranger()
    {
        int fired = 0;
        ClanEvents.ClanMembersUpdate.ObserveEvent(() => fired++);
        var a = new ClanV2MemberDTO { User = new BasicUserDTO { UserId = 4 } };
        var twin = new ClanV2MemberDTO { User = new BasicUserDTO { UserId = 4 } };
        var clan = new ClanV2DTO { Members = [twin, a] };

        clan.HandleKick(a);
        Assert.Same(twin, Assert.Single(clan.Members));
        // This record is not in the clan: nothing is removed, yet the event fires again, which
        // makes two in total.
        clan.HandleKick(new ClanV2MemberDTO());
        Assert.Single(clan.Members);
        Assert.Equal(2, fired);
    }

    [Fact]
    public void A_member_shows_its_user_through_the_common_view()
    {
        var m = new ClanV2MemberDTO { User = new BasicUserDTO { UserId = 9, Username = "DUDA", Avatar = "a.png", VIP = true, Patent = 3, FrameId = 2 } };
        IUser user = m;
        // Compared as one tuple, in the order name, avatar, VIP, patent, frame, id. The distinct
        // numbers 3, 2 and 9 would show a swapped getter.
        Assert.Equal(("DUDA", "a.png", true, 3, 2, 9), (user.GetName(), user.GetAvatar(), user.IsVip(), user.GetPatent(), user.GetFrame(), user.GetId()));
        // The number is padded to two digits: 7 gives Clan07, and 29 stays as it is.
        Assert.Equal("Clan07", Cla.ShieldPicture(7));
        Assert.Equal("Clan29", Cla.ShieldPicture(29));
    }
}

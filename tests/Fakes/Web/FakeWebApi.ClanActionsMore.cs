/*
 * Carries out the clan action set's membership, text, badge and creation changes, and answers its
 * clan lists and rankings, all on World. The local function Code registers each change: it finds
 * the actor, takes World.Gate, runs a method that returns a Ret code and sends that number as
 * text. The change methods take no lock themselves, so a new caller must hold the gate. They parse
 * the body first, then check the actor and the clan, and write only when nothing has refused.
 * Requests wait in World.ActionRequests until ApproveV2 or CancelV2 settles them, or until another
 * change makes them pointless.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Fakes.Accounts;
using Fakes.Clans;
using Microsoft.AspNetCore.Http;

namespace Fakes.Web;

// The rest of the clan action set: membership changes, texts, creation, the lists and the
// rankings. Changes answer a bare code (creation a string literal); the actor is the token's
// account, and the authority rules are the server's: a smaller authority outranks a larger one,
// only the leader and the vice leader manage.
public sealed partial class FakeWebApi
{
    public const string ClanV2Root = "/api/ClanV2/";
    public const string ClanV2RequestEntryPath = ClanV2Root + "RequestEntryInClan";
    public const string ClanV2DemotePath = ClanV2Root + "DemoteUser";
    public const string ClanV2PromotePath = ClanV2Root + "PromoteUser";
    public const string ClanV2RemovePath = ClanV2Root + "RemoveUser";
    public const string ClanV2ApprovePath = ClanV2Root + "ApproveRequest";
    public const string ClanV2CancelPath = ClanV2Root + "ClanCancelRequest";
    public const string ClanV2LeavePath = ClanV2Root + "LeaveClan";
    public const string ClanV2CreatePath = ClanV2Root + "CreateClan";
    public const string ClanV2MottoPath = ClanV2Root + "UpdateMotto";
    public const string ClanV2MotdPath = ClanV2Root + "UpdateMotd";
    public const string ClanV2NameTagPath = ClanV2Root + "UpdateNameTag";
    public const string ClanV2BadgePath = ClanV2Root + "UpdateBadge";
    public const string ClanV2InvitesPath = ClanV2Root + "GetInvites";
    public const string ClanV2AllClansPath = ClanV2Root + "GetAllClans";
    public const string ClanV2MembersPath = ClanV2Root + "GetClanMembers";

    /// <summary>
    /// These share one number range with the codes declared beside the invitation route, so a new
    /// code must differ from both sets.
    /// </summary>
    public const int RetNameAlreadyExists = -8, RetTagAlreadyExists = -9, RetAvatarDoesNotExist = -10, RetCantDemote = -12, RetCantPromote = -13,
        RetAlreadyInClan = -15, RetUserNotInClan = -17, RetLeaderCannotLeave = -18, RetInviteDoesNotExists = -19, RetCannotAproveUnilaterally = -20;

    /// <summary>The eight ranking routes; the monthly ones need "Mes" and "Ano".</summary>
    public static readonly IReadOnlyList<(string Path, bool Monthly, bool Players)> ClanRankingRoutes =
    [
        (ClanV2Root + "GetRankingClassicoGeral", false, false),
        (ClanV2Root + "GetRankingRomanoGeral", false, false),
        (ClanV2Root + "GetRankingClassicoMensal", true, false),
        (ClanV2Root + "GetRankingRomanoMensal", true, false),
        (ClanV2Root + "GetRankingClassicoMensalPorUsuario", true, true),
        (ClanV2Root + "GetRankingRomanoMensalPorUsuario", true, true),
        (ClanV2Root + "GetRankingClassicoGeralPorUsuario", false, true),
        (ClanV2Root + "GetRankingRomanoGeralPorUsuario", false, true),
    ];

    private void AddClanActionMoreRoutes()
    {
        // Runs a change as one step under the gate, so checks such as a free name or a free place
        // still hold when the change is written. Being the only place that formats the code, it
        // also keeps the minus sign independent of the machine's culture.
        void Code(string method, string path, Func<string, Account, int> change, ReplyForm form = ReplyForm.Bare) =>
            AddRoute(method, path, form, r =>
            {
                var actor = AccountOf(r)!;
                lock (World.Gate) return change(BodyOf(r), actor).ToString(CultureInfo.InvariantCulture);
            }, requiresToken: true);

        Code("POST", ClanV2RequestEntryPath, RequestEntryV2);
        // Demotion adds to the authority and promotion subtracts, because a larger number is a
        // lower rank.
        Code("POST", ClanV2DemotePath, (b, a) => MoveV2(b, a, +1));
        Code("POST", ClanV2PromotePath, (b, a) => MoveV2(b, a, -1));
        Code("POST", ClanV2RemovePath, RemoveV2);
        Code("POST", ClanV2ApprovePath, ApproveV2);
        Code("POST", ClanV2CancelPath, CancelV2);
        // Leaving needs no body: the actor alone decides which clan is left.
        Code("POST", ClanV2LeavePath, (_, a) => LeaveV2(a));
        // The real server sends the creation's code as a string literal.
        Code("POST", ClanV2CreatePath, CreateV2, ReplyForm.WrappedString);
        // Motto and message differ only in the property written, so TextV2 does the checks and
        // receives the assignment as a delegate.
        Code("PATCH", ClanV2MottoPath, (b, a) => TextV2(b, a, (c, t) => c.Motto = t));
        Code("PATCH", ClanV2MotdPath, (b, a) => TextV2(b, a, (c, t) => c.Motd = t));
        Code("PATCH", ClanV2NameTagPath, NameTagV2);
        Code("PATCH", ClanV2BadgePath, BadgeV2);

        AddRoute("GET", ClanV2InvitesPath, ReplyForm.Bare, r =>
        {
            var actor = AccountOf(r)!;
            lock (World.Gate)
            {
                // An actor without a clan gets an empty list. A member of any rank gets the clan's
                // requests, both invitations sent and join requests received.
                var clan = World.ActionClanOf(actor.AccountId);
                return new JsonArray(World.ActionRequests.Where(q => clan is not null && q.ClanId == clan.Id)
                    .Select(q => (JsonNode)ActionRequestNode(q)).ToArray()).ToJsonString();
            }
        }, requiresToken: true);
        AddRoute("GET", ClanV2AllClansPath, ReplyForm.Bare, _ =>
        {
            lock (World.Gate) return new JsonArray(World.Actions.Select(c => (JsonNode)ActionClanNode(c)).ToArray()).ToJsonString();
        }, requiresToken: true);
        AddRoute("GET", ClanV2MembersPath, ReplyForm.Bare, r =>
        {
            var actor = AccountOf(r)!;
            lock (World.Gate)
            {
                var clan = World.ActionClanOf(actor.AccountId);
                var list = new JsonArray();
                // Members whose id has no account are left out, so the list can be shorter than
                // Members.Count. An actor without a clan gets an empty array.
                if (clan is not null)
                    foreach (var (id, authority) in clan.Members)
                        if (AccountById(id) is { } account)
                            list.Add(new JsonObject { ["User"] = BasicUser(account), ["Role"] = Role(ClanWorld.Roles.First(x => x.Authority == authority)) });
                return list.ToJsonString();
            }
        }, requiresToken: true);
        // The loop variables are new for each route, so each handler keeps its own path, monthly
        // and players values.
        foreach (var (path, monthly, players) in ClanRankingRoutes)
            AddRoute("GET", path, ReplyForm.Bare, r =>
            {
                // Month and year are only checked, not used: a valid pair gives the same rows as
                // the general ranking. Mes=13, or a missing Ano, gives an empty list.
                if (monthly && (!int.TryParse(r.Query["Mes"], out int month) || month is < 1 or > 12 || !int.TryParse(r.Query["Ano"], out _)))
                    return "[]";
                lock (World.Gate) return (players ? PlayerRankingV2() : ClanRankingV2()).ToJsonString();
            }, requiresToken: true);
    }

    private static JsonObject ActionClanNode(ActionClan c) => new()
    {
        ["Id"] = c.Id,
        ["Name"] = c.Name,
        ["Tag"] = c.Tag,
        ["Motto"] = c.Motto,
        ["Motd"] = c.Motd,
        ["IdAvatar"] = c.IdAvatar,
        ["Members"] = null,
    };

    // Points: a hundred a member, so a ranking follows the clans' sizes.
    private JsonArray ClanRankingV2()
    {
        var rows = new JsonArray();
        int position = 1;
        // Equal sizes are ordered by id and still get different positions. Clans 1, 2 and 3 with
        // 3, 5 and 3 members come out as 2, 1, 3 with 500, 300 and 300 points at positions 1, 2
        // and 3.
        foreach (var c in World.Actions.OrderByDescending(c => c.Members.Count).ThenBy(c => c.Id))
            rows.Add(new JsonObject
            {
                ["IdClan"] = c.Id, ["Pontos"] = c.Members.Count * 100, ["Name"] = c.Name, ["Tag"] = c.Tag,
                ["Membros"] = c.Members.Count, ["IdAvatar"] = c.IdAvatar, ["Posicao"] = position++,
            });
        return rows;
    }

    private JsonArray PlayerRankingV2()
    {
        var rows = new JsonArray();
        int position = 1;
        // AccountById can give null for a member, and OfType drops those before the sort reads
        // Rank. Points are a hundred per rank, so rank 4 shows 400, and equal ranks are ordered by
        // account id.
        foreach (var a in World.Actions.SelectMany(c => c.Members.Keys).Select(AccountById).OfType<Account>().OrderByDescending(a => a.Rank).ThenBy(a => a.AccountId))
            rows.Add(new JsonObject
            {
                ["IdUsuario"] = a.AccountId, ["Name"] = a.Nickname, ["Pontos"] = a.Rank * 100, ["IdAvatar"] = 0,
                ["Posicao"] = position++, ["Frame"] = 0, ["IdPatent"] = a.Rank,
            });
        return rows;
    }

    /// <summary>
    /// Gives null both for text that is not JSON and for the JSON literal null, so callers cannot
    /// tell the two apart and treat them alike.
    /// </summary>
    private static JsonNode? ParseBody(string text)
    {
        try { return JsonNode.Parse(text); }
        catch (JsonException) { return null; }
    }

    /// <summary>
    /// Accepts only a bare JSON number that fits an int: 12 is read, while "12" in quotes, 1.5 and
    /// an object all give null.
    /// </summary>
    private static int? IntBody(string text) => ParseBody(text) is JsonValue v && v.TryGetValue(out int n) ? n : null;

    /// <summary>
    /// Both ids must be present as JSON integers; if either is not, the whole pair is null and the
    /// caller answers RetUnknown.
    /// </summary>
    private static (int Clan, int User)? PairBody(string text)
    {
        if (ParseBody(text) is not JsonObject o) return null;
        return o["IdClan"] is JsonValue c && c.TryGetValue(out int clan) && o["IdUser"] is JsonValue u && u.TryGetValue(out int user) ? (clan, user) : null;
    }

    /// <summary>
    /// True for the vice leader's authority and anything smaller, which takes in the leader.
    /// </summary>
    private static bool Manages(int authority) => authority <= ClanWorld.ViceLeader;

    // The actor's clan and authority, or the code that refuses them.
    private (ActionClan Clan, int Authority)? Manager(Account actor, out int refusal)
    {
        // Callers return this code when the result is null, so each path that returns null must
        // set a refusal first; otherwise a refused change would be answered as RetOkay.
        refusal = RetOkay;
        var clan = World.ActionClanOf(actor.AccountId);
        if (clan is null)
        {
            refusal = RetManagerNotInSameClan;
            return null;
        }
        // The indexer throws for a user who is not a member, so this depends on ActionClanOf
        // returning a clan that lists the actor.
        int authority = clan.Members[actor.AccountId];
        if (!Manages(authority))
        {
            refusal = RetManagerLackAuthority;
            return null;
        }
        return (clan, authority);
    }

    /// <summary>
    /// Called by RemoveV2 and LeaveV2 after the user has been taken out of Members, so the world
    /// hears of the departure once it has happened.
    /// </summary>
    private void LeaveChat(int userId, int clanId) => World.NotifyLeft(userId, clanId);

    private int RequestEntryV2(string body, Account actor)
    {
        if (IntBody(body) is not { } clanId) return RetUnknown;
        var clan = World.Actions.FirstOrDefault(c => c.Id == clanId);
        if (clan is null) return RetClanDoesNotExist;
        // Must stay ahead of the next check: ActionClanOf also finds this very clan, so in the
        // other order a member would be told of another clan.
        if (clan.Members.ContainsKey(actor.AccountId)) return RetAlreadyInClan;
        if (World.ActionClanOf(actor.AccountId) is not null) return RetUserInAnotherClan;
        if (clan.Members.Count >= World.MaxMembers) return RetClanIsFull;
        // An invitation already waiting counts as well, so a pair of clan and user has at most one
        // request open through this check and the one in InviteV2.
        if (World.ActionRequests.Any(q => q.ClanId == clanId && q.UserId == actor.AccountId)) return RetInviteAlreadyExists;
        World.ActionRequests.Add(new ActionRequest(clanId, actor.AccountId, IsUserRequest: true));
        return RetOkay;
    }

    private int MoveV2(string body, Account actor, int step)
    {
        if (IntBody(body) is not { } user) return RetUnknown;
        if (Manager(actor, out int refusal) is not { } me) return refusal;
        if (!me.Clan.Members.TryGetValue(user, out int authority)) return RetUserNotInClan;
        // Equal authority is refused too, which also stops managers from moving themselves.
        if (authority <= me.Authority) return RetManagerLackAuthority;
        var role = ClanWorld.Roles.First(r => r.Authority == authority);
        // The same code answers a role that may not move and a step that leads nowhere, so the
        // client learns only the direction that failed.
        int cant = step > 0 ? RetCantDemote : RetCantPromote;
        if (step > 0 ? !role.CanBeDemoted : !role.CanBePromoted) return cant;
        // If the manager's authority is 1 and the member's is 2, a promotion gives next = 1 and is
        // refused. The test against Roles keeps undefined authorities out of Members, where the
        // First lookups would throw on them.
        int next = authority + step;
        // Nobody is raised to the manager's own rank or above it.
        if (next <= me.Authority || ClanWorld.Roles.All(r => r.Authority != next)) return cant;
        me.Clan.Members[user] = next;
        return RetOkay;
    }

    private int RemoveV2(string body, Account actor)
    {
        if (IntBody(body) is not { } user) return RetUnknown;
        if (Manager(actor, out int refusal) is not { } me) return refusal;
        if (!me.Clan.Members.TryGetValue(user, out int authority)) return RetUserNotInClan;
        // Since the actor's own authority equals itself, managers cannot remove themselves here.
        // The actor therefore stays in the clan, and it cannot become empty by this route.
        if (authority <= me.Authority) return RetManagerLackAuthority;
        me.Clan.Members.Remove(user);
        LeaveChat(user, me.Clan.Id);
        return RetOkay;
    }

    // A join request is approved by a manager of the clan; an invitation by the invited player,
    // who leaves any other clan for it.
    private int ApproveV2(string body, Account actor)
    {
        if (PairBody(body) is not { } pair) return RetUnknown;
        // The request must exist before rights are looked at, because its IsUserRequest flag
        // decides who may approve it.
        var request = World.ActionRequests.FirstOrDefault(q => q.ClanId == pair.Clan && q.UserId == pair.User);
        if (request is null) return RetInviteDoesNotExists;
        var clan = World.Actions.FirstOrDefault(c => c.Id == pair.Clan);
        if (clan is null) return RetClanDoesNotExist;
        if (request.IsUserRequest)
        {
            if (!clan.Members.TryGetValue(actor.AccountId, out int authority) || !Manages(authority)) return RetManagerLackAuthority;
            // A join request never moves a player out of another clan; the approval is refused
            // instead. Only an accepted invitation goes on to the leaving step below.
            if (World.ActionClanOf(pair.User) is not null) return RetUserInAnotherClan;
        }
        else if (pair.User != actor.AccountId) return RetCannotAproveUnilaterally;
        if (clan.Members.ContainsKey(pair.User)) return RetAlreadyInClan;
        // Checked before the old clan is left, so a player is not taken out of one clan and then
        // refused by the next.
        if (clan.Members.Count >= World.MaxMembers) return RetClanIsFull;
        // Only an invitation gets here with an old clan, so pair.User is the actor and
        // LeaveV2(actor) removes the right player.
        if (World.ActionClanOf(pair.User) is { } old)
        {
            // Repeats LeaveV2's own leader rule because the result of the call below is not looked
            // at; without it, a refused leave would still be followed by joining the new clan.
            if (old.Members[pair.User] == ClanWorld.Lider && old.Members.Count > 1) return RetLeaderCannotLeave;
            LeaveV2(actor);
        }
        clan.Members[pair.User] = ClanWorld.Recruta;
        // Drops the user's requests to other clans along with this one, as a player belongs to one
        // clan of this set at a time.
        World.ActionRequests.RemoveAll(q => q.UserId == pair.User);
        return RetOkay;
    }

    private int CancelV2(string body, Account actor)
    {
        if (PairBody(body) is not { } pair) return RetUnknown;
        var request = World.ActionRequests.FirstOrDefault(q => q.ClanId == pair.Clan && q.UserId == pair.User);
        if (request is null) return RetInviteDoesNotExists;
        // The user named in the request may cancel it alone, whether it is an invitation or a join
        // request. Anyone else must manage the clan concerned.
        if (pair.User != actor.AccountId)
        {
            var clan = World.Actions.FirstOrDefault(c => c.Id == pair.Clan);
            if (clan is null || !clan.Members.TryGetValue(actor.AccountId, out int authority) || !Manages(authority)) return RetManagerLackAuthority;
        }
        World.ActionRequests.Remove(request);
        return RetOkay;
    }

    // A leader alone dissolves the clan by leaving it.
    private int LeaveV2(Account actor)
    {
        var clan = World.ActionClanOf(actor.AccountId);
        if (clan is null) return RetUserNotInClan;
        // A leader among three members is refused with -18, while a leader who is the only member
        // passes, leaves a count of 0 and so dissolves the clan.
        if (clan.Members[actor.AccountId] == ClanWorld.Lider && clan.Members.Count > 1) return RetLeaderCannotLeave;
        clan.Members.Remove(actor.AccountId);
        if (clan.Members.Count == 0)
        {
            World.Actions.Remove(clan);
            // Requests go together with the clan, so none is left pointing to an id that no longer
            // exists.
            World.ActionRequests.RemoveAll(q => q.ClanId == clan.Id);
        }
        LeaveChat(actor.AccountId, clan.Id);
        return RetOkay;
    }

    /// <summary>
    /// Names are compared without regard to case. A rename passes its own clan as except, so
    /// keeping the name or changing only its case is not a clash; a creation passes null and is
    /// compared with all clans.
    /// </summary>
    private bool NameTaken(string name, ActionClan? except) =>
        World.Actions.Any(c => c != except && string.Equals(c.Name, name, StringComparison.OrdinalIgnoreCase));

    private bool TagTaken(string tag, ActionClan? except) =>
        World.Actions.Any(c => c != except && string.Equals(c.Tag, tag, StringComparison.OrdinalIgnoreCase));

    private int CreateV2(string body, Account actor)
    {
        if (ParseBody(body) is not JsonObject o) return RetUnknown;
        string name = Str(o, "Name") ?? "", tag = Str(o, "Tag") ?? "";
        // A missing or non-integer badge becomes 0, which the range check below refuses as
        // RetAvatarDoesNotExist.
        int avatar = o["IdAvatar"] is JsonValue v && v.TryGetValue(out int n) ? n : 0;
        if (World.ActionClanOf(actor.AccountId) is not null) return RetUserInAnotherClan;
        if (NameTaken(name, null)) return RetNameAlreadyExists;
        if (TagTaken(tag, null)) return RetTagAlreadyExists;
        if (avatar < 1 || avatar > Badges.Length) return RetAvatarDoesNotExist;
        // The id is taken only after the last check, so a refused creation uses none up.
        var clan = new ActionClan { Id = World.NewActionId(), Name = name, Tag = tag, Motto = Str(o, "Motto") ?? "", Motd = Str(o, "Motd") ?? "", IdAvatar = avatar };
        clan.Members[actor.AccountId] = ClanWorld.Lider;
        World.Actions.Add(clan);
        // The founder now has a clan, so invitations and join requests still waiting for that
        // player are dropped, as ApproveV2 does.
        World.ActionRequests.RemoveAll(q => q.UserId == actor.AccountId);
        return RetOkay;
    }

    private int TextV2(string body, Account actor, Action<ActionClan, string> write)
    {
        // The body is read before the rank, so a body without the text gives RetUnknown even to an
        // actor who may not manage.
        if (Str(ParseBody(body), "Text") is not { } text) return RetUnknown;
        if (Manager(actor, out int refusal) is not { } me) return refusal;
        write(me.Clan, text);
        return RetOkay;
    }

    private int NameTagV2(string body, Account actor)
    {
        var o = ParseBody(body);
        if (Str(o, "Name") is not { } name || Str(o, "Tag") is not { } tag) return RetUnknown;
        if (Manager(actor, out int refusal) is not { } me) return refusal;
        // Both checks come before the assignment, so name and tag change together or not at all.
        if (NameTaken(name, me.Clan)) return RetNameAlreadyExists;
        if (TagTaken(tag, me.Clan)) return RetTagAlreadyExists;
        (me.Clan.Name, me.Clan.Tag) = (name, tag);
        return RetOkay;
    }

    private int BadgeV2(string body, Account actor)
    {
        if (IntBody(body) is not { } badge) return RetUnknown;
        if (Manager(actor, out int refusal) is not { } me) return refusal;
        // Badge ids are those of BadgeCatalogue, index plus one: 1 is the first badge,
        // Badges.Length the last, and 0 is refused.
        if (badge < 1 || badge > Badges.Length) return RetAvatarDoesNotExist;
        me.Clan.IdAvatar = badge;
        return RetOkay;
    }
}

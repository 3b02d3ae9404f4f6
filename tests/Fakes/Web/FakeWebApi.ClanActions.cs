/*
 * Serves the badge catalogue, the clan roles, a player's pending clan requests and the sending of
 * invitations, and adds the clan fields to a login reply. Clan state lives in World and is read
 * and changed under World.Gate, which the route handler or the method itself takes;
 * ActionRequestNode and InviteV2 expect their caller to hold it. An invitation only adds an entry
 * to World.ActionRequests, and the invited player becomes a member later, through ApproveV2.
 * LoginWithBases calls AddClanLogin once the basic reply exists.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Fakes.Accounts;
using Fakes.Clans;
using Microsoft.AspNetCore.Http;

namespace Fakes.Web;

// The clan action set's routes the login and the invitation use, the badge catalogue, and
// the clan part of the login reply (all three back ends). The action set answers its lists
// raw and its changes as a bare code; its actor is the token's account.
public sealed partial class FakeWebApi
{
    public const string ClanBadgesPath = "/api/Config/GetClanBadges";
    public const string ClanRolesPath = "/api/ClanV2/GetRoles";
    public const string ClanV2UserRequestsPath = "/api/ClanV2/GetUserRequests";
    public const string ClanV2InvitePath = "/api/ClanV2/InviteUser";

    // Codes of the action set.
    public const int RetOkay = 0, RetClanDoesNotExist = -1, RetUserDoesNotExist = -2, RetUserInAnotherClan = -3, RetClanIsFull = -4,
        RetManagerNotInSameClan = -6, RetManagerLackAuthority = -7, RetInviteAlreadyExists = -16, RetUnknown = -1000;

    /// <summary>
    /// The handlers that need the actor use AccountOf(r)! with no null check, so they rely on
    /// requiresToken having turned away a request without an account.
    /// </summary>
    private void AddClanActionRoutes()
    {
        // Read unwrapped by the client: the real server sends it as a string literal.
        AddRoute("GET", ClanBadgesPath, ReplyForm.WrappedString, _ => BadgeCatalogue().ToJsonString(), requiresToken: true);
        AddRoute("GET", ClanRolesPath, ReplyForm.Bare, _ => RoleList().ToJsonString(), requiresToken: true);
        AddRoute("GET", ClanV2UserRequestsPath, ReplyForm.Bare, r => ActionUserRequests(AccountOf(r)!).ToJsonString(), requiresToken: true);
        AddRoute("POST", ClanV2InvitePath, ReplyForm.Bare, r =>
        {
            var actor = AccountOf(r)!;
            // The gate is held for the whole of InviteV2, so no other change made under it can
            // come between its checks and its Add. The invariant culture fixes the minus sign: -16
            // is sent as "-16" on any machine.
            lock (World.Gate) return InviteV2(BodyOf(r), actor).ToString(CultureInfo.InvariantCulture);
        }, requiresToken: true);
    }

    /// <summary>One badge per catalogue badge: id from 1, the content id as its picture, the first three free.</summary>
    public static JsonArray BadgeCatalogue()
    {
        var list = new JsonArray();
        // Ids are the index plus one, so the valid ones run from 1 to Badges.Length, the range
        // CreateV2 and BadgeV2 accept. Indexes 0, 1 and 2, which are ids 1, 2 and 3, are marked
        // free.
        for (int i = 0; i < Badges.Length; i++)
            list.Add(new JsonObject
            {
                ["Id"] = i + 1,
                ["Url"] = Badges[i].Id,
                ["Free"] = i < 3,
                ["Local"] = false,
                ["Hex1"] = Badges[i].Background,
                ["Hex2"] = Badges[i].Symbol,
                ["Fk"] = null,
            });
        return list;
    }

    /// <summary>
    /// Builds a new object on each call, because a JsonNode can have only one parent and the same
    /// role may appear several times in a member list.
    /// </summary>
    private static JsonObject Role(ActionRole role) => new()
    {
        ["Type"] = role.Type,
        ["authority"] = role.Authority,
        ["can_recruit"] = role.CanRecruit,
        ["can_be_promoted"] = role.CanBePromoted,
        ["can_be_demoted"] = role.CanBeDemoted,
    };

    public static JsonArray RoleList() => new(ClanWorld.Roles.Select(r => (JsonNode)Role(r)).ToArray());

    /// <summary>
    /// The caller must hold World.Gate. A request whose clan or user cannot be found still gives a
    /// full record, with 0 or an empty text in the fields that are missing.
    /// </summary>
    private JsonObject ActionRequestNode(ActionRequest q)
    {
        var clan = World.Actions.FirstOrDefault(c => c.Id == q.ClanId);
        return new JsonObject
        {
            ["BadgeId"] = clan?.IdAvatar ?? 0,
            ["InvitedId"] = q.UserId,
            ["InvitedName"] = AccountById(q.UserId)?.Nickname ?? "",
            ["ClanId"] = q.ClanId,
            ["ClanName"] = clan?.Name ?? "",
            ["ClanTag"] = clan?.Tag ?? "",
            ["IsUserRequest"] = q.IsUserRequest,
        };
    }

    /// <summary>
    /// Selects by user alone, so both invitations to the actor and the actor's own join requests
    /// are listed; IsUserRequest tells them apart. ToArray runs the query inside the lock, and the
    /// nodes returned hold copied values that can be serialized after it is released.
    /// </summary>
    private JsonArray ActionUserRequests(Account actor)
    {
        lock (World.Gate)
            return new JsonArray(World.ActionRequests.Where(q => q.UserId == actor.AccountId).Select(q => (JsonNode)ActionRequestNode(q)).ToArray());
    }

    private int InviteV2(string text, Account actor)
    {
        // Three ways of failing end in RetUnknown: a missing field is a null reference, a string
        // in place of a number is an InvalidOperationException, and a number such as 1.5 is a
        // FormatException.
        int clanId, manager, user;
        try
        {
            if (JsonNode.Parse(text) is not JsonObject o) return RetUnknown;
            clanId = o["IdClan"]!.GetValue<int>();
            manager = o["IdManager"]!.GetValue<int>();
            user = o["IdUser"]!.GetValue<int>();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NullReferenceException or FormatException)
        {
            return RetUnknown;
        }
        // The inviting member named in the body must be the token's own account.
        if (manager != actor.AccountId) return RetManagerLackAuthority;
        var clan = World.Actions.FirstOrDefault(c => c.Id == clanId);
        if (clan is null) return RetClanDoesNotExist;
        // The checks run from the clan to the actor to the invited user, and the first that fails
        // decides the code.
        if (!clan.Members.TryGetValue(actor.AccountId, out int authority)) return RetManagerNotInSameClan;
        // The right to invite comes from the role's CanRecruit flag, not from Manages. First
        // throws when no role has this authority, so each value stored in Members must belong to
        // an entry of ClanWorld.Roles.
        if (!ClanWorld.Roles.First(r => r.Authority == authority).CanRecruit) return RetManagerLackAuthority;
        if (AccountById(user) is null) return RetUserDoesNotExist;
        if (World.ActionClanOf(user) is not null) return RetUserInAnotherClan;
        if (clan.Members.Count >= World.MaxMembers) return RetClanIsFull;
        // An open request in either direction blocks the invitation, so a player who has already
        // asked to join also gives -16.
        if (World.ActionRequests.Any(q => q.ClanId == clanId && q.UserId == user)) return RetInviteAlreadyExists;
        World.ActionRequests.Add(new ActionRequest(clanId, user, IsUserRequest: false));
        return RetOkay;
    }

    // ---- The clan part of the login reply ----

    private void AddClanLogin(Account account, JsonObject reply)
    {
        // One lock spans the three clan lookups, the member limit and the chat flag, so the reply
        // shows a single moment of the world.
        lock (World.Gate)
        {
            // Works only on a reply shaped like that of LoginReply: UserData here, and Config and
            // DarkFeature at the end, must already be objects.
            var user = (JsonObject)reply["UserData"]!;
            user["NovoCla"] = World.ServiceClanOf(account.AccountId) is { } service ? Summary(service) : null;
            // The member list is left to the client to load.
            user["ClanV2"] = World.ActionClanOf(account.AccountId) is { } action ? new JsonObject
            {
                ["Id"] = action.Id,
                ["Name"] = action.Name,
                ["Tag"] = action.Tag,
                ["Motto"] = action.Motto,
                ["Motd"] = action.Motd,
                ["IdAvatar"] = action.IdAvatar,
                ["Members"] = null,
            } : null;
            // The amount counts only members whose status is 2, while IdStatus is the player's own
            // status, whatever it is. With statuses 2, 2 and 1, the third player sees an amount of
            // 2.
            user["Cla"] = World.OlderClanOf(account.AccountId) is { } older ? new JsonObject
            {
                ["Id"] = older.Id,
                ["Nome"] = older.Nome,
                ["Tag"] = older.Tag,
                ["IdEscudo"] = older.IdEscudo,
                ["IdStatus"] = older.Members[account.AccountId].Status,
                ["MembersAmount"] = older.Members.Values.Count(m => m.Status == 2),
                ["NomeMembroPendente"] = null,
                ["IdParticipante"] = account.AccountId,
            } : null;
            ((JsonObject)reply["Config"]!)["MaxNumberOfClansMembers"] = World.MaxMembers;
            ((JsonObject)reply["DarkFeature"]!)["ClanHasChat"] = World.ChatOn;
        }
    }
}

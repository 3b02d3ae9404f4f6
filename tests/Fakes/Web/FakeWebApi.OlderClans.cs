/*
 * Plays the older clan back end on World.Older, under the same gate as the newer clan routes.
 * AddOlderClanRoutes wraps each handler so that it gets the parsed body and the token's account
 * and runs, serialisation included, inside World.Gate. A handler answers with the code of the
 * first check that fails, so the order of checks is part of its behaviour. OlderClan.Members maps
 * a user id to a moderator flag and a status: 1 is an invitation, 2 a full member, and other
 * values are handled as join requests. A player may have open entries in several clans; joining or
 * founding one clears the rest.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Fakes.Accounts;
using Fakes.Clans;
using Microsoft.AspNetCore.Http;

namespace Fakes.Web;

// The older clan back end's routes ("Cla/…", "ClaMember/…", "RankingCla"): every reply is a
// ClanResponse whose Code is 0 on success. The actor is the token's account; a body naming
// another player as the acting moderator is refused with code 6.
public sealed partial class FakeWebApi
{
    /// <summary>
    /// OlderUserNotInClan answers when an entry is missing or has the wrong status for the step,
    /// OlderNotMember when the clan has no entry at all for the player to be removed. OlderInternal
    /// covers both an unreadable body and a shield number out of range.
    /// </summary>
    public const int OlderOk = 0, OlderInvitationWaits = 1, OlderNameTaken = 3, OlderTagTaken = 4, OlderLevelTooLow = 5,
        OlderNotModerator = 6, OlderModeratorNotInClan = 7, OlderUserNotInClan = 8, OlderNoClan = 9, OlderNoPlayer = 10,
        OlderInAnotherClan = 12, OlderInternal = 13, OlderFull = 14, OlderNotMember = 16, OlderInviteSent = 17;
    /// <summary>
    /// The limit itself is too low: level 10 is refused and 11 may found a clan.
    /// </summary>
    public const int OlderMinLevel = 10;

    private void AddOlderClanRoutes()
    {
        void Add(string path, Func<JsonNode?, Account, JsonObject> handler) =>
            AddRoute("POST", "/api/" + path, ReplyForm.WrappedString, r =>
            {
                var actor = AccountOf(r)!;
                JsonNode? body;
                string text = BodyOf(r);
                // An empty body becomes null, which Str reads as null and OlderLong as 0, so
                // handlers need no separate check for it.
                try { body = text.Trim().Length == 0 ? null : JsonNode.Parse(text); }
                catch (JsonException) { return OlderReply(OlderInternal).ToJsonString(); }
                lock (World.Gate) return handler(body, actor).ToJsonString();
            }, requiresToken: true);
        Add("Cla/CheckMemberStatus", CheckMemberStatus);
        // The filter is lazy, but OlderReply turns it into an array at once, while the gate is
        // still held.
        Add("Cla/SearchClan", (b, _) => OlderReply(OlderOk, World.Older.Where(c => Matches(c, b is JsonValue v && v.TryGetValue(out string? s) ? s ?? "" : ""))));
        Add("Cla/CreateClan", CreateOlderClan);
        Add("Cla/AddMemberToClan", AddOlderMember);
        Add("ClaMember/AnswerClanMember", AnswerOlderMember);
        Add("Cla/KickClanMember", KickOlderMember);
        Add("Cla/GetClanMembers", (b, _) => OlderMembers(b, ranked: false));
        Add("RankingCla", (b, _) => OlderMembers(b, ranked: true));
        Add("Cla/SetClanModerator", SetOlderModerator);
        Add("ClaMember/LeaveClan", LeaveOlderClan);
        Add("Cla/EditClanAvatar", EditOlderAvatar);
        AddOlderClanExtraRoutes();
    }

    private static bool Matches(OlderClan c, string text) =>
        text.Length == 0 || c.Nome.Contains(text, StringComparison.OrdinalIgnoreCase) || c.Tag.Contains(text, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// MembersAmount counts Status 2 alone: two members, an invitation and a request give 2.
    /// </summary>
    private static JsonObject OlderNode(OlderClan c) => new()
    {
        ["Id"] = c.Id,
        ["Id_Clan"] = c.Id_Clan,
        ["Nome"] = c.Nome,
        ["Tag"] = c.Tag,
        ["IdEscudo"] = c.IdEscudo,
        ["MembersAmount"] = c.Members.Values.Count(m => m.Status == 2),
        ["Pontos"] = c.Pontos,
    };

    /// <summary>
    /// Clans and Members are empty arrays when not given, never null or absent.
    /// </summary>
    private static JsonObject OlderReply(int code, IEnumerable<OlderClan>? clans = null, JsonArray? members = null) => new()
    {
        ["Code"] = code,
        ["Clans"] = new JsonArray((clans ?? []).Select(c => (JsonNode)OlderNode(c)).ToArray()),
        ["Members"] = members ?? new JsonArray(),
    };

    private static long OlderLong(JsonNode? b, string key) => Num(b, key) ?? 0;

    private OlderClan? OlderById(long id) => World.Older.FirstOrDefault(c => c.Id == id);

    private bool IsModerator(OlderClan clan, int userId) => clan.Members.TryGetValue(userId, out var m) && m.Moderator && m.Status == 2;

    private JsonObject CheckMemberStatus(JsonNode? b, Account actor)
    {
        if (OlderLong(b, "IdMember") != actor.AccountId) return OlderReply(OlderNotModerator);
        // Reports one invitation, the first in World.Older. If two clans have invited the player,
        // the second shows once the first is refused; accepting the first removes it.
        var invited = World.Older.FirstOrDefault(c => c.Members.TryGetValue(actor.AccountId, out var m) && m.Status == 1);
        return invited is null ? OlderReply(OlderOk) : OlderReply(OlderInvitationWaits, [invited]);
    }

    private JsonObject CreateOlderClan(JsonNode? b, Account actor)
    {
        if (actor.Level <= OlderMinLevel) return OlderReply(OlderLevelTooLow);
        if (World.Older.Any(c => c.Members.TryGetValue(actor.AccountId, out var m) && m.Status == 2)) return OlderReply(OlderInAnotherClan);
        string nome = Str(b, "Nome") ?? "", tag = Str(b, "Tag") ?? "";
        // Name goes before tag, so a clan that clashes on both gets code 3, not 4.
        if (World.Older.Any(c => c.Nome.Equals(nome, StringComparison.OrdinalIgnoreCase))) return OlderReply(OlderNameTaken);
        if (World.Older.Any(c => c.Tag.Equals(tag, StringComparison.OrdinalIgnoreCase))) return OlderReply(OlderTagTaken);
        var clan = World.AddOlderClan(nome, tag, actor.AccountId);
        clan.IdEscudo = (int)OlderLong(b, "IdEscudo");
        // These can only be invitations or requests, as a full membership was refused above, so no
        // other clan loses a member here.
        foreach (var other in World.Older.Where(c => c != clan)) other.Members.Remove(actor.AccountId);
        GrantOlderAchievement(actor.AccountId, OlderFounderAchievement);
        return OlderReply(OlderOk, [clan]);
    }

    // A moderator invites a player by nickname.
    private JsonObject AddOlderMember(JsonNode? b, Account actor)
    {
        if (OlderLong(b, "IdModerator") != actor.AccountId) return OlderReply(OlderNotModerator);
        var clan = OlderById(OlderLong(b, "IdClan"));
        if (clan is null) return OlderReply(OlderNoClan);
        if (!IsModerator(clan, actor.AccountId)) return OlderReply(OlderNotModerator);
        var user = Accounts.Find(Str(b, "Nickname") ?? "");
        if (user is null) return OlderReply(OlderNoPlayer);
        // An entry of any status answers this, a full member of the clan included, so the write
        // below never replaces one.
        if (clan.Members.ContainsKey(user.AccountId)) return OlderReply(OlderInviteSent);
        if (World.Older.Any(c => c.Members.TryGetValue(user.AccountId, out var m) && m.Status == 2)) return OlderReply(OlderInAnotherClan);
        // Open invitations take no place. With one place left two players can be invited, and
        // AnswerOlderMember, which counts again, gives the second to accept code 14.
        if (clan.Members.Values.Count(m => m.Status == 2) >= World.MaxMembers) return OlderReply(OlderFull);
        clan.Members[user.AccountId] = (false, 1);
        return OlderReply(OlderOk);
    }

    // An invitation is answered by the invited player, a join request by a moderator.
    private JsonObject AnswerOlderMember(JsonNode? b, Account actor)
    {
        // This route reads the clan from "Id", where the moderator routes use "IdClan".
        var clan = OlderById(OlderLong(b, "Id"));
        if (clan is null) return OlderReply(OlderNoClan);
        int user = (int)OlderLong(b, "IdParticipante");
        if (!clan.Members.TryGetValue(user, out var m) || m.Status == 2) return OlderReply(OlderUserNotInClan);
        bool allowed = m.Status == 1 ? user == actor.AccountId : IsModerator(clan, actor.AccountId);
        if (!allowed) return OlderReply(OlderNotModerator);
        if (clan.Members.Values.Count(x => x.Status == 2) >= World.MaxMembers) return OlderReply(OlderFull);
        // Joining ends the player's entries in the other clans, keeping one membership per player.
        foreach (var other in World.Older.Where(c => c != clan)) other.Members.Remove(user);
        clan.Members[user] = (false, 2);
        // Goes to the player who joined, who is not the actor when a moderator accepts a request.
        GrantOlderAchievement(user, OlderMemberAchievement);
        return OlderReply(OlderOk);
    }

    // Removing a member or refusing a request (a moderator), or refusing an invitation and withdrawing one's own request (the player).
    private JsonObject KickOlderMember(JsonNode? b, Account actor)
    {
        var clan = OlderById(OlderLong(b, "IdClan"));
        if (clan is null) return OlderReply(OlderNoClan);
        int member = (int)OlderLong(b, "IdMember");
        if (!clan.Members.TryGetValue(member, out var m)) return OlderReply(OlderNotMember);
        // The member himself may always go: leaving, refusing an invitation, withdrawing a request.
        bool self = member == actor.AccountId;
        // A moderator cannot remove another moderator; SetOlderModerator has to take the rank away
        // first. A player removing himself needs no rank.
        if (!self && !(IsModerator(clan, actor.AccountId) && !m.Moderator)) return OlderReply(OlderNotModerator);
        clan.Members.Remove(member);
        // Invitations and requests do not keep a clan alive: when the last full member goes, the
        // clan goes too.
        if (clan.Members.Values.All(x => x.Status != 2)) World.Older.Remove(clan);
        return OlderReply(OlderOk);
    }

    private JsonObject OlderMembers(JsonNode? b, bool ranked)
    {
        // The body is the bare clan id, such as 12, not an object. Anything else reads as 0.
        long id = b is JsonValue v && v.TryGetValue(out long n) ? n : 0;
        var clan = OlderById(id);
        if (clan is null) return OlderReply(OlderNoClan);
        // Invitations are no rows of the list; the ranking holds members only, by points.
        var rows = clan.Members.Where(p => p.Value.Status != 1).Select(p => (Id: p.Key, p.Value.Moderator, p.Value.Status, Account: AccountById(p.Key))).ToList();
        // Ties go to the lower id, which keeps the order fixed: 50 points for player 9 and 30 each
        // for players 7 and 3 give 9, 3, 7. A player without points counts as 0.
        if (ranked) rows = rows.Where(r => r.Status == 2).OrderByDescending(r => clan.Points.GetValueOrDefault(r.Id)).ThenBy(r => r.Id).ToList();
        var list = new JsonArray();
        for (int i = 0; i < rows.Count; i++)
        {
            var row = new JsonObject
            {
                ["IdUsuario"] = rows[i].Id,
                ["IdClan"] = clan.Id,
                ["IdStatus"] = rows[i].Status,
                ["Avatar"] = rows[i].Account?.Avatar ?? "",
                ["Nickname"] = rows[i].Account?.Nickname ?? "",
                ["isModerator"] = rows[i].Moderator,
                ["isVip"] = false,
                ["Points"] = ranked ? clan.Points.GetValueOrDefault(rows[i].Id) : 0,
            };
            // The member list carries no rank; the points ranking does.
            if (ranked) row["Pos"] = i + 1;
            list.Add(row);
        }
        return OlderReply(OlderOk, null, list);
    }

    private JsonObject SetOlderModerator(JsonNode? b, Account actor)
    {
        if (OlderLong(b, "IdModerator") != actor.AccountId) return OlderReply(OlderNotModerator);
        var clan = OlderById(OlderLong(b, "IdClan"));
        if (clan is null) return OlderReply(OlderNoClan);
        if (!IsModerator(clan, actor.AccountId)) return OlderReply(OlderNotModerator);
        int member = (int)OlderLong(b, "IdMember");
        if (!clan.Members.TryGetValue(member, out var m) || m.Status != 2) return OlderReply(OlderUserNotInClan);
        // Only a JSON true grants the rank; false, a missing value or another kind takes it away.
        bool moderator = b is JsonObject o && o["IsModerator"] is JsonValue v && v.TryGetValue(out bool f) && f;
        clan.Members[member] = (moderator, 2);
        return OlderReply(OlderOk);
    }

    private JsonObject LeaveOlderClan(JsonNode? b, Account actor)
    {
        if (OlderLong(b, "IdMember") != actor.AccountId) return OlderReply(OlderNotModerator);
        var clan = OlderById(OlderLong(b, "IdClan"));
        if (clan is null) return OlderReply(OlderNoClan);
        if (!clan.Members.Remove(actor.AccountId)) return OlderReply(OlderNotMember);
        if (clan.Members.Values.All(m => m.Status != 2)) World.Older.Remove(clan);
        return OlderReply(OlderOk);
    }

    private JsonObject EditOlderAvatar(JsonNode? b, Account actor)
    {
        if (OlderLong(b, "IdModerator") != actor.AccountId) return OlderReply(OlderNotModerator);
        var clan = OlderById(OlderLong(b, "IdClan"));
        if (clan is null) return OlderReply(OlderNoClan);
        if (!IsModerator(clan, actor.AccountId)) return OlderReply(OlderNotModerator);
        int shield = (int)OlderLong(b, "IdEscudo");
        // 0 to 29 are accepted, both ends included; a missing IdEscudo reads as 0 and passes.
        if (shield is < 0 or > 29) return OlderReply(OlderInternal);
        clan.IdEscudo = shield;
        return OlderReply(OlderOk);
    }
}

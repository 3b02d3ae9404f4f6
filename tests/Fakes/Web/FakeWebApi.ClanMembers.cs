/*
 * Handles the clan service's member changes and the life of its join requests and invitations,
 * each method giving an accepted or refused reply. CreateRequest adds a ServiceRequest, and
 * ManageMember settles it for the clan or ProcessRequest for the player. Type 0 is an invitation
 * and 1 a join request; status 1 is open, 2 approved, 3 declined by the receiving side and 4
 * withdrawn by the side that sent it. Settled requests stay in the list, so lookups must filter on
 * status 1. Here a larger role number is the higher rank, unlike in the clan action set.
 */
using System.Text.Json.Nodes;
using Fakes.Accounts;
using Fakes.Clans;
using Microsoft.AspNetCore.Http;

namespace Fakes.Web;

// The clan service's member changes and request answers. The actor is the token's account:
// a body whose manager membership names another user is refused.
public sealed partial class FakeWebApi
{
    public const string ClanFullMessage = "O clã está cheio.";

    // Accept (1) and decline (2) answer a request; promote (10), demote (20) and dismiss (30) change a member below the actor.
    private string ManageMember(HttpRequest r, Account actor)
    {
        var body = Json(r);
        if (MemberUserId(body, "ManagerMember") != actor.AccountId) return Refused(NotYourselfMessage);
        var clan = World.ServiceClanOf(actor.AccountId);
        if (clan is null) return Refused(NoRankMessage);
        int mine = RoleOf(clan, actor.AccountId);
        // A missing action becomes 0, which passes the member checks and ends in the default case.
        int action = (int)(Num(body, "Action") ?? 0);
        if (action is 1 or 2)
        {
            if (mine <= ServiceRoles.Soldier) return Refused(NoRankMessage);
            int user = (int)(Num(body, "UserId") ?? 0);
            if (action == 2)
            {
                // A join request is declined, an invitation of the clan withdrawn.
                var open = World.ServiceRequests.FirstOrDefault(q => q.ClanId == clan.Id && q.UserId == user && q.Status == 1);
                if (open is null) return Refused("Pedido não encontrado.");
                // The clan received a join request, so it declines it (3); it sent an invitation,
                // so it withdraws it (4).
                open.Status = open.Type == 1 ? 3 : 4;
                return Accepted(PendingOfClan(clan.Id));
            }
            // Only a join request is looked for: a clan cannot accept its own invitation for the
            // player.
            var pending = World.ServiceRequests.FirstOrDefault(q => q.ClanId == clan.Id && q.UserId == user && q.Type == 1 && q.Status == 1);
            if (pending is null) return Refused("Pedido não encontrado.");
            if (World.ServiceClanOf(user) is not null) return Refused("O jogador já está em um clã.");
            if (clan.Members.Count >= World.MaxMembers) return Refused(ClanFullMessage);
            pending.Status = 2;
            clan.Members[user] = ServiceRoles.Recruit;
            return Accepted(Members(clan));
        }
        int target = MemberUserId(body, "Member") ?? 0;
        if (!clan.Members.TryGetValue(target, out int theirs)) return Refused("Membro não encontrado.");
        // Equal roles are refused, so actors cannot change themselves, nor anyone at or above
        // their rank.
        if (mine <= ServiceRoles.Soldier || theirs >= mine) return Refused(NoRankMessage);
        switch (action)
        {
            case 10:
                int up = ServiceRoles.Step(theirs, +1);
                // Refuses a promotion that would reach the actor's own role, one where Step
                // returned the role unchanged, and one that would make an owner.
                if (up >= mine || up == theirs || up == ServiceRoles.Owner) return Refused(NoRankMessage);
                clan.Members[target] = up;
                return Accepted(Member(clan, target));
            case 20:
                if (theirs <= ServiceRoles.Recruit) return Refused(NoRankMessage);
                clan.Members[target] = ServiceRoles.Step(theirs, -1);
                return Accepted(Member(clan, target));
            case 30:
                clan.Members.Remove(target);
                return Accepted(Members(clan));
            default:
                return Refused("Ação desconhecida.");
        }
    }

    // The player answers a request of the token's own account: only an invitation is approved,
    // an invitation refused or the player's own join request withdrawn.
    private string ProcessRequest(HttpRequest r, Account actor)
    {
        var body = Json(r);
        var q = World.ServiceRequests.FirstOrDefault(x => x.Id == Str(body, "RequestId"));
        // One message covers an unknown id, a settled request and another player's request, so the
        // reply does not tell them apart.
        if (q is null || q.Status != 1 || q.UserId != actor.AccountId) return Refused("Convite não encontrado.");
        int action = (int)(Num(body, "Action") ?? 0);
        if (action == 20)
        {
            // The mirror of ManageMember: the player declines an invitation (3) or withdraws a
            // join request (4).
            q.Status = q.Type == 0 ? 3 : 4;
            return Accepted(PendingOfUser(actor.AccountId));
        }
        if (action != 10) return Refused("Ação desconhecida.");
        // A join request needs the clan's consent, so its sender cannot approve it here.
        if (q.Type != 0) return Refused("Convite não encontrado.");
        var clan = World.ServiceClanById(q.ClanId);
        if (clan is null) return Refused("Clã não encontrado.");
        if (World.ServiceClanOf(actor.AccountId) is not null) return Refused("Você já está em um clã.");
        if (clan.Members.Count >= World.MaxMembers) return Refused(ClanFullMessage);
        q.Status = 2;
        clan.Members[actor.AccountId] = ServiceRoles.Recruit;
        return Accepted(Summary(clan));
    }

    // A join request names the token's own account; an invitation needs a rank above Soldier in the clan.
    private string CreateRequest(HttpRequest r, Account actor)
    {
        var body = Json(r);
        var clan = World.ServiceClanById(Str(body, "ClanId"));
        if (clan is null) return Refused("Clã não encontrado.");
        int user = (int)(Num(body, "UserId") ?? 0);
        // The default is -1 because 0 means an invitation; a body without a type ends in the
        // unknown-type refusal.
        int type = (int)(Num(body, "Type") ?? -1);
        if (type == 1 && user != actor.AccountId) return Refused(NotYourselfMessage);
        if (type == 0 && RoleOf(clan, actor.AccountId) <= ServiceRoles.Soldier) return Refused(NoRankMessage);
        if (type is not (0 or 1)) return Refused("Tipo desconhecido.");
        if (World.ServiceClanOf(user) is not null) return Refused("O jogador já está em um clã.");
        // Only open requests block a new one, in either direction, so a player may ask again after
        // being declined.
        if (World.ServiceRequests.Any(q => q.ClanId == clan.Id && q.UserId == user && q.Status == 1)) return Refused("Pedido já existe.");
        World.ServiceRequests.Add(new ServiceRequest(World.NewRequestId(), clan.Id, user, type));
        return Accepted(null);
    }
}

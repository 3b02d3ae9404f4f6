using System.Globalization;

namespace Fakes.Clans;

// The three clan back ends of the fakes, as separate in-memory models over one account
// registry: the clan service (string ids, roles 0 to 100), the action set (int32 ids, roles
// by authority) and the older back end (int64 ids, a moderator flag). They are not kept in
// step: an older clan's Id_Clan only names a clan-service clan.

/// <summary>Ranks of the clan service: a higher number is a higher rank.</summary>
public static class ServiceRoles
{
    public const int None = 0, Recruit = 10, Soldier = 20, SquadCommander = 30, General = 40, Owner = 100;
    private static readonly int[] Ladder = [Recruit, Soldier, SquadCommander, General, Owner];

    /// <summary>The next rank up or down; the rank itself at either end.</summary>
    public static int Step(int role, int direction)
    {
        int at = Array.IndexOf(Ladder, role);
        if (at < 0) return role;
        int next = Math.Clamp(at + direction, 0, Ladder.Length - 1);
        return Ladder[next];
    }
}

public sealed class ServiceClan
{
    public required string Id { get; init; }
    public required string Name { get; set; }
    public required string Tag { get; set; }
    public string Motto { get; set; } = "";
    public string Motd { get; set; } = "";
    public int Level { get; set; } = 1;
    public int CreatorId { get; set; }
    /// <summary>User id to role.</summary>
    public Dictionary<int, int> Members { get; } = new();
    /// <summary>Content ids owned, in order of purchase, and which one is in use.</summary>
    public List<string> Inventory { get; } = new();
    public string? ActiveContent { get; set; }
}

public sealed record ServiceRequest(string Id, string ClanId, int UserId, int Type)
{
    /// <summary>1 pending, 2 accepted, 3 declined, 4 canceled.</summary>
    public int Status { get; set; } = 1;
}

/// <summary>An action-set role as the server describes it; a smaller authority is a higher rank.</summary>
public sealed record ActionRole(int Type, int Authority, bool CanRecruit, bool CanBePromoted, bool CanBeDemoted);

public sealed class ActionClan
{
    public required int Id { get; init; }
    public required string Name { get; set; }
    public required string Tag { get; set; }
    public string Motto { get; set; } = "";
    public string Motd { get; set; } = "";
    public int IdAvatar { get; set; } = 1;
    /// <summary>User id to authority.</summary>
    public Dictionary<int, int> Members { get; } = new();
}

public sealed record ActionRequest(int ClanId, int UserId, bool IsUserRequest);

public sealed class OlderClan
{
    public required long Id { get; init; }
    public string? Id_Clan { get; set; }
    public required string Nome { get; set; }
    public required string Tag { get; set; }
    public int IdEscudo { get; set; }
    public long Pontos { get; set; }
    /// <summary>User id to (moderator, status): status 2 member, 4 join request, 1 invitation.</summary>
    public Dictionary<int, (bool Moderator, int Status)> Members { get; } = new();
    /// <summary>User id to the member's points in the clan ranking; none: 0.</summary>
    public Dictionary<int, int> Points { get; } = new();
}

/// <summary>The three models and their locks; every fake of a process shares one.</summary>
public sealed class ClanWorld
{
    public readonly object Gate = new();

    // Action-set roles by authority: Lider 1, ViceLeader 2, AltoEscalao 3, Membro 4, Recruta 5.
    public static readonly IReadOnlyList<ActionRole> Roles =
    [
        new(1, 1, true, false, false),
        new(2, 2, true, false, true),
        new(5, 3, true, true, true),
        new(3, 4, false, true, true),
        new(4, 5, false, true, false),
    ];
    public const int Lider = 1, ViceLeader = 2, AltoEscalao = 3, Membro = 4, Recruta = 5;

    public List<ServiceClan> Service { get; } = new();
    public List<ServiceRequest> ServiceRequests { get; } = new();
    public List<ActionClan> Actions { get; } = new();
    public List<ActionRequest> ActionRequests { get; } = new();
    public List<OlderClan> Older { get; } = new();
    /// <summary>The clan chat switch the login reply carries.</summary>
    public bool ChatOn { get; set; }
    public int MaxMembers { get; set; } = 50;

    /// <summary>A user left an action-set clan (left, was removed, or moved to another); user id, clan id. Raised under <see cref="Gate"/>.</summary>
    public event Action<int, int>? ActionMemberLeft;

    public void NotifyLeft(int userId, int clanId) => ActionMemberLeft?.Invoke(userId, clanId);

    private int nextService = 1, nextRequest = 1, nextAction = 1, nextOlder = 1;

    /// <summary>Every clan and request of the three back ends gone, the switches back to their defaults.</summary>
    public void Clear()
    {
        lock (Gate)
        {
            Service.Clear();
            ServiceRequests.Clear();
            Actions.Clear();
            ActionRequests.Clear();
            Older.Clear();
            ChatOn = false;
            MaxMembers = 50;
        }
    }

    public string NewServiceId() => "clan-" + (nextService++).ToString("000", CultureInfo.InvariantCulture);
    public string NewRequestId() => "req-" + (nextRequest++).ToString("000", CultureInfo.InvariantCulture);
    public int NewActionId() => nextAction++;
    public long NewOlderId() => nextOlder++;

    public ServiceClan? ServiceClanOf(int userId) => Service.FirstOrDefault(c => c.Members.ContainsKey(userId));
    public ServiceClan? ServiceClanById(string? id) => Service.FirstOrDefault(c => c.Id == id);
    public ActionClan? ActionClanOf(int userId) => Actions.FirstOrDefault(c => c.Members.ContainsKey(userId));
    public OlderClan? OlderClanOf(int userId) => Older.FirstOrDefault(c => c.Members.ContainsKey(userId));

    public ServiceClan AddServiceClan(string name, string tag, int ownerId)
    {
        lock (Gate)
        {
            var clan = new ServiceClan { Id = NewServiceId(), Name = name, Tag = tag, CreatorId = ownerId };
            clan.Members[ownerId] = ServiceRoles.Owner;
            Service.Add(clan);
            return clan;
        }
    }

    public ActionClan AddActionClan(string name, string tag, int leaderId)
    {
        lock (Gate)
        {
            var clan = new ActionClan { Id = NewActionId(), Name = name, Tag = tag };
            clan.Members[leaderId] = Lider;
            Actions.Add(clan);
            return clan;
        }
    }

    public OlderClan AddOlderClan(string nome, string tag, int moderatorId, string? serviceId = null)
    {
        lock (Gate)
        {
            var clan = new OlderClan { Id = NewOlderId(), Nome = nome, Tag = tag, Id_Clan = serviceId };
            clan.Members[moderatorId] = (true, 2);
            Older.Add(clan);
            return clan;
        }
    }
}

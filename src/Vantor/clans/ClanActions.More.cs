using Engine;
using Vantor.Zolt;

namespace Vantor;

public static partial class ClanActions
{
    public const string BadgePrefix = "Erro ao atualizar brasão";

    private sealed class Cache
    {
        public List<ClanV2DTO> Clans = new();
    }

    private static readonly HostLocal<Cache> CacheSlot = new(() => new Cache());

    /// <summary>The clan list of the first successful <see cref="GetAllClans"/>; kept for the run.</summary>
    public static List<ClanV2DTO> clans { get => CacheSlot.Value.Clans; set => CacheSlot.Value.Clans = value ?? new(); }

    private static void Post(ServerAPI route, object? body, string prefix, Action? callback, bool named = false) =>
        ServerManager.instance.PostData(route, body, OnCode(prefix, callback, named), null, dontFormat: !named);

    private static void Patch(ServerAPI route, object body, string prefix, Action? callback) =>
        ServerManager.instance.PatchData(route, body, OnCode(prefix, callback), null);

    public static void RequestEntryInClan(int clanId, Action? callback) => Post(ServerAPI.ClanV2_RequestEntryInClan, clanId, RequestEntryPrefix, callback);

    public static void DemoteMember(int memberId, Action? callbackOnSuccess) => Post(ServerAPI.ClanV2_DemoteUser, memberId, DemotePrefix, callbackOnSuccess);

    public static void PromoteMember(int memberId, Action? callbackOnSuccess) => Post(ServerAPI.ClanV2_PromoteUser, memberId, PromotePrefix, callbackOnSuccess);

    public static void RemoveMember(int memberId, Action? callbackOnSuccess) => Post(ServerAPI.ClanV2_RemoveUser, memberId, RemovePrefix, callbackOnSuccess);

    public static void AproveToClan(ClanV2Request request, Action? callbackOnSuccess)
    {
        ArgumentNullException.ThrowIfNull(request);
        Post(ServerAPI.ClanV2_ApproveRequest, new ClanV2RequestPayload(request.ClanId, request.InvitedId), ApprovePrefix, callbackOnSuccess);
    }

    public static void CancelClanInvite(ClanV2RequestPayload data, Action? callbackOnSuccess) =>
        Post(ServerAPI.ClanV2_ClanCancelRequest, data, CancelPrefix, callbackOnSuccess);

    public static void LeaveClan(Action? callback) => Post(ServerAPI.ClanV2_LeaveClan, null, LeavePrefix, callback);

    /// <summary>Sends the record as it stands; the reply is unwrapped and its refusal named.</summary>
    public static void CreateClan(ClanV2DTO data, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(data);
        Post(ServerAPI.ClanV2_CreateClan, data, CreatePrefix, callback, named: true);
    }

    // Without a clan the editors only write into the creation record.
    public static void UpdateMotto(PlainTxt data, Action? callback)
    {
        if (GlobalsClan.ClanV2 is null) callback?.Invoke();
        else Patch(ServerAPI.ClanV2_UpdateMotto, data, MottoPrefix, callback);
    }

    public static void UpdateMotd(PlainTxt data, Action? callback)
    {
        if (GlobalsClan.ClanV2 is null) callback?.Invoke();
        else Patch(ServerAPI.ClanV2_UpdateMotd, data, MotdPrefix, callback);
    }

    public static void UpdateNameTag(string name, string tag, Action? callback)
    {
        if (GlobalsClan.ClanV2 is null) callback?.Invoke();
        else Patch(ServerAPI.ClanV2_UpdateNameTag, new UpdateNameTagPayload(name ?? "", tag ?? ""), NameTagPrefix, callback);
    }

    /// <summary>
    /// Sends the badge id; only a RET_OKAY reply gives the clan the badge and runs the callback,
    /// a refusal shows its code. Without a clan nothing is sent and nothing runs.
    /// </summary>
    public static void UpdateBadge(int badgeId, Action? callback = null)
    {
        if (GlobalsClan.ClanV2 is null) return;
        Patch(ServerAPI.ClanV2_UpdateBadge, badgeId, BadgePrefix, () =>
        {
            ClanBridge.Resolver.GetClan()?.SetBadge(badgeId);
            callback?.Invoke();
        });
    }

    /// <summary>All clans, from the kept list once one arrived; a failure shows the error window and keeps nothing.</summary>
    public static void GetAllClans(Action<List<ClanV2DTO>>? callback)
    {
        if (clans.Count > 0)
        {
            callback?.Invoke(clans);
            return;
        }
        RefreshAllClans(callback);
    }

    /// <summary>Asks for the clan list even when one is kept, and keeps the answer.</summary>
    public static void RefreshAllClans(Action<List<ClanV2DTO>>? callback) =>
        ServerManager.instance.GetData<List<ClanV2DTO>>(ServerAPI.ClanV2_GetAllClans, list =>
        {
            clans = list ?? new();
            callback?.Invoke(clans);
        }, () => PanelsService.Instance?.ShowError(ZoltTypes.ErrorCodes.Exception), dontFormat: true);

    /// <summary>
    /// Loads the player's own clan's members into <paramref name="clan"/>; for the player's clan also
    /// the local member and, for a leader, the clan's pending requests.
    /// </summary>
    public static void GetClanMembers<T>(IClan<T> clan, Action? callback) where T : class, IUser
    {
        ArgumentNullException.ThrowIfNull(clan);
        ServerManager.instance.GetData<List<T>>(ServerAPI.ClanV2_GetClanMembers, list =>
        {
            list ??= new();
            clan.SetMember(list);
            ClanV2MemberDTO? local = null;
            if (ReferenceEquals(clan, GlobalsClan.ClanV2))
            {
                local = list.FirstOrDefault(m => m is not null && m.GetId() == Globals.playerId) as ClanV2MemberDTO;
                if (local is not null) GlobalsClan.LocalMember = local;
            }
            callback?.Invoke();
            if (local?.Role?.Type != ClanV2RolesType.Lider) return;
            ServerManager.instance.GetData<List<ClanV2Request>>(ServerAPI.ClanV2_GetInvites, requests =>
            {
                GlobalsClan.Requests = requests ?? new();
                ClanEvents.ClanRequestUpdate.FireEvent();
            }, () => DebugablePrimitive.log("the clan's requests were not loaded", nameof(GetClanMembers)), dontFormat: true);
        }, () => DebugablePrimitive.log("the clan's members were not loaded", nameof(GetClanMembers)), dontFormat: true);
    }
}

/// <summary>The name-and-tag body of the action set.</summary>
public record struct UpdateNameTagPayload(string Name, string Tag);

public static class IClanExtension
{
    /// <summary>Runs the callback at once when the clan has members, else after a successful member load.</summary>
    public static void GetMemberAndExecute<T>(this IClan<T> clan, Action? callback) where T : class, IUser
    {
        ArgumentNullException.ThrowIfNull(clan);
        if (clan.GetMembers() is { Count: > 0 })
        {
            callback?.Invoke();
            return;
        }
        ClanActions.GetClanMembers(clan, callback);
    }
}

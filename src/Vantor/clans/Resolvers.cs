/*
 * Puts two clan back ends behind one interface: badge, resource path, player's clan, pending
 * requests and invitations. The first awaits ClanService and keeps the request list in its own
 * field, while the second goes through ClanActions callbacks and keeps its state in GlobalsClan.
 * Both answer a request check from the kept list when there is one and ask the server otherwise.
 * Both refuse an invitation to the player or to somebody already in the clan before sending
 * anything.
 */
using Engine;

namespace Vantor;

/// <summary>The resolver of the clan service, the default back end.</summary>
public class OldClanResolver : DebugablePrimitive, IClanResolver<ClanV2MemberDTO>
{
    public const string ResourcePath = "Clan/ClanInstanceOld";

    /// <summary>
    /// The player's pending requests and invitations; null until loaded. Every successful
    /// forced reload of the clan service replaces it and a logout drops it, so it never shows
    /// an earlier account's requests.
    /// </summary>
    public List<ClanRequestDTO>? ClanRequestsResponse;

    public void ConfigureBadge(ClanBadgeController? badge)
    {
        if (badge.Exists()) badge.SetBadge(GlobalsClan.Clan);
    }

    public string GetResourcePath() => ResourcePath;

    public IClan<ClanV2MemberDTO>? GetClan() => GlobalsClan.Clan;

    /// <summary>Asks the server once; later calls answer from the kept list.</summary>
    public void CheckRequests(Action<bool>? callback)
    {
        // An empty list counts as loaded: the callback gets false and the server is not asked
        // again. Only null leads to a request.
        if (ClanRequestsResponse is { } kept)
        {
            callback?.Invoke(kept.Count > 0);
            return;
        }
        _ = LoadRequests(callback);
    }

    /// <summary>
    /// Keeps the list before calling back, so a callback that checks again is answered from it. On
    /// a caught failure the callback is not invoked by the catch, and a list that never arrived
    /// stays null, so the next check asks again.
    /// </summary>
    private async Task LoadRequests(Action<bool>? callback)
    {
        try
        {
            var answer = await ClanService.GetUserClanRequests(ForceRefresh: true, ShowProgress: false, Silent: true)
                ?? throw new InvalidOperationException("no answer");
            ClanRequestsResponse = answer;
            callback?.Invoke(answer.Count > 0);
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException or ArgumentException)
        {
            error("Exception | Check User Clan Request | " + e.Message);
        }
    }

    public void InviteUserToClan(BasicUserDTO user) => _ = Invite(user);

    private static async Task Invite(BasicUserDTO user)
    {
        // Read outside the try so that the catch can use it too.
        var windows = ClanService.Windows;
        try
        {
            // Inside the try on purpose of its effect: a null user ends in the log and the error
            // window instead of an exception for the caller.
            ArgumentNullException.ThrowIfNull(user);
            if (user.UserId == Globals.playerId)
            {
                windows?.ShowError(ZoltTypes.ErrorCodes.CannotInviteYourself);
                return;
            }
            var clan = ClanService.UserClan?.Clan ?? throw new InvalidOperationException("no cached player clan");
            // Compares the clan id on the user record with the cached clan's, so the member list
            // is not needed here.
            if (string.Equals(user.ClanId, clan.Id, StringComparison.Ordinal))
            {
                windows?.ShowError(ZoltTypes.ErrorCodes.ClanMemberAlreadyInClan);
                return;
            }
            bool sent = await ClanService.RequestsMembership(ZoltTypes.ClanRequestType.Invite, clan, user.UserId, ShowProgress: true);
            if (sent) windows?.ShowSuccess(ZoltTypes.SuccessCode.ClanMembershipRequest);
            else windows?.ShowError(ZoltTypes.ErrorCodes.ClanMembershipRequest);
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException or ArgumentException)
        {
            error("User Search Exception | " + e.Message);
            windows?.ShowError(ZoltTypes.ErrorCodes.Exception);
        }
    }
}

/// <summary>The resolver of the clan action set; a plain object, never on a scene object.</summary>
public class NewClanResolver : DebugablePrimitive, IClanResolver<ClanV2MemberDTO>
{
    public const string ResourcePath = "Clan/ClanInstanceNew";
    public const string SelfInviteText = "nao pode se convidar";
    public const string AlreadyMemberText = "ja esta no clan";

    public void ConfigureBadge(ClanBadgeController? badge)
    {
        if (badge.Exists()) badge.SetBadge<ClanV2MemberDTO>(GlobalsClan.ClanV2);
    }

    public string GetResourcePath() => ResourcePath;

    public IClan<ClanV2MemberDTO>? GetClan() => GlobalsClan.ClanV2;

    public void CheckRequests(Action<bool>? callback)
    {
        // The same rule as in the other resolver, but the list lives in GlobalsClan and is shared
        // with whatever else reads it there.
        if (GlobalsClan.UserRequests is { } known)
        {
            callback?.Invoke(known.Count > 0);
            return;
        }
        // The callback takes no data, so the list is read again from GlobalsClan. If it is still
        // null the answer is false.
        ClanActions.GetUserClanRequests(() => callback?.Invoke(GlobalsClan.UserRequests is { Count: > 0 }));
    }

    public void InviteUserToClan(BasicUserDTO user)
    {
        // Here a null user throws to the caller, unlike in the other resolver.
        ArgumentNullException.ThrowIfNull(user);
        if (user.UserId == Globals.playerId)
        {
            ShowPopupEvents.FireErrorPopup.FireEvent(SelfInviteText);
            return;
        }
        if (GlobalsClan.ClanV2 is not { } clan)
        {
            error("no action-set clan to invite into");
            return;
        }
        // Looks by id in the member list held locally, so the answer is only as current as that
        // list.
        if (clan.GetMembers().Any(m => m.GetId() == user.UserId))
        {
            ShowPopupEvents.FireErrorPopup.FireEvent(AlreadyMemberText);
            return;
        }
        ClanActions.InviteToClan(new ClanV2InviteUserPayload(clan.Id, Globals.playerId, user.UserId), () =>
        {
            // The invitation is added to the local list only once the action reports success,
            // built from the clan and user already at hand. It must be added before the event
            // below, because the profile's request counter reads this list when the event fires.
            GlobalsClan.Requests.Add(new ClanV2Request
            {
                BadgeId = clan.GetBadge(),
                InvitedName = user.Username,
                ClanName = clan.GetName(),
                ClanTag = clan.GetTag(),
                IsUserRequest = false,
                ClanId = clan.Id,
                InvitedId = user.UserId,
            });
            ClanEvents.ClanRequestUpdate.FireEvent();
            ClanService.Windows?.ShowSuccess(ZoltTypes.SuccessCode.ClanMembershipRequest);
        });
    }
}

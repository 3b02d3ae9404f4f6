/*
 * Drives two sides of the clan membership flow by tapping the real screens. One road plays a
 * clan's owner, the other the invited player, who needs an invitation already sent. Both are
 * coroutines that alternate taps with polled waits. A wait's lambda stores the controller or row
 * it finds in a local, which the next step uses. A road finishes through End, with 0 for success
 * and 1 for failure. The static helpers at the bottom look up rows by name or type and return null
 * until one is there, which keeps the waits polling.
 */
using System.Collections;
using System.Globalization;
using Engine;
using static Models;

namespace Vantor.devtools;

/// <summary>
/// The clan member roads: an owner accepts a join request, promotes the new member and invites a
/// player through the member search; the invited player accepts from the header's request popup.
/// </summary>
public sealed partial class OnlineAutoplay
{
    /// <summary>
    /// Both names are compared with usernames or shown names by plain string equality, so case and
    /// accents must match exactly.
    /// </summary>
    public const string AcceptedPlayer = "DUDA", InvitedPlayer = "CAIO";

    // The clan screen's requests: DUDA accepted; the members tab: DUDA promoted; the member search: CAIO invited.
    private IEnumerator ClanRequestsAccept()
    {
        yield return ClanChatJoined();
        // A yield break leaves only the enumerator it stands in. A nested step that ended the run
        // shows it through Outcome, so the caller has to look before it uses what that step was to
        // prepare.
        if (Outcome is not null) yield break;
        yield return TapFree(MainMenuHomeController.instance?.openClanBtn?.SceneObject);
        if (Outcome is not null) yield break;
        ClanProfileController? profile = null;
        yield return UntilNetwork(() => (profile = SceneObject.FindFirstObjectByType<ClanProfileController>()) is { Loading.IsCompleted: true }
            && profile.SceneObject.ActiveInHierarchy && Layers?.Processing is null, "the clan screen");
        if (Outcome is not null) yield break;
        yield return Frames(45);

        yield return TapAndSettle(profile!.ButtonToggleRequests);
        var requests = profile.RequestsDetailsPanel?.GetComponent<ClanRequestsController>();
        ClanRequestItemList? row = null;
        // The row is looked up again on every poll, so the one tapped later comes from the same
        // check that saw the panel built and no processing layer up.
        yield return UntilNetwork(() => requests is { Building.IsCompleted: true } && (row = RequestRow(requests, AcceptedPlayer)) is not null && Layers?.Processing is null,
            "the join request of " + AcceptedPlayer);
        if (Outcome is not null) yield break;
        yield return Frames(20);
        // Success and refusal arrive in the same warning popup, so the only way to tell them apart
        // is the text. The expected one is fetched by its success code, in the client's current
        // language.
        string? approved = LanguageManager.TextById(ZoltTypes.SuccessTextKey(ZoltTypes.SuccessCode.ClanMemberApprove));
        yield return TapAndSettle(row!.ButtonAccept);
        string? answer = null;
        yield return UntilNetwork(() => (answer = WarningBody()) is not null && Layers?.Processing is null, "an answer to the acceptance");
        if (Outcome is not null) yield break;
        if (answer != approved)
        {
            End(1, "clan: the acceptance was refused: " + answer);
            yield break;
        }
        // The warning must be gone before the invitation further down, whose wait takes any open
        // warning as its answer and would otherwise read this one.
        yield return CloseWarning();
        // The last request answered: the panel hands over to the clan screen, which counts anew.
        yield return UntilNetwork(() => !requests!.SceneObject.ActiveSelf && profile.Loading is { IsCompleted: true } && Layers?.Processing is null, "the clan screen again");
        if (Outcome is not null) yield break;
        yield return Frames(10);
        // Read only after the profile has loaded again, so the number includes the accepted
        // player. It is only reported in the final line, and a missing label gives an empty text.
        string count = profile.MembersCount.FirstOrDefault()?.Value ?? "";

        var tabs = profile.GetComponent<ClanHomeTabs>();
        yield return TapAndSettle(tabs?.MembersButton);
        var members = tabs?.MembersPanel?.GetComponent<ClanMembersController>();
        ClanMemberItemList? recruit = null;
        // An accepted player is first listed in the recruits container. A missing tab or panel
        // leaves members null, which fails the pattern and keeps the wait going instead of
        // throwing.
        yield return UntilNetwork(() => members is { Building.IsCompleted: true } && (recruit = MemberRow(members.RecruitsContainner, AcceptedPlayer)) is not null,
            AcceptedPlayer + " among the recruits");
        if (Outcome is not null) yield break;
        yield return Frames(20);
        yield return TapAndSettle(recruit!.ButtonPromote);
        // The promotion is proved by the player's row turning up in the other container, not by a
        // message.
        yield return UntilNetwork(() => MemberRow(members!.MembersContainner, AcceptedPlayer) is not null && Layers?.Processing is null, AcceptedPlayer + " among the soldiers");
        if (Outcome is not null) yield break;
        // The role comes from the clan data the service holds, not from the screen. If the player
        // or the list is missing it falls back to 0, which is reported and does not fail the road.
        int role = (int)(ClanService.UserClan?.Members?.FirstOrDefault(m => m.User?.Username == AcceptedPlayer)?.Role ?? 0);

        yield return TapAndSettle(profile.InviteButton);
        ClanMemberSearchController? search = null;
        yield return Until(() => (search = Layers?.Menu?.GetComponent<ClanMemberSearchController>()) is not null && search.SeachButton?.GetComponent<Engine.Ui.Button>() is not null,
            "the member search");
        if (Outcome is not null) yield break;
        yield return Frames(45);
        // SearchText is the text inside the input field, and typing needs the field itself, so the
        // component is looked up through the parents.
        var field = search!.SearchText?.SceneObject.GetComponentInParent<Engine.Ui.InputField>();
        if (field is null)
        {
            End(1, "clan: the member search has no field");
            yield break;
        }
        yield return TypeInto(field.SceneObject, InvitedPlayer);
        yield return TapAndSettle(search.SeachButton);
        SceneObject? found = null;
        // A finished search is not enough: the row must be there too, so results without the
        // invited player keep the wait going.
        yield return UntilNetwork(() => search.LastSearch is { IsCompleted: true } && (found = FoundRow(search, InvitedPlayer)) is not null, InvitedPlayer + " found");
        if (Outcome is not null) yield break;
        yield return Frames(20);
        yield return TapAndSettle(found);
        ClanMemberInviteController? invite = null;
        // The window counts as open only once it has its User, so the confirm tap cannot come
        // before the player to invite is set.
        yield return Until(() => (invite = Layers?.SubMenu?.GetComponent<ClanMemberInviteController>()) is { User: not null }, "the invitation window");
        if (Outcome is not null) yield break;
        yield return Frames(45);
        // An invitation is confirmed with the same success code as a player's own join request,
        // ClanMembershipRequest.
        string? sent = LanguageManager.TextById(ZoltTypes.SuccessTextKey(ZoltTypes.SuccessCode.ClanMembershipRequest));
        yield return TapAndSettle(invite!.ButtonConfirm);
        yield return UntilNetwork(() => (answer = WarningBody()) is not null && Layers?.Processing is null, "an answer to the invitation");
        if (Outcome is not null) yield break;
        if (answer != sent)
        {
            End(1, "clan: the invitation was refused: " + answer);
            yield break;
        }
        End(0, AcceptedPlayer + " accepted (" + count + ") and promoted to " + role.ToString(CultureInfo.InvariantCulture) + "; " + InvitedPlayer + " invited");
    }

    // The header's request button, the invitation accepted in its popup, the button gone.
    private IEnumerator ClanRequestsJoin()
    {
        Header? header = null;
        // The pattern also requires the button to be active in the scene, which is how the header
        // shows that a request is pending.
        yield return UntilNetwork(() => (header = SceneObject.FindFirstObjectByType<Header>()) is not null && header.ClanRequests is { ActiveInHierarchy: true } button
            && button.GetComponent<Engine.Ui.Button>() is not null, "the header's clan request button");
        if (Outcome is not null) yield break;
        yield return Frames(30);
        yield return TapAndSettle(header!.ClanRequests);
        PopupUserrequestsController? popup = null;
        PlayerRequestItemList? row = null;
        // The second half runs only once the popup is built. The row has a loading of its own, and
        // that must finish as well before its accept button is tapped.
        yield return UntilNetwork(() => (popup = Layers?.Menu?.GetComponentInChildren<PopupUserrequestsController>()) is { Building.IsCompleted: true }
            && (row = FirstInvitation(popup)) is { Loading.IsCompleted: true }, "an invitation in the header's popup");
        if (Outcome is not null) yield break;
        yield return Frames(45);
        yield return TapAndSettle(row!.ButtonAccept);
        PopupConfirmationWarningController? question = null;
        yield return Until(() => (question = Layers?.Warning?.GetComponent<PopupConfirmationWarningController>()) is not null, "the acceptance question");
        if (Outcome is not null) yield break;
        yield return Frames(30);
        yield return TapAndSettle(question!.ButtonOk);
        // && binds tighter than ||, so this reads as: clan set with the menu and processing layers
        // gone, or else any warning text. The second branch lets a refusal end the wait at once.
        yield return UntilNetwork(() => GlobalsClan.Clan is not null && Layers?.Menu is null && Layers?.Processing is null || WarningBody() is not null, "the invitation accepted");
        if (Outcome is not null) yield break;
        // The clan decides the result, not the warning: with a clan set the road goes on even if a
        // warning is open.
        if (GlobalsClan.Clan is null)
        {
            End(1, "clan: the invitation was not accepted: " + WarningBody());
            yield break;
        }
        yield return Frames(10);
        // A destroyed button counts as hidden, just like an inactive one. Joining while the button
        // is still shown ends the road with 1.
        bool hidden = !header.ClanRequests.Exists() || !header.ClanRequests!.ActiveInHierarchy;
        End(hidden ? 0 : 1, "joined " + GlobalsClan.Clan.Name + "; header requests " + (hidden ? "hidden" : "still shown"));
    }

    /// <summary>
    /// Looks through the container's direct children in order, skips inactive ones and returns the
    /// first row whose request is from that username. Null covers a missing panel, a missing
    /// container and no match alike.
    /// </summary>
    private static ClanRequestItemList? RequestRow(ClanRequestsController? panel, string name)
    {
        if (panel?.RequestsContainner is not { } c || !c.Exists()) return null;
        for (int i = 0; i < c.Transform.ChildCount; i++)
            if (c.Transform.GetChild(i).SceneObject is { ActiveSelf: true } o && o.GetComponent<ClanRequestItemList>() is { Request.User.Username: var n } row && n == name) return row;
        return null;
    }

    /// <summary>
    /// Serves both the recruits and the members container, so the caller's choice of container is
    /// what tells the two ranks apart.
    /// </summary>
    private static ClanMemberItemList? MemberRow(SceneObject? c, string name)
    {
        if (!c.Exists()) return null;
        for (int i = 0; i < c!.Transform.ChildCount; i++)
            if (c.Transform.GetChild(i).SceneObject is { ActiveSelf: true } o && o.GetComponent<ClanMemberItemList>() is { Member.User.Username: var n } row && n == name) return row;
        return null;
    }

    /// <summary>
    /// Returns the row's object rather than a component, because the row itself is tapped. The name
    /// is compared with the text the player widget shows, not with a user record.
    /// </summary>
    private static SceneObject? FoundRow(ClanMemberSearchController search, string name)
    {
        if (!search.ListContainer.Exists()) return null;
        for (int i = 0; i < search.ListContainer!.Transform.ChildCount; i++)
            if (search.ListContainer.Transform.GetChild(i).SceneObject is { ActiveSelf: true } o
                && o.GetComponentInChildren<PlayerWidgetController>()?.PlayerName?.Value == name) return o;
        return null;
    }

    /// <summary>
    /// Takes the first active row of type Invite, whichever clan sent it; requests of other types
    /// are passed over.
    /// </summary>
    private static PlayerRequestItemList? FirstInvitation(PopupUserrequestsController popup)
    {
        if (!popup.RequestsContainner.Exists()) return null;
        for (int i = 0; i < popup.RequestsContainner!.Transform.ChildCount; i++)
            if (popup.RequestsContainner.Transform.GetChild(i).SceneObject is { ActiveSelf: true } o
                && o.GetComponent<PlayerRequestItemList>() is { Request.Type: ZoltTypes.ClanRequestType.Invite } row) return row;
        return null;
    }
}

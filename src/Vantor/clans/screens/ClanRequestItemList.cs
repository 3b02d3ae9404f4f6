using Engine;
using Vantor;
using Vantor.Zolt;

/// <summary>
/// One row of a clan's received requests, for either back end: a player card and the accept,
/// deny, cancel and profile buttons. The action-set form keeps its request in <see cref="v2Request"/>.
/// </summary>
public partial class ClanRequestItemList : MyDebugableComponent
{
    [TextKey] public const string QuestionTitleKey = "Clan.Members.Warning.Title.1";
    [TextKey] public const string AcceptTextKey = "Clan.Members.Warning4.1";
    [TextKey] public const string AcceptTextEndKey = "Clan.Members.Warning4.2";
    [TextKey] public const string DeclineTextKey = "Clan.Members.Warning5.1";
    [TextKey] public const string DeclineTextEndKey = "Clan.Members.Warning5.2";
    public const string ExceptionPrefix = "Member Management Exception | ";

    public PlayerWidgetController? PlayerWidget;
    public SceneObject? ButtonAccept;
    public SceneObject? ButtonDeny;
    public SceneObject? ButtonCancel;
    public SceneObject? ButtonProfile;
    public ClanRequestDTO? Request;
    public ClanMemberDTO? Me;
    public Func<bool, Task>? CallbackOnSuccess;
    public bool CallbackParameter;
    public ClanV2Request? v2Request;

    private static PanelsService? Windows => PanelsService.Instance;

    /// <summary>An action-set row: join requests offer accept and deny, the clan's own invitations cancel.</summary>
    public void Setup(ClanV2Request request)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(request);
            v2Request = request;
            if (PlayerWidget.Exists()) PlayerWidget.Setup(request.InvitedName);
            UtilitiesService.ButtonSetup(this, ButtonProfile, ViewProfile);
            if (ButtonAccept.Exists()) ButtonAccept.SetActive(request.IsUserRequest);
            if (ButtonDeny.Exists()) ButtonDeny.SetActive(request.IsUserRequest);
            if (ButtonCancel.Exists()) ButtonCancel.SetActive(!request.IsUserRequest);
            UtilitiesService.ButtonSetup(this, ButtonAccept, acceptRequest);
            UtilitiesService.ButtonSetup(this, ButtonDeny, declineRequest);
            UtilitiesService.ButtonSetup(this, ButtonCancel, declineRequest);
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException or ArgumentException)
        {
            Fail(e);
        }
    }

    private void Fail(Exception e)
    {
        error(ExceptionPrefix + e.Message);
        Windows?.ShowError(ZoltTypes.ErrorCodes.Exception);
    }

    private static string Question(string startKey, string? name, string endKey) =>
        (LanguageManager.TextById(startKey) ?? "") + " " + (name ?? "") + " " + (LanguageManager.TextById(endKey) ?? "");

    /// <summary>Asks, then approves the join request; the player joins the clan as a recruit.</summary>
    public void acceptRequest()
    {
        if (v2Request is not { } request) return;
        Windows?.ShowConfirmationWarning(LanguageManager.TextById(QuestionTitleKey) ?? "", Question(AcceptTextKey, request.InvitedName, AcceptTextEndKey), () =>
            ClanActions.AproveToClan(request, () =>
            {
                GlobalsClan.Requests.Remove(request);
                GlobalsClan.ClanV2?.GetMembers().Add(new ClanV2MemberDTO
                {
                    User = new BasicUserDTO { UserId = request.InvitedId, Username = request.InvitedName },
                    Role = GlobalsClan.Roles?.FirstOrDefault(r => r is { Type: ClanV2RolesType.Recruta }),
                });
                ClanEvents.ClanRequestUpdate.FireEvent();
                ClanEvents.ClanMembersUpdate.FireEvent();
                Windows?.ShowSuccess(ZoltTypes.SuccessCode.ClanMemberApprove);
            }));
    }

    /// <summary>Asks, then refuses the join request or withdraws the clan's invitation.</summary>
    public void declineRequest()
    {
        if (v2Request is not { } request) return;
        Windows?.ShowConfirmationWarning(LanguageManager.TextById(QuestionTitleKey) ?? "", Question(DeclineTextKey, request.InvitedName, DeclineTextEndKey), () =>
            ClanActions.CancelClanInvite(new ClanV2RequestPayload(request.ClanId, request.InvitedId), () =>
            {
                GlobalsClan.Requests.Remove(request);
                ClanEvents.ClanRequestUpdate.FireEvent();
            }));
    }

    /// <summary>
    /// Opens the profile of the row's player. An action-set row carries only the player's id, so the
    /// user is looked up first; no such user shows the user-search warning.
    /// </summary>
    public void ViewProfile()
    {
        if (v2Request is { } request)
        {
            ClanRun.Start(() => ViewActionSetProfile(request.InvitedId));
            return;
        }
        ViewServiceProfile();
    }

    private async Task ViewActionSetProfile(int userId)
    {
        try
        {
            var user = await USerService.GetUser(userId, ShowProgress: true, Silent: true);
            if (user is null)
            {
                Windows?.ShowError(ZoltTypes.ErrorCodes.UserSearching);
                return;
            }
            ServerManager.instance.OpenNewProfilePopup(user.UserVantorId);
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException or ArgumentException)
        {
            Fail(e);
        }
    }

    // The clan service's request names its user.
    private void ViewServiceProfile()
    {
        try
        {
            var user = Request?.User ?? throw new InvalidOperationException("the request names no user");
            ServerManager.instance.OpenNewProfilePopup(user.UserVantorId);
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException or ArgumentException)
        {
            Fail(e);
        }
    }
}

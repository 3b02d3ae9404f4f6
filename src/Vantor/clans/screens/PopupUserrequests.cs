using Engine;
using Engine.Ui;
using Vantor;
using static Models;

/// <summary>The player's pending clan invitations and own join requests; with none left it hides the header's button and closes.</summary>
public class PopupUserrequestsController : Component
{
    public string test = "";
    public SceneObject? PlayerListTemplate;
    public SceneObject? RequestsContainner;
    public NavigationDefinition? FinishedAction;
    public Header? ParentController;
    public List<ClanRequestDTO>? ClanRequests;

    /// <summary>The rebuild started last; for whoever waits on the list.</summary>
    public Task? Building { get; private set; }

    // Only the clan service lists requests through this popup.
    protected override void Awake()
    {
        base.Awake();
        if (ClanBridge.Resolver is not NewClanResolver) return;
        // Its list goes with it, so the action set's list shows.
        if (RequestsContainner.Exists()) SceneObject.Destroy(RequestsContainner.Transform.Parent?.SceneObject ?? RequestsContainner);
        SceneObject.DestroyImmediate(this);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Building = Setup(false);
    }

    public async Task Setup(bool ForceRefresh)
    {
        Building ??= Task.CompletedTask;
        ClearList();
        var answer = await ClanService.GetUserClanRequests(ForceRefresh, ForceRefresh, false);
        ClanRequests = answer;
        if (!this.Exists()) return;
        if (answer is { Count: > 0 })
        {
            CreateList(answer);
            return;
        }
        if (ParentController.Exists()) ParentController.DisableUserClanRequests();
        if (FinishedAction is { } done) ClanService.Windows?.Process(done);
    }

    private Task Reload(bool force) => Building = Setup(force);

    public void ClearList() => ClanMemberTexts.Clear(RequestsContainner);

    public void CreateList(List<ClanRequestDTO> requests)
    {
        if (!RequestsContainner.Exists() || !PlayerListTemplate.Exists()) return;
        foreach (var request in requests.Where(r => r.Status == ZoltTypes.ClanRequestStatus.Pending))
        {
            var row = SceneObject.Instantiate(PlayerListTemplate, RequestsContainner.Transform);
            row.SetActive(true);
            row.GetComponentInChildren<PlayerRequestItemList>(includeInactive: true)?.Setup(request, Reload, true);
        }
    }
}

/// <summary>The texts and steps the player's two request rows share.</summary>
internal static class PlayerRequestTexts
{
    public const string Title = "AVISO";
    public const string AcceptStart = "Ao Aceitar o convite você fará parte do Clã ";
    public const string AcceptEnd = ". Se fizer parte de outro Clã, será removido. Continuar ?";
    public const string DeclineStart = "A Solicitação de ";
    public const string DeclineEnd = " será recusada";
    public const string UserExceptionPrefix = "User Request Management Exception | ";

    // The clan's name, escaped; empty while the load runs or when it failed.
    public static string ClanName(ClanDTO? clan) => clan?.Clan?.Name ?? "";

    public static void Ask(string message, Func<bool, Task> answer) => ClanService.Windows?.ShowConfirmationWarningAsync(Title, message, answer);

    public static async Task Accept(bool confirmation, ClanRequestDTO? request, Func<ClanDTO?> clan, Task? loading, Func<bool, Task> again, Action done)
    {
        if (!confirmation)
        {
            // A tap waits for the row's clan load already under way, so the question names the clan.
            if (loading is not null) await loading;
            Ask(AcceptStart + ClanName(clan()) + AcceptEnd, again);
            return;
        }
        var answer = await ClanService.ManageUserRequestsApprove(request?.Id ?? throw new InvalidOperationException("no request"), true);
        if (answer?.Data is not null) done();
        else if (answer is { showedCustomData: true }) { }
        else ClanService.Windows?.ShowError(ZoltTypes.ErrorCodes.ClanMemberApprove);
    }

    public static async Task Decline(bool confirmation, ClanRequestDTO? request, Func<ClanDTO?> clan, Task? loading, Func<bool, Task> again, Action done)
    {
        if (!confirmation)
        {
            if (loading is not null) await loading;
            Ask(DeclineStart + ClanName(clan()) + DeclineEnd, again);
            return;
        }
        var answer = await ClanService.ManageUserRequestsDenies(request?.Id ?? throw new InvalidOperationException("no request"), true);
        if (answer is not null) done();
        else ClanService.Windows?.ShowError(ZoltTypes.ErrorCodes.ClanMemberDenies);
    }

    public static void Bind(object owner, SceneObject? button, Func<bool, Task>? action, bool value)
    {
        UtilitiesService.ButtonSetup(owner, button, action, value);
        if (button.Exists()) button.SetActive(action is not null);
    }
}

/// <summary>One of the player's requests: an invitation to accept or refuse, or the player's own request to withdraw.</summary>
public class PlayerRequestItemList : MyDebugableComponent
{
    public ClanBadgeController? ClanWidget;
    public SceneObject? ButtonAccept;
    public SceneObject? ButtonDeny;
    public SceneObject? ButtonCancel;
    public SceneObject? ButtonProfile;
    public ClanRequestDTO? Request;
    public ClanDTO? RequestingClan;
    public Func<bool, Task>? AsyncCallbackOnSuccess;
    public bool CallbackParameter;

    /// <summary>The clan load started by the setup.</summary>
    public Task? Loading { get; private set; }

    public void Setup(ClanRequestDTO request, Func<bool, Task>? callback, bool parameter)
    {
        try
        {
            Request = request;
            AsyncCallbackOnSuccess = callback;
            CallbackParameter = parameter;
            Loading = SetClanInfo(request.ClanId ?? "");
            // Nothing is bound to the profile button, so it does not show.
            if (ButtonProfile.Exists()) ButtonProfile.SetActive(false);
            bool invite = request.Type == ZoltTypes.ClanRequestType.Invite, own = request.Type == ZoltTypes.ClanRequestType.Request;
            PlayerRequestTexts.Bind(this, ButtonAccept, invite ? AcceptRequestAsync : null, false);
            PlayerRequestTexts.Bind(this, ButtonDeny, invite ? DeclineRequestAsync : null, false);
            PlayerRequestTexts.Bind(this, ButtonCancel, own ? DeclineRequestAsync : null, false);
        }
        catch (Exception e) when (ClanMemberTexts.Expected(e))
        {
            error(ClanMemberTexts.ManageExceptionPrefix + e.Message);
            ClanService.Windows?.ShowError(ZoltTypes.ErrorCodes.Exception);
        }
    }

    public async Task SetClanInfo(string ClanId)
    {
        if (string.IsNullOrEmpty(ClanId)) return;
        var clan = await ClanService.GetClan(ClanId, false, false, true);
        RequestingClan = clan;
        if (clan is not null && ClanWidget.Exists()) ClanWidget.SetBadge(clan.Clan);
    }

    public async Task AcceptRequestAsync(bool confirmation)
    {
        try
        {
            await PlayerRequestTexts.Accept(confirmation, Request, () => RequestingClan, Loading, AcceptRequestAsync, Again);
        }
        catch (Exception e) when (ClanMemberTexts.Expected(e))
        {
            Fail(e);
        }
    }

    public async Task DeclineRequestAsync(bool confirmation)
    {
        try
        {
            await PlayerRequestTexts.Decline(confirmation, Request, () => RequestingClan, Loading, DeclineRequestAsync, Again);
        }
        catch (Exception e) when (ClanMemberTexts.Expected(e))
        {
            Fail(e);
        }
    }

    private void Again()
    {
        if (AsyncCallbackOnSuccess is { } callback)
        {
            bool value = CallbackParameter;
            ClanRun.Start(() => callback(value));
        }
    }

    private void Fail(Exception e)
    {
        error(PlayerRequestTexts.UserExceptionPrefix + e.Message);
        ClanService.Windows?.ShowError(ZoltTypes.ErrorCodes.Exception);
    }
}

/// <summary>A second request row that no screen builds: the clan's side of the buttons and the player's own clan shown.</summary>
public class PlayerRequestItemList1 : Component
{
    public ClanBadgeController? ClanWidget;
    public SceneObject? ButtonAccept;
    public SceneObject? ButtonDeny;
    public SceneObject? ButtonCancel;
    public SceneObject? ButtonProfile;
    public ClanRequestDTO? Request;
    public ClanDTO? RequestingClan;
    public Func<bool, Task>? CallbackOnSuccess;
    public bool CallbackParameter;

    public Task? Loading { get; private set; }

    public void Setup(ClanRequestDTO request, Func<bool, Task>? callback, bool parameter)
    {
        try
        {
            Request = request;
            CallbackOnSuccess = callback;
            CallbackParameter = parameter;
            Loading = SetClanInfo(request.ClanId ?? "");
            if (ButtonProfile.Exists()) ButtonProfile.SetActive(false);
            bool join = request.Type == ZoltTypes.ClanRequestType.Request, invite = request.Type == ZoltTypes.ClanRequestType.Invite;
            PlayerRequestTexts.Bind(this, ButtonAccept, join ? AcceptRequest : null, true);
            PlayerRequestTexts.Bind(this, ButtonDeny, join ? DeclineRequest : null, false);
            PlayerRequestTexts.Bind(this, ButtonCancel, invite ? DeclineRequest : null, false);
        }
        catch (Exception e) when (ClanMemberTexts.Expected(e))
        {
            DebugablePrimitive.error(ClanMemberTexts.ManageExceptionPrefix + e.Message, nameof(PlayerRequestItemList1));
            ClanService.Windows?.ShowError(ZoltTypes.ErrorCodes.Exception);
        }
    }

    // The player's own clan, whenever the request names a clan at all.
    public async Task SetClanInfo(string ClanId)
    {
        if (string.IsNullOrEmpty(ClanId)) return;
        var clan = await ClanService.GetClan(false, false);
        RequestingClan = clan;
        if (clan is not null && ClanWidget.Exists()) ClanWidget.SetBadge(clan.Clan);
    }

    public async Task AcceptRequest(bool confirmation)
    {
        try
        {
            await PlayerRequestTexts.Accept(confirmation, Request, () => RequestingClan, Loading, AcceptRequest, Again);
        }
        catch (Exception e) when (ClanMemberTexts.Expected(e))
        {
            Fail(e);
        }
    }

    public async Task DeclineRequest(bool confirmation)
    {
        try
        {
            await PlayerRequestTexts.Decline(confirmation, Request, () => RequestingClan, Loading, DeclineRequest, Again);
        }
        catch (Exception e) when (ClanMemberTexts.Expected(e))
        {
            Fail(e);
        }
    }

    private void Again()
    {
        if (CallbackOnSuccess is { } callback)
        {
            bool value = CallbackParameter;
            ClanRun.Start(() => callback(value));
        }
    }

    private static void Fail(Exception e)
    {
        DebugablePrimitive.error(PlayerRequestTexts.UserExceptionPrefix + e.Message, nameof(PlayerRequestItemList1));
        ClanService.Windows?.ShowError(ZoltTypes.ErrorCodes.Exception);
    }
}

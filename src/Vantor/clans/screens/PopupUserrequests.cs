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

/// <summary>
/// A request row of the player: the buttons the request's type allows, the clan the row shows, and the
/// accept and refuse steps with their questions; the list reloads after an answer.
/// </summary>
public abstract class PlayerRequestRow : MyDebugableComponent
{
    public ClanBadgeController? ClanWidget;
    public SceneObject? ButtonAccept;
    public SceneObject? ButtonDeny;
    public SceneObject? ButtonCancel;
    public SceneObject? ButtonProfile;
    public ClanRequestDTO? Request;
    public ClanDTO? RequestingClan;
    public bool CallbackParameter;
    private protected Func<bool, Task>? callback;

    /// <summary>The clan load started by the setup.</summary>
    public Task? Loading { get; private set; }

    /// <summary>The type of request this row accepts or refuses; the other type can only be withdrawn.</summary>
    private protected abstract ZoltTypes.ClanRequestType Answered { get; }

    /// <summary>What the accept button's listener is called with.</summary>
    private protected abstract bool AcceptValue { get; }

    private protected abstract Func<bool, Task> AcceptStep { get; }
    private protected abstract Func<bool, Task> DeclineStep { get; }

    /// <summary>The clan the row shows for a request that names one.</summary>
    private protected abstract Task<ClanDTO?> LoadClan(string clanId);

    public void Setup(ClanRequestDTO request, Func<bool, Task>? callback, bool parameter)
    {
        try
        {
            Request = request;
            this.callback = callback;
            CallbackParameter = parameter;
            Loading = SetClanInfo(request.ClanId ?? "");
            // Nothing is bound to the profile button, so it does not show.
            if (ButtonProfile.Exists()) ButtonProfile.SetActive(false);
            bool answered = request.Type == Answered;
            bool withdrawn = request.Type is ZoltTypes.ClanRequestType.Invite or ZoltTypes.ClanRequestType.Request && !answered;
            PlayerRequestTexts.Bind(this, ButtonAccept, answered ? AcceptStep : null, AcceptValue);
            PlayerRequestTexts.Bind(this, ButtonDeny, answered ? DeclineStep : null, false);
            PlayerRequestTexts.Bind(this, ButtonCancel, withdrawn ? DeclineStep : null, false);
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
        var clan = await LoadClan(ClanId);
        RequestingClan = clan;
        if (clan is not null && ClanWidget.Exists()) ClanWidget.SetBadge(clan.Clan);
    }

    private protected async Task Answer(bool accept, bool confirmation)
    {
        try
        {
            if (accept) await PlayerRequestTexts.Accept(confirmation, Request, () => RequestingClan, Loading, AcceptStep, Again);
            else await PlayerRequestTexts.Decline(confirmation, Request, () => RequestingClan, Loading, DeclineStep, Again);
        }
        catch (Exception e) when (ClanMemberTexts.Expected(e))
        {
            error(PlayerRequestTexts.UserExceptionPrefix + e.Message);
            ClanService.Windows?.ShowError(ZoltTypes.ErrorCodes.Exception);
        }
    }

    private void Again()
    {
        if (callback is { } again)
        {
            bool value = CallbackParameter;
            ClanRun.Start(() => again(value));
        }
    }
}

/// <summary>One of the player's requests: an invitation to accept or refuse, or the player's own request to withdraw.</summary>
public class PlayerRequestItemList : PlayerRequestRow
{
    public Func<bool, Task>? AsyncCallbackOnSuccess { get => callback; set => callback = value; }

    private protected override ZoltTypes.ClanRequestType Answered => ZoltTypes.ClanRequestType.Invite;
    private protected override bool AcceptValue => false;
    private protected override Func<bool, Task> AcceptStep => AcceptRequestAsync;
    private protected override Func<bool, Task> DeclineStep => DeclineRequestAsync;

    private protected override Task<ClanDTO?> LoadClan(string clanId) => ClanService.GetClan(clanId, false, false, true);

    public Task AcceptRequestAsync(bool confirmation) => Answer(true, confirmation);

    public Task DeclineRequestAsync(bool confirmation) => Answer(false, confirmation);
}

/// <summary>A second request row that no screen builds: the clan's side of the buttons and the player's own clan shown.</summary>
public class PlayerRequestItemList1 : PlayerRequestRow
{
    public Func<bool, Task>? CallbackOnSuccess { get => callback; set => callback = value; }

    private protected override ZoltTypes.ClanRequestType Answered => ZoltTypes.ClanRequestType.Request;
    private protected override bool AcceptValue => true;
    private protected override Func<bool, Task> AcceptStep => AcceptRequest;
    private protected override Func<bool, Task> DeclineStep => DeclineRequest;

    // The player's own clan, whenever the request names a clan at all.
    private protected override Task<ClanDTO?> LoadClan(string clanId) => ClanService.GetClan(false, false);

    public Task AcceptRequest(bool confirmation) => Answer(true, confirmation);

    public Task DeclineRequest(bool confirmation) => Answer(false, confirmation);
}

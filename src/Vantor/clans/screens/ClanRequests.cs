/*
 * Shows a clan's join requests and invitations as held by the clan service, and lets a member
 * accept, refuse or withdraw them from a list row or a details popup. The panel starts a rebuild
 * when it is enabled: it clears the old rows, awaits the answer and clones the row template for
 * the pending requests. Rows get the panel's own reload as callback, so a successful action ends
 * in a forced fetch and a new list. Actions take a confirmation flag: with false they open a
 * question and hand it the same method, and only a call with true reaches the service.
 */
using Engine;
using Engine.Ui;
using Vantor;
using static Models;

/// <summary>The clan's pending requests with their counter; with none left it hands over to the clan screen and hides.</summary>
public class ClanRequestsController : Component
{
    /// <summary>
    /// Cloned for the list; CreateList activates the clone, so the template itself can stay
    /// inactive.
    /// </summary>
    public SceneObject? PlayerListTemplate;
    public SceneObject? RequestsContainner;
    public List<Text> RequestsCounters = new();
    public List<ClanRequestDTO>? ClanRequests;

    /// <summary>The rebuild started last; for whoever waits on the panel.</summary>
    public Task? Building { get; private set; }

    /// <summary>
    /// Starts an unforced rebuild and keeps its task in Building, because this method cannot await
    /// it.
    /// </summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        Building = Setup(false);
    }

    /// <summary>
    /// Also callable directly, in which case the caller holds the task and Building does not follow
    /// it.
    /// </summary>
    public async Task Setup(bool ForceRefresh)
    {
        // Setup runs up to its first await before the caller can store the returned task, so on
        // the first rebuild Building is still null here. The completed task fills that gap until
        // the assignment in OnEnable or Reload replaces it.
        Building ??= Task.CompletedTask;
        // Cleared before the wait, so old rows do not stay on show while the service answers.
        ClearList();
        var answer = await ClanService.GetClanRequests(ForceRefresh, ForceRefresh);
        ClanRequests = answer;
        // The panel may have been destroyed during the await; from here on its objects are
        // touched.
        if (!this.Exists()) return;
        // Null and an empty list both fall through to the hand-over below. The count here covers
        // requests in any status, while the counter and the rows take pending ones: with five
        // requests of which three are pending, the counters read 3 and three rows are built.
        if (answer is { Count: > 0 })
        {
            string count = answer.Count(r => r.Status == ZoltTypes.ClanRequestStatus.Pending).ToString(System.Globalization.CultureInfo.InvariantCulture);
            foreach (var t in RequestsCounters) if (t.Exists()) t.Value = count;
            CreateList(answer);
            return;
        }
        // The clan screen is initialised before the panel hides. That is a second await, so the
        // panel's existence is checked again before it is deactivated.
        if (GetComponentInParent<ClanBaseController>() is { } home) await home.Initialize();
        if (this.Exists()) SceneObject.SetActive(false);
    }

    /// <summary>
    /// Storing the task lets whoever waits on Building also wait for a rebuild that a row asked
    /// for.
    /// </summary>
    private Task Reload(bool force) => Building = Setup(force);

    public void ClearList() => ClanMemberTexts.Clear(RequestsContainner);

    /// <summary>
    /// Appends only, so ClearList has to run first or the rows would double. Without a container or
    /// a template nothing is built.
    /// </summary>
    public void CreateList(List<ClanRequestDTO> requests)
    {
        if (!RequestsContainner.Exists() || !PlayerListTemplate.Exists()) return;
        foreach (var request in requests.Where(r => r.Status == ZoltTypes.ClanRequestStatus.Pending))
        {
            var row = SceneObject.Instantiate(PlayerListTemplate, RequestsContainner.Transform);
            row.SetActive(true);
            // The search includes inactive children, so the row is found wherever it sits in the
            // clone. The true is kept as CallbackParameter and comes back to Reload as its force
            // flag.
            row.GetComponentInChildren<ClanRequestItemList>(includeInactive: true)?.Setup(request, Reload, true);
        }
    }
}

// The clan service's form of the request row.
public partial class ClanRequestItemList
{
    /// <summary>
    /// The request's type decides the buttons: a join request shows accept and deny, an invitation
    /// shows cancel, and another type leaves all three hidden.
    /// </summary>
    public void Setup(ClanRequestDTO request, Func<bool, Task>? callback, bool parameter)
    {
        try
        {
            Me = ClanMemberTexts.Me();
            Request = request;
            CallbackOnSuccess = callback;
            CallbackParameter = parameter;
            // Started without waiting, so the buttons below are bound while the card may still be
            // loading. A request without a user leaves the card as it is.
            if (PlayerWidget.Exists() && request.User is { } user) ClanRun.Start(() => PlayerWidget.Setup(user, null, false));
            UtilitiesService.ButtonSetup(this, ButtonProfile, ViewProfile);
            bool join = request.Type == ZoltTypes.ClanRequestType.Request, invite = request.Type == ZoltTypes.ClanRequestType.Invite;
            // The last argument is the confirmation flag the button passes on: accept runs
            // straight away with true, deny and cancel open the question first with false.
            Bind(ButtonAccept, join ? AcceptRequestAsync : null, true);
            Bind(ButtonDeny, join ? DeclineRequestAsync : null, false);
            Bind(ButtonCancel, invite ? DeclineRequestAsync : null, false);
        }
        catch (Exception e) when (ClanMemberTexts.Expected(e))
        {
            Fail(e);
        }
    }

    /// <summary>
    /// A null action means the button does not apply to this request and hides it.
    /// </summary>
    private void Bind(SceneObject? button, Func<bool, Task>? action, bool value)
    {
        UtilitiesService.ButtonSetup(this, button, action, value);
        if (button.Exists()) button.SetActive(action is not null);
    }

    public async Task AcceptRequestAsync(bool confirmation)
    {
        try
        {
            // Checked on each call, so also on one that comes back from the question. With a limit
            // of 50, 49 members pass and 50 are refused; without loaded clan details or members
            // the check is skipped.
            if (GlobalsClan.ClanWithDetails is { Members: { } members } && members.Count >= GlobalsClan.MaxNumberOfMembers)
            {
                ClanService.Windows?.ShowError(ZoltTypes.ErrorCodes.ClanFull);
                return;
            }
            if (!confirmation)
            {
                ClanMemberTexts.Ask(ClanMemberTexts.Accept1, Request?.User?.Username, ClanMemberTexts.Accept2, AcceptRequestAsync);
                return;
            }
            // A request without a user throws before the service is called and ends in the catch's
            // filter.
            var answer = await ClanService.ManageMembers(Request?.User?.UserId ?? throw new InvalidOperationException("no request user"),
                ZoltTypes.ClanManageAction.Accept, null, Me, true);
            // A null answer counts as refusal by the service: the error is shown and the list is
            // not reloaded.
            if (answer is null)
            {
                ClanService.Windows?.ShowError(ZoltTypes.ErrorCodes.ClanMemberApprove);
                return;
            }
            ClanService.Windows?.ShowSuccess(ZoltTypes.SuccessCode.ClanMemberApprove);
            Again();
        }
        catch (Exception e) when (ClanMemberTexts.Expected(e))
        {
            Fail(e);
        }
    }

    /// <summary>
    /// Serves both deny and cancel, so it refuses a join request or withdraws an invitation.
    /// Success shows no message; the reloaded list is the feedback.
    /// </summary>
    public async Task DeclineRequestAsync(bool confirmation)
    {
        try
        {
            if (!confirmation)
            {
                ClanMemberTexts.Ask(ClanMemberTexts.Decline1, Request?.User?.Username, ClanMemberTexts.Decline2, DeclineRequestAsync);
                return;
            }
            var answer = await ClanService.ManageClanRequestsDecline(Request?.User?.UserId ?? throw new InvalidOperationException("no request user"), null, Me, true);
            if (answer is null)
            {
                ClanService.Windows?.ShowError(ZoltTypes.ErrorCodes.ClanMemberDenies);
                return;
            }
            Again();
        }
        catch (Exception e) when (ClanMemberTexts.Expected(e))
        {
            Fail(e);
        }
    }

    /// <summary>
    /// Runs the callback given to Setup without awaiting it. The parameter is copied first, so a
    /// later change to the field does not alter a call already started.
    /// </summary>
    private void Again()
    {
        if (CallbackOnSuccess is { } callback)
        {
            bool value = CallbackParameter;
            ClanRun.Start(() => callback(value));
        }
    }
}

/// <summary>The details popup of one clan request: accept or dismiss after a question, with its navigations.</summary>
public class ClansRequestsDetailsController : Component
{
    public PlayerWidgetController? PlayerWidget;
    public SceneObject? ButtonAccept;
    public SceneObject? ButtonDeny;
    public SceneObject? ButtonCancel;
    public SceneObject? ButtonProfile;
    /// <summary>
    /// Both navigations are optional; a null one leaves the window as it is after the message.
    /// </summary>
    public NavigationDefinition? SuccessAction;
    public NavigationDefinition? ErrorAction;
    public ClanRequestDTO? Request;
    public ClanMemberDTO? Me;
    public Func<Task>? CallbackOnSuccess;

    public void Setup(ClanRequestDTO request, Func<Task>? callback)
    {
        try
        {
            Me = ClanMemberTexts.Me();
            Request = request;
            CallbackOnSuccess = callback;
            if (PlayerWidget.Exists() && request.User is { } user) ClanRun.Start(() => PlayerWidget.Setup(user, null, false));
            UtilitiesService.ButtonSetup(this, ButtonProfile, ViewProfile);
            bool join = request.Type == ZoltTypes.ClanRequestType.Request, invite = request.Type == ZoltTypes.ClanRequestType.Invite;
            Bind(ButtonAccept, AcceptRequest);
            // Deny and cancel run the same action and exclude each other by type, so at most one
            // of them is visible.
            Bind(ButtonDeny, join ? DismissRequest : null);
            Bind(ButtonCancel, invite ? DismissRequest : null);
        }
        catch (Exception e) when (ClanMemberTexts.Expected(e))
        {
            Fail(e);
        }
    }

    /// <summary>
    /// Passes false throughout, so actions in this popup begin with their question.
    /// </summary>
    private void Bind(SceneObject? button, Func<bool, Task>? action)
    {
        UtilitiesService.ButtonSetup(this, button, action, false);
        if (button.Exists()) button.SetActive(action is not null);
    }

    public async Task AcceptRequest(bool confirmation)
    {
        try
        {
            if (!confirmation)
            {
                // The question receives this same method; only its call with true goes on to the
                // service.
                ClanMemberTexts.Ask(ClanMemberTexts.Accept1, Request?.User?.Username, ClanMemberTexts.Accept2, AcceptRequest);
                return;
            }
            var answer = await ClanService.ManageMembers(Request?.User?.UserId ?? throw new InvalidOperationException("no request user"),
                ZoltTypes.ClanManageAction.Accept, null, Me, true);
            Finish(answer is not null, ZoltTypes.SuccessCode.ClanMemberApprove, ZoltTypes.ErrorCodes.ClanMemberApprove);
        }
        catch (Exception e) when (ClanMemberTexts.Expected(e))
        {
            Fail(e);
        }
    }

    public async Task DismissRequest(bool confirmation)
    {
        try
        {
            if (!confirmation)
            {
                ClanMemberTexts.Ask(ClanMemberTexts.Decline1, Request?.User?.Username, ClanMemberTexts.Decline2, DismissRequest);
                return;
            }
            var answer = await ClanService.ManageClanRequestsDecline(Request?.User?.UserId ?? throw new InvalidOperationException("no request user"), null, Me, true);
            Finish(answer is not null, ZoltTypes.SuccessCode.ClanMemberDenies, ZoltTypes.ErrorCodes.ClanMemberDenies);
        }
        catch (Exception e) when (ClanMemberTexts.Expected(e))
        {
            Fail(e);
        }
    }

    /// <summary>
    /// Common end of both actions. Failure shows the error and navigates without running the
    /// callback; success shows the message, starts the callback unawaited and navigates last, so
    /// the callback is under way before the popup is left.
    /// </summary>
    private void Finish(bool done, ZoltTypes.SuccessCode success, ZoltTypes.ErrorCodes failure)
    {
        if (!done)
        {
            ClanService.Windows?.ShowError(failure);
            if (ErrorAction is { } error) ClanService.Windows?.Process(error);
            return;
        }
        ClanService.Windows?.ShowSuccess(success);
        if (CallbackOnSuccess is { } callback) ClanRun.Start(callback);
        if (SuccessAction is { } next) ClanService.Windows?.Process(next);
    }

    public void ViewProfile()
    {
        try
        {
            ServerManager.instance.OpenNewProfilePopup(Request?.User?.UserVantorId ?? throw new InvalidOperationException("no request user"));
        }
        catch (Exception e) when (ClanMemberTexts.Expected(e))
        {
            Fail(e);
        }
    }

    /// <summary>
    /// Logs under this class's name, shows the general error and follows ErrorAction, so an
    /// exception leaves the popup the same way as a refused answer.
    /// </summary>
    private void Fail(Exception e)
    {
        DebugablePrimitive.error(ClanMemberTexts.ManageExceptionPrefix + e.Message, nameof(ClansRequestsDetailsController));
        ClanService.Windows?.ShowError(ZoltTypes.ErrorCodes.Exception);
        if (ErrorAction is { } error) ClanService.Windows?.Process(error);
    }
}

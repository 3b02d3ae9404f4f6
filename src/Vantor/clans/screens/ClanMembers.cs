/*
 * Shows the player's clan members grouped by role and carries out promote, demote and dismiss on
 * them. ClanMembersController takes the members from the cached clan, or fetches them when it has
 * none, and gives each row's ClanMemberItemList its Rebuild method as callback. A row, and
 * likewise the ClanMemberRoleAdminController popup, compares the viewer's role with the member's
 * to decide which buttons to offer, then sends the action through ClanService.ManageMembers.
 * Success starts the callback, which for a row redraws the lists. ClanMemberTexts holds the texts,
 * lookups and exception filter they share.
 */
using Engine;
using Engine.Ui;
using Vantor;
using static Models;

/// <summary>The question keys and lookups the member and request screens share.</summary>
public static class ClanMemberTexts
{
    [TextKey] public const string Title = "Clan.Members.Warning.Title.1";
    [TextKey] public const string Promote1 = "Clan.Members.Warning.1";
    [TextKey] public const string Promote2 = "Clan.Members.Warning.2";
    [TextKey] public const string Demote1 = "Clan.Members.Warning2.1";
    [TextKey] public const string Demote2 = "Clan.Members.Warning2.2";
    [TextKey] public const string Dismiss1 = "Clan.Members.Warning3.1";
    [TextKey] public const string Dismiss2 = "Clan.Members.Warning3.2";
    [TextKey] public const string Accept1 = "Clan.Members.Warning4.1";
    [TextKey] public const string Accept2 = "Clan.Members.Warning4.2";
    [TextKey] public const string Decline1 = "Clan.Members.Warning5.1";
    [TextKey] public const string Decline2 = "Clan.Members.Warning5.2";
    [TextKey] public const string Friend1 = "Clan.Members.Warning6.1";
    [TextKey] public const string Friend2 = "Clan.Members.Warning6.2";

    public const string ManageExceptionPrefix = "Member Management Exception | ";

    /// <summary>The player's own membership in the cached player clan; null when the player is not listed.</summary>
    public static ClanMemberDTO? Me() => ClanService.UserClan?.Members?.FirstOrDefault(m => m.User?.UserId == Globals.playerId);

    /// <summary>First key's text, the escaped name, second key's text.</summary>
    public static string Question(string first, string? name, string second) =>
        LanguageManager.TextById(first) + " " + name + " " + LanguageManager.TextById(second);

    /// <summary>
    /// The answer callback receives the window's bool. Without a window service nothing is shown
    /// and the callback is not run. A null name leaves two spaces between the two texts.
    /// </summary>
    public static void Ask(string first, string? name, string second, Func<bool, Task> answer) =>
        ClanService.Windows?.ShowConfirmationWarningAsync(LanguageManager.TextById(Title) ?? "", Question(first, name, second), answer);

    /// <summary>What the screens catch: their own faults, never the host's.</summary>
    public static bool Expected(Exception e) => e is InvalidOperationException or NullReferenceException or ArgumentException or FormatException or KeyNotFoundException;

    /// <summary>
    /// Hides each child before destroying it, so it stops showing even if the destruction takes
    /// effect later. Counting down keeps the remaining indexes right should a child leave the
    /// container at once.
    /// </summary>
    public static void Clear(SceneObject? container)
    {
        if (!container.Exists()) return;
        for (int i = container.Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = container.Transform.GetChild(i).SceneObject;
            child.SetActive(false);
            SceneObject.Destroy(child);
        }
    }
}

/// <summary>The clan's members in three lists by role, with their counters.</summary>
public class ClanMembersController : Component
{
    public SceneObject? RecruitsTemplate;
    public SceneObject? RecruitsContainner;
    public SceneObject? MembersTemplate;
    public SceneObject? MembersContainner;
    public List<Text> Counters = new();
    public SceneObject? CommandersTemplate;
    public SceneObject? CommandersContainner;
    public List<ClanMemberDTO> Members = new();

    /// <summary>The rebuild started last; for whoever waits on the screen.</summary>
    public Task? Building { get; private set; }

    protected override void Start()
    {
        base.Start();
        Building = Setup();
    }

    public async Task Setup()
    {
        // Setup runs up to its first await before "Building = Setup()" assigns, so this keeps
        // Building from being null during that part, or when Setup is called directly.
        Building ??= Task.CompletedTask;
        ClearLists();
        // This is the cached clan's own list, not a copy, so a change made to either is seen in
        // both.
        Members = ClanService.UserClan?.Members ?? new();
        if (Members.Count == 0)
        {
            var detailed = await ClanService.GetClan(true, true);
            // Matches only a list with at least one member. Otherwise the three lists stay cleared
            // and nothing is drawn.
            if (detailed?.Members is not { Count: > 0 } list)
            {
                Members = new();
                return;
            }
            Members = list;
        }
        PopulateLists(Members);
        UpdateCounters();
    }

    // The row's callback: a rebuild whoever waits on can see.
    private Task Rebuild() => Building = Setup();

    public void UpdateCounters()
    {
        // The counters all show the same total over all roles. With no members their text is left
        // as it was, not set to 0.
        if (Members.Count == 0 || Counters.Count == 0) return;
        string count = Members.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var t in Counters) if (t.Exists()) t.Value = count;
    }

    public void ClearLists()
    {
        ClanMemberTexts.Clear(RecruitsContainner);
        ClanMemberTexts.Clear(MembersContainner);
        ClanMemberTexts.Clear(CommandersContainner);
    }

    /// <summary>
    /// Role value 10 goes to recruits, 20 to members and anything above 20 to commanders, so 30 and
    /// 40 share the last list. Other values, such as 15, get no row.
    /// </summary>
    public void PopulateLists(List<ClanMemberDTO> members)
    {
        CreateMemberList(RecruitsContainner, RecruitsTemplate, members.Where(m => (int)m.Role == 10).ToList());
        CreateMemberList(MembersContainner, MembersTemplate, members.Where(m => (int)m.Role == 20).ToList());
        CreateMemberList(CommandersContainner, CommandersTemplate, members.Where(m => (int)m.Role > 20).ToList());
    }

    public void CreateMemberList(SceneObject? container, SceneObject? template, List<ClanMemberDTO> members)
    {
        if (!container.Exists() || !template.Exists() || members.Count == 0) return;
        foreach (var member in members)
        {
            var row = SceneObject.Instantiate(template, container.Transform);
            row.SetActive(true);
            // Rebuild travels with the row, so a successful action redraws all three lists; a
            // promoted member may belong in another one.
            row.GetComponentInChildren<ClanMemberItemList>(includeInactive: true)?.Setup(member, Rebuild);
        }
    }
}

/// <summary>One member row: the player card, the profile button and the rank actions the viewer may take.</summary>
public class ClanMemberItemList : Component
{
    public PlayerWidgetController? PlayerWidget;
    public SceneObject? ButtonProfile;
    public SceneObject? ButtonPromote;
    public SceneObject? ButtonDemote;
    public SceneObject? ButtonBan;
    public ClanMemberDTO? Member;
    public ClanMemberDTO? Me;
    public Func<Task>? CallbackOnSuccess;
    /// <summary>Relaxed rules that ignore the viewer's rank; no product template sets it.</summary>
    public bool isDebug;

    /// <summary>
    /// Me is looked up again in the cached clan on each setup. Me and Member must both be set
    /// before the roles are worked out, because the button rules compare them.
    /// </summary>
    public void Setup(ClanMemberDTO member, Func<Task>? callback)
    {
        Me = ClanMemberTexts.Me();
        Member = member;
        CallbackOnSuccess = callback;
        if (PlayerWidget.Exists() && member.User is { } user) ClanRun.Start(() => PlayerWidget.Setup(user, ClanService.UserClan?.Clan, true));
        if (isDebug) SetRolesForDebug();
        else SetRoles();
    }

    /// <summary>
    /// The viewer needs a role above 20 and above the member's. Viewer 30 and member 20 gives all
    /// three actions; viewer 30 and member 10 gives promote and dismiss; viewer 40 and member 30
    /// gives only demote, since promote and dismiss stop below 30. Equal roles give none. The
    /// profile button is bound in all these cases.
    /// </summary>
    public void SetRoles()
    {
        if (Me is null || Member is null)
        {
            // Bound to nothing, so hidden: the profile button too.
            ClanService.Windows?.ShowError(ZoltTypes.ErrorCodes.Permission);
            foreach (var b in new[] { ButtonPromote, ButtonBan, ButtonDemote, ButtonProfile }) UtilitiesService.ButtonSetup(this, b, (Action?)null);
            return;
        }
        int mine = (int)Me.Role, theirs = (int)Member.Role;
        bool over = mine > 20 && theirs < mine;
        // The last argument becomes the action's confirmation: promote and demote pass true and
        // act on the click, dismiss passes false and asks first.
        Bind(ButtonPromote, over && theirs < 30 ? PromoteMember : null, true);
        Bind(ButtonBan, over && theirs < 30 ? BanMember : null, false);
        Bind(ButtonDemote, over && theirs > 10 ? DemoteMember : null, true);
        UtilitiesService.ButtonSetup(this, ButtonProfile, ViewProfile);
    }

    /// <summary>
    /// Only the member's role counts: promotion below 40, demotion above 10, dismissal at any role,
    /// so a member at 30 gets all three. The viewer's own membership must still be found, or the
    /// buttons are bound to nothing.
    /// </summary>
    public void SetRolesForDebug()
    {
        if (Me is null || Member is null)
        {
            // Bound to nothing, so hidden: the profile button too.
            ClanService.Windows?.ShowError(ZoltTypes.ErrorCodes.Permission);
            foreach (var b in new[] { ButtonPromote, ButtonBan, ButtonDemote, ButtonProfile }) UtilitiesService.ButtonSetup(this, b, (Action?)null);
            return;
        }
        int theirs = (int)Member.Role;
        Bind(ButtonPromote, theirs < 40 ? PromoteMember : null, true);
        Bind(ButtonBan, BanMember, false);
        Bind(ButtonDemote, theirs > 10 ? DemoteMember : null, true);
        UtilitiesService.ButtonSetup(this, ButtonProfile, ViewProfile);
    }

    /// <summary>
    /// Visibility is set both ways, so a row that is set up again gets back a button that was
    /// hidden before.
    /// </summary>
    private void Bind(SceneObject? button, Func<bool, Task>? action, bool value)
    {
        UtilitiesService.ButtonSetup(this, button, action, value);
        if (button.Exists()) button.SetActive(action is not null);
    }

    public Task PromoteMember(bool confirmation) =>
        Manage(confirmation, ClanMemberTexts.Promote1, ClanMemberTexts.Promote2, ZoltTypes.ClanManageAction.Promote, PromoteMember, null, ZoltTypes.ErrorCodes.ClanMemberPromote);

    public Task DemoteMember(bool confirmation) =>
        Manage(confirmation, ClanMemberTexts.Demote1, ClanMemberTexts.Demote2, ZoltTypes.ClanManageAction.Demote, DemoteMember, null, ZoltTypes.ErrorCodes.ClanMemberDemote);

    public Task BanMember(bool confirmation) =>
        Manage(confirmation, ClanMemberTexts.Dismiss1, ClanMemberTexts.Dismiss2, ZoltTypes.ClanManageAction.Dismiss, BanMember,
            ZoltTypes.SuccessCode.ClanMemberDismiss, ZoltTypes.ErrorCodes.ClanMemberDismiss);

    /// <summary>
    /// Runs in two passes. With confirmation false it only shows the question and hands over
    /// "again", the public action that called it; a confirmed answer comes back through that with
    /// true and does the work. A null success, as promote and demote pass here, means no success
    /// message.
    /// </summary>
    private async Task Manage(bool confirmation, string first, string second, ZoltTypes.ClanManageAction action, Func<bool, Task> again,
        ZoltTypes.SuccessCode? success, ZoltTypes.ErrorCodes failure)
    {
        try
        {
            if (!confirmation)
            {
                ClanMemberTexts.Ask(first, Member?.User?.Username, second, again);
                return;
            }
            var answer = await ClanService.ManageMembers(0, action, Member, Me, true);
            // A null answer counts as failure: the callback is not started, so the lists stay as
            // drawn.
            if (answer is null)
            {
                ClanService.Windows?.ShowError(failure);
                return;
            }
            if (success is { } code) ClanService.Windows?.ShowSuccess(code);
            // This is the last step because the rebuild clears the lists, and with them this row.
            // It is started and not awaited here.
            if (CallbackOnSuccess is { } callback) ClanRun.Start(callback);
        }
        catch (Exception e) when (ClanMemberTexts.Expected(e))
        {
            DebugablePrimitive.error(ClanMemberTexts.ManageExceptionPrefix + e.Message, nameof(ClanMemberItemList));
            ClanService.Windows?.ShowError(ZoltTypes.ErrorCodes.Exception);
        }
    }

    public void ViewProfile()
    {
        try
        {
            // A missing member, user or id becomes an InvalidOperationException, which the filter
            // below accepts, so the player sees an error message.
            ServerManager.instance.OpenNewProfilePopup(Member?.User?.UserVantorId ?? throw new InvalidOperationException("no member"));
        }
        catch (Exception e) when (ClanMemberTexts.Expected(e))
        {
            DebugablePrimitive.error(ClanMemberTexts.ManageExceptionPrefix + e.Message, nameof(ClanMemberItemList));
            ClanService.Windows?.ShowError(ZoltTypes.ErrorCodes.Exception);
        }
    }
}

/// <summary>The administration popup of one member: promote, demote and dismiss after a question, with its navigations.</summary>
public class ClanMemberRoleAdminController : Component
{
    public ClanBadgeController? BadgeController;
    public PlayerWidgetController? PlayerWidget;
    public SceneObject? ButtonPromote;
    public SceneObject? ButtonDemote;
    public SceneObject? ButtonBan;
    public SceneObject? InviteAsFriend;
    public SceneObject? Profile;
    public NavigationDefinition? SuccessAction;
    public NavigationDefinition? ErrorAction;
    public ClanMemberDTO? Member;
    public ClanMemberDTO? Me;
    public Func<Task>? CallbackOnSuccess;

    /// <summary>
    /// The buttons are bound last, so an earlier fault, such as a null member met while filling the
    /// player card, reaches Fail before they are bound for this member.
    /// </summary>
    public void Setup(ClanMemberDTO member, Func<Task>? callback)
    {
        try
        {
            Me = ClanMemberTexts.Me();
            Member = member;
            CallbackOnSuccess = callback;
            if (BadgeController.Exists()) BadgeController.SetBadge(ClanService.UserClan?.Clan);
            if (PlayerWidget.Exists() && member.User is { } user) ClanRun.Start(() => PlayerWidget.Setup(user, null, true));
            SetRoles();
        }
        catch (Exception e) when (ClanMemberTexts.Expected(e))
        {
            Fail(e);
        }
    }

    /// <summary>
    /// As in the member rows, the viewer needs a role above 20 and above the member's, but promote
    /// and dismiss have no further limit here: viewer 40 and member 30 gets promote, dismiss and
    /// demote, where a row offers only demote. Demotion needs a member above 10.
    /// </summary>
    public void SetRoles()
    {
        if (Me is null || Member is null)
        {
            ClanService.Windows?.ShowError(ZoltTypes.ErrorCodes.Permission);
            foreach (var b in new[] { ButtonPromote, ButtonBan, ButtonDemote, InviteAsFriend, Profile }) UtilitiesService.ButtonSetup(this, b, (Action?)null);
            return;
        }
        int mine = (int)Me.Role, theirs = (int)Member.Role;
        bool over = mine > 20 && theirs < mine;
        Bind(ButtonPromote, over ? PromoteMember : null);
        Bind(ButtonBan, over ? BanMember : null);
        Bind(ButtonDemote, over && theirs > 10 ? DemoteMember : null);
        Bind(InviteAsFriend, null);
        UtilitiesService.ButtonSetup(this, Profile, ViewProfile);
    }

    private void Bind(SceneObject? button, Func<bool, Task>? action)
    {
        // Passes false for each action, so promote, demote and dismiss all ask their question
        // before anything is sent.
        UtilitiesService.ButtonSetup(this, button, action, false);
        if (button.Exists()) button.SetActive(action is not null);
    }

    public Task PromoteMember(bool confirmation) =>
        Manage(confirmation, ClanMemberTexts.Promote1, ClanMemberTexts.Promote2, ZoltTypes.ClanManageAction.Promote, PromoteMember,
            ZoltTypes.SuccessCode.ClanMemberPromote, ZoltTypes.ErrorCodes.ClanMemberPromote);

    public Task DemoteMember(bool confirmation) =>
        Manage(confirmation, ClanMemberTexts.Demote1, ClanMemberTexts.Demote2, ZoltTypes.ClanManageAction.Demote, DemoteMember,
            ZoltTypes.SuccessCode.ClanMemberDemote, ZoltTypes.ErrorCodes.ClanMemberDemote);

    public Task BanMember(bool confirmation) =>
        Manage(confirmation, ClanMemberTexts.Dismiss1, ClanMemberTexts.Dismiss2, ZoltTypes.ClanManageAction.Dismiss, BanMember,
            ZoltTypes.SuccessCode.ClanMemberDismiss, ZoltTypes.ErrorCodes.ClanMemberDismiss);

    /// <summary>
    /// Same two passes as in the member row, with navigation added. On success the order is
    /// message, callback, SuccessAction; the callback is not awaited, so the popup may navigate
    /// before a rebuild has finished. On a null answer the failure message is followed by
    /// ErrorAction, and the callback is left out.
    /// </summary>
    private async Task Manage(bool confirmation, string first, string second, ZoltTypes.ClanManageAction action, Func<bool, Task> again,
        ZoltTypes.SuccessCode success, ZoltTypes.ErrorCodes failure)
    {
        try
        {
            if (!confirmation)
            {
                ClanMemberTexts.Ask(first, Member?.User?.Username, second, again);
                return;
            }
            var answer = await ClanService.ManageMembers(0, action, Member, Me, true);
            if (answer is null)
            {
                ClanService.Windows?.ShowError(failure);
                if (ErrorAction is { } error) ClanService.Windows?.Process(error);
                return;
            }
            ClanService.Windows?.ShowSuccess(success);
            if (CallbackOnSuccess is { } callback) ClanRun.Start(callback);
            if (SuccessAction is { } done) ClanService.Windows?.Process(done);
        }
        catch (Exception e) when (ClanMemberTexts.Expected(e))
        {
            Fail(e);
        }
    }

    public Task InviteAsFrient(bool confirmation)
    {
        try
        {
            if (!confirmation) ClanMemberTexts.Ask(ClanMemberTexts.Friend1, Member?.User?.Username, ClanMemberTexts.Friend2, InviteAsFrient);
            else if (SuccessAction is { } done) ClanService.Windows?.Process(done);
        }
        catch (Exception e) when (ClanMemberTexts.Expected(e))
        {
            Fail(e);
        }
        return Task.CompletedTask;
    }

    public void ViewProfile()
    {
        try
        {
            ServerManager.instance.OpenNewProfilePopup(Member?.User?.UserVantorId ?? throw new InvalidOperationException("no member"));
        }
        catch (Exception e) when (ClanMemberTexts.Expected(e))
        {
            Fail(e);
        }
    }

    /// <summary>
    /// Shared end of the catch blocks. After the log line and the message it also follows
    /// ErrorAction, just as a refused action does.
    /// </summary>
    private void Fail(Exception e)
    {
        DebugablePrimitive.error(ClanMemberTexts.ManageExceptionPrefix + e.Message, nameof(ClanMemberRoleAdminController));
        ClanService.Windows?.ShowError(ZoltTypes.ErrorCodes.Exception);
        if (ErrorAction is { } error) ClanService.Windows?.Process(error);
    }
}

/*
 * Loads a clan into a screen, lets it be edited through dialogs and sends the result to
 * ClanService. Start launches Initialize, which fills the labels, sets the buttons by rank, clears
 * the change flags and then loads ranking and counters before calling PostInitilization. Dialogs
 * opened by OpenEdit work on the controller they are given; the Set methods store values in
 * UserClan and raise flags, which UpdateClan or CreateClan later reads to decide what to send.
 * ClanCreateController adds a level check and founding through the hook, while
 * ClanProfileController uses the base as it is. ClansHomeController watches GlobalsClan.Clan each
 * frame and swaps the screen shown when a clan appears or disappears.
 */
using Engine;
using Engine.Ui;
using Vantor;
using Vantor.Zolt;
using static Models;

/// <summary>
/// The common logic of the clan service's screens: loads the player's clan, shows its badge,
/// texts, counters and weekly member ranking, opens the edit dialogs for high ranks, sends the
/// dialogs' edits and leaves the clan after a confirmation.
/// </summary>
public class ClanBaseController : MyDebugableComponent
{
    [TextKey] public const string PlaceholderNameKey = "Clan.Home.ClanName";
    [TextKey] public const string PlaceholderMottoKey = "Clan.Home.ClanMotto";
    [TextKey] public const string PlaceholderMotdKey = "Clan.Home.ClanMotd";
    [TextKey] public const string LeaveTitleKey = "Clan.Home.Warning.1";
    [TextKey] public const string LeaveTextKey = "Clan.Home.Warning.2";
    [TextKey] public const string LeaveTextEndKey = "Clan.Home.Warning.3";

    public ClanBadgeController? BadgeComponent;
    public new Text? Name;
    public new Text? Tag;
    public SceneObject? Ribbon;
    public Text? Motto;
    public Text? Motd;
    public NavigationDefinition? SuccessAction;
    public NavigationDefinition? ErrorActionClassico;
    public NavigationDefinition? ErrorActionRomano;
    public List<Text> MembersCount = new();
    public List<Text> RequestsCount = new();
    public SceneObject? InviteButton;
    public NavigationDefinition? InviteAction;
    public SceneObject? ProfileDetailsPanel;
    public SceneObject? ProfileDetailsEdtLayer;
    public SceneObject? ButtonToggleRequests;
    public SceneObject? RequestsDetailsPanel;
    public SceneObject? ShowRequestIcon;
    public SceneObject? HideRequestIcon;
    public SceneObject? RankingContainner;
    public SceneObject? RankingUserTemplate;
    public SceneObject? EditBadgeButton;
    public NavigationDefinition? EditBadgeNavigation;
    public SceneObject? EditNameButton;
    public NavigationDefinition? EditNameNavigation;
    public SceneObject? EditMottoButton;
    public NavigationDefinition? EditMottoNavigation;
    public SceneObject? EditMotdButton;
    public NavigationDefinition? EditMotdNavigation;
    public SceneObject? LeaveClanButton;
    public NavigationDefinition? LeaveClanNavigation;
    /// <summary>
    /// Null when the player is not found among the loaded members, as before a clan is founded;
    /// SetPermissions then leaves the editing buttons enabled.
    /// </summary>
    public ClanMemberDTO? UserMembership;
    public ClanDTO UserClan = new()
    {
        Clan = new BaseClanDTO { Name = "Nome do Clã", Motto = "Defina o Lema do seu Clã", Motd = "Defina uma mensagem aos seus Membros" },
    };
    /// <summary>
    /// The badge last picked through SetBadge, null until then. It stays local until UpdateClan or
    /// CreateClan sends it.
    /// </summary>
    public StoreItemDTO? NewBadge;
    /// <summary>
    /// Raised by the matching Set method whenever it stores a value, even an unchanged one.
    /// UpdateClan sends the texts if any text flag is up, and CreateClan demands badge, name and
    /// tag.
    /// </summary>
    public bool BadgeUpdated, NameUpdated, TagUpdated, MottoUpdated, MotdUpdated;
    // The texts last loaded or sent: an emptied motto or message goes back to them rather than out blank.
    private string? keptMotto, keptMotd;

    public NavigationDefinition? ErrorAction => World.IsInClassico ? ErrorActionClassico : ErrorActionRomano;

    protected static PanelsService? Windows => ClanService.Windows;

    /// <summary>Done once the first load has finished, for whoever waits on the screen.</summary>
    public Task? Loading { get; private set; }

    protected override void Start()
    {
        base.Start();
        // These translated placeholders remain in the labels when no clan can be loaded, which is
        // what the founding screen starts from.
        UserClan = new ClanDTO
        {
            Clan = new BaseClanDTO
            {
                Name = LanguageManager.TextById(PlaceholderNameKey),
                Motto = LanguageManager.TextById(PlaceholderMottoKey),
                Motd = LanguageManager.TextById(PlaceholderMotdKey),
            },
        };
        // Completed in the finally block, so a waiter on Loading is released even when Initialize
        // throws. Completion therefore means the load has ended, not that it succeeded.
        var loading = new TaskCompletionSource();
        Loading = loading.Task;
        ClanRun.Start(async () =>
        {
            try { await Initialize(); }
            finally { loading.TrySetResult(); }
        });
    }

    public async Task Initialize()
    {
        try
        {
            var answer = await ClanService.GetClan(false, false);
            if (ProfileDetailsEdtLayer.Exists() && !ProfileDetailsEdtLayer.ActiveSelf) ProfileDetailsEdtLayer.SetActive(true);
            if (answer is not null)
            {
                UserClan = answer;
                if (BadgeComponent.Exists()) BadgeComponent.SetBadge(answer.Clan);
                // A first answer without members triggers a second, fuller request. If that one
                // gives null, the first answer stays in use.
                if (answer.Members is not { Count: > 0 })
                {
                    var detailed = await ClanService.GetClan(true, true);
                    if (detailed is not null)
                    {
                        UserClan = detailed;
                        // The full profile carries the inventory a summary may lack.
                        if (BadgeComponent.Exists()) BadgeComponent.SetBadge(detailed.Clan);
                    }
                }
                // Must be settled before SetPermissions, which reads the role from it. If the
                // player is not in the list, the earlier value is kept.
                if (UserClan.Members?.FirstOrDefault(m => m.User?.UserId == Globals.playerId) is { } mine) UserMembership = mine;
            }
            var clan = UserClan.Clan ?? new BaseClanDTO();
            // The Set methods both write the label and store the value back in UserClan.Clan, so a
            // null text becomes an empty one wherever its label exists.
            SetName(clan.Name ?? "");
            SetTag(clan.Tag ?? "");
            SetMotd(clan.Motd ?? "");
            SetMotto(clan.Motto ?? "");
            SetPermissions();
            // Has to follow the Set calls above, since they raise these flags while merely filling
            // the screen. Without the reset, UpdateClan would send unedited texts and CreateClan
            // would take the placeholder name for the player's choice.
            BadgeUpdated = NameUpdated = TagUpdated = MottoUpdated = MotdUpdated = false;
            (keptMotto, keptMotd) = (clan.Motto, clan.Motd);
            if (LeaveClanButton.Exists()) UtilitiesService.ButtonSetup(this, LeaveClanButton, LeaveClan, false);
            // Catches its own failures, so a ranking that can't be loaded does not stop the
            // counters and the hook below.
            await PopulateRankingMembers(UserClan.Members);
            ShowCounters();
            // Runs last, so a derived screen finds the clan, flags and labels already settled.
            await PostInitilization();
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException or ArgumentException or FormatException)
        {
            error("Clan Screen Exception | " + e.Message);
            Windows?.ShowError(ZoltTypes.ErrorCodes.ServerResponse);
            if (ErrorAction is { } nav) Windows?.Process(nav);
        }
    }

    /// <summary>
    /// Hook for derived screens; ClanCreateController uses it to check the level and wire its
    /// button.
    /// </summary>
    protected virtual Task PostInitilization() => Task.CompletedTask;

    public void SetPermissions()
    {
        // Roles are compared by number: SquadCommander and those below it count as low. A missing
        // membership is not low, so the founding screen can still open its dialogs.
        bool low = UserMembership is not null && (int)UserMembership.Role <= (int)ZoltTypes.ClanRoles.SquadCommander;
        if (low)
        {
            // LeaveClanButton is not in this list, because leaving is open to low ranks too.
            foreach (var b in new[] { EditBadgeButton, EditNameButton, EditMottoButton, EditMotdButton, InviteButton, ButtonToggleRequests })
                UtilitiesService.ButtonSetup(this, b, (Action?)null);
            return;
        }
        UtilitiesService.ButtonSetup(this, EditBadgeButton, OpenEditBadge);
        UtilitiesService.ButtonSetup(this, EditNameButton, OpenEditName);
        UtilitiesService.ButtonSetup(this, EditMottoButton, OpenEditMotto);
        UtilitiesService.ButtonSetup(this, EditMotdButton, OpenEditMotd);
        UtilitiesService.ButtonSetup(this, InviteButton, OpenInviteNavigation);
        // Answered requests don't count: a list with two handled entries and no pending one leaves
        // the toggle without an action.
        bool pending = UserClan.Requests?.Any(r => r.Status == ZoltTypes.ClanRequestStatus.Pending) ?? false;
        if (pending)
        {
            UtilitiesService.ButtonSetup(this, ButtonToggleRequests, ToggleRequestsPanel);
            if (ButtonToggleRequests.Exists()) ButtonToggleRequests.SetActive(true);
        }
        else UtilitiesService.ButtonSetup(this, ButtonToggleRequests, (Action?)null);
    }

    public void ShowCounters()
    {
        // A missing request list leaves the labels as they are, while an empty list writes 0.
        if (RequestsCount.Count > 0 && UserClan.Requests is { } requests)
        {
            // No pending request reads 0, not the count an earlier load left.
            string count = requests.Count(r => r.Status == ZoltTypes.ClanRequestStatus.Pending).ToString(System.Globalization.CultureInfo.InvariantCulture);
            foreach (var t in RequestsCount) if (t.Exists()) t.Value = count;
        }
        if (MembersCount.Count > 0)
        {
            // With 12 members and a limit of 50 the label reads "12 / 50"; a missing member list
            // leaves the part before the slash blank.
            string members = UserClan.Members is { } list ? list.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
            foreach (var t in MembersCount)
                if (t.Exists()) t.Value = members + " / " + GlobalsClan.MaxNumberOfMembers.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public void ToggleRequestsPanel()
    {
        if (!RequestsDetailsPanel.Exists()) return;
        // The panel's own active state is the only record of whether it is open, so icons and edit
        // layer are set from this one value and can't drift apart.
        bool show = !RequestsDetailsPanel.ActiveSelf;
        RequestsDetailsPanel.SetActive(show);
        if (ShowRequestIcon.Exists()) ShowRequestIcon.SetActive(!show);
        if (HideRequestIcon.Exists()) HideRequestIcon.SetActive(show);
        if (ProfileDetailsPanel.Exists())
        {
            // Switched off and on again so that the details panel is enabled afresh after the
            // requests panel has changed.
            ProfileDetailsPanel.SetActive(false);
            ProfileDetailsPanel.SetActive(true);
        }
        // The edit layer gives way while the requests are open and returns when they close.
        if (ProfileDetailsEdtLayer.Exists()) ProfileDetailsEdtLayer.SetActive(!show);
    }

    public async Task PopulateRankingMembers(List<ClanMemberDTO>? members)
    {
        try
        {
            // With no members, container or template the method ends before asking the server, and
            // rows already shown stay.
            if (members is not { Count: > 0 } || !RankingContainner.Exists() || !RankingUserTemplate.Exists()) return;
            string? clanId = ClanService.UserClan?.Clan?.Id;
            // A member without a user contributes id 0, so the list keeps one entry per member.
            var ids = members.Select(m => m.User?.UserId ?? 0).ToList();
            var rows = await RankingService.GetUserRanking(ZoltTypes.RankingTimeFrame.Week, ZoltTypes.GameModes.Classic, ZoltTypes.GameTypes.Ranked,
                ZoltTypes.GameSubtypes.None, clanId, 10, 1, ids, false, true);
            // The screen may have been closed during the request, so the container is checked a
            // second time.
            if (!RankingContainner.Exists()) return;
            // Old rows are removed after the answer has come, so the list does not stand empty
            // during the wait. An empty answer still clears it, because the count is tested
            // afterwards.
            for (int i = RankingContainner.Transform.ChildCount - 1; i >= 0; i--)
                SceneObject.Destroy(RankingContainner.Transform.GetChild(i).SceneObject);
            if (rows is not { Count: > 0 }) return;
            // A row without a ranking counts as score 0: scores of 40, none and 90 are listed as
            // 90, 40, 0.
            foreach (var row in rows.OrderByDescending(r => r.Ranking?.Score ?? 0))
            {
                var o = SceneObject.Instantiate(RankingUserTemplate, RankingContainner.Transform);
                o.SetActive(true);
                o.GetComponent<PlayerRankingListItemController>()?.Setup(row.User, row.Ranking?.Score ?? 0);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The ranking is an extra on this screen, so a failure is logged without an error
            // window and loading goes on.
            log("ranking not shown: " + e.Message);
        }
    }

    // ---- The dialogs' set operations ----

    public bool SetBadge(StoreItemDTO badge)
    {
        // Without a badge display nothing is recorded, and false tells the caller that the choice
        // was not taken.
        if (!BadgeComponent.Exists()) return false;
        NewBadge = badge;
        BadgeComponent.SetBadge(badge, UserClan.Clan?.Name, UserClan.Clan?.Tag);
        BadgeUpdated = true;
        // Turned off and on so that the badge is enabled again with its new content; Show does the
        // same for the labels.
        BadgeComponent.SceneObject.SetActive(false);
        BadgeComponent.SceneObject.SetActive(true);
        return true;
    }

    public bool SetName(string value)
    {
        // Without a label nothing is stored and no flag is raised, yet the result is true, as in
        // SetTag; SetMotto and SetMotd return false in that case.
        if (!Name.Exists()) return true;
        (UserClan.Clan ??= new BaseClanDTO()).Name = value;
        Show(Name, value);
        NameUpdated = true;
        return true;
    }

    public bool SetTag(string value)
    {
        if (!Tag.Exists()) return true;
        (UserClan.Clan ??= new BaseClanDTO()).Tag = value;
        Show(Tag, value);
        TagUpdated = true;
        // An empty tag hides the ribbon, so no bare strip is left behind the missing text.
        if (Ribbon.Exists()) Ribbon.SetActive(!string.IsNullOrEmpty(Tag.Value));
        return true;
    }

    public bool SetMotto(string value)
    {
        if (!Motto.Exists()) return false;
        (UserClan.Clan ??= new BaseClanDTO()).Motto = value;
        Show(Motto, value);
        MottoUpdated = true;
        return true;
    }

    public bool SetMotd(string value)
    {
        if (!Motd.Exists()) return false;
        (UserClan.Clan ??= new BaseClanDTO()).Motd = value;
        Show(Motd, value);
        MotdUpdated = true;
        return true;
    }

    private static void Show(Text label, string value)
    {
        label.Value = value;
        label.SceneObject.SetActive(false);
        label.SceneObject.SetActive(true);
    }

    // ---- Dialogs ----

    public void OpenEditBadge() => OpenEdit(EditBadgeNavigation, null, null);
    /// <summary>
    /// The one dialog here that edits two values, so name and tag are both handed over; the other
    /// dialogs leave the second text null.
    /// </summary>
    public void OpenEditName() => OpenEdit(EditNameNavigation, UserClan.Clan?.Name, UserClan.Clan?.Tag);
    public void OpenEditMotto() => OpenEdit(EditMottoNavigation, UserClan.Clan?.Motto, null);
    public void OpenEditMotd() => OpenEdit(EditMotdNavigation, UserClan.Clan?.Motd, null);

    /// <summary>The dialog opened last; for whoever drives the screen.</summary>
    public ClanEditBaseController? OpenDialog { get; private set; }

    private void OpenEdit(NavigationDefinition? navigation, string? first, string? second)
    {
        // The dialog is looked up inside the window that navigation returns, including inactive
        // objects, as it may not be switched on yet.
        var window = Windows?.Process(navigation);
        var dialog = window.Exists() ? window.GetComponentInChildren<ClanEditBaseController>(includeInactive: true) : null;
        // Stored even when null, so OpenDialog does not keep pointing to the dialog of an earlier
        // click.
        OpenDialog = dialog;
        if (dialog is null) return;
        // With an existing clan the dialog receives UpdateClan, so its edits can be sent. Before
        // founding it receives no texts and no callback, and the values wait on this screen for
        // CreateClan.
        if (ClanService.UserClan is not null) dialog.SetupController(this, first, second, UpdateClan);
        else dialog.SetupController(this, null, null, null);
        if (dialog.BadgeController.Exists())
        {
            // A badge picked but not yet sent takes precedence over the clan's stored one, so
            // reopening the dialog shows the latest choice.
            if (NewBadge is not null) dialog.BadgeController.SetBadge(NewBadge, UserClan.Clan?.Name, UserClan.Clan?.Tag);
            else dialog.BadgeController.SetBadge(UserClan.Clan);
        }
    }

    public void OpenInviteNavigation()
    {
        if (InviteAction is { } nav && (nav.TargetWindow.Exists() || !string.IsNullOrEmpty(nav.TargetScene))) Windows?.Process(nav);
    }

    /// <summary>
    /// Sends the texts first and the badge second, each only if changed, and returns false at the
    /// first failure. Texts already sent are not taken back when the badge fails.
    /// </summary>
    public async Task<bool> UpdateClan()
    {
        try
        {
            var clan = UserClan.Clan ?? new BaseClanDTO();
            if (MottoUpdated && Motto.Exists())
            {
                // Emptying a field counts as no change: with "Honra" kept and the label cleared,
                // "Honra" returns to label and clan and the flag drops. If nothing else was
                // edited, no profile request goes out.
                if (string.IsNullOrEmpty(Motto.Value))
                {
                    MottoUpdated = false;
                    clan.Motto = keptMotto;
                    Motto.Value = keptMotto ?? "";
                }
                else clan.Motto = Motto.Value;
            }
            if (MotdUpdated && Motd.Exists())
            {
                if (string.IsNullOrEmpty(Motd.Value))
                {
                    MotdUpdated = false;
                    clan.Motd = keptMotd;
                    Motd.Value = keptMotd ?? "";
                }
                else clan.Motd = Motd.Value;
            }
            // One raised flag is enough to send the whole profile object. A null answer means
            // failure, and the kept texts then stay at the last version that was accepted.
            if (NameUpdated || TagUpdated || MottoUpdated || MotdUpdated)
            {
                if (await ClanService.UpdateClanProfile(clan, false) is null)
                {
                    Windows?.ShowError(ZoltTypes.ErrorCodes.Update);
                    return false;
                }
                (keptMotto, keptMotd) = (clan.Motto, clan.Motd);
            }
            // A badge the active inventory already contains is not sent again; the comparison is
            // by ContentId. Without a loaded inventory this step is skipped.
            if (BadgeUpdated && NewBadge is not null && clan.ActiveInventory is { } active && !active.Any(i => i.ContentId == NewBadge.ContentId))
            {
                if (await ClanService.UpdateClanBadge(NewBadge, false) is null)
                {
                    Windows?.ShowError(ZoltTypes.ErrorCodes.Update);
                    return false;
                }
            }
            // Either a window or a scene is enough to navigate.
            if (SuccessAction is { } nav && (nav.TargetWindow.Exists() || !string.IsNullOrEmpty(nav.TargetScene))) Windows?.Process(nav);
            // Also reached when nothing needed sending, so true means that no step failed.
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException or ArgumentException or FormatException)
        {
            error("Clan Update Exception | " + e.Message);
            if (ErrorAction is { } nav) Windows?.Process(nav);
            return false;
        }
    }

    /// <summary>
    /// Serves names and tags alike: the text is free if no clan found uses it as either.
    /// </summary>
    public async Task<bool> ValidateClanName(string text)
    {
        // The clan's present name and tag are accepted without a search, which would otherwise
        // find the player's own clan and report them as taken.
        if (ClanService.UserClan?.Clan is { } own && (own.Name == text || own.Tag == text)) return true;
        var found = await ClanService.SearchClan(text, false);
        // A search that gives no answer at all is treated as no conflict.
        if (found is null) return true;
        // The match is exact and case-sensitive: if a search for "Lobo" finds just "Lobos" or
        // "lobo", the text counts as free.
        return !found.Any(c => c.Name == text || c.Tag == text);
    }

    /// <summary>
    /// Works in two passes: false shows the confirmation and hands this same method over as its
    /// callback, true really leaves.
    /// </summary>
    public async Task LeaveClan(bool confirmation)
    {
        try
        {
            if (!confirmation)
            {
                string message = LanguageManager.TextById(LeaveTextKey) + " " + ClanService.UserClan?.Clan?.Name
                    + LanguageManager.TextById(LeaveTextEndKey);
                Windows?.ShowConfirmationWarningAsync(LanguageManager.TextById(LeaveTitleKey) ?? "", message, LeaveClan);
                return;
            }
            // The screen changes after the service has confirmed the leave; on a refusal the
            // player stays here with an error.
            if (await ClanService.LeaveClan(true))
            {
                if (LeaveClanNavigation is { } nav) Windows?.Process(nav);
            }
            else Windows?.ShowError(ZoltTypes.ErrorCodes.ServerResponse);
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException or ArgumentException)
        {
            error("Clan Leave Exception | " + e.Message);
            Windows?.ShowError(ZoltTypes.ErrorCodes.ServerResponse);
        }
    }
}

/// <summary>The screen of the player's own clan.</summary>
public class ClanProfileController : ClanBaseController
{
}

/// <summary>The founding screen: the same fields before the clan exists, and the create button.</summary>
public class ClanCreateController : ClanBaseController
{
    /// <summary>
    /// The lowest level allowed: level 5 may found a clan, level 4 is sent away by
    /// PostInitilization.
    /// </summary>
    public const int MinimumLevel = 5;
    public SceneObject? CreateButton;

    protected override Task PostInitilization()
    {
        if (Globals.playerLevel.IdNivel < MinimumLevel)
        {
            // The return below comes before the button is wired, so a player under the level gets
            // no create action even if the navigation has no target.
            Windows?.ShowError(ZoltTypes.ErrorCodes.ClanCreationUserRequiriments);
            if (ErrorAction is { } nav) Windows?.Process(nav);
            return Task.CompletedTask;
        }
        if (CreateButton.Exists()) UtilitiesService.ButtonSetup(this, CreateButton, () => CreateClan());
        return Task.CompletedTask;
    }

    public async Task<bool> CreateClan()
    {
        try
        {
            // Badge, name and tag are required. Initialize lowered their flags after loading, so a
            // raised flag means the value was set afterwards and is not a placeholder.
            if (!(BadgeUpdated && NameUpdated && TagUpdated) || NewBadge is null)
            {
                Windows?.ShowError(ZoltTypes.ErrorCodes.ClanMinimumCreation);
                return false;
            }
            var clan = UserClan.Clan ??= new BaseClanDTO();
            // An untouched motto or message still holds the placeholder text, which must not be
            // saved as the clan's own, so it is sent as null.
            if (!MottoUpdated) clan.Motto = null;
            if (!MotdUpdated) clan.Motd = null;
            var created = await ClanService.CreateClan(NewBadge, clan, false);
            if (created is null)
            {
                Windows?.ShowError(ZoltTypes.ErrorCodes.ClanCreating);
                return false;
            }
            // ClansHomeController compares against this value each frame, so assigning it makes
            // the home panel switch to the profile screen.
            GlobalsClan.Clan = created.Clan;
            if (SuccessAction is { } nav) Windows?.Process(nav);
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException or ArgumentException)
        {
            error("Clan Create Exception | " + e.Message);
            if (ErrorAction is { } nav) Windows?.Process(nav);
            return false;
        }
    }
}

/// <summary>
/// The clans home panel: on its first frame fills the clan service's cache with the player's
/// full clan; whenever it shows, and whenever the player gains or loses the clan, it shows the
/// clan screen or the no-clan screen of the current map's style.
/// </summary>
public class ClansHomeController : MyDebugableComponent
{
    /// <summary>Finds a window template by name.</summary>
    public Func<string, SceneObject?>? Templates;

    /// <summary>The screen shown now.</summary>
    public SceneObject? Content { get; private set; }
    /// <summary>
    /// Which kind of screen was last chosen; null means undecided and forces a rebuild, since it
    /// equals neither true nor false.
    /// </summary>
    private bool? showsClan;

    protected override void Start()
    {
        base.Start();
        ClanRun.Start(async () => await ClanService.GetClan(true, true));
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // The map may have changed while the panel was hidden, so the next Update builds the
        // screen anew with the current style's suffix.
        showsClan = null;
    }

    protected override void Update()
    {
        base.Update();
        bool hasClan = GlobalsClan.Clan is not null;
        // Content is tested as well as the kind, so a screen that was destroyed elsewhere is built
        // again.
        if (showsClan == hasClan && Content.Exists()) return;
        showsClan = hasClan;
        if (Content.Exists()) SceneObject.Destroy(Content);
        Content = null;
        string suffix = Vantor.ClanTemplates.Suffix;
        if (ClanInstance.EXISTS && ClanInstance.SINGLETON is { } root && Templates is not null)
        {
            // Refreshed together with the content, so the search and create screens come from the
            // same map style as the screen shown here.
            root.ClanSearchScreen = Templates(Vantor.ClanTemplates.Search + suffix);
            root.ClanCreateScreen = Templates(Vantor.ClanTemplates.Create + suffix);
        }
        var template = Templates?.Invoke((hasClan ? Vantor.ClanTemplates.Profile : Vantor.ClanTemplates.NoClan) + suffix);
        // With no template Content stays null, so the test at the top fails on the next frame and
        // the lookup is tried again.
        if (template is null) return;
        Content = SceneObject.Instantiate(template, Transform);
        Content.SetActive(true);
    }
}

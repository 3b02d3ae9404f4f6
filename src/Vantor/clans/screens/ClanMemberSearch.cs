/*
 * Searches players by name, shows one card per hit and opens an invitation window for the card
 * that is clicked. Start binds the search button to SearchUser, which checks the text, asks
 * USerService and hands the hits to SetupList. A click on a row goes to SelectUser, which opens
 * the window and passes the player to ClanMemberInviteController.Setup. That call has to come
 * before the window's buttons are used, since it stores the user and binds the invite and profile
 * actions.
 */
using Engine;
using Engine.Ui;
using Vantor;
using static Models;

/// <summary>Finds players by name and lists them as cards; a card opens the invitation window for that player.</summary>
public class ClanMemberSearchController : Component
{
    public const int MinimumLength = 3;

    public ClanBadgeController? BadgeController;
    public SceneObject? SeachButton;
    public Text? SearchText;
    public SceneObject? ListContainer;
    public SceneObject? PlayerTemplate;
    public NavigationDefinition? SelectedNavigation;
    public string OriginalText = "";

    /// <summary>The search started last; for whoever waits on the list.</summary>
    public Task? LastSearch { get; private set; }

    /// <summary>The invitation window opened last.</summary>
    public ClanMemberInviteController? OpenInvite { get; private set; }

    protected override void Start()
    {
        base.Start();
        if (BadgeController.Exists()) ClanBridge.Resolver?.ConfigureBadge(BadgeController);
        // Remembers the label's initial text, so that SearchUser can tell an untouched field from
        // a typed name.
        if (SearchText.Exists()) OriginalText = SearchText.Value;
        UtilitiesService.ButtonSetup(this, SeachButton, () => LastSearch = SearchUser());
        ClearList();
    }

    /// <summary>
    /// Old cards go first, so they are gone even when the text is then refused. Empty or untouched
    /// text ends silently; one or two characters, such as "ab", show the UserSearching error. Three
    /// or more reach the service, and a search without hits shows that same error.
    /// </summary>
    public async Task SearchUser()
    {
        ClearList();
        string text = SearchText.Exists() ? SearchText.Value ?? "" : "";
        if (text.Length == 0 || text == OriginalText) return;
        if (text.Length < MinimumLength)
        {
            ClanService.Windows?.ShowError(ZoltTypes.ErrorCodes.UserSearching);
            return;
        }
        var found = await USerService.GetUser(text, false);
        if (found is { Count: > 0 }) SetupList(found);
        else ClanService.Windows?.ShowError(ZoltTypes.ErrorCodes.UserSearching);
    }

    /// <summary>
    /// Appends to the container and relies on the caller having cleared it. If an expected
    /// exception stops it halfway, the rows drawn so far are removed.
    /// </summary>
    public void SetupList(List<BasicUserDTO> users)
    {
        try
        {
            if (!ListContainer.Exists() || !PlayerTemplate.Exists()) return;
            foreach (var user in users)
            {
                var row = SceneObject.Instantiate(PlayerTemplate, ListContainer.Transform);
                row.SetActive(true);
                if (row.GetComponentInChildren<PlayerWidgetController>(includeInactive: true) is { } card)
                {
                    var shown = user;
                    ClanRun.Start(() => card.Setup(shown, null, false));
                }
                var chosen = user;
                UtilitiesService.ButtonSetup(this, row, () => SelectUser(chosen));
            }
        }
        catch (Exception e) when (ClanMemberTexts.Expected(e))
        {
            ClearList();
            DebugablePrimitive.error("Clan Search Exception | " + e.Message, nameof(ClanMemberSearchController));
            ClanService.Windows?.ShowError(ZoltTypes.ErrorCodes.Exception);
        }
    }

    public void ClearList() => ClanMemberTexts.Clear(ListContainer);

    public void SelectUser(BasicUserDTO user)
    {
        try
        {
            var window = ClanService.Windows?.Process(SelectedNavigation);
            // A missing window, or one without the invite component, leaves OpenInvite null, and
            // the player is not handed on.
            OpenInvite = window.Exists() ? window.GetComponentInChildren<ClanMemberInviteController>(includeInactive: true) : null;
            OpenInvite?.Setup(user);
        }
        catch (Exception e) when (ClanMemberTexts.Expected(e))
        {
            DebugablePrimitive.error("User Search Exception | " + e.Message, nameof(ClanMemberSearchController));
            ClanService.Windows?.ShowError(ZoltTypes.ErrorCodes.Exception);
        }
    }
}

/// <summary>The invitation window of one player: invite into the player's clan, or open the player's profile.</summary>
public class ClanMemberInviteController : Component
{
    public PlayerWidgetController? PlayerWidget;
    public Text? Details;
    public SceneObject? ButtonConfirm;
    public SceneObject? ButtonProfile;
    public BasicUserDTO? User;

    public void Setup(BasicUserDTO user)
    {
        try
        {
            // A null user throws before the assignment, so the earlier User and button bindings
            // stay. The filter below accepts ArgumentNullException because it derives from
            // ArgumentException.
            User = user ?? throw new ArgumentNullException(nameof(user));
            UtilitiesService.ButtonSetup(this, ButtonProfile, OpenProfile);
            UtilitiesService.ButtonSetup(this, ButtonConfirm, InviteUser);
            if (PlayerWidget.Exists()) ClanRun.Start(() => PlayerWidget.Setup(user, null, false));
        }
        catch (Exception e) when (ClanMemberTexts.Expected(e))
        {
            Fail(e);
        }
    }

    public void OpenProfile()
    {
        try
        {
            // A missing user or id is raised as an InvalidOperationException so that it ends in
            // Fail, with a log line and an error message.
            ServerManager.instance.OpenNewProfilePopup(User?.UserVantorId ?? throw new InvalidOperationException("no user"));
        }
        catch (Exception e) when (ClanMemberTexts.Expected(e))
        {
            Fail(e);
        }
    }

    // The window stays open: the player may invite again or close it.
    public void InviteUser()
    {
        // Without a user or a resolver the click has no effect and shows no message.
        if (User is { } user) ClanBridge.Resolver?.InviteUserToClan(user);
    }

    private static void Fail(Exception e)
    {
        DebugablePrimitive.error("User Search Exception | " + e.Message, nameof(ClanMemberInviteController));
        ClanService.Windows?.ShowError(ZoltTypes.ErrorCodes.Exception);
    }
}

/*
 * Lets a player search for a clan and ask to join it. The search popup remembers the prompt its
 * field starts with, loads once, and then rebuilds its list on each text change; choosing a row
 * opens the request popup and passes it the clan. The prompt comes from the placeholder component,
 * which fills the field in Awake, before the popup reads it in Start, and empties it on a tap. The
 * last class points the no-clan screen's two buttons at the search and create screens of the
 * loaded clan instance.
 */
using Engine;
using Engine.Ui;
using Vantor;
using static Models;

/// <summary>Lists the clans whose name or tag holds the search text; a row opens the clan's popup.</summary>
public class PopupClanSearchJoin : MyDebugableComponent
{
    public InputField? SearchText;
    public SceneObject? ListContainer;
    public SceneObject? BadgeTemplate;
    public NavigationDefinition? SelectedNavigation;
    /// <summary>
    /// The text found in the field at Start; a search for exactly this text is skipped, so the
    /// prompt is not taken for a clan name.
    /// </summary>
    public string OriginalText = "";

    /// <summary>The search started last; for whoever waits on the list.</summary>
    public Task? LastSearch { get; private set; }

    protected override void Start()
    {
        base.Start();
        if (SearchText.Exists()) OriginalText = SearchText.Text;
        LastSearch = StartUp();
    }

    private async Task StartUp()
    {
        await Setup();
        // Added only after the first load, so text changes before that start no search.
        if (SearchText.Exists()) SearchText.OnValueChanged.AddListener(SearchClans);
        await SearchClansAsync("");
    }

    /// <summary>
    /// The answer is not used here; the list is filled by SearchClansAsync.
    /// </summary>
    public async Task Setup()
    {
        ClearList();
        await ClanService.SearchClanCached("", true);
    }

    /// <summary>
    /// Returns nothing so it can serve as the field's listener; the task is kept in LastSearch.
    /// </summary>
    public virtual void SearchClans(string text) => LastSearch = SearchClansAsync(text);

    public async Task SearchClansAsync(string text)
    {
        // Clearing comes before the comparison, so going back to the prompt leaves an empty list,
        // as does a null answer.
        ClearList();
        if (text == OriginalText) return;
        var found = await ClanService.SearchClanCached(text, false);
        if (found is not null) SetupList(found);
    }

    /// <summary>
    /// Appends one row per clan, the whole row acting as its button. An exception midway clears the
    /// rows already made, so no partial list stays.
    /// </summary>
    public void SetupList(List<BaseClanDTO> clans)
    {
        try
        {
            if (!ListContainer.Exists() || !BadgeTemplate.Exists()) return;
            foreach (var clan in clans)
            {
                var row = SceneObject.Instantiate(BadgeTemplate, ListContainer.Transform);
                row.SetActive(true);
                row.GetComponentInChildren<ClanBadgeController>(includeInactive: true)?.SetBadge(clan);
                var chosen = clan;
                UtilitiesService.ButtonSetup(this, row, () => SelectClan(chosen));
            }
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException or ArgumentException)
        {
            ClearList();
            error("Clan Search Exception | " + e.Message);
            ClanService.Windows?.ShowError(ZoltTypes.ErrorCodes.Exception);
        }
    }

    public void ClearList()
    {
        if (!ListContainer.Exists()) return;
        // Backwards, so removing a child does not shift the indexes still to come: three children
        // are visited as 2, 1, 0. Hiding first takes the row off the screen even if its
        // destruction is carried out later.
        for (int i = ListContainer.Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = ListContainer.Transform.GetChild(i).SceneObject;
            child.SetActive(false);
            SceneObject.Destroy(child);
        }
    }

    public void SelectClan(BaseClanDTO clan)
    {
        try
        {
            // Process returns the opened window, and the clan is handed to the controller inside
            // it. If no window opens, nothing is set.
            var window = ClanService.Windows?.Process(SelectedNavigation);
            if (window.Exists()) window.GetComponentInChildren<PopupClanMemberRequestController>(includeInactive: true)?.Setup(clan);
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException or ArgumentException)
        {
            error("Clan Search Exception | " + e.Message);
            ClanService.Windows?.ShowError(ZoltTypes.ErrorCodes.Exception);
        }
    }
}

/// <summary>One clan's badge and motto, and the button that asks to join it.</summary>
public class PopupClanMemberRequestController : MyDebugableComponent
{
    public ClanBadgeController? BadgeController;
    public SceneObject? ButtonRequest;
    public Text? Motto;
    public List<NavigationDefinition>? SuccessNavigation;
    /// <summary>
    /// Set by Setup; while it is null, Process returns without a message.
    /// </summary>
    public BaseClanDTO? SelectedCan;

    public void Setup(BaseClanDTO clan)
    {
        UtilitiesService.ButtonSetup(this, ButtonRequest, Process);
        SelectedCan = clan;
        if (BadgeController.Exists()) BadgeController.SetBadge(clan);
        if (Motto.Exists()) Motto.Value = clan.Motto ?? "";
    }

    /// <summary>
    /// A false answer shows the error and leaves the popup open for another try; only success
    /// follows SuccessNavigation, and only when the list has entries.
    /// </summary>
    public async Task Process()
    {
        try
        {
            if (SelectedCan is null) return;
            if (await ClanService.RequestsMembership(ZoltTypes.ClanRequestType.Request, SelectedCan, Globals.playerId, true))
            {
                ClanService.Windows?.ShowSuccess(ZoltTypes.SuccessCode.ClanMembershipRequest);
                if (SuccessNavigation is { Count: > 0 }) ClanService.Windows?.Process(SuccessNavigation);
            }
            else ClanService.Windows?.ShowError(ZoltTypes.ErrorCodes.ClanMembershipRequest);
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException or ArgumentException)
        {
            error("Clan Request Exception | " + e.Message);
            ClanService.Windows?.ShowError(ZoltTypes.ErrorCodes.Exception);
        }
    }
}

/// <summary>Empties a clan field tapped while it still shows one of the known placeholder texts.</summary>
public class CleanPlaceholderText : MyDebugableComponent, IPointerClickHandler
{
    [TextKey] public const string Placeholder1 = "Clan.Join.Placeholder.1";
    [TextKey] public const string Placeholder2 = "Clan.Join.Placeholder.2";
    [TextKey] public const string Placeholder3 = "Clan.Join.Placeholder.3";
    [TextKey] public const string Placeholder4 = "Clan.Join.Placeholder.4";
    [TextKey] public const string Placeholder5 = "Clan.Join.Placeholder.5";
    [TextKey] public const string Placeholder6 = "Clan.Join.Placeholder.6";

    /// <summary>
    /// Compared as they stand whatever the language, next to the translated prompts.
    /// </summary>
    private static readonly string[] Fixed = ["Lema do Clã", "Mensagem do dia", "Nome ou Sigla do Clã", "Apelido do Jogador", "Nome do Clã", "Sigla do Clã"];

    public InputField? inputText;
    public List<string> initialText = Fixed.ToList();
    /// <summary>
    /// Read once in Awake, so an id assigned later does not change the field.
    /// </summary>
    public string Language_Id = "";

    // When the field is made, so the search popup's first frame already finds the placeholder.
    protected override void Awake()
    {
        base.Awake();
        inputText = GetComponent<InputField>();
        if (Language_Id != "" && inputText.Exists()) inputText.Text = LanguageManager.TextById(Language_Id) ?? "";
        // Replaces the starting list with the six fixed texts and six looked-up ones; a key
        // without a translation stands for itself.
        initialText = Fixed.Concat(new[] { Placeholder1, Placeholder2, Placeholder3, Placeholder4, Placeholder5, Placeholder6 }
            .Select(k => LanguageManager.TextById(k) ?? k)).ToList();
    }

    public void OnPointerClick(PointerEventData e)
    {
        // Needs an exact match: "Nome do Clã" is emptied, "Nome do Clã 2" is kept as the player's
        // own text.
        if (inputText.Exists() && initialText.Contains(inputText.Text)) inputText.Text = "";
    }
}

namespace Vantor
{
    /// <summary>The no-clan screen: its search and create buttons open the loaded back end's screens.</summary>
    public class ClanJoinOrCreateController : MyDebugableComponent
    {
        public NavigationComponent? searchClanNav;
        public NavigationComponent? createClanNav;

        protected override void Awake()
        {
            base.Awake();
            // Without a loaded clan instance the buttons keep the targets they already have.
            var root = ClanInstance.EXISTS ? ClanInstance.SINGLETON : null;
            if (root is null) return;
            // Only the first action is redirected; further ones in the list stay unchanged.
            if (searchClanNav.Exists() && searchClanNav.NavigationActions is { Count: > 0 } search) search[0].TargetWindow = root.ClanSearchScreen;
            if (createClanNav.Exists() && createClanNav.NavigationActions is { Count: > 0 } create) create[0].TargetWindow = root.ClanCreateScreen;
        }
    }
}

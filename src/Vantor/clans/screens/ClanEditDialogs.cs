/*
 * Runs the dialogs that change a clan's name and tag, motto, motd or badge through a
 * ClanBaseController. SetupController prefills the fields and then runs Initialize, which binds
 * the confirm button to Process and records the opening texts. The text dialogs override Process
 * to compare the fields with those texts, call setters on the source controller and end in Finish,
 * or in Failed when an expected exception is caught. The badge dialog instead draws a list of
 * badges and submits the picked one.
 */
using System.Text.RegularExpressions;
using Engine;
using Engine.Ui;
using Vantor;
using static Models;

/// <summary>What the four clan edit dialogs share: the source screen, the preview, up to two limited fields.</summary>
public class ClanEditBaseController : MyDebugableComponent
{
    public ClanBaseController? SourceController;
    public ClanBadgeController? BadgeController;
    public SceneObject? ConfimrButton;
    public InputField? PrimaryTextField;
    public int PrimaryTextLimit = 20;
    public Text? PrimaryLimitDisplay;
    public InputField? SecondaryTextField;
    public int SecondaryTextLimit = 5;
    public Text? SecondaryLimitDisplay;
    public NavigationDefinition? SuccessAction;
    public NavigationDefinition? ErrorAction;
    /// <summary>
    /// Text the first field held when Initialize ran. The text dialogs send a field only when it
    /// differs from its recorded text.
    /// </summary>
    public string PrimarySourceText = "";
    public string SecondarySourceText = "";
    public Func<Task<bool>>? FinishedAction;

    protected static PanelsService? Windows => ClanService.Windows;

    /// <summary>Done once the dialog is live.</summary>
    public Task? Ready { get; private set; }

    /// <summary>
    /// The fields must be filled before Initialize runs, because it takes their content as the
    /// unedited state: opened with "Wolves", the dialog treats "Wolves" as no change. A null or
    /// empty value leaves the text the field already had, and that is recorded instead.
    /// </summary>
    public void SetupController(ClanBaseController source, string? first, string? second, Func<Task<bool>>? finished)
    {
        SourceController = source;
        FinishedAction = finished;
        if (!string.IsNullOrEmpty(first) && PrimaryTextField.Exists())
        {
            PrimaryTextField.Text = first;
            ValidatePrimaryTextSize(first);
        }
        if (!string.IsNullOrEmpty(second) && SecondaryTextField.Exists())
        {
            SecondaryTextField.Text = second;
            ValidateSecondaryTextSize(second);
        }
        Ready = Initialize();
    }

    /// <summary>
    /// Run this once per dialog: each run adds the listeners again and records the current text as
    /// unedited.
    /// </summary>
    public async Task Initialize()
    {
        UtilitiesService.ButtonSetup(this, ConfimrButton, Process);
        if (PrimaryTextField.Exists())
        {
            PrimarySourceText = PrimaryTextField.Text;
            PrimaryTextField.CharacterLimit = PrimaryTextLimit;
            PrimaryTextField.OnValueChanged.AddListener(ValidatePrimaryTextSize);
            ValidatePrimaryTextSize(PrimaryTextField.Text);
        }
        if (SecondaryTextField.Exists())
        {
            SecondarySourceText = SecondaryTextField.Text;
            SecondaryTextField.CharacterLimit = SecondaryTextLimit;
            SecondaryTextField.OnValueChanged.AddListener(ValidateSecondaryTextSize);
            ValidateSecondaryTextSize(SecondaryTextField.Text);
        }
        await PostInitilization();
    }

    /// <summary>
    /// Hook awaited at the end of Initialize, so Ready completes only after the task returned here
    /// does.
    /// </summary>
    protected virtual Task PostInitilization() => Task.CompletedTask;

    public virtual Task Process() => Task.CompletedTask;

    public virtual void ValidatePrimaryTextSize(string text) => Counter(PrimaryLimitDisplay, text, PrimaryTextLimit);

    public virtual void ValidateSecondaryTextSize(string text) => Counter(SecondaryLimitDisplay, text, SecondaryTextLimit);

    /// <summary>
    /// Null counts as empty, so "abc" against a limit of 20 shows "3/20" and null shows "0/20".
    /// </summary>
    private static void Counter(Text? display, string? text, int limit)
    {
        if (display.Exists()) display.Value = (text ?? "").Length.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + limit.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Awaits the callback before navigating, so its work is over when the window changes. Its bool
    /// result is not consulted; an exception from it skips the navigation and reaches the catch in
    /// Process.
    /// </summary>
    protected async Task Finish()
    {
        if (FinishedAction is { } finished) await finished();
        if (SuccessAction is { } nav) Windows?.Process(nav);
    }

    protected void Failed(Exception e)
    {
        error("Clan Edit Exception | " + e.Message);
        if (ErrorAction is { } nav) Windows?.Process(nav);
    }

    /// <summary>
    /// Exception types the dialogs handle themselves. Other types are not caught and fault the task
    /// of the method they occur in.
    /// </summary>
    protected static bool Expected(Exception e) => e is InvalidOperationException or NullReferenceException or ArgumentException or FormatException;

    /// <summary>
    /// Matches one character outside the permitted set; replacing each match with nothing turns
    /// "Ab-1!" into "Ab1". The timeout bounds the matching at one second.
    /// </summary>
    private static readonly Regex NotPlain = new("[^a-zA-Z0-9 ]", RegexOptions.CultureInvariant, TimeSpan.FromSeconds(1));

    /// <summary>The first field without anything but ASCII letters, digits and spaces.</summary>
    protected void StripToPlain()
    {
        if (PrimaryTextField.Exists()) PrimaryTextField.Text = NotPlain.Replace(PrimaryTextField.Text, "");
    }
}

public class ClanEditName : ClanEditBaseController
{
    public override async Task Process()
    {
        try
        {
            if (!SourceController.Exists()) return;
            string name = PrimaryTextField.Exists() ? PrimaryTextField.Text : "";
            string tag = SecondaryTextField.Exists() ? SecondaryTextField.Text : "";
            // Both texts are checked before either setter runs, so a rejected tag does not leave a
            // new name already set. A rejected name ends the check without asking about the tag.
            if (!await SourceController.ValidateClanName(name) || !await SourceController.ValidateClanName(tag))
            {
                Windows?.ShowError(ZoltTypes.ErrorCodes.ClanAlreadyRegistered);
                return;
            }
            if (PrimaryTextField.Exists() && name != PrimarySourceText) SourceController.SetName(name);
            if (SecondaryTextField.Exists() && tag != SecondarySourceText) SourceController.SetTag(tag);
            await Finish();
        }
        catch (Exception e) when (Expected(e)) { Failed(e); }
    }
}

public class ClanEditMotto : ClanEditBaseController
{
    public void autoValidation() => StripToPlain();

    public override async Task Process()
    {
        try
        {
            if (!SourceController.Exists()) return;
            // Sent only when edited. A dialog confirmed without changes still runs Finish, so the
            // callback and the navigation happen without a setter call.
            if (PrimaryTextField.Exists() && PrimaryTextField.Text != PrimarySourceText) SourceController.SetMotto(PrimaryTextField.Text);
            if (SecondaryTextField.Exists() && SecondaryTextField.Text != SecondarySourceText) SourceController.SetMotto(SecondaryTextField.Text);
            await Finish();
        }
        catch (Exception e) when (Expected(e)) { Failed(e); }
    }
}

public class ClanEditMotd : ClanEditBaseController
{
    public void autoValidation() => StripToPlain();

    public override async Task Process()
    {
        try
        {
            if (!SourceController.Exists()) return;
            if (PrimaryTextField.Exists() && PrimaryTextField.Text != PrimarySourceText) SourceController.SetMotd(PrimaryTextField.Text);
            if (SecondaryTextField.Exists() && SecondaryTextField.Text != SecondarySourceText) SourceController.SetMotd(SecondaryTextField.Text);
            await Finish();
        }
        catch (Exception e) when (Expected(e)) { Failed(e); }
    }
}

public class ClanEditBadge : ClanEditBaseController
{
    public StoreItemDTO? SelectedBadge;
    public SceneObject? ListContainer;
    public SceneObject? BadgeTemplate;

    /// <summary>Done once the list is drawn.</summary>
    public Task? Listing { get; private set; }

    protected override Task PostInitilization()
    {
        // Started but not awaited, so Ready can complete while the store items are still loading.
        // Wait on Listing for the drawn cells.
        Listing = SetupList();
        return Task.CompletedTask;
    }

    public void SetBadge(StoreItemDTO item)
    {
        SelectedBadge = item;
        if (!BadgeController.Exists()) return;
        // The preview is inactive while its badge changes and is active afterwards, even if it was
        // hidden before.
        BadgeController.SceneObject.SetActive(false);
        BadgeController.SetBadge(item);
        BadgeController.SceneObject.SetActive(true);
    }

    public async Task SetupList()
    {
        try
        {
            if (!ListContainer.Exists()) return;
            for (int i = ListContainer.Transform.ChildCount - 1; i >= 0; i--)
                SceneObject.Destroy(ListContainer.Transform.GetChild(i).SceneObject);
            if (!StoreService.Initialized()) await StoreService.Initialize(false);
            var items = StoreService.GetStoreItemsByCategory("Clan", "Badge") ?? new List<StoreItemDTO>();
            var random = RandomSources.Cosmetic;
            // Shuffles by giving each item a random key and sorting on it: keys 0.7, 0.2 and 0.5
            // for A, B and C give B, C, A.
            var shuffled = items.Select(i => (Key: random.Range(0f, 1f), Item: i)).OrderBy(p => p.Key).Select(p => p.Item).ToList();
            // Checked again because the container may have gone during the await above.
            if (!ListContainer.Exists() || !BadgeTemplate.Exists()) return;
            foreach (var item in shuffled)
            {
                var cell = SceneObject.Instantiate(BadgeTemplate, ListContainer.Transform);
                cell.SetActive(true);
                cell.GetComponent<ClanBadgeItemList>()?.Setup(item);
                var chosen = item;
                UtilitiesService.ButtonSetup(this, cell, () => SetBadge(chosen));
            }
        }
        catch (Exception e) when (Expected(e))
        {
            // A failed list is only logged; unlike a failed Process, it does not follow
            // ErrorAction.
            error("Clan Badge List Exception | " + e.Message);
        }
    }

    public override async Task Process()
    {
        try
        {
            // Without a picked badge the confirm button does nothing: no setter, no callback and
            // no navigation.
            if (SelectedBadge is null || !SourceController.Exists()) return;
            SourceController.SetBadge(SelectedBadge);
            await Finish();
        }
        catch (Exception e) when (Expected(e)) { Failed(e); }
    }
}

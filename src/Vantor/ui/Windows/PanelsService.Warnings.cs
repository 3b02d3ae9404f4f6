using Engine;
using Vantor;
using Vantor.Zolt;
using static Models;

// The ready-made windows: numbered errors and successes, free-text and tournament warnings,
// confirmations, all on the warning layer with a blackout, and the processing overlay.
public partial class PanelsService
{
    public void ShowError(ZoltTypes.ErrorCodes Code) =>
        ShowError(LanguageManager.TextById(ZoltTypes.ErrorTitleKey) ?? "", LanguageManager.TextById(ZoltTypes.ErrorTextKey(Code)) ?? "");

    /// <summary>The warning window of the map's style with these texts.</summary>
    public void ShowError(string Title, string Message)
    {
        try
        {
            var window = OpenWarningLayer(WarningTemplate());
            var body = window.GetComponent<PopupWarningController>() ?? throw new InvalidOperationException("the warning window has no warning body");
            body.Setup(Title, Message);
        }
        catch (Exception e)
        {
            error(ExceptionPrefix + e.Message);
        }
    }

    public void ShowSuccess(ZoltTypes.SuccessCode Code) =>
        ShowWarning(LanguageManager.TextById(ZoltTypes.SuccessTitleKey) ?? "", LanguageManager.TextById(ZoltTypes.SuccessTextKey(Code)) ?? "");

    public void ShowWarning(string Title, string Message) => ShowWarningWith(WarningTemplate(), Title, Message);

    /// <summary>A warning whose message the game built with markup (outside parts escaped).</summary>
    public void ShowWarningMarkup(string Title, string Message) => ShowWarningWith(WarningTemplate(), Title, Message, markup: true);

    /// <summary>The tournament warning: the classic tournament's look for a classic one, the Roman look for any other.</summary>
    public void ShowWarningTournament(MapType tournament, string Title, string Message) =>
        ShowWarningWith(tournament == MapType.CLASSIC ? WarningTournament : warningTournamentRoman, Title, Message);

    private void ShowWarningWith(SceneObject? template, string title, string message, bool markup = false)
    {
        try
        {
            OpenWarningLayer(template).GetComponent<PopupWarningController>()?.Setup(title, message, markup);
        }
        catch (Exception e)
        {
            error(ExceptionPrefix + e.Message);
        }
    }

    public void ShowConfirmationWarning(string Title, string Message, Action? confirmationCallback, bool markup = false)
    {
        try
        {
            OpenWarningLayer(ConfirmationTemplate()).GetComponent<PopupConfirmationWarningController>()?.Setup(Title, Message, confirmationCallback, markup);
        }
        catch (Exception e)
        {
            error(ExceptionPrefix + e.Message);
        }
    }

    /// <summary>The callback hears true on confirm and false on cancel; nobody waits for it.</summary>
    public void ShowConfirmationWarningAsync(string Title, string Message, Func<bool, Task>? confirmationCallback)
    {
        try
        {
            OpenWarningLayer(ConfirmationTemplate()).GetComponent<PopupConfirmationWarningController>()?.SetupAsync(Title, Message, confirmationCallback);
        }
        catch (Exception e)
        {
            error(ExceptionPrefix + e.Message);
        }
    }

    // The classic style only on the classic map.
    private SceneObject? WarningTemplate() => CurrentMap.Type == MapType.CLASSIC ? WarningDefault : warningDefaultRoman;

    // The Roman confirmation serves every map but the classic one, so every map has one.
    private SceneObject? ConfirmationTemplate() => CurrentMap.Type == MapType.CLASSIC ? WarningConfirmationDefault : WarningConfirmationDefaultRoman;

    private SceneObject OpenWarningLayer(SceneObject? template)
    {
        var step = new NavigationDefinition
        {
            TargetAction = WindowAction.Open,
            TargetType = WindowType.Warning,
            TargetWindow = template,
            UseBlackOut = true,
            CloseIfOpen = false,
        };
        if (!template.Exists()) throw new InvalidOperationException("no warning template is set");
        return Process(step) ?? throw new InvalidOperationException("the warning window did not open");
    }

    // ---- The processing overlay ----

    /// <summary>Opens the processing overlay (the default one unless another is given) with its blackout.</summary>
    public void ShowProcessing(SceneObject? template = null) =>
        Open(WindowType.Processing, template.Exists() ? template : ProcessingDefault, false, true, null);

    /// <summary>Closes the overlay with its animation; a forced close drops its blackout at once.</summary>
    public void HideProcessing(bool forceCloseBlackout)
    {
        log("HideProcessing");
        if (WindowsManager?.Processing is not null) Debug.Log("<color=blue> - [LOADING OFF]</color>");
        Close(WindowType.Processing, true, forceCloseBlackout);
    }

    /// <summary>While the processing slot holds a window, its close animation included.</summary>
    public bool IsProcessing() => WindowsManager?.Processing is not null;
}

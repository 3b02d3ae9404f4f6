using Engine;
using Engine.Ui;
using Quarnel;
using Vantor;
using Vantor.Zolt;

/// <summary>
/// The common message popup: a title, a message, an optional one-shot dynamic line and up to
/// three buttons (yes, no, OK) running the caller's callbacks. It never closes itself.
/// </summary>
public class PopupMessage : MyDebugableComponent
{
    public const string UniversalErrorTitleKey = "UniversalError.Title.1";
    public const string UniversalErrorTextKey = "UniversalError.Text.1";

    /// <summary>One extra line for the next popup enabled with a dynamic-error label, then cleared.</summary>
    public static string DynamicMessage { get => DynamicMessageSlot.Value; set => DynamicMessageSlot.Value = value; }
    private static readonly HostLocal<string> DynamicMessageSlot = new(() => "");

    public Text? textTitle;
    public Text? textMessage;
    public Text? textDynamicError;
    public Image? ButtonYesMovieIcon;
    public Button? buttonYes;
    public Button? buttonNo;
    public Button? buttonOk;
    public Action? callbackOk;
    public Action? callbackYes;
    public Action? callbackNo;

    protected override void OnEnable()
    {
        if (!textDynamicError.Exists()) return;
        textDynamicError.Value = DynamicMessage;
        DynamicMessage = "";
    }

    private void Texts(string? title, string? message)
    {
        if (textTitle.Exists()) textTitle.Value = title ?? "";
        if (textMessage.Exists()) textMessage.Value = message ?? "";
    }

    private static void Show(Component? c, bool active = true)
    {
        if (c.Exists()) c.SceneObject.SetActive(active);
    }

    /// <summary>The OK form.</summary>
    public void Configure(string? title, string? message, Action? callbackOk)
    {
        log("Configure OK");
        Texts(title, message);
        this.callbackOk = callbackOk;
        Show(buttonOk);
    }

    /// <summary>The yes/no form; the yes button can be shown disabled, and with the video icon.</summary>
    public void Configure(string? title, string? message, Action? callbackYes, Action? callbackNo, bool showMovieIcon, bool okayBtnInteractable)
    {
        log("Configure yes/no");
        Texts(title, message);
        this.callbackYes = callbackYes;
        this.callbackNo = callbackNo;
        Show(buttonYes);
        if (buttonYes.Exists()) buttonYes.Interactable = okayBtnInteractable;
        Show(buttonNo);
        Show(ButtonYesMovieIcon, showMovieIcon);
    }

    /// <summary>The yes/no form with the buttons' captions.</summary>
    public void Configure(string? title, string? message, string yesText, Action? callbackYes, string noText, Action? callbackNo)
    {
        log("Configure captions");
        Caption(buttonYes, yesText);
        Caption(buttonNo, noText);
        Configure(title, message, callbackYes, callbackNo, false, true);
    }

    private static void Caption(Button? button, string text)
    {
        var label = button.Exists() ? button.GetComponentInChildren<Text>(includeInactive: true) : null;
        if (label is null) return;
        // The template's own caption key would put its word back on the next enabling.
        if (label.SceneObject.GetComponent<TextSetLanguage>() is { } binder) SceneObject.DestroyImmediate(binder);
        label.Value = text;
    }

    /// <summary>The universal-error form: its template brings its own button.</summary>
    public void ConfigureError(string? errorCode, string? errorText)
    {
        log("ConfigureError");
        Texts(LanguageManager.TextById(UniversalErrorTitleKey) + " " + errorCode,
            errorText + LanguageManager.TextById(UniversalErrorTextKey));
    }

    public void OnClickYes() => Clicked(callbackYes);
    public void OnClickNo() => Clicked(callbackNo);
    public void OnClickOk() => Clicked(callbackOk);

    private void Clicked(Action? callback, [System.Runtime.CompilerServices.CallerMemberName] string caller = "")
    {
        log(caller, caller);
        Audio.Play("Click", 1f, 1f, true);
        callback?.Invoke();
    }

    /// <summary>The close click of a template used as a warning window.</summary>
    public virtual void OnClickCloseUI() => PanelsService.Instance?.CloseUI(Models.WindowType.Warning, true);
}

/// <summary>The body of the window manager's warning windows.</summary>
public class PopupWarningController : MyDebugableComponent
{
    public Models.NavigationDefinition? Navigation;
    public Text? Title;
    public Text? TitleRich;
    public Text? Body;
    public Text? BodyRich;
    public SceneObject? ButtonClose;

    /// <summary>The texts are shown as given; a body the game built with markup says so.</summary>
    public void Setup(string? title, string? body, bool bodyIsMarkup = false)
    {
        UtilitiesService.ButtonSetup(this, ButtonClose, ProcessNavigation);
        SetText(Title, title);
        SetText(TitleRich, title);
        SetText(Body, body, bodyIsMarkup);
        SetText(BodyRich, body, bodyIsMarkup);
    }

    internal static void SetText(Text? label, string? text, bool markup = false)
    {
        if (!label.Exists()) return;
        if (markup) label.SetMarkup(text);
        else label.Value = text ?? "";
    }

    public void ProcessNavigation() => PanelsService.Instance?.Process(Navigation);
}

/// <summary>The body of the confirmation windows: confirm runs the callback, then the confirm step; cancel only its step (the asynchronous callback hears false).</summary>
public class PopupConfirmationWarningController : MyDebugableComponent
{
    public Models.NavigationDefinition? NavigationOnCancel;
    public Models.NavigationDefinition? NavigationOnConfirm;
    public Text? Title;
    public Text? TitleRichText;
    public Text? Body;
    public Text? BodyRichText;
    public SceneObject? ButtonCancel;
    public SceneObject? ButtonOk;
    public Func<bool, Task>? AsyncConfirmCallback;
    public Action? ConfirmCallback;

    public void Setup(string? title, string? body, Action? confirmCallback, bool bodyIsMarkup = false)
    {
        AsyncConfirmCallback = null;
        ConfirmCallback = confirmCallback;
        Bind(title, body, bodyIsMarkup);
    }

    public void SetupAsync(string? title, string? body, Func<bool, Task>? confirmCallback)
    {
        AsyncConfirmCallback = confirmCallback;
        ConfirmCallback = null;
        Bind(title, body);
    }

    private void Bind(string? title, string? body, bool bodyIsMarkup = false)
    {
        UtilitiesService.ButtonSetup(this, ButtonCancel, Cancel);
        UtilitiesService.ButtonSetup(this, ButtonOk, Confirm);
        PopupWarningController.SetText(Title, title);
        PopupWarningController.SetText(TitleRichText, title);
        PopupWarningController.SetText(Body, body, bodyIsMarkup);
        PopupWarningController.SetText(BodyRichText, body, bodyIsMarkup);
    }

    public void Confirm()
    {
        if (AsyncConfirmCallback is { } async) Start(async, true);
        ConfirmCallback?.Invoke();
        PanelsService.Instance?.Process(NavigationOnConfirm);
    }

    public void Cancel()
    {
        if (AsyncConfirmCallback is { } async) Start(async, false);
        PanelsService.Instance?.Process(NavigationOnCancel);
    }

    // Started, not awaited; its failure reaches the loop's error report.
    private static async void Start(Func<bool, Task> callback, bool value) => await callback(value);
}

/// <summary>An older message body with four buttons.</summary>
public class PopupVantorMessage : Component
{
    public Text? textTitle;
    public Text? textMessage;
    public Button? buttonYes;
    public Button? buttonNo;
    public Button? buttonOk;
    public Button? buttonCancel;
    public Action? callbackYes;
    public Action? callbackNo;
    public Action? callback;

    public void Configure(string? title, string? message, Action? callbackYes, Action? callbackNo)
    {
        SetTexts(title, message);
        this.callbackYes = callbackYes;
        this.callbackNo = callbackNo;
        Show(buttonYes, true);
        Show(buttonNo, true);
        Show(buttonCancel, false);
        Show(buttonOk, false);
    }

    public void Configure(string? title, string? message, Action? callback, bool isOk)
    {
        SetTexts(title, message);
        this.callback = callback;
        Show(buttonYes, false);
        Show(buttonNo, false);
        Show(buttonOk, isOk);
        Show(buttonCancel, !isOk);
    }

    private void SetTexts(string? title, string? message)
    {
        if (textTitle.Exists()) textTitle.Value = title ?? "";
        if (textMessage.Exists()) textMessage.Value = message ?? "";
    }

    private static void Show(Button? b, bool active)
    {
        if (b.Exists()) b.SceneObject.SetActive(active);
    }

    public void OnClickYes() => callbackYes?.Invoke();
    public void OnClickNo() => callbackNo?.Invoke();
    public void OnClickOk() => callback?.Invoke();
    public void OnClickCancel() => callback?.Invoke();
}

/// <summary>The classic and Roman variants of a decision popup, held by the mode-choice screen.</summary>
public class PopUpDecision
{
    public SceneObject? classicPopUp;
    public SceneObject? romanPopUp;
}

using System.Collections;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Engine.Ui;
using Vantor;
using static Models;
using static Vantor.Texts;

/// <summary>
/// The account-deletion window: the password typed at the last password login guards against a
/// mistaken tap; the server decides on the login token alone. A deletion logs the player out.
/// </summary>
public class PopupExcluirConta : MyDebugableComponent
{
    public const string TemplateName = "PopupExcluirConta";
    public const float ErrorSeconds = 3f;

    [TextKey]
    public static class Keys
    {
        public const string Title = "Popup.AccountExclusion.Title";
        public const string Text = "Popup.AccountExclusion.Text";
        public const string Password = "Popup.AccountExclusion.Password";
        public const string Confirm = "Popup.AccountExclusion.Confirm";
        public const string Empty = "Popup.AccountExclusion.Errors.Err1";
        public const string Wrong = "Popup.AccountExclusion.WrongPassword";
        public const string FailedTitle = "Popup.AccountExclusion.Errors.Err2";
        public const string FailedText = "Popup.AccountExclusion.Errors.Err3";
    }

    public Button? confirmarBtn, cancelarBtn;
    public Text? senhaIncorretaTxt;
    public InputField? senhaIF;
    public Routine? oldRoutine;
    /// <summary>The failure notice inside the window: its title and text.</summary>
    public SceneObject? failure;
    public Text? failureTitle, failureText;

    private bool sending;

    /// <summary>True from the request until its reply.</summary>
    public bool Sending => sending;

    protected override void Awake()
    {
        if (senhaIF.Exists()) senhaIF.Text = "";
        confirmarBtn?.MyAddClickListener(onConfirmClick);
        cancelarBtn?.MyAddClickListener(onCancelarClick);
        if (senhaIncorretaTxt.Exists()) senhaIncorretaTxt.SceneObject.SetActive(false);
        if (failure.Exists()) failure.SetActive(false);
    }

    public void onConfirmClick()
    {
        if (sending) return;
        string typed = senhaIF.Exists() ? senhaIF.Text : "";
        if (typed.Length == 0)
        {
            showError(T(Keys.Empty));
            return;
        }
        // No password is kept after a token or social login: nothing typed can match it.
        if (Globals.playerPassword.Length == 0 || !string.Equals(typed, Globals.playerPassword, StringComparison.Ordinal))
        {
            showError(T(Keys.Wrong));
            return;
        }
        if (failure.Exists()) failure.SetActive(false);
        sending = true;
        ServerManager.instance.DeleteUser(reply =>
        {
            sending = false;
            if (!this.Exists()) return;
            if (reply is null || IsRefusal(reply)) ShowFailure();
            else Deleted();
        });
    }

    /// <summary>A reply that says "Sucesso": false; any other reply counts as a deletion.</summary>
    public static bool IsRefusal(string reply)
    {
        try
        {
            return JsonNode.Parse(reply) is JsonObject o
                && o.FirstOrDefault(p => p.Key.Equals("Sucesso", StringComparison.OrdinalIgnoreCase)).Value is JsonValue v
                && v.TryGetValue(out bool ok) && !ok;
        }
        catch (JsonException) { return false; }
    }

    private void ShowFailure()
    {
        if (failureTitle.Exists()) failureTitle.Value = T(Keys.FailedTitle);
        if (failureText.Exists()) failureText.Value = T(Keys.FailedText);
        if (failure.Exists()) failure.SetActive(true);
    }

    private static void Deleted()
    {
        PanelsService.Instance?.CloseUI(WindowType.Warning, true);
        Quarnel.Audio.Play("Click", 1f, 1f, true);
        Globals.playerTokenVantorGames = "";
        Globals.Clear();
        ClanService.Logout();
        LobbySession.DisconnectAndGoToLogin();
    }

    public void onCancelarClick() => PanelsService.Instance?.CloseUI(WindowType.Warning, true);

    /// <summary>Shows the text under the field, fading out over three seconds; a new error starts again.</summary>
    public void showError(string text)
    {
        if (oldRoutine is { IsRunning: true }) StopRoutine(oldRoutine);
        if (!senhaIncorretaTxt.Exists()) return;
        senhaIncorretaTxt.Value = text;
        oldRoutine = StartRoutine(Fade(senhaIncorretaTxt));
    }

    private static IEnumerator Fade(Text text)
    {
        text.SceneObject.SetActive(true);
        for (float t = 0; t < ErrorSeconds; t += Time.UnscaledDeltaTime)
        {
            text.Color = text.Color.WithAlpha(1 - t / ErrorSeconds);
            yield return null;
        }
        text.SceneObject.SetActive(false);
    }
}

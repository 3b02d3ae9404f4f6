/*
 * Takes a support report from typed text to a sent mail. checkReport accepts the message, requests
 * the account's details and shows the contact panel; SendEmailButton validates the contact fields,
 * stores them in newEmail and newWhasapp and starts the SendEmail routine. That routine builds the
 * body from those fields, the user_ fields and the device's facts, waits for the server's reply,
 * then closes the form or shows a failure. The account's details arrive by callback, so a mail
 * sent before them carries the user_ fields as they stand.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;
using Engine;
using Engine.Ui;
using Vantor.Zolt;

namespace Vantor;

/// <summary>
/// The support form: the message and its category, then the contact e-mail and optionally a
/// messaging number; the report goes to support as an HTML mail with the account's and the
/// device's facts. Every value the player or the account supplies is HTML-encoded in the mail.
/// </summary>
public partial class ReportEmail : PopupSettings
{
    /// <summary>
    /// RateUsController.SuggestionPopup holds the same string to open this form, so the two must
    /// change together.
    /// </summary>
    public const string PopupName = "PopupReportErrorClassic";
    /// <summary>
    /// Already percent-encoded, so WhatsappLink appends it as it is; escaping it again would turn
    /// %20 into %2520.
    /// </summary>
    public const string HelpText = "Preciso%20de%20ajuda!";

    [TextKey]
    public static class Keys
    {
        public const string Empty = "Report.Description.3";
        public const string BadEmail = "Report.Description.4";
        public const string NoEmail = "Report.Description.5";
        public const string ShortNumber = "Report.Description.6";
        public const string Sending = "Report.Description.7";
        public const string Failed = "Report.Description.8";
    }

    /// <summary>The support telephone number, a deployment setting; empty hides the messaging button.</summary>
    public static string SupportPhone { get => SupportPhoneSlot.Value; set => SupportPhoneSlot.Value = value; }
    private static readonly HostLocal<string> SupportPhoneSlot = new(() => "");

    /// <summary>The host of the messaging service's links, a deployment setting.</summary>
    public static string MessagingHost { get => MessagingHostSlot.Value; set => MessagingHostSlot.Value = value; }
    private static readonly HostLocal<string> MessagingHostSlot = new(() => "");

    /// <summary>The clock the report id is read from (UTC).</summary>
    public static Func<DateTime> UtcNow { get => UtcNowSlot.Value; set => UtcNowSlot.Value = value; }
    private static readonly HostLocal<Func<DateTime>> UtcNowSlot = new(() => () => TimeProvider.System.GetUtcNow().UtcDateTime);

    /// <summary>Draws an index below the bound; the report id's letters come from it.</summary>
    public static Func<int, int> NextIndex { get => NextIndexSlot.Value; set => NextIndexSlot.Value = value; }
    private static readonly HostLocal<Func<int, int>> NextIndexSlot = new(() =>
    {
        var random = new GameRandom();
        return n => random.Range(0, n);
    });

    /// <summary>The application's version as the report shows it.</summary>
    public static string AppVersion { get => AppVersionSlot.Value; set => AppVersionSlot.Value = value; }
    private static readonly HostLocal<string> AppVersionSlot = new(() =>
        typeof(ReportEmail).Assembly.GetName().Version?.ToString(3) ?? "0.0.0");

    /// <summary>
    /// Any of these controls may be missing: the methods test Exists first, and an absent text box
    /// reads as empty.
    /// </summary>
    public InputField? bodyMessage;
    public Dropdown? dropdown;
    public SceneObject? panel_confirmEmail;
    public InputField? emailInputField;
    public Toggle? whatsappToogle;
    public SceneObject? whatsappCheckmark;
    public InputField? whatsAppInputField;
    public SceneObject? panel_logError;
    public SceneObject? openWhatsappButton;
    /// <summary>
    /// Share of the colour taken away, clamped to 0 to 1 in Update: 0 changes nothing, 1 gives
    /// black.
    /// </summary>
    public float dropdownSelectedDarkenFactor = 0.5f;

    /// <summary>
    /// The item already darkened while the list is open; null once the list closes, so the next
    /// opening starts afresh.
    /// </summary>
    private Image? lastSelected;
    /// <summary>
    /// Written by SendEmailButton only after its checks pass, and read by BuildBody.
    /// </summary>
    public string newEmail = "", newWhasapp = "";
    /// <summary>
    /// Filled by SetUserInfos when its reply arrives; empty until then.
    /// </summary>
    public string user_email = "", user_nick = "", user_name = "", user_id = "", user_idVantor = "";
    public bool user_vip;

    // The whole text must match; the engine's regex has the conditionals and look-behind it needs.
    private static readonly Regex EmailPattern = new(
        @"^(?("")("".+?""@)|(([0-9a-zA-Z]((\.(?!\.))|[-!#\$%&'\*\+/=\?\^`\{\}\|~\w])*)(?<=[0-9a-zA-Z])@))(?(\[)(\[(\d{1,3}\.){3}\d{1,3}\])|(([0-9a-zA-Z][-\w]*[0-9a-zA-Z]\.)+[a-zA-Z]{2,6}))$",
        RegexOptions.CultureInvariant, TimeSpan.FromSeconds(1));

    public static bool IsEmail(string text)
    {
        try { return EmailPattern.IsMatch(text); }
        catch (RegexMatchTimeoutException) { return false; }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (panel_confirmEmail.Exists()) panel_confirmEmail.SetActive(false);
        if (panel_logError.Exists()) panel_logError.SetActive(false);
        if (whatsappToogle.Exists()) whatsappToogle.SetIsOnWithoutNotify(false);
        // SetIsOnWithoutNotify raises no event, so the check mark and the number field are brought
        // into line by this call.
        OnChangeWhatsappToogle();
        TicketEndpointHandler.GetTicketData(options =>
        {
            if (!dropdown.Exists())
            {
                log("Dropdown == null");
                return;
            }
            // Cleared first so that reopening the form does not list the categories twice.
            dropdown.ClearOptions();
            dropdown.AddOptions(options.Select(o => o.value ?? ""));
        });
    }

    // The open list's item of the current value darkens once.
    protected override void Update()
    {
        base.Update();
        if (!dropdown.Exists() || !dropdown.IsExpanded)
        {
            lastSelected = null;
            return;
        }
        var item = dropdown.ItemBackgroundOf(dropdown.Value);
        // Without this stop a channel of 0.8 would drop to 0.4 and then 0.2 on the following
        // frames.
        if (item is null || ReferenceEquals(item, lastSelected)) return;
        float f = Math.Clamp(dropdownSelectedDarkenFactor, 0f, 1f);
        var c = item.Color;
        item.Color = new Color(c.R * (1 - f), c.G * (1 - f), c.B * (1 - f), c.A);
        lastSelected = item;
    }

    /// <summary>
    /// Shows the text for the key in the status panel, or the key itself when no text is found. The
    /// messaging button appears only if the caller asks for it and a support number is set.
    /// </summary>
    private void Status(string key, bool whatsapp)
    {
        if (panel_logError.Exists())
        {
            panel_logError.SetActive(true);
            var text = panel_logError.Transform.Find("error")?.SceneObject.GetComponent<Text>();
            if (text is not null) text.Value = LanguageManager.TextById(key) ?? key;
        }
        if (openWhatsappButton.Exists()) openWhatsappButton.SetActive(whatsapp && SupportPhone.Length > 0);
    }

    /// <summary>The status panel's own close.</summary>
    public void HideStatus()
    {
        Click();
        if (panel_logError.Exists()) panel_logError.SetActive(false);
    }

    protected override void Awake()
    {
        base.Awake();
        if (whatsappToogle.Exists()) whatsappToogle.OnValueChanged.AddListener(_ => OnChangeWhatsappToogle());
    }

    public void checkReport()
    {
        Click();
        if ((bodyMessage.Exists() ? bodyMessage.Text : "") == "")
        {
            Status(Keys.Empty, whatsapp: false);
            return;
        }
        // Requested here so that the reply can arrive while the player fills in the contact panel.
        SetUserInfos();
        if (panel_confirmEmail.Exists()) panel_confirmEmail.SetActive(true);
        if (emailInputField.Exists()) emailInputField.Text = Globals.playerEmail ?? "";
    }

    /// <summary>
    /// Asks the server for the player's account and copies it into the user_ fields when the reply
    /// comes. An empty or unreadable reply, or a form destroyed in the meantime, leaves them as
    /// they were.
    /// </summary>
    public void SetUserInfos()
    {
        ServerManager.instance.GetFriendDetails(Globals.playerIdVantorGames, reply =>
        {
            if (string.IsNullOrEmpty(reply) || !this.Exists()) return;
            var user = WebJson.TryDeserialize<Usuario.UserDetails>(reply, out _)?.User;
            if (user is null) return;
            user_email = user.Email ?? "";
            user_nick = user.Apelido ?? "";
            user_name = user.NomeCompleto ?? "";
            user_vip = user.isVIP;
            user_id = user.Id.ToString(CultureInfo.InvariantCulture);
            user_idVantor = user.IdVantorGames.ToString(CultureInfo.InvariantCulture);
        });
    }

    /// <summary>
    /// The checks run in order; the first failure shows its status and sends nothing. The messaging
    /// number is looked at only when the toggle is on.
    /// </summary>
    public void SendEmailButton()
    {
        Click();
        string email = emailInputField.Exists() ? emailInputField.Text : "";
        if (email.Length == 0)
        {
            Status(Keys.NoEmail, whatsapp: false);
            return;
        }
        if (!IsEmail(email))
        {
            Status(Keys.BadEmail, whatsapp: false);
            return;
        }
        if (!WhatsappOn)
        {
            newEmail = email;
            StartRoutine(SendEmail());
            return;
        }
        string number = whatsAppInputField.Exists() ? whatsAppInputField.Text : "";
        // Length is the only test of the number: five characters are refused, six pass.
        if (number.Length > 5)
        {
            newEmail = email;
            newWhasapp = number;
            StartRoutine(SendEmail());
            return;
        }
        Status(Keys.ShortNumber, whatsapp: false);
    }

    private bool WhatsappOn => whatsappToogle.Exists() && whatsappToogle.IsOn;

    public void OnChangeWhatsappToogle()
    {
        if (whatsappCheckmark.Exists()) whatsappCheckmark.SetActive(WhatsappOn);
        // The number can be edited only while the toggle is on.
        if (whatsAppInputField.Exists()) whatsAppInputField.ReadOnly = !WhatsappOn;
    }

    /// <summary>The messaging service's send link with the support number; nothing without one.</summary>
    public static string? WhatsappLink()
    {
        // Both settings are needed; if either is empty there is no link and OpenWhatsappButton
        // opens nothing.
        if (SupportPhone.Length == 0 || MessagingHost.Length == 0) return null;
        return "https://" + MessagingHost + "/send?phone=" + Uri.EscapeDataString(SupportPhone) + "&text=" + HelpText;
    }

    public void OpenWhatsappButton()
    {
        Click();
        if (WhatsappLink() is { } link) OutsideLink.Open(link);
    }

    public void ClosePanel()
    {
        Click();
        // The null check lets the form close where no match screen is running.
        MatchScreen.Running()?.ShowUnderPopUp(true);
        OnClickClose();
    }

    /// <summary>
    /// Index 0 gives A and 25 gives Z, so NextIndex must stay below its bound.
    /// </summary>
    public static string RandomChar() => ((char)('A' + NextIndex(26))).ToString();

    /// <summary>
    /// Packs the time into a short id: years since 2020, month letter, day, hour letter, minute,
    /// two random letters and a final A. In 2024, 17:07 UTC on day 5 of month 3 becomes 14:07 and
    /// gives 4C05-O07- before the letters.
    /// </summary>
    public static string GenerateEmailId()
    {
        // Shifted before any part is read, so the day moves too: 01:00 UTC counts as 22:00 of the
        // previous day, hour letter W.
        var t = UtcNow().AddHours(-3);
        var inv = CultureInfo.InvariantCulture;
        return (t.Year - 2020).ToString(inv) + (char)('A' + t.Month - 1) + t.Day.ToString("00", inv) + "-"
            + (char)('A' + t.Hour) + t.Minute.ToString("00", inv) + "-" + RandomChar() + RandomChar() + "A";
    }

    /// <summary>
    /// Converts megabytes to gigabytes in steps of 0.5 by rounding the number of 512 MB blocks:
    /// 5700 / 512 is about 11.1, so 11 blocks give 5.5. An exact half goes to the even count, so
    /// 1280 gives 1. Text that is not a number gives 0.
    /// </summary>
    public static string MemorySizeMegasToGigas(string megas)
    {
        if (!double.TryParse(megas, NumberStyles.Float, CultureInfo.InvariantCulture, out double mb)) return "0";
        return (Math.Round(mb / 512, MidpointRounding.ToEven) * 0.5).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Turns the chosen option's text back into its id. The clamp keeps the index inside the list,
    /// and an empty list gives an empty category.
    /// </summary>
    private string SelectedCategory()
    {
        if (!dropdown.Exists() || dropdown.Options.Count == 0) return "";
        return TicketEndpointHandler.GetIdFromValue(dropdown.Options[Math.Clamp(dropdown.Value, 0, dropdown.Options.Count - 1)].Text);
    }

    /// <summary>The mail's body; every value is encoded, the separators stay markup.</summary>
    public string BuildBody(string id, string category)
    {
        var d = DeviceInfo.Current;
        var inv = CultureInfo.InvariantCulture;
        string sysMb = d.SystemMemoryMB.ToString(inv), gpuMb = d.GraphicsMemoryMB.ToString(inv);
        var b = new StringBuilder();
        // E replaces the ampersand before the other characters; in another order the ampersands of
        // the entities it adds would be encoded again.
        b.Append(E(id));
        b.Append("<br><br>[MENSAGEM DO USUÁRIO]<br><br>").Append(E(bodyMessage.Exists() ? bodyMessage.Text : ""));
        b.Append("<br><br>[INFORMAÇOES DO USUÁRIO]<br><br>Nome de usuário: ").Append(E(user_nick));
        // The return contact is the number while the toggle is on and the e-mail otherwise; the
        // e-mail also has its own line below.
        b.Append("<br>WhatsApp/Email (de retorno): ").Append(E(WhatsappOn ? newWhasapp : newEmail));
        b.Append("<br>Email cadastrado: ").Append(E(user_email));
        b.Append("<br>Email informado: ").Append(E(newEmail));
        b.Append("<br>").Append(user_vip ? "VIP" : "Não-VIP");
        b.Append("<br>Category: ").Append(E(category));
        b.Append("<br><br><br>[INFORMAÇOES ADICIONAIS]<br><br>Nome Completo: ").Append(E(user_name));
        b.Append("<br>ID de usuário: ").Append(E(user_id));
        b.Append("<br>ID Vantor Games: ").Append(E(user_idVantor));
        b.Append("<br><br><br>[INFORMAÇOES DO JOGO]<br><br>Plataforma: ANDROID<br>Versão do jogo: ").Append(E(AppVersion));
        b.Append(" (").Append(E(BuildInfo.ANDROID_VERSION));
        b.Append(")<br><br><br>[INFORMAÇOES DO DISPOSITIVO]<br><br>Modelo: ").Append(E(d.Model));
        b.Append(' ').Append(MemorySizeMegasToGigas(sysMb));
        b.Append("GB<br>Sistema Operacional: ").Append(E(d.OperatingSystem));
        b.Append("<br>Resolução: ").Append(Screen.Width.ToString(inv));
        b.Append('x').Append(Screen.Height.ToString(inv));
        b.Append("<br><br><br>[INFORMAÇOES DO ADICIONAIS DO DISPOSITIVO]<br><br>Memória do sistema: ").Append(MemorySizeMegasToGigas(sysMb));
        b.Append("GB (").Append(sysMb);
        b.Append("MB)<br>Chip gráfico: ").Append(E(d.GraphicsDeviceName));
        b.Append("<br>Memória do chip gráfico: ").Append(MemorySizeMegasToGigas(gpuMb));
        b.Append("GB (").Append(gpuMb);
        b.Append("MB)<br><br><br>[INFORMAÇOES DO SESSÃO]<br><br>Cena de report: ").Append(E(Host.Scenes.ActiveScene.Name));
        b.Append("<br>Logs do Console: (anexo)");
        return b.ToString();
    }

    // Markup's own characters only: accents stay readable in the mail's source.
    private static string E(string? s) => (s ?? "").Replace("&", "&amp;").Replace("<", "&lt;").Replace(">", "&gt;").Replace("\"", "&quot;").Replace("'", "&#39;");

    /// <summary>
    /// Sends the report and waits for the outcome. newEmail and newWhasapp must be set first, since
    /// BuildBody reads them.
    /// </summary>
    public System.Collections.IEnumerator SendEmail()
    {
        Status(Keys.Sending, whatsapp: false);
        // Drawn once, so the subject and the body carry the same id.
        string id = GenerateEmailId();
        string subject = "report-" + id;
        string body = BuildBody(id, SelectedCategory());
        bool done = false;
        string? reply = null;
        SendEmail(subject, body, r =>
        {
            reply = r;
            done = true;
        });
        // The routine resumes only after the callback has run, so SendReportEmail must call back
        // on failure too.
        yield return new WaitUntil(() => done);
        ReportEmailResponse? response = null;
        if (!string.IsNullOrEmpty(reply))
        {
            response = WebJson.TryDeserialize<ReportEmailResponse>(reply, out var problem);
            if (response is null) error("[ERROR deserializing JSON response] " + problem);
        }
        // Status 1 is the only success. An empty reply, unreadable JSON or another status falls
        // through to the failure message, which can offer the messaging button and leaves the form
        // open for another try.
        if (response is { Status: 1 })
        {
            if (panel_confirmEmail.Exists()) panel_confirmEmail.SetActive(false);
            ClosePanel();
            yield break;
        }
        Status(Keys.Failed, whatsapp: true);
    }

    public void SendEmail(string subject, string body, Action<string?> callback) =>
        ServerManager.instance.SendReportEmail(subject, body, callback);
}

using System.Collections;
using Engine;
using MailKit.Net.Smtp;
using MailKit.Security;
using MimeKit;
using Vantor;

/// <summary>Sends one mail; the tester's mails go through it (tests give a recording one).</summary>
public interface IMailSender
{
    Task SendAsync(string from, string to, string subject, string body, CancellationToken cancel = default);
}

/// <summary>The tester's settings: from the environment unless set; none is built in or logged.</summary>
public sealed record LoginBotSettings(string User, string Password, string SmtpHost, int SmtpPort, string Sender, string SenderPassword, string Recipient)
{
    public bool Complete => User.Length > 0 && Password.Length > 0 && SmtpHost.Length > 0 && Sender.Length > 0 && Recipient.Length > 0;

    public static LoginBotSettings FromEnvironment()
    {
        static string Env(string name) => Environment.GetEnvironmentVariable(name) ?? "";
        return new(Env("VANTOR_BOT_USER"), Env("VANTOR_BOT_PASSWORD"), Env("VANTOR_BOT_SMTP_HOST"),
            int.TryParse(Env("VANTOR_BOT_SMTP_PORT"), out int port) ? port : 587,
            Env("VANTOR_BOT_MAIL_FROM"), Env("VANTOR_BOT_MAIL_PASSWORD"), Env("VANTOR_BOT_MAIL_TO"));
    }
}

/// <summary>SMTP submission with STARTTLS and the platform's certificate checks.</summary>
public sealed class SmtpMailSender(LoginBotSettings settings) : IMailSender
{
    public async Task SendAsync(string from, string to, string subject, string body, CancellationToken cancel = default)
    {
        var message = new MimeMessage();
        message.From.Add(MailboxAddress.Parse(from));
        message.To.Add(MailboxAddress.Parse(to));
        message.Subject = subject;
        message.Body = new TextPart("plain") { Text = body };
        using var client = new SmtpClient();
        await client.ConnectAsync(settings.SmtpHost, settings.SmtpPort, SecureSocketOptions.StartTls, cancel).ConfigureAwait(false);
        await client.AuthenticateAsync(settings.Sender, settings.SenderPassword, cancel).ConfigureAwait(false);
        await client.SendAsync(message, cancel).ConfigureAwait(false);
        await client.DisconnectAsync(true, cancel).ConfigureAwait(false);
    }
}

/// <summary>
/// A watchdog of the web API: logs in with a test account about every 20 s and mails the
/// reason when the login fails. It refuses to run while a player is logged in, since a login
/// replaces the REST client's remembered one.
/// </summary>
public sealed class LoginBotTester : MyDebugableComponent
{
    public const int Steps = 500;
    public const float StepSeconds = 0.04f;
    public const string Subject = "Servidor caiu";
    public const string BodyStart = "bot nao conseguiu conectar no servidor... motivo: ";

    public bool success = true;
    public new string error = "";

    public LoginBotSettings Settings { get; set; } = LoginBotSettings.FromEnvironment();
    public IMailSender? Mailer { get; set; }

    /// <summary>Mails still being sent (off the main loop).</summary>
    public int MailsInFlight => inFlight;
    private int inFlight;

    protected override void Start()
    {
        if (!Host.Options.Developer) return;
        if (Globals.playerToken.Length > 0)
        {
            Debug.LogError("A player is logged in: the bot tester does not start");
            return;
        }
        if (!Settings.Complete)
        {
            Debug.LogError("The bot tester's settings are missing");
            return;
        }
        Mailer ??= new SmtpMailSender(Settings);
        StartRoutine(Attempts());
    }

    private IEnumerator Attempts()
    {
        log("Connect attempt");
        int counter = Steps;
        while (true)
        {
            if (counter <= 0)
            {
                ServerManager.instance.DoLogin(Settings.User, Settings.Password, OnReply);
                log("End of call");
                log("Connect attempt");
                counter = Steps;
            }
            counter--;
            if (counter % 10 == 0) EngineLog.Info(counter.ToString(System.Globalization.CultureInfo.InvariantCulture));
            yield return new WaitForSeconds(StepSeconds);
        }
    }

    public void OnReply(string? reply)
    {
        log("Found Server");
        if (string.IsNullOrEmpty(reply))
        {
            log("login response: (none)");
            log("Failed to login");
            Fail("Erro desconhecido");
            return;
        }
        var login = WebJson.TryDeserialize<Usuario.UsuarioVantorLogin>(reply, out _);
        if (login is null)
        {
            Debug.LogError("login response is no login reply");
            return;
        }
        // The reply carries the access token: only its outcome is logged.
        log("login response: Sucesso=" + login.Sucesso + ", Mensagem=" + login.Mensagem);
        if (login.Sucesso)
        {
            log("Login Com Sucesso!!");
            success = true;
            return;
        }
        if (string.IsNullOrEmpty(login.Mensagem))
        {
            log("Failed to login without errors");
            Fail("Erro desconhecido");
        }
        else
        {
            log("Failed to login.. error = " + login.Mensagem);
            Fail(login.Mensagem);
        }
    }

    private void Fail(string reason)
    {
        success = false;
        error = reason;
        SendEmail(reason);
    }

    public void SendEmail(string reason)
    {
        if (Mailer is null) return;
        log("Sending email");
        Interlocked.Increment(ref inFlight);
        var sending = Mailer.SendAsync(Settings.Sender, Settings.Recipient, Subject, BodyStart + reason);
        StartRoutine(AwaitMail(sending));
    }

    private IEnumerator AwaitMail(Task sending)
    {
        while (!sending.IsCompleted) yield return null;
        Interlocked.Decrement(ref inFlight);
        if (sending.IsCompletedSuccessfully)
        {
            log("success");
            log("finished email");
        }
        // A mail that cannot go is dropped; the next attempt goes on.
        else Debug.LogError("mail not sent: " + sending.Exception?.GetBaseException().GetType().Name);
    }
}

/// <summary>
/// The hidden button of a test login screen: from the fourth click on it fills the preset
/// accounts A1 to A4 and B1 to B4 in turn, every ninth click filling nothing. The accounts are
/// settings, empty unless a developer stores them.
/// </summary>
public sealed class _LoginDebug : MyDebugableComponent
{
    public int clicks;
    public new Engine.Ui.InputField? Name;
    public Engine.Ui.InputField? pass;
    public Engine.Ui.Text? versionText;
    public string version = "vA 0.0.1_";
    public string rouleteVersionText = "", forcedHintVersionText = "";

    public const string PrefsPrefix = "LoginDebug.";

    protected override void Start()
    {
        // On the login panel the fields are the panel's own.
        if (GetComponentInParent<LoginPanel>() is { } panel)
        {
            Name ??= panel.loginNickname;
            pass ??= panel.loginPassword;
        }
        StartRoutine(WaitForAnalytics());
    }

    /// <summary>The hidden button in a corner of the login form, in developer runs only.</summary>
    public static void AddHiddenButton(Transform form)
    {
        if (!EngineHost.Current.Options.Developer) return;
        var o = new SceneObject("LoginDebug", form, rect: true);
        Engine.Ui.Controls.Place((RectTransform)o.Transform, new System.Numerics.Vector2(0, 1), new System.Numerics.Vector2(0, 0), new System.Numerics.Vector2(90, 90));
        o.AddComponent<Engine.Ui.Image>().Color = Color.Clear;
        var button = o.AddComponent<Engine.Ui.Button>();
        var debug = o.AddComponent<_LoginDebug>();
        button.OnClick.AddPersistentListener(debug.OnClick);
    }

    private static IEnumerator WaitForAnalytics()
    {
        while (AnalyticsManager.Instance is null) yield return null;
    }

    private static string Setting(string key) => Prefs.GetString(PrefsPrefix + key, "");

    public void OnClick()
    {
        int before = clicks;
        clicks = before == 11 ? 3 : before + 1;
        if (before is < 3 or > 10) return;
        bool seriesA = before <= 6;
        int index = seriesA ? before - 2 : before - 6;
        if (Name.Exists()) Name.Text = Setting((seriesA ? "A" : "B") + index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (index == 1 && pass.Exists()) pass.Text = Setting(seriesA ? "PA" : "PB");
    }

    public void OnClickRounletteSetup() { }
    public void UpdateVersionText() { }
    public void OnClickForcedHintSetup() { }
}

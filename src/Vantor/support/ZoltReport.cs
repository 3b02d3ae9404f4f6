using System.Globalization;
using System.Text;
using Engine;
using Engine.Ui;
using static Models;

namespace Vantor;

/// <summary>
/// The problem report: the screen captured when the popup opens, the player's description and
/// facts about the player and the device, posted as one multipart form to the collector. The
/// player is told whether it went; a failed post can be sent again.
/// </summary>
public class ZoltReport : MyDebugableComponent
{
    public const string Required = "Esta informação é obrigatória!";
    public const string SentWhenLoggedOut = "Seu relatório foi enviado com sucesso! Iremos verificar o problema relatado para que seja corrigido o mais breve possível";
    public const string WaitingTag = "SendReport";
    public const int JpegQuality = 60;

    [TextKey]
    public static class Keys
    {
        public const string Failed = "ProblemReport.Failed";
    }

    /// <summary>
    /// The collector's address, a deployment setting: https, or http on loopback; empty means
    /// none, and the control that opens the report stays hidden.
    /// </summary>
    public static string Endpoint { get => EndpointSlot.Value; set => EndpointSlot.Value = value; }
    private static readonly HostLocal<string> EndpointSlot = new(() => "");

    public static bool IsConfigured => IsAllowedTarget(Endpoint);

    /// <summary>An address the diagnostics may post to: https, or http on the loopback address.</summary>
    public static bool IsAllowedTarget(string? address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return false;
        return uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback);
    }

    public float areaToScreenshot = 1;
    public Image? reportImage;
    public FramePixels? emailTexture;
    public InputField? content;
    public SceneObject? inGameInfo, outGameInfo;
    public Text? textResult;
    public bool oneTime;
    public SceneObject? ZoltReportResult;

    protected override void Start()
    {
        if (reportImage.Exists()) Host.CaptureFrame(GetScreenTexture);
        bool inMatch = Host.Scenes.ActiveScene.Name.Contains("Game", StringComparison.Ordinal);
        if (inGameInfo.Exists()) inGameInfo.SetActive(inMatch);
        if (outGameInfo.Exists()) outGameInfo.SetActive(!inMatch);
        if (textResult.Exists() && Globals.playerId == 0) textResult.Value = SentWhenLoggedOut;
    }

    /// <summary>The centred strip of the capture that <see cref="areaToScreenshot"/> keeps.</summary>
    public static FramePixels Crop(FramePixels full, float area)
    {
        int x = (int)((1 - area) * full.Width * 0.5f);
        int w = (int)(area * full.Width);
        return full.Crop(x, 0, w, full.Height);
    }

    public void GetScreenTexture(FramePixels? full)
    {
        if (full is null || !this.Exists()) return;
        emailTexture = Crop(full, areaToScreenshot);
        if (!reportImage.Exists() || emailTexture.Width == 0) return;
        var texture = new Texture2D(emailTexture.Width, emailTexture.Height, "problem report capture");
        texture.SetRawData(emailTexture.Rgba);
        texture.Apply();
        reportImage.Sprite = Sprite.Create(texture, name: "problem report capture");
        reportImage.PreserveAspect = true;
    }

    public void ClickReport()
    {
        Quarnel.Audio.Play("Click", 1f, 1f, true);
        string text = content.Exists() ? content.Text : "";
        if (text.Length == 0 || text == Required)
        {
            if (content.Exists()) content.Text = Required;
            Invoke(CleanText, 1f, nameof(CleanText));
            return;
        }
        if (oneTime) return;
        StartRoutine(SendReport());
    }

    public void CleanText()
    {
        if (content.Exists()) content.Text = "";
    }

    public void ClickClose()
    {
        Quarnel.Audio.Play("Click", 1f, 1f, true);
        PanelsService.Instance?.CloseUI(WindowType.Popup, true);
    }

    /// <summary>The multipart form's fields in order, the picture first.</summary>
    public static (byte[] Body, string Boundary) BuildForm(byte[] jpeg, string description, string boundary)
    {
        var d = DeviceInfo.Current;
        var fields = new (string Name, string Value)[]
        {
            ("userEmail", Globals.playerEmail ?? ""),
            ("userId", Globals.playerId.ToString(CultureInfo.InvariantCulture)),
            ("content", description),
            ("platform", BuildInfo.GetPlataformString()),
            ("device", d.Model),
            ("system", d.OperatingSystem),
            ("vip", Globals.playerIsVIP ? "True" : "False"),
        };
        using var body = new MemoryStream();
        void Write(string s) => body.Write(Encoding.UTF8.GetBytes(s));
        Write("--" + boundary + "\r\nContent-Disposition: form-data; name=\"fileUpload\"; filename=\"screenshot.jpg\"\r\nContent-Type: image/jpeg\r\n\r\n");
        body.Write(jpeg);
        Write("\r\n");
        foreach (var (name, value) in fields)
            Write("--" + boundary + "\r\nContent-Disposition: form-data; name=\"" + name + "\"\r\n\r\n" + value + "\r\n");
        Write("--" + boundary + "--\r\n");
        return (body.ToArray(), boundary);
    }

    public System.Collections.IEnumerator SendReport()
    {
        ServerManager.instance.ShowWaitingAnim(WaitingTag);
        oneTime = true;
        yield return WaitForEndOfFrame.Instance;
        bool sent = false;
        try
        {
            if (!IsConfigured || emailTexture is null || emailTexture.Width == 0)
            {
                error("problem report not sent: " + (IsConfigured ? "no capture" : "no collector configured"));
            }
            else
            {
                byte[] jpeg = emailTexture.EncodeJpeg(JpegQuality);
                string boundary = "----vantor" + Guid.NewGuid().ToString("N");
                var (body, _) = BuildForm(jpeg, content.Exists() ? content.Text : "", boundary);
                var send = WebHttp.Client.SendAsync(new WebHttpRequest("POST", Endpoint)
                {
                    Headers = [new("Content-Type", "multipart/form-data; boundary=" + boundary)],
                    BodyBytes = body,
                });
                yield return send;
                sent = send.Result.Succeeded;
                if (!sent) error("problem report post failed: " + send.Result.Error);
            }
        }
        finally
        {
            ServerManager.instance.HideWaitingAnim(WaitingTag);
        }
        // A failure says so over the report, which stays open for a second try; a success
        // takes the report's place on the popup layer. The failure has its own blackout: the
        // report's Send under it would post again and leave the failure over the confirmation.
        if (!sent) oneTime = false;
        var layer = sent ? WindowType.Popup : WindowType.Warning;
        var result = PanelsService.Instance?.OpenUI(layer, ZoltReportResult, true, true, null);
        if (result.Exists() && result.GetComponent<ZoltReportResultPopup>() is { } popup)
        {
            popup.layer = layer;
            popup.Show(sent, textResult.Exists() ? textResult.Value : null);
        }
    }
}

/// <summary>The problem report's result: sent, or not sent with the way to try again.</summary>
public class ZoltReportResultPopup : MyDebugableComponent
{
    public Text? message;
    public string sentText = "";
    public WindowType layer = WindowType.Popup;

    /// <summary>Shows the outcome: the report's own result text when it has one, else the template's.</summary>
    public void Show(bool sent, string? reportText = null)
    {
        if (!message.Exists()) return;
        if (sentText.Length == 0) sentText = message.Value;
        message.Value = sent ? (string.IsNullOrEmpty(reportText) ? sentText : reportText) : LanguageManager.TextById(ZoltReport.Keys.Failed) ?? ZoltReport.Keys.Failed;
    }

    public void ClickClose()
    {
        Quarnel.Audio.Play("Click", 1f, 1f, true);
        PanelsService.Instance?.CloseUI(layer, true);
    }
}

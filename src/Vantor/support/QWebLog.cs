using Engine;

namespace Vantor;

/// <summary>
/// A web-log sender waiting for callers: it learns the device's public address once and posts
/// a log text with that address as its id. Nothing is sent, and no address looked up, unless a
/// target is configured.
/// </summary>
public class QWebLog : MyDebugableComponent
{
    /// <summary>The web-log target's base address, a deployment setting (https, or http on loopback); empty: none.</summary>
    public static string TargetUrl { get => TargetUrlSlot.Value; set => TargetUrlSlot.Value = value; }
    private static readonly HostLocal<string> TargetUrlSlot = new(() => "");

    /// <summary>The public IP-echo service's base address, a deployment setting; empty: none.</summary>
    public static string IpEchoUrl { get => IpEchoUrlSlot.Value; set => IpEchoUrlSlot.Value = value; }
    private static readonly HostLocal<string> IpEchoUrlSlot = new(() => "");

    private static QWebLog? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
    private static readonly HostLocal<QWebLog?> instanceSlot = new();

    public bool keepAcrossScenes = true;
    public string url = "";
    public string endPoint = "SendLog.php";
    public string ipAddress = "";
    public bool consoleShowDebug;

    public static QWebLog Instance
    {
        get
        {
            if (instance.Exists()) return instance;
            return new SceneObject("QWebLog").AddComponent<QWebLog>();
        }
    }

    protected override void Awake()
    {
        Debug.ShowDebug = consoleShowDebug;
        if (instance.Exists() && !ReferenceEquals(instance, this))
        {
            log("QWebLog already exist in scene and this is destroyed!");
            SceneObject.Destroy(SceneObject);
            return;
        }
        instance = this;
        if (keepAcrossScenes) SceneObject.DontDestroyOnLoad(SceneObject);
        if (url.Length == 0) url = TargetUrl;
        // Without a target the address would only be told to a third party for nothing.
        if (ZoltReport.IsAllowedTarget(url) && ZoltReport.IsAllowedTarget(IpEchoUrl)) StartRoutine(LookUpAddress());
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private System.Collections.IEnumerator LookUpAddress()
    {
        var send = WebHttp.Client.SendAsync(new WebHttpRequest("GET", IpEchoUrl.TrimEnd('/') + "/ip") { MaxBytes = 256 });
        yield return send;
        var reply = send.Result;
        if (!reply.Succeeded)
        {
            error("Error to send WebLog sended!");
            yield break;
        }
        ipAddress = reply.Text.Trim();
        log("Request success! IP: " + ipAddress);
    }

    /// <summary>The log's id: the public address without its dots; empty while it is not known.</summary>
    public string LogId => ipAddress.Replace(".", "", StringComparison.Ordinal);

    public void SendLog(string text)
    {
        if (url.Length == 0) url = TargetUrl;
        if (!ZoltReport.IsAllowedTarget(url))
        {
            log("web log not sent: no target configured");
            return;
        }
        StartRoutine(Post(text));
    }

    private System.Collections.IEnumerator Post(string text)
    {
        var send = WebHttp.Client.SendAsync(new WebHttpRequest("POST", url + endPoint)
        {
            Headers = [new("Content-Type", "application/x-www-form-urlencoded")],
            Body = ServerManager.FormEncode([new("log", text ?? ""), new("id", LogId)]),
        });
        yield return send;
        if (send.Result.Succeeded) log("WebLog sended!");
        else error("Error to send WebLog sended!");
    }
}

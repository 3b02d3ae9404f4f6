using System.Collections;
using System.Text;
using Engine;

namespace Vantor;

/// <summary>
/// The REST client's two request routines: <see cref="CallWebAPI"/> answers the reply text or
/// null, <see cref="CallWebAPIV2"/> a payload record that tells the failures apart. Both wait
/// for the start-up configuration when there is none, send the token header on every request,
/// and unwrap replies that the server sent as a JSON string literal. Every routine answers
/// exactly once, after its waiting process has closed.
/// </summary>
public partial class ServerManager
{
    public const string NAME_CANVAS_WAITING = "CanvasWaiting";
    public const string HtmlMarker = "<!DOCTYPE html>";
    public const string TokenHeader = "wrtoken";
    public static readonly TimeSpan DefaultRequestTimeout = TimeSpan.FromSeconds(60);

    /// <summary>The time-out of every request of both REST paths; a time-out is a transport failure.</summary>
    public static TimeSpan RequestTimeout { get => RequestTimeoutSlot.Value; set => RequestTimeoutSlot.Value = value; }
    private static readonly HostLocal<TimeSpan> RequestTimeoutSlot = new(() => DefaultRequestTimeout);

    public enum CallWebApiPayloadError
    {
        NONE = 0,
        /// <summary>The start-up configuration is missing.</summary>
        HAS_LOAD = 1,
        REQUEST_ERROR = 2,
        FORBIDDEN_403 = 3,
        HTML_PAGE = 4,
    }

    /// <summary>The answer of <see cref="CallWebAPIV2"/>.</summary>
    public sealed class CallWebApiPayload
    {
        public string Payload { get; } = "";
        public string ErrorString { get; } = "";
        public CallWebApiPayloadError ErrorType { get; }

        public CallWebApiPayload(string payload) => Payload = payload ?? "";

        public CallWebApiPayload(CallWebApiPayloadError kind) => ErrorType = kind;

        public CallWebApiPayload(CallWebApiPayloadError kind, string detail)
        {
            ErrorType = kind;
            ErrorString = detail ?? "";
        }

        public string ToErrorString() => ErrorType + " : " + ErrorString;
    }

    /// <summary>A request that answers the reply text, or null for any failure.</summary>
    public IEnumerator CallWebAPI(string controller, string dataToSend, Action<string?>? callback, string HTTPMethod, bool dontFormat = false) =>
        Request(controller, dataToSend, HTTPMethod, dontFormat, answer => callback?.Invoke(answer.ErrorType == CallWebApiPayloadError.NONE ? answer.Payload : null));

    /// <summary>The same request, answering a payload record.</summary>
    public IEnumerator CallWebAPIV2(string controller, string dataToSend, Action<CallWebApiPayload>? callback, string HTTPMethod, bool dontFormat = false) =>
        Request(controller, dataToSend, HTTPMethod, dontFormat, answer => callback?.Invoke(answer));

    private IEnumerator Request(string controller, string dataToSend, string method, bool dontFormat, Action<CallWebApiPayload> answer)
    {
        controller ??= "";
        var wait = RequestWait.Open(this, "CallWebAPI - " + controller);
        using var release = new CancellationTokenSource();
        CallWebApiPayload? result = null;
        try
        {
            if (VersionController.versionConfig is null)
            {
                StartRoutine(VersionController.DownloadConnectionStringsUntilSucceed(ok => VersionController.VersionLock = ok));
                yield return new WaitUntil(ConfigurationSettled);
            }
            // The download has shown its warning; the caller still hears of the failure.
            if (VersionController.versionConfig is null)
            {
                log("no configuration for " + controller);
                result = new CallWebApiPayload(CallWebApiPayloadError.HAS_LOAD);
                yield break;
            }

            var send = WebHttp.Client.SendAsync(BuildRequest(controller, dataToSend, method), release.Token);
            yield return send;
            result = Classify(controller, method, send.Result, dontFormat);
        }
        finally
        {
            release.Cancel();
            wait.Close();
            // A routine stopped with its owner answers nothing: its caller is gone with the scene.
            if (result is not null) answer(result);
        }
    }

    private static bool ConfigurationSettled() =>
        VersionController.versionConfig is not null
        || (!VersionController.VersionLock && !VersionController.downloadConnectionStringsUntilSucceedExecuting);

    private static WebHttpRequest BuildRequest(string controller, string dataToSend, string method) =>
        new(string.IsNullOrEmpty(method) ? "GET" : method.ToUpperInvariant(), Constants.GetEndpoints().ApiURL + controller)
        {
            Headers = [new("Content-Type", "application/json"), new(TokenHeader, Globals.playerToken ?? "")],
            Body = string.IsNullOrEmpty(dataToSend) ? null : dataToSend,
            Timeout = RequestTimeout,
        };

    private CallWebApiPayload Classify(string controller, string method, WebHttpResponse reply, bool dontFormat)
    {
        if (!reply.Succeeded)
        {
            // The body of an error reply is never passed on.
            error(method + " " + controller + " failed: " + reply.Error);
            return reply.Status == 403 && !reply.IsNetworkError
                ? new CallWebApiPayload(CallWebApiPayloadError.FORBIDDEN_403)
                : new CallWebApiPayload(CallWebApiPayloadError.REQUEST_ERROR, reply.Error);
        }
        if (reply.Text.Contains(HtmlMarker, StringComparison.Ordinal))
        {
            error(method + " " + controller + " answered an HTML page");
            return new CallWebApiPayload(CallWebApiPayloadError.HTML_PAGE);
        }
        return new CallWebApiPayload(dontFormat ? reply.Text : WebJson.Unwrap(reply.Text) ?? "");
    }

    /// <summary>
    /// The error report's form post to <paramref name="controller"/>: the fields "EmailSubject"
    /// and "EmailBody" URL-encoded, the token header, no JSON content type. Answers the
    /// unwrapped reply or null.
    /// </summary>
    public IEnumerator CallEmailAPI(string _emailSubject, string _emailBody, Action<string?>? callback, string controller, string HTTPMethod = "POST")
    {
        ShowWaitingAnim(nameof(CallEmailAPI));
        using var release = new CancellationTokenSource();
        string? result = null;
        bool ended = false;
        try
        {
            if (VersionController.versionConfig is null) yield return VersionController.DownloadConnectionStrings(null);
            if (VersionController.versionConfig is null)
            {
                ended = true;
                yield break;
            }

            var request = new WebHttpRequest("POST", Constants.GetEndpoints().ApiURL + controller)
            {
                Headers = [new("Content-Type", "application/x-www-form-urlencoded"), new(TokenHeader, Globals.playerToken ?? "")],
                Body = FormEncode([new("EmailSubject", _emailSubject), new("EmailBody", _emailBody)]),
                Timeout = RequestTimeout,
            };
            var send = WebHttp.Client.SendAsync(request, release.Token);
            yield return send;
            var reply = send.Result;
            if (!reply.Succeeded) error("report post failed: " + reply.Error);
            else if (reply.Text.Contains(HtmlMarker, StringComparison.Ordinal)) error("report post answered an HTML page");
            else result = WebJson.Unwrap(reply.Text) ?? "";
            ended = true;
        }
        finally
        {
            release.Cancel();
            HideWaitingAnim(nameof(CallEmailAPI));
            if (ended) callback?.Invoke(result);
        }
    }

    public const string DefaultBlackoutName = "Blackout - Default(Clone)";

    /// <summary>Destroys the default blackouts, one a frame, until none is left.</summary>
    public void CloseAllBlackouts() => StartRoutine(CloseBlackouts());

    private static IEnumerator CloseBlackouts()
    {
        while (SceneObject.Find(DefaultBlackoutName) is { } blackout && blackout.Exists())
        {
            SceneObject.Destroy(blackout);
            yield return null;
        }
    }

    /// <summary>The standard URL-encoded form body.</summary>
    public static string FormEncode(IEnumerable<KeyValuePair<string, string>> fields)
    {
        var text = new StringBuilder();
        foreach (var (key, value) in fields)
        {
            if (text.Length > 0) text.Append('&');
            text.Append(FormEscape(key)).Append('=').Append(FormEscape(value));
        }
        return text.ToString();
    }

    private static string FormEscape(string? s) => Uri.EscapeDataString(s ?? "").Replace("%20", "+", StringComparison.Ordinal);

    /// <summary>
    /// A request's waiting process in the scene's registry; with no registry in the scene the
    /// counted indicator is driven directly, so the wait still shows and still ends.
    /// </summary>
    private sealed class RequestWait
    {
        private readonly ServerManager owner;
        private readonly string name;
        private readonly ShowWaitingHandler.ShowWaitingData? process;
        private bool closed;

        private RequestWait(ServerManager owner, string name, ShowWaitingHandler.ShowWaitingData? process)
        {
            this.owner = owner;
            this.name = name;
            this.process = process;
        }

        public static RequestWait Open(ServerManager owner, string name)
        {
            var registry = ShowWaitingHandler.SINGLETON;
            if (registry.Exists()) return new RequestWait(owner, name, registry.CreateWaitingProcess(name));
            owner.ShowWaitingAnim_(name);
            return new RequestWait(owner, name, null);
        }

        public void Close()
        {
            if (closed) return;
            closed = true;
            if (process is not null) process.Finish();
            else owner.HideWaitingAnim_(name);
        }
    }
}

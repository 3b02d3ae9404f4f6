using System.Text.Json;
using Engine;
using Engine.Ui;
using Vantor;

/// <summary>
/// The awaitable REST path of the newer services: one awaited task per call, resumed on the
/// main loop, ending with a result envelope. It neither waits for the start-up configuration
/// nor renews the token; every failure ends the call at once with the failure record.
/// Call it from the main loop: the continuation comes back to the caller's loop.
/// </summary>
public static class WebService
{
    public const string WaitingPrefix = "WebRequest-";

    /// <summary>
    /// Sends one request to a complete address with the JSON content type and the token
    /// header; a body is written as JSON (a text as a string literal). Never throws.
    /// </summary>
    public static async Task<RequestResultDTO> WebRequest(string endpoint, Models.WebRequestMethod webRequestMethod = Models.WebRequestMethod.GET,
        object? RequestBody = null, bool ShowProgress = true, bool Silent = false)
    {
        ShowWaitingHandler.ShowWaitingData? process = null;
        try
        {
            if (ShowProgress)
            {
                var registry = ShowWaitingHandler.SINGLETON;
                if (!registry.Exists())
                {
                    DebugablePrimitive.error("no waiting handler in the scene for " + endpoint, nameof(WebRequest));
                    return Failed(Silent);
                }
                process = registry.CreateWaitingProcess(WaitingPrefix + endpoint);
            }
            var request = new WebHttpRequest(webRequestMethod.ToString(), endpoint)
            {
                Headers = [new("Content-Type", "application/json"), new(ServerManager.TokenHeader, Globals.playerToken ?? "")],
                Body = RequestBody is null ? null : WebJson.Serialize(RequestBody),
                Timeout = ServerManager.RequestTimeout,
            };
            var reply = await WebHttp.Client.SendAsync(request);
            if (!reply.Succeeded)
            {
                DebugablePrimitive.error(webRequestMethod + " " + endpoint + " failed: " + reply.Error, nameof(WebRequest));
                return Failed(Silent);
            }
            return FormatResponse(reply.Text, Silent);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            DebugablePrimitive.error(webRequestMethod + " " + endpoint + ": " + e.Message, nameof(WebRequest));
            return Failed(Silent);
        }
        finally
        {
            process?.Finish();
        }
    }

    private static RequestResultDTO Failed(bool silent)
    {
        CloseProcessing();
        if (!silent) ShowError(ZoltTypes.ErrorCodes.ServerResponse);
        return RequestResultDTO.Failure();
    }

    /// <summary>
    /// The envelope a reply text stands for. The server wraps it as a JSON string literal,
    /// which is decoded; a bare envelope is read as it is. An empty reply is an envelope
    /// without success and without a window; a reply with no envelope in it is the failure record.
    /// </summary>
    public static RequestResultDTO FormatResponse(string? ReceivedResponse, bool Silent = false)
    {
        if (string.IsNullOrEmpty(ReceivedResponse)) return new RequestResultDTO();
        string text = WebJson.Unwrap(ReceivedResponse) ?? "";
        if (text.Trim().Length == 0)
        {
            if (!Silent) ShowError(ZoltTypes.ErrorCodes.ServerResponse);
            return RequestResultDTO.Failure();
        }
        RequestResultDTO? envelope;
        try { envelope = WebJson.Deserialize<RequestResultDTO>(text); }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException or FormatException)
        {
            // A reply that is no envelope at all is a server fault: shown even to a silent caller.
            DebugablePrimitive.error("unreadable envelope: " + e.Message, nameof(FormatResponse));
            ShowError(ZoltTypes.ErrorCodes.ServerResponse);
            return RequestResultDTO.Failure();
        }
        if (envelope is null)
        {
            DebugablePrimitive.error("the envelope is null", nameof(FormatResponse));
            if (!Silent) ShowError(ZoltTypes.ErrorCodes.ServerResponse);
            return RequestResultDTO.Failure();
        }
        return envelope;
    }

    /// <summary>The payload as a T; null for an unsuccessful envelope (no window), no payload, or one that is not a T.</summary>
    public static T? ExtractData<T>(RequestResultDTO response, bool Silent = false) where T : class
    {
        if (response is null || !response.Success) return null;
        if (response.Data.ValueKind is JsonValueKind.Undefined or JsonValueKind.Null) return null;
        try { return response.Data.Deserialize<T>(WebJson.Options); }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException or FormatException)
        {
            DebugablePrimitive.error("payload is no " + typeof(T).Name + ": " + e.Message, nameof(ExtractData));
            if (!Silent) ShowError(ZoltTypes.ErrorCodes.ServerResponse);
            return null;
        }
    }

    /// <summary>
    /// Downloads a picture (GET, no token) and yields its texture, or null when the address is
    /// not one of the configured picture hosts, the request fails or the bytes are no picture.
    /// The processing overlay is closed at the end whether or not this call opened it.
    /// </summary>
    public static async Task<Texture2D?> WebTextureRequest(string endpoint, bool ShowProgress = true, bool Silent = false)
    {
        if (ShowProgress) Windows?.ShowProcessing();
        try
        {
            if (!ServerManager.IsAllowedPictureAddress(endpoint))
            {
                DebugablePrimitive.log("picture address not allowed: " + endpoint, nameof(WebTextureRequest));
                return null;
            }
            var reply = await WebHttp.Client.SendAsync(new WebHttpRequest("GET", endpoint) { MaxBytes = ServerManager.MaxPictureBytes, Timeout = ServerManager.RequestTimeout });
            if (!reply.Succeeded) return null;
            return PictureDecoder.Decode(reply.Bytes, PictureCache.FileNameOf(endpoint), out _);
        }
        finally
        {
            CloseProcessing();
        }
    }

    /// <summary>Opens an address in the system browser; a new tab is not offered here.</summary>
    public static void OpenUrl(string address, bool NewTab = false)
    {
        if (NewTab) return;
        Application.OpenUrl(address);
    }

    /// <summary>The window manager of the calling host's services root; start-up sets the query once for the process.</summary>
    public static Func<PanelsService?> RootWindows { get; set; } = () => null;

    private static PanelsService? Windows => RootWindows() ?? PanelsService.Instance;

    private static void CloseProcessing() => Windows?.HideProcessing(false);

    private static void ShowError(ZoltTypes.ErrorCodes code) => Windows?.ShowError(code);
}

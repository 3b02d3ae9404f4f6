using System.Collections;
using Engine;
using Engine.Ui;
using Vantor;

namespace Lumeris
{
    /// <summary>The REST base address of both REST paths.</summary>
    public static partial class Constants
    {
        public const string DefaultApiBaseURL = "https://api.vantor.invalid/api/";

        /// <summary>Replaced by the downloaded configuration's web-API address.</summary>
        public static string ApiBaseURL { get => ApiBaseURLSlot.Value; set => ApiBaseURLSlot.Value = value; }
        private static readonly HostLocal<string> ApiBaseURLSlot = new(() => DefaultApiBaseURL);

    }
}

namespace Vantor
{
    /// <summary>The body of "checkversion/".</summary>
    public sealed class VersionRequest
    {
        public int version { get; set; }
        public string? platform { get; set; }
    }

    /// <summary>The reply of "checkversion/".</summary>
    public sealed class VersionResponse
    {
        public const string DefaultFilesUrl = "https://files.vantor.invalid/";

        /// <summary>This build may not be used.</summary>
        public bool isBlocked { get; set; }
        /// <summary>A newer build exists.</summary>
        public bool showUpdate { get; set; }
        public string? versionLog { get; set; }
        /// <summary>The base address of "version/" and of every later check.</summary>
        public string? apiUrl { get; set; }
        public string? sfsUrl { get; set; }
        /// <summary>The base address of the static files.</summary>
        public string? urlFiles { get; set; } = DefaultFilesUrl;
    }
}

/// <summary>
/// The start-up version check and configuration download: "checkversion/" tells the web API
/// which build runs and learns whether it is blocked or has an update and where the web API
/// proper lives; "version/" then fetches the configuration (web-API base, game-server host,
/// port and zone). The loop repeats the download until it succeeds or has failed four times,
/// one loop at a time.
/// </summary>
public partial class VersionController
{
    /// <summary>The API address the version check tries first; a setting of the build.</summary>
    public static string URL_INICIAL { get => URL_INICIALSlot.Value; set => URL_INICIALSlot.Value = value; }
    private static readonly HostLocal<string> URL_INICIALSlot = new(() => "https://api.vantor.invalid/api/");

    public const string KeyIsDev = "IS_DEV";

    /// <summary>
    /// The settings key "IS_DEV" reads 1; a missing key is written as -1. The mark counts only
    /// on a start with the developer switch: a plain settings file turns nothing on.
    /// </summary>
    public static bool IS_DEV
    {
        get
        {
            if (!Application.DeveloperMode) return false;
            if (!Prefs.HasKey(KeyIsDev)) Prefs.SetInt(KeyIsDev, -1);
            return Prefs.GetInt(KeyIsDev, -1) == 1;
        }
    }

    public const string CheckVersionPath = "checkversion/";
    public const string VersionPath = "version/";
    public const string HtmlMarker = "<!DOCTYPE html>";
    public const string ChooseModeScene = "ChooseMode";
    public const int TIMEOUT_SECONDS = 60;
    public const int MaxAttempts = 4;
    public const float RetryWaitSeconds = 1f;
    public const string AddressMarker = "URL_START_WEB_API";

    [TextKey] public const string FailedTitleKey = "UniversalError.Text.20";
    [TextKey] public const string FailedTextKey = "UniversalError.Text.18";

    /// <summary>The last "version/" reply; null until one was read.</summary>
    public static global::Version? versionConfig { get => versionConfigSlot.Value; set => versionConfigSlot.Value = value; }
    private static readonly HostLocal<global::Version?> versionConfigSlot = new();
    /// <summary>A staging watermark is shown.</summary>
    public static bool debugHomologMode { get => debugHomologModeSlot.Value; set => debugHomologModeSlot.Value = value; }
    private static readonly HostLocal<bool> debugHomologModeSlot = new();
    /// <summary>The mode choice's version panels; the warnings manager of the active scene puts itself here.</summary>
    public static IVersionPanels? Panels { get => PanelsSlot.Value; set => PanelsSlot.Value = value; }
    private static readonly HostLocal<IVersionPanels?> PanelsSlot = new();
    /// <summary>The base address of "checkversion/"; the reply's "apiUrl" after a good check.</summary>
    public static string URL_START_WEB_API { get => URL_START_WEB_APISlot.Value; set => URL_START_WEB_APISlot.Value = value; }
    private static readonly HostLocal<string> URL_START_WEB_APISlot = new(() => URL_INICIAL);
    /// <summary>The REST client waits for the configuration while this holds.</summary>
    public static bool VersionLock { get => VersionLockSlot.Value; set => VersionLockSlot.Value = value; }
    private static readonly HostLocal<bool> VersionLockSlot = new(() => true);
    /// <summary>A download loop is running.</summary>
    public static bool downloadConnectionStringsUntilSucceedExecuting { get => downloadConnectionStringsUntilSucceedExecutingSlot.Value; set => downloadConnectionStringsUntilSucceedExecutingSlot.Value = value; }
    private static readonly HostLocal<bool> downloadConnectionStringsUntilSucceedExecutingSlot = new();

    /// <summary>The build version text.</summary>
    public static string VERSION => BuildInfo.ANDROID_VERSION;

    private enum Outcome { Succeeded, Failed, Blocked }

    /// <summary>One check and download; the callback hears true or false, and nothing when the build is blocked.</summary>
    public static IEnumerator DownloadConnectionStrings(Action<bool>? callback)
    {
        var outcome = Outcome.Failed;
        yield return CheckAndDownload(o => outcome = o);
        if (outcome != Outcome.Blocked) callback?.Invoke(outcome == Outcome.Succeeded);
    }

    /// <summary>Runs one check and download on the given component.</summary>
    public static Routine? DownloadConnectionStrings(MyDebugableComponent component, Action<bool>? callback)
    {
        if (!component.Exists()) return null;
        return component.StartRoutine(DownloadConnectionStrings(callback));
    }

    /// <summary>
    /// Repeats the download until it succeeds, at most four times with 1 s between attempts;
    /// after four failures the warning names the start address. A blocked build ends the
    /// loop at once, with false and no warning over its panel. A second caller while a loop
    /// runs is never called back.
    /// </summary>
    public static IEnumerator DownloadConnectionStringsUntilSucceed(Action<bool>? callback)
    {
        if (downloadConnectionStringsUntilSucceedExecuting) yield break;
        VersionLock = true;
        downloadConnectionStringsUntilSucceedExecuting = true;
        bool result = false;
        try
        {
            for (int attempt = 1; attempt <= MaxAttempts; attempt++)
            {
                var outcome = Outcome.Failed;
                yield return CheckAndDownload(o => outcome = o);
                if (outcome == Outcome.Succeeded)
                {
                    result = true;
                    break;
                }
                if (outcome == Outcome.Blocked) break;
                if (attempt < MaxAttempts)
                {
                    yield return new WaitForSeconds(RetryWaitSeconds);
                    continue;
                }
                string message = (LanguageManager.TextById(FailedTextKey) ?? "").Replace(AddressMarker, URL_START_WEB_API, StringComparison.Ordinal);
                PanelsService.Instance?.ShowWarning(LanguageManager.TextById(FailedTitleKey) ?? "", message);
            }
            callback?.Invoke(result);
        }
        finally
        {
            downloadConnectionStringsUntilSucceedExecuting = false;
        }
    }

    /// <summary>Waits until the active scene has this name, then runs the action.</summary>
    public static IEnumerator WaitSceneLoadToDo(string sceneName, Action action)
    {
        yield return new WaitUntil(() => ActiveSceneIs(sceneName));
        action();
    }

    private static bool ActiveSceneIs(string name) => EngineHost.CurrentOrNull?.Scenes.ActiveScene?.Name == name;

    private static IEnumerator CheckAndDownload(Action<Outcome> report)
    {
        using var release = new CancellationTokenSource();
        try
        {
            var check = new VersionRequest { version = int.Parse(VERSION, System.Globalization.CultureInfo.InvariantCulture), platform = BuildInfo.GetPlataformString() };
            var checkSend = Post(CheckVersionPath, WebJson.Serialize(check), release.Token);
            yield return checkSend;
            var checkReply = checkSend.Result;
            if (!Usable(checkReply, CheckVersionPath))
            {
                report(Outcome.Failed);
                yield break;
            }
            var answer = WebJson.TryDeserialize<VersionResponse>(checkReply.Text, out string? problem);
            // No files address is no files host: its readers fall back; a given one must be sound.
            string files = answer?.urlFiles ?? "";
            if (answer is null || files.Length > 0 && !IsSafeAddress(files))
            {
                DebugablePrimitive.error("unusable " + CheckVersionPath + " reply: " + (problem ?? "files address " + files), nameof(DownloadConnectionStrings));
                report(Outcome.Failed);
                yield break;
            }
            Globals.FILES_URL = files;

            if (answer.isBlocked)
            {
                yield return new WaitUntil(() => ActiveSceneIs(ChooseModeScene));
                ShowPanel(Panels?.BlockedVersionPanel);
                ServerManager.instance.HideWaitingAnim(nameof(VersionController));
                report(Outcome.Blocked);
                yield break;
            }
            // The token goes to these addresses: never in clear to another machine.
            if (!IsSafeAddress(answer.apiUrl))
            {
                DebugablePrimitive.error("unusable web-API address " + answer.apiUrl, nameof(DownloadConnectionStrings));
                report(Outcome.Failed);
                yield break;
            }
            if (answer.showUpdate)
            {
                yield return new WaitUntil(() => ActiveSceneIs(ChooseModeScene));
                ShowPanel(Panels?.HasUpdatePanel);
            }
            URL_START_WEB_API = answer.apiUrl!;

            var body = new global::Version { isDev = IS_DEV, platform = (int)Plataforma.Android, versionNumber = VERSION };
            var configSend = Post(VersionPath, WebJson.Serialize(body), release.Token);
            yield return configSend;
            var configReply = configSend.Result;
            if (!Usable(configReply, VersionPath))
            {
                report(Outcome.Failed);
                yield break;
            }
            var config = WebJson.TryDeserialize<global::Version>(configReply.Text, out problem);
            if (config is null || !IsSafeAddress(config.webapiUrl))
            {
                DebugablePrimitive.error("unusable " + VersionPath + " reply: " + (problem ?? "web-API address " + config?.webapiUrl), nameof(DownloadConnectionStrings));
                report(Outcome.Failed);
                yield break;
            }
            versionConfig = config;
            Constants.ApiBaseURL = config.webapiUrl!;
            report(Outcome.Succeeded);
        }
        finally
        {
            // However the routine ends, its requests go with it.
            release.Cancel();
        }
    }

    private static Task<WebHttpResponse> Post(string path, string json, CancellationToken release) =>
        WebHttp.Client.SendAsync(WebHttpRequest.PostJson(URL_START_WEB_API + path, json, TimeSpan.FromSeconds(TIMEOUT_SECONDS)), release);

    private static bool Usable(WebHttpResponse reply, string path)
    {
        if (!reply.Succeeded)
        {
            DebugablePrimitive.error(path + " failed: " + reply.Error, nameof(DownloadConnectionStrings));
            return false;
        }
        if (reply.Text.Contains(HtmlMarker, StringComparison.Ordinal))
        {
            DebugablePrimitive.error(path + " answered an HTML page", nameof(DownloadConnectionStrings));
            return false;
        }
        return true;
    }

    /// <summary>An absolute https address, or http only to the loopback host.</summary>
    public static bool IsSafeAddress(string? address) => WebHttp.IsAllowedAddress(address);

    private static void ShowPanel(SceneObject? panel)
    {
        if (panel.Exists()) panel.SetActive(true);
        else DebugablePrimitive.error("no version panel in the mode-choice scene", nameof(DownloadConnectionStrings));
    }
}

/// <summary>The two panels the start-up version check shows: this build is blocked, or a newer one exists.</summary>
public interface IVersionPanels
{
    SceneObject? BlockedVersionPanel { get; }
    SceneObject? HasUpdatePanel { get; }
}

/// <summary>The body and the reply of "version/": the reply is the configuration.</summary>
public sealed class Version
{
    public bool isDev { get; set; }
    public int platform { get; set; }
    public string? versionNumber { get; set; }
    /// <summary>The build's store page.</summary>
    public string? storeUrl { get; set; }
    public bool isBlocked { get; set; }
    /// <summary>The blocked popup's text and the server announcement line.</summary>
    public string? updateMessage { get; set; }
    /// <summary>The base address of every REST request.</summary>
    public string? webapiUrl { get; set; }
    public string? serverIp { get; set; }
    public int serverPort { get; set; }
    public int serverPortWebGl { get; set; }
    public string? zoneName { get; set; }
    public string? zoneNameFriends { get; set; }
    public string? releaseNotes { get; set; }
}

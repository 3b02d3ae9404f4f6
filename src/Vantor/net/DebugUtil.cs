/*
 * Holds developer switches, trace helpers, the choice of debug API address and a few manual
 * actions. The switches are instance fields; several static properties read them through SINGLETON
 * at each access, so a changed field shows at the next read. Awake and its routine limit how long
 * the ad delay stays on. The logging methods differ in level and tag and all end in Debug.Trace.
 */
using System.Collections;
using System.Diagnostics;
using System.Runtime.CompilerServices;
using Engine;
using Vantor;

/// <summary>
/// Developer switches placed in a scene. Without an instance every switch reads off. The
/// settings override of the API address counts only in a developer run (--developer).
/// </summary>
public class DebugUtil : Singleton<DebugUtil>
{
    public const string LOCALHOST_URL = "http://localhost:5000/api/";
    public const string HOMOLOG_URL = "https://homolog.vantor.invalid/api/";
    public const string HOMOLOG_PROD_URL = "https://homolog-prod.vantor.invalid/api/";
    public const string PROD_URL = "https://api.vantor.invalid/api/";

    public const string KeyDebugUrl = "DEBUG_URL";

    public bool dontLoadEnergy;
    public bool forceCrashRewardAd;
    public bool delayLoadAd;
    public int delayAdTime;
    public bool instantEndGame;
    public float delayGameServerConnectionSeconds;
    public bool forceEnglish;
    public bool ignoreAssetBundleOnEditor;
    public bool skipMenuInicial;
    public bool debugFriends;
    public bool newProfileOpen = true;

    /// <summary>
    /// The property pattern fails on null, so a missing instance gives false without a separate
    /// check.
    /// </summary>
    public static bool ForceCrashRewardAd => SINGLETON is { forceCrashRewardAd: true };
    public static bool DelayLoadAd => SINGLETON is { delayLoadAd: true };
    public static bool DontLoadEnergy => SINGLETON is { dontLoadEnergy: true };
    /// <summary>
    /// Zero or a negative number counts as off, yet the amount below returns the field unchanged:
    /// with -1 this is false and the amount is -1. Test this before using the amount.
    /// </summary>
    public static bool DelayGameServerConnection => SINGLETON is { delayGameServerConnectionSeconds: > 0f };
    public static float DelayGameServerConnectionAmount => SINGLETON?.delayGameServerConnectionSeconds ?? 0f;
    public static bool InstantEndGame => false;
    public static bool SkipMenuInicial => false;

    public bool ForceEnglish => forceEnglish;
    public bool IgnoreAssetBundleOnEditor => ignoreAssetBundleOnEditor;

    protected override void Awake()
    {
        // The ad delay lasts only for a positive delayAdTime: with 5, DelayLoadAd stays true until
        // the routine's 5-second wait ends; with 0 or less it is cleared at once.
        if (!delayLoadAd) return;
        if (delayAdTime > 0) StartRoutine(ClearDelayLoadAd());
        else delayLoadAd = false;
    }

    private IEnumerator ClearDelayLoadAd()
    {
        yield return new WaitForSeconds(delayAdTime);
        delayLoadAd = false;
    }

    /// <summary>
    /// The compiler fills callerName with the calling member's name, so callers normally pass only
    /// the message; a second argument replaces the tag.
    /// </summary>
    public static void Log(string? msg, [CallerMemberName] string callerName = "") => Debug.Trace(LogLevel.Debug, callerName, msg);
    /// <summary>
    /// Takes sequences of reference types; a list of int does not convert to this parameter. The
    /// tag is fixed, as no caller name is captured.
    /// </summary>
    public static void Log(IEnumerable<object?> values) => Debug.Trace(LogLevel.Debug, "Log", TraceText.List(values));
    public static void LogError(string? msg, [CallerMemberName] string callerName = "") => Debug.Trace(LogLevel.Error, callerName, msg);
    public static void SoftError(string? msg) => Debug.Trace(LogLevel.Error, "SoftError", msg);
    public static void SoftLog(string? msg) => Debug.Trace(LogLevel.Debug, "SoftLog", msg);

    /// <summary>The staging API address, or in a developer run the stored override when it is a web address.</summary>
    public static string GetDebugURL()
    {
        // May be null when no host is running; the staging address is then returned.
        var host = EngineHost.CurrentOrNull;
        if (host is { Options.Developer: true } && host.Prefs.HasKey(KeyDebugUrl))
        {
            string stored = host.Prefs.GetString(KeyDebugUrl);
            // Only absolute http or https text passes; a relative path or another scheme falls
            // through to staging. The stored text is returned exactly as typed, not the parsed
            // form.
            if (Uri.TryCreate(stored, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
                return stored;
        }
        return HOMOLOG_URL;
    }

    /// <summary>"Exception at File.cs, line12, : " and the error's full text.</summary>
    public static string GetExceptionInfo(Exception error)
    {
        var frame = new StackTrace(error, fNeedFileInfo: true).GetFrame(0);
        string file = Path.GetFileName(frame?.GetFileName() ?? "");
        int line = frame?.GetFileLineNumber() ?? 0;
        return "Exception at " + file + ", line" + line + ", : " + error;
    }

    public static void WriteToFile(string fileName, string content)
    {
        string path = Quarnel.Storage.GetPersistentPath(fileName);
        // Traced before the write, so the path is logged even if writing throws.
        Debug.Trace(LogLevel.Debug, nameof(WriteToFile), "Writing to " + path);
        FileUtil.WriteToFile(path, content);
    }

    public void clearPrefs()
    {
        log("Deleting every settings key");
        Prefs.DeleteAll();
    }

    public void test() => EnterClanChat("1");
    public void test2() => EnterClanChat("2");

    private static void EnterClanChat(string clanId)
    {
        var connection = SFS.Vantor;
        // Without a live connection object the request is silently dropped.
        if (connection.Exists()) connection.RequestToEnterClanChat(clanId);
    }

}

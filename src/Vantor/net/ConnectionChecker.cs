using System.Collections;
using Engine;

namespace Vantor;

/// <summary>
/// The internet reachability probe of scene changes that need the network: while no game-server
/// connection stands, it covers the screen with the waiting animation until a GET of an IP-echo
/// service succeeds. Waits count real time.
/// </summary>
public class ConnectionChecker : MyDebugableComponent
{
    public const string DefaultProbeAddress = "https://ip.vantor.invalid/";
    public const float RetrySeconds = 1f;

    public static ConnectionChecker? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
    private static readonly HostLocal<ConnectionChecker?> instanceSlot = new();

    /// <summary>While true the probe is skipped; the lobby layer sets it on each successful connection.</summary>
    public static bool IsSFSConnected { get => IsSFSConnectedSlot.Value; set => IsSFSConnectedSlot.Value = value; }
    private static readonly HostLocal<bool> IsSFSConnectedSlot = new();

    /// <summary>The IP-echo address the probe asks; a developer run points it at the fake web API.</summary>
    public static string ProbeAddress { get => ProbeAddressSlot.Value; set => ProbeAddressSlot.Value = value; }
    private static readonly HostLocal<string> ProbeAddressSlot = new(() => DefaultProbeAddress);

    public Routine? currentRoutine;
    // Whether the running routine showed the waiting animation, so a replaced one can hide it once.
    private bool shown;

    protected override void Awake()
    {
        if (instance.Exists() && !ReferenceEquals(instance, this))
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        instance = this;
        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Starts the probe for a scene, replacing a running one; nothing without a checker or while connected.</summary>
    public static void CheckConnection(string sceneName)
    {
        var checker = instance;
        if (!checker.Exists() || IsSFSConnected) return;
        checker.Probe(sceneName);
    }

    /// <summary>Does nothing.</summary>
    public static void debug(string text) => _ = text;

    /// <summary>Replaces the running probe routine with one for this scene.</summary>
    protected virtual void Probe(string sceneName)
    {
        if (currentRoutine is { IsRunning: true } old)
        {
            old.Stop();
            HideIfShown();
        }
        currentRoutine = StartRoutine(ProbeRoutine(sceneName));
    }

    private void HideIfShown()
    {
        if (!shown) return;
        shown = false;
        ServerManager.instance.HideWaitingAnim("internet reachable");
    }

    private IEnumerator ProbeRoutine(string sceneName)
    {
        yield return new WaitUntil(() => Host.Scenes.ActiveScene.Name == sceneName);
        bool first = true;
        while (true)
        {
            var probe = ProbeOnce();
            yield return probe;
            if (probe.Result) break;
            if (!shown)
            {
                shown = true;
                ServerManager.instance.ShowWaitingAnim("internet unreachable");
            }
            if (!first) yield return new WaitForSecondsRealtime(RetrySeconds);
            first = false;
        }
        HideIfShown();
        IsSFSConnected = false;
        currentRoutine = null;
    }

    /// <summary>One probe; a failure reports after a further second.</summary>
    private sealed class ProbeResult : CustomYield
    {
        public bool Done;
        public bool Result;
        public override bool KeepWaiting => !Done;
    }

    private ProbeResult ProbeOnce()
    {
        var result = new ProbeResult();
        StartRoutine(RunProbe(result));
        return result;
    }

    private static IEnumerator RunProbe(ProbeResult result)
    {
        var request = WebHttp.Client.SendAsync(new WebHttpRequest("GET", ProbeAddress));
        yield return request;
        bool ok = request is { IsCompletedSuccessfully: true, Result: { IsNetworkError: false, IsHttpError: false } };
        if (!ok) yield return new WaitForSecondsRealtime(RetrySeconds);
        result.Result = ok;
        result.Done = true;
    }
}

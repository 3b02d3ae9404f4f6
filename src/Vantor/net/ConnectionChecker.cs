using System.Collections;
using Engine;

namespace Vantor;

/// <summary>
/// The internet reachability probe of the online road's scene changes: while no game-server
/// connection stands, a GET of an IP-echo service is repeated until it succeeds. The waiting
/// animation covers the screen while the first failure is tried again; after that the player is
/// told in words, with a new try or the way back to offline play, and the probe goes on quietly. The offline
/// road (title, mode choice, set-up, match) never waits for it. Waits count real time.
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
    // The no-internet message this routine opened, closed again when the internet answers.
    private PopupMessage? told;

    protected override void Awake()
    {
        if (instance.Exists() && !ReferenceEquals(instance, this))
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        instance = this;
        SceneManager.NetworkCheck = CheckConnection;
        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(instance, this)) return;
        instance = null;
        SceneManager.NetworkCheck = null;
    }

    /// <summary>
    /// Starts the probe for a scene of the online road, replacing a running one; nothing without a
    /// checker or while connected. Any other scene only ends a running probe: offline nothing waits.
    /// </summary>
    public static void CheckConnection(string sceneName)
    {
        var checker = instance;
        if (!checker.Exists() || IsSFSConnected) return;
        if (NeedsNetwork(sceneName)) checker.Probe(sceneName);
        else checker.StopProbe();
    }

    /// <summary>The online road's scenes: the main menus. The title, the mode choice, the set-up and the match play without one.</summary>
    public static bool NeedsNetwork(string sceneName) => sceneName.StartsWith(nameof(SceneKeys.MainMenu), StringComparison.Ordinal);

    /// <summary>Does nothing.</summary>
    public static void debug(string text) => _ = text;

    /// <summary>Replaces the running probe routine with one for this scene.</summary>
    protected virtual void Probe(string sceneName)
    {
        StopProbe();
        currentRoutine = StartRoutine(ProbeRoutine(sceneName));
    }

    /// <summary>Ends a running probe: its request is released and what it showed goes once.</summary>
    protected void StopProbe()
    {
        if (currentRoutine is { IsRunning: true } old) old.Stop();
        currentRoutine = null;
        HideIfShown();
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
        int failures = 0;
        // A scene change elsewhere ends the probe: it belongs to the scene it was started for.
        while (Host.Scenes.ActiveScene.Name == sceneName)
        {
            var probe = new ProbeResult();
            yield return RunProbe(probe);
            if (probe.Result)
            {
                HideIfShown();
                CloseMessage();
                IsSFSConnected = false;
                break;
            }
            failures++;
            if (failures == 1)
            {
                shown = true;
                ServerManager.instance.ShowWaitingAnim("internet unreachable");
                continue;
            }
            if (failures == 2)
            {
                // The second failure in a row: words in place of an endless wait.
                HideIfShown();
                Tell(sceneName);
            }
            yield return new WaitForSecondsRealtime(RetrySeconds);
        }
        currentRoutine = null;
    }

    private void Tell(string sceneName)
    {
        told = ServerGoneNotice.NoInternet(() =>
        {
            told = null;
            // A new try starts over: the wait first, the words again after a second failure.
            Probe(sceneName);
        });
    }

    private void CloseMessage()
    {
        // Only while it is still the top popup: "Jogar offline" closed it already.
        if (told is not null && told.Exists() && PopupManager.popupStack.TryPeek(out var top)
            && ReferenceEquals(top, told.SceneObject) && top.ActiveInHierarchy)
            PopupManager.instance.ClosePopup(false);
        told = null;
    }

    private sealed class ProbeResult
    {
        public bool Result;
    }

    /// <summary>One probe; a failure reports after a further second. The request is released when the probe ends, however it ends.</summary>
    private static IEnumerator RunProbe(ProbeResult result)
    {
        using var release = new CancellationTokenSource();
        try
        {
            var request = WebHttp.Client.SendAsync(new WebHttpRequest("GET", ProbeAddress), release.Token);
            yield return request;
            bool ok = request is { IsCompletedSuccessfully: true, Result: { IsNetworkError: false, IsHttpError: false } };
            if (!ok) yield return new WaitForSecondsRealtime(RetrySeconds);
            result.Result = ok;
        }
        finally
        {
            release.Cancel();
        }
    }
}

using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Backends;
using Quarnel;
using Engine.Ui;
using Vantor.devtools;
using Vantor.Zolt;

namespace Vantor.Tests.road;

/// <summary>
/// The game as a player starts it: the boot of a start with no switch (the build's own addresses,
/// none of which answers), in folders of its own, played only through taps on what is on screen.
/// Every leave of a local match comes back to a mode choice that answers at once, and nothing on
/// the way waits for a network or speaks of a server.
/// </summary>
public sealed class PlayerStartTests : FreshWorldTest
{
    private const float Frame = 1f / 60f;

    private sealed class Player : IDisposable
    {
        public readonly EngineHost Host;
        public readonly ScriptedInput Input = new();
        public readonly StringWriter Report = new();
        public readonly List<Exception> Errors = new();
        private readonly string root = GameHost.NewFolder();

        public Player()
        {
            Host = new EngineHost(new EngineHostOptions { Backend = new HeadlessBackend(), Folders = FolderSet.Under(root), InMemoryPrefs = false });
            Host.UnhandledError += (e, _) => Errors.Add(e);
            AudioSystem.Install(Host, new NullAudioBackend());
            Host.AddSystem(FramePhase.AfterInput, Input);
            Boot.Start(Host, new LaunchOptions());
            Host.AddSystem(FramePhase.EndOfFrame, new OverlayReport(Report));
        }

        public double Now => Host.Clock.UnscaledTime;

        public string Scene => Host.Scenes.ActiveScene.Name;

        /// <summary>The waiting overlay is up.</summary>
        public static bool Overlay => PanelsService.WindowsManager?.Processing is { } o && o.Exists() && o.ActiveInHierarchy;

        /// <summary>The window manager's warning is up.</summary>
        public static SceneObject? Warning => PanelsService.WindowsManager?.Warning is { } w && w.Exists() && w.ActiveInHierarchy ? w : null;

        /// <summary>The popups open on screen, by name.</summary>
        public static string[] Popups => PopupManager.popupStack.Where(p => p.Exists() && p.ActiveInHierarchy).Select(p => p.Name).ToArray();

        /// <summary>Steps game frames until the condition holds; false when the game seconds run out first.</summary>
        public bool Until(Func<bool> condition, double seconds)
        {
            double end = Now + seconds;
            while (Now < end)
            {
                if (condition()) return true;
                Host.Step(Frame);
            }
            return condition();
        }

        /// <summary>
        /// The same, with game time never ahead of the wall clock: what waits on a socket or a
        /// timer of real time gets the seconds a player's screen would give it.
        /// </summary>
        public bool UntilPaced(Func<bool> condition, double seconds, Action? eachFrame = null)
        {
            var wall = Stopwatch.StartNew();
            double start = Now;
            while (Now - start < seconds)
            {
                eachFrame?.Invoke();
                if (condition()) return true;
                Host.Step(Frame);
                double ahead = Now - start - wall.Elapsed.TotalSeconds;
                if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
            }
            return condition();
        }

        /// <summary>An active, interactable button of this name on screen.</summary>
        public static Button? Control(string name)
        {
            var shown = SceneObject.FindObjectsByType<Button>().Where(b => b.SceneObject.Name == name && b.SceneObject.ActiveInHierarchy && b.Interactable).ToList();
            return shown.FirstOrDefault(OnTop) ?? shown.FirstOrDefault();
        }

        /// <summary>Taps the middle of a control through the input, then lets the tap land.</summary>
        public void Tap(Component control)
        {
            var c = ((RectTransform)control.SceneObject.Transform).GetWorldCorners();
            Input.Tap(new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2));
            for (int i = 0; i < 4; i++) Host.Step(Frame);
        }

        /// <summary>What a tap at the middle of the control would meet first.</summary>
        public static SceneObject? Topmost(Component control)
        {
            var c = ((RectTransform)control.SceneObject.Transform).GetWorldCorners();
            var events = EventSystem.Current;
            var hits = new List<RaycastResult>();
            events.RaycastAll(new PointerEventData(events) { Position = new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2) }, hits);
            return hits.Count > 0 ? hits[0].SceneObject : null;
        }

        public static bool OnTop(Component control) =>
            Topmost(control) is { } top && (top == control.SceneObject || top.Transform.IsChildOf(control.SceneObject.Transform));

        /// <summary>Waits for the named control to stand still on top of the screen (a popup grows in), then taps it.</summary>
        public void Tap(string name, double seconds = 10) => Tap(() => Control(name), name, seconds);

        public void Tap(Func<Button?> find, string what, double seconds = 10)
        {
            Vector3[]? last = null;
            bool Standing()
            {
                var control = find();
                var corners = control is not null ? ((RectTransform)control.SceneObject.Transform).GetWorldCorners() : null;
                bool still = corners is not null && last is not null && corners.SequenceEqual(last) && OnTop(control!);
                last = corners;
                return still;
            }
            if (!Until(Standing, seconds))
                Assert.Fail(what + " did not come on top of the screen; scene " + Scene + ", popups " + string.Join(",", Popups)
                    + (find() is { } c ? ", over it " + Topmost(c)?.Name + " in " + Topmost(c)?.Transform.Parent?.SceneObject.Name : ", not shown"));
            Tap(find()!);
        }

        public void TapScreen()
        {
            Input.Tap(new Vector2(Host.Screen.Width / 2f, Host.Screen.Height / 2f));
            for (int i = 0; i < 4; i++) Host.Step(Frame);
        }

        public int Reports => Report.ToString().Split('\n').Count(l => l.StartsWith(OverlayReport.Line, StringComparison.Ordinal));

        public void Dispose()
        {
            Host.Dispose();
            try { Directory.Delete(root, recursive: true); } catch (DirectoryNotFoundException) { } catch (IOException) { }
        }
    }

    private static ChooseModeController Menu => SceneObject.FindFirstObjectByType<ChooseModeController>()!;

    private static bool TitleUp => Menu is { } m && m.titleOverlay is { ActiveInHierarchy: true };

    private static bool MapMenuUp => Player.Control("ButtonLocal") is not null && !TitleUp;

    private static void NothingWaitsOrSpeaks(string where)
    {
        Assert.False(Player.Overlay, "the waiting overlay is up " + where);
        Assert.Null(Player.Warning);
        Assert.Empty(Player.Popups);
    }

    /// <summary>
    /// Back at the mode choice: within two seconds of game time a tap on the other map's card
    /// chooses it, and nothing waits or speaks of a server meanwhile, for long enough that a
    /// probe would have covered the screen.
    /// </summary>
    private static void BackAtTheModeChoice(Player p, string after)
    {
        Assert.True(p.Until(() => p.Scene == ChooseModeScene.Name, 20), "no mode choice after " + after + "; scene " + p.Scene + ", popups " + string.Join(",", Player.Popups) + ", overlay " + Player.Overlay);
        int reports = p.Reports;
        double back = p.Now;
        p.Tap("MapRoma", 2);
        Assert.True(p.Until(() => Chosen("MapRoma"), 2 - (p.Now - back)), "the first tap after " + after + " did not act within 2 s");
        // The report of a scene that stands uncovered.
        Assert.True(p.UntilPaced(() => p.Reports > reports, 5, () => NothingWaitsOrSpeaks("after " + after)), "no overlay report after " + after);
        p.UntilPaced(() => false, 1.5, () => NothingWaitsOrSpeaks("after " + after));
        p.Tap("MapClassic");
        Assert.True(p.Until(() => Chosen("MapClassic"), 2));
    }

    /// <summary>The map card shows its chosen frame.</summary>
    private static bool Chosen(string card) =>
        Player.Control(card) is { } c && c.SceneObject.Transform.Find("Selected")?.SceneObject is { ActiveInHierarchy: true };

    private static void StartLocalMatch(Player p)
    {
        p.Tap("ButtonLocal");
        Assert.True(p.Until(() => p.Scene == SelectPlayersScene.Classic, 10), "no set-up");
        p.Tap("ButtonStart");
        Assert.True(p.Until(() => GameController.Instance is { SERVER: LocalServer, draftFinished: true }, 60), "no match");
        NothingWaitsOrSpeaks("in the match");
    }

    /// <summary>The turn's notices ("Primeira rodada", "Novos exércitos") as a player closes them, each with its OK.</summary>
    private static void CloseNotices(Player p)
    {
        static bool InNotice(Transform? t)
        {
            for (; t is not null; t = t.Parent)
                if (t.SceneObject.Name is "PanelFortifyTurn" or "PanelNewArmies") return true;
            return false;
        }
        // The OK of the notice on top: a closed one may still be fading out.
        static Button? Ok() => SceneObject.FindObjectsByType<Button>().FirstOrDefault(b => b.SceneObject.Name == "Button" && b.SceneObject.ActiveInHierarchy
            && InNotice(b.SceneObject.Transform) && Player.OnTop(b));
        for (int taps = 0; taps < 4 && p.Until(() => Ok() is not null, 4); taps++)
        {
            var ok = Ok()!;
            p.Tap(() => ok.SceneObject.ActiveInHierarchy ? ok : null, "a notice's OK");
            p.Until(() => !ok.SceneObject.ActiveInHierarchy || !Player.OnTop(ok), 2);
        }
    }

    /// <summary>The human seat played by the whole-road agent, through taps, until the condition holds.</summary>
    private static void PlaySeat(Player p, Func<bool> until, double seconds)
    {
        var gc = GameController.Instance!;
        var agent = new RoadAgent();
        Assert.True(p.Until(() =>
        {
            if (gc.Exists()) agent.Step(gc);
            return until();
        }, seconds), "the match did not get there in " + seconds + " s");
    }

    private static void Leave(Player p, string how)
    {
        CloseNotices(p);
        p.Tap("BtSettings");
        p.Tap("ButtonLeave");
        p.Tap(how);
    }

    [Fact]
    public void The_offline_road_never_waits_for_a_network_and_the_online_road_ends_in_words()
    {
        using var p = new Player();
        Assert.True(p.Until(() => p.Scene == ChooseModeScene.Name && TitleUp, 20), "no title");
        p.TapScreen();
        Assert.True(p.Until(() => MapMenuUp, 5));
        p.Tap("MapClassic");

        // A match left with its save, once a turn has ended (a match saves at its turn ends).
        StartLocalMatch(p);
        PlaySeat(p, () => LocalData.HasKey(Save.StoreKey(MapType.CLASSIC)), 600);
        Leave(p, "BtSaveExit");
        BackAtTheModeChoice(p, "leaving with the save");

        // Resumed, then left without it.
        p.Tap("ButtonLocal");
        p.Tap("ButtonContinue");
        Assert.True(p.Until(() => GameController.Instance is { SERVER: LocalServer, draftFinished: true, roundCount: > 0 }, 60), "the save did not resume");
        Leave(p, "BtDontSaveExit");
        BackAtTheModeChoice(p, "leaving without the save");

        // A new match: its settings stay open ten seconds with nothing over them, then it is played to its end.
        StartLocalMatch(p);
        CloseNotices(p);
        p.Tap("BtSettings");
        Assert.True(p.Until(() => Player.Popups.Length == 1, 2));
        string settings = Player.Popups[0];
        p.UntilPaced(() => false, 10, () =>
        {
            Assert.False(Player.Overlay);
            Assert.Null(Player.Warning);
            Assert.Equal([settings], Player.Popups);
        });
        p.Tap("ButtonClose");
        Assert.Empty(Player.Popups);

        var server = (LocalServer)GameController.Instance!.SERVER!;
        if (!GameController.FastMode) GameController.Instance.ToggleFastMode();
        PlaySeat(p, () => server.IsGameOver, 3600);
        p.Tap("BtLeave", 120);
        BackAtTheModeChoice(p, "the end screen");

        // The online road without a server: its warning within ten seconds, and after its OK the local road still opens.
        p.Tap("ButtonOnline");
        Assert.True(p.UntilPaced(() => Player.Warning is not null, 10), "no warning within 10 s of the online choice");
        var ok = Player.Warning!.GetComponentInChildren<PopupWarningController>()!.ButtonClose!.GetComponent<Button>()!;
        p.Tap(() => ok, "the warning's OK");
        Assert.True(p.Until(() => Player.Warning is null && !Player.Overlay, 2), "the warning's OK left " + (Player.Overlay ? "the waiting overlay" : "the warning"));
        p.Tap("ButtonLocal");
        Assert.True(p.Until(() => p.Scene == SelectPlayersScene.Classic && Player.Control("ButtonStart") is not null, 10), "the local set-up did not open after the warning");
        Assert.Empty(p.Errors);
    }
}

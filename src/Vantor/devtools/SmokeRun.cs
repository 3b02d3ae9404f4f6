using System.Numerics;
using Engine;
using Engine.Backends;

namespace Vantor;

/// <summary>
/// The window smoke run: opens the real window, walks the scripted screens and writes a
/// screenshot of each. Exits non-zero when a screenshot could not be written.
/// </summary>
public static class SmokeRun
{
    public const float FrameTime = 1f / 60f;

    /// <summary>
    /// One screenshot: the scene to load (null keeps the current one), the frames to let it
    /// settle, and what to do first (hold a gate, tap the screen).
    /// </summary>
    public sealed record Shot(string File, string? Scene, int Frames, Action<EngineHost, ScriptedInput>? Before = null)
    {
        public static implicit operator Shot((string File, string Scene, int Frames) s) => new(s.File, s.Scene, s.Frames);
    }

    /// <summary>Screens captured in order.</summary>
    public static readonly List<Shot> Shots = new()
    {
        // The start-up screen, its gate held so it stays on screen.
        new("startup.png", Boot.FirstScene, 20, (host, _) => SetGate(host, open: false)),
        // The gate opens: the mode-choice scene and its title waiting for a tap.
        new("title.png", null, 40, (host, _) => SetGate(host, open: true)),
        // A tap in the middle of the window: the title fades and the mode choice shows.
        new("mode-choice.png", null, 50, (host, input) => input.Tap(new Vector2(host.Screen.Width / 2f, host.Screen.Height / 2f))),
        ("board-kit.png", devtools.BoardKitScene.Name, 40),
        ("gallery.png", devtools.GalleryScene.Name, 30),
        ("board-classic.png", devtools.BoardScene.Classic, 40),
        // Zoomed in over Europe: the names read plainly.
        new("board-names.png", null, 40, (_, _) => ZoomBoard(30, new Vector3(3, 0, 2.5f))),
        // South America raised above the darkened map.
        new("board-continent.png", devtools.BoardScene.Classic, 60, (_, _) => RaiseContinent(1)),
        ("board-roma.png", devtools.BoardScene.Roma, 40),
    };

    static SmokeRun()
    {
        Shots.AddRange(BattleShots());
        // Each step of the window framework's demo, in both map styles.
        foreach (var map in new[] { Zolt.MapType.CLASSIC, Zolt.MapType.ROMA })
            foreach (var step in devtools.UiDemoScene.Steps)
            {
                string file = $"ui-demo-{(map == Zolt.MapType.ROMA ? "roma" : "classic")}-{(int)step + 1}-{step.ToString().ToLowerInvariant()}.png";
                Shots.Add(new Shot(file, devtools.UiDemoScene.Name, 100, (_, _) => devtools.UiDemoScene.Show(map, step)));
            }
    }

    /// <summary>The battle presentation: each step of the battle scene, the dice and soldiers caught mid-way and at their clash.</summary>
    private static IEnumerable<Shot> BattleShots()
    {
        Action<EngineHost, ScriptedInput> Play(devtools.BattleScene.Step step) => (_, _) => devtools.BattleScene.Show(step);
        Action<EngineHost, ScriptedInput> Wait = (_, _) => { };
        foreach (var (scene, tag) in new[] { (devtools.BattleScene.Classic, "classic"), (devtools.BattleScene.Roma, "roma") })
        {
            yield return new Shot($"battle-{tag}-dice-tumble.png", scene, 90, Play(devtools.BattleScene.Step.Dice));
            yield return new Shot($"battle-{tag}-dice-settled.png", null, 60, Wait);
            yield return new Shot($"battle-{tag}-dice-clash.png", null, 106, Wait);
            yield return new Shot($"battle-{tag}-soldiers.png", scene, 75, Play(devtools.BattleScene.Step.Soldiers));
            yield return new Shot($"battle-{tag}-soldiers-fight.png", null, 50, Wait);
            yield return new Shot($"battle-{tag}-none.png", scene, 24, Play(devtools.BattleScene.Step.NoView));
            yield return new Shot($"battle-{tag}-conquest.png", scene, 90, Play(devtools.BattleScene.Step.Conquest));
            yield return new Shot($"battle-{tag}-elimination.png", scene, 90, Play(devtools.BattleScene.Step.Elimination));
            yield return new Shot($"battle-{tag}-victory.png", scene, 200, Play(devtools.BattleScene.Step.Victory));
        }
        yield return new Shot("battle-setting.png", devtools.BattleScene.Classic, 20, Play(devtools.BattleScene.Step.Setting));
    }

    private static void ZoomBoard(float fov, Vector3 offset)
    {
        if (Zolt.CameraHandler.Instance is not { } cam) return;
        cam.rig.FieldOfView = fov;
        cam.rig.Position += offset;
        cam.ClampToBounds();
    }

    private static void RaiseContinent(int continent)
    {
        var gc = Zolt.GameController.Instance;
        var map = SceneObject.FindFirstObjectByType<Zolt.MapController>();
        if (gc.Exists() && map.Exists()) gc.StartRoutine(map.RaiseContinent(continent));
    }

    private static void SetGate(EngineHost host, bool open)
    {
        var gate = SceneObject.FindFirstObjectByType<ReadyChecker>();
        if (gate.Exists()) gate.Enabled = open;
    }

    public static int Run(LaunchOptions opts)
    {
        string dir = Path.GetFullPath(opts.SmokeDir!);
        Directory.CreateDirectory(dir);
        var backend = new RaylibBackend();
        var tmp = Path.Combine(Path.GetTempPath(), "vantor-smoke-" + Environment.ProcessId);
        using var host = new EngineHost(new EngineHostOptions
        {
            Backend = backend,
            Developer = true,
            Folders = FolderSet.Under(tmp),
            Language = opts.Language,
        });
        // Before any canvas exists, so the script's input comes ahead of the UI's event system.
        var input = new ScriptedInput();
        host.AddSystem(FramePhase.AfterInput, input);
        Boot.RegisterScenes(host, opts with { Developer = true });
        int failures = 0;
        foreach (var shot in Shots)
        {
            if (shot.Scene is { } scene)
            {
                if (!host.Scenes.IsRegistered(scene))
                {
                    Console.Error.WriteLine($"smoke: scene {scene} is not registered");
                    failures++;
                    continue;
                }
                host.Scenes.LoadScene(scene);
            }
            shot.Before?.Invoke(host, input);
            for (int i = 0; i < shot.Frames; i++) host.Step(FrameTime);
            string path = Path.Combine(dir, shot.File);
            if (backend.SaveScreenshot(path)) Console.WriteLine($"smoke: wrote {path}");
            else { Console.Error.WriteLine($"smoke: could not write {path}"); failures++; }
        }
        host.Quit();
        try { Directory.Delete(tmp, recursive: true); } catch (IOException) { }
        return failures == 0 ? 0 : 1;
    }
}

/// <summary>
/// Input written over the device's after it is read, one frame's worth at a time: the smoke
/// run's taps. Screen points are bottom-left pixels, as the engine's input has them.
/// </summary>
public sealed class ScriptedInput : IFrameSystem
{
    private readonly Queue<Action<InputState>> frames = new();

    public int Pending => frames.Count;

    /// <summary>Press on one frame, release on the next, at a point.</summary>
    public void Tap(Vector2 point)
    {
        frames.Enqueue(i => { i.SetMousePosition(point); i.SetMouseButton(0, true); });
        frames.Enqueue(i => { i.SetMousePosition(point); i.SetMouseButton(0, false); });
    }

    public void Press(Vector2 point) => frames.Enqueue(i => { i.SetMousePosition(point); i.SetMouseButton(0, true); });

    /// <summary>One frame with the button held at a point.</summary>
    public void Hold(Vector2 point) => frames.Enqueue(i => i.SetMousePosition(point));

    public void Release(Vector2 point) => frames.Enqueue(i => { i.SetMousePosition(point); i.SetMouseButton(0, false); });

    /// <summary>One frame of wheel movement (notches, up is positive) with the pointer at a point.</summary>
    public void Scroll(Vector2 point, float notches) => frames.Enqueue(i => { i.SetMousePosition(point); i.AddScroll(new Vector2(0, notches)); });

    public void Tick(EngineHost host)
    {
        if (frames.Count > 0) frames.Dequeue()(host.Input);
    }
}

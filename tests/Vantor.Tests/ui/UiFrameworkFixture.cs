using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Backends;
using Engine.Ui;
using Vantor.Zolt;

namespace Vantor.Tests.ui;

/// <summary>
/// A headless 1280×720 host with the window framework installed and a silent audio device
/// that counts what would sound. Frames are 1/60 s; input helpers step the frames they need.
/// </summary>
public sealed class UiHost : IDisposable
{
    public const float Frame = 1f / 60f;

    public UiHost(MapType map = MapType.CLASSIC)
    {
        Root = GameHost.NewFolder();
        Backend = new HeadlessBackend(1280, 720);
        Host = new EngineHost(new EngineHostOptions
        {
            Backend = Backend,
            Folders = FolderSet.Under(Root),
            InMemoryPrefs = true,
        });
        Host.UnhandledError += (e, _) => Errors.Add(e);
        ServerManager.ServeWaitingProcesses();
        AudioSystem.Install(Host, Device);
        if (map != MapType.NONE) World.SetMapType(map);
        Windows = Boot.InstallUi(Host);
        Canvas = Controls.Canvas("Screen");
        Step();
    }

    public string Root { get; }
    public HeadlessBackend Backend { get; }
    public EngineHost Host { get; }
    public NullAudioBackend Device { get; } = new();
    public PanelsService Windows { get; }
    public Canvas Canvas { get; }
    public List<Exception> Errors { get; } = new();
    public Models.WindowManagementModel Model => PanelsService.WindowsManager!;

    /// <summary>Sounds started so far (only the click plays in these tests).</summary>
    public int Clicks => Device.Started;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.Step(Frame);
    }

    /// <summary>Steps whole frames until at least the given seconds have passed.</summary>
    public void Seconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame - 1e-3f));

    public void Flush()
    {
        while (Backend.PendingInputFrames > 0) Host.Step(Frame);
    }

    public void Click(Vector2 screen)
    {
        Backend.Click(screen);
        Flush();
    }

    public void Click(Component c) => Click(CenterOf(c.SceneObject));

    public void Click(SceneObject o) => Click(CenterOf(o));

    public void Press(KeyCode key)
    {
        Backend.PressKey(key);
        Flush();
    }

    public static Vector2 CenterOf(SceneObject o)
    {
        var c = ((RectTransform)o.Transform).GetWorldCorners();
        return new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
    }

    /// <summary>A plain window template: a named panel with an image.</summary>
    public SceneObject Template(string name, Vector2? size = null)
    {
        var t = SceneObject.CreateTemplate(name, rect: true);
        t.RectTransform!.SizeDelta = size ?? new Vector2(400, 300);
        t.AddComponent<Image>();
        return t;
    }

    /// <summary>Registers a template by name and returns it as loaded.</summary>
    public SceneObject Register(string name, Func<SceneObject>? build = null)
    {
        Host.Resources.RegisterTemplate(name, build ?? (() => Template(name)));
        return Host.Resources.Load<SceneObject>(name)!;
    }

    public static float Alpha(SceneObject o) => CanvasGroup.EffectiveAlpha(o);

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(Root, recursive: true); } catch (DirectoryNotFoundException) { } catch (IOException) { }
    }
}

/// <summary>Base of the framework's tests: statics reset, one host per test.</summary>
public abstract class UiTest : FreshWorldTest
{
    protected UiTest(MapType map = MapType.CLASSIC) => Ui = new UiHost(map);

    protected UiHost Ui { get; }

    public override void Dispose()
    {
        var errors = Ui.Errors.ToList();
        Ui.Dispose();
        base.Dispose();
        Assert.Empty(errors);
    }
}

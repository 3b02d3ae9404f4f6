using System.Numerics;
using Engine.Backends;
using Engine.Ui;

namespace Engine.Tests.Ui;

/// <summary>A headless host with one screen canvas, and input helpers that step the frames they need.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1280, int height = 720)
    {
        Backend = new HeadlessBackend(width, height);
        Host = new EngineHost(new EngineHostOptions { Backend = Backend, InMemoryPrefs = true, Folders = TestHost.ScratchFolders() });
        Canvas = Controls.Canvas();
        Host.Step(1f / 60f);
    }

    public HeadlessBackend Backend { get; }
    public EngineHost Host { get; }
    public Canvas Canvas { get; }
    public Transform Root => Canvas.Transform;
    public EventSystem Events => EventSystem.Of(Host);
    public HeadlessGraphics Drawn => Backend.Recorder;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.Step(1f / 60f);
    }

    /// <summary>Steps until every queued input frame was used.</summary>
    public void Flush()
    {
        while (Backend.PendingInputFrames > 0) Host.Step(1f / 60f);
    }

    public void Click(Vector2 screen)
    {
        Backend.Click(screen);
        Flush();
    }

    public void Click(Component target) => Click(CenterOf(target));

    /// <summary>Lets the double-click time pass: the next press at the same spot is a click of its own.</summary>
    public void Pause() => Step((int)Math.Ceiling(Events.DoubleClickTime * 60) + 2);

    public void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        Backend.Drag(from, to, steps);
        Flush();
    }

    public void Press(KeyCode key)
    {
        Backend.PressKey(key);
        Flush();
    }

    /// <summary>Holds a key while another is pressed (Control+A and the like).</summary>
    public void Chord(KeyCode held, KeyCode key)
    {
        Backend.Enqueue(i => i.SetKey(held, true));
        Backend.Enqueue(i => i.SetKey(key, true));
        Backend.Enqueue(i => { i.SetKey(key, false); i.SetKey(held, false); });
        Flush();
    }

    public void Type(string text)
    {
        Backend.Type(text);
        Flush();
    }

    /// <summary>Screen centre (bottom-left pixels) of a component's rectangle.</summary>
    public static Vector2 CenterOf(Component c)
    {
        var corners = ((RectTransform)c.Transform).GetWorldCorners();
        return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }

    /// <summary>A UI object with a size at an anchored position from the parent's centre.</summary>
    public SceneObject Object(string name, Vector2 position, Vector2 size, Transform? parent = null)
    {
        var o = new SceneObject(name, parent ?? Root, rect: true);
        o.RectTransform!.SizeDelta = size;
        o.RectTransform.AnchoredPosition = position;
        return o;
    }

    public void Dispose() => Host.Dispose();
}

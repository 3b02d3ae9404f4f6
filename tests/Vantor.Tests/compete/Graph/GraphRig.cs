using System.Numerics;
using Engine;
using Engine.Backends;
using Engine.Ui;

namespace Vantor.Tests.compete.Graph;

/// <summary>
/// A headless host holding one line graph with the default settings (800 × 400 view at the
/// middle of a 1280 × 720 screen), and pointer and key input that steps the frames it needs.
/// </summary>
internal sealed class GraphRig : IDisposable
{
    private readonly GameHost game = new();

    public GraphRig(Action<GraphHandler, GraphSettings>? setup = null, bool withSprite = true, bool withFont = true, bool withSettings = true)
    {
        Backend = (HeadlessBackend)game.Host.Backend;
        var o = new SceneObject("Graph", null, rect: true);
        if (withSettings)
        {
            Settings = o.AddComponent<GraphSettings>();
            if (withSprite) Settings.PointSprite = BuiltinSprites.Disc;
            if (withFont) Settings.GridTextFont = FontLibrary.Face(FontStyle.Bold);
        }
        Graph = o.AddComponent<GraphHandler>();
        setup?.Invoke(Graph, Settings!);
        Step();
    }

    public HeadlessBackend Backend { get; }
    public GraphHandler Graph { get; }
    public GraphSettings Settings { get; } = null!;

    public void Step(int frames = 1) => game.Host.StepFrames(frames);

    /// <summary>Steps until every queued input frame was used.</summary>
    public void Flush()
    {
        while (Backend.PendingInputFrames > 0) Step();
    }

    /// <summary>Where a value lies on screen now.</summary>
    public Vector2 Screen(Vector2 value) => Graph.ContentOriginOnScreen() + value * Graph.contentScale;

    public void Hold(KeyCode key, bool down) => Backend.Enqueue(i => i.SetKey(key, down));

    /// <summary>Presses the left button at a value and waits there one frame.</summary>
    public void Press(Vector2 value)
    {
        var p = Screen(value);
        Backend.Enqueue(i => { i.SetMousePosition(p); i.SetMouseButton(0, true); });
        Flush();
    }

    public void MoveTo(Vector2 value)
    {
        var p = Screen(value);
        Backend.MoveMouse(p);
        Flush();
    }

    public void Release()
    {
        Backend.Enqueue(i => i.SetMouseButton(0, false));
        Flush();
    }

    /// <summary>A drag with the left button from one value to another, a few frames apart.</summary>
    public void Drag(Vector2 from, Vector2 to)
    {
        Press(from);
        for (int s = 1; s <= 4; s++) MoveTo(Vector2.Lerp(from, to, s / 4f));
        Release();
    }

    public void Click(Vector2 value)
    {
        Backend.Click(Screen(value));
        Flush();
    }

    public void Scroll(Vector2 atValue, float wheel)
    {
        var p = Screen(atValue);
        Backend.Enqueue(i => { i.SetMousePosition(p); i.AddScroll(new Vector2(0, wheel)); });
        Flush();
    }

    public List<string> Labels(List<Text> texts) =>
        texts.Where(t => t.SceneObject.ActiveInHierarchy).Select(t => t.Value).ToList();

    public void Dispose() => game.Dispose();
}

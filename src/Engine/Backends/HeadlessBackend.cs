using System.Numerics;
using Engine.Ui;

namespace Engine.Backends;

/// <summary>
/// No window: frames are stepped by hand, input comes from a script, drawing is counted.
/// Its clock is manual and moves with each stepped frame.
/// </summary>
public sealed class HeadlessBackend : IBackend, IWindowState, IRetainedScreen, IFrameCapture, IGraphicsDeviceName
{
    private bool exposed;

    // A frame's input; one that returns false is not due yet and stays at the head.
    private readonly Queue<Func<InputState, bool>> script = new();
    private double lastClickAt = double.NegativeInfinity;
    private Vector2 lastClickSpot;

    public HeadlessBackend(int width = 1280, int height = 720)
    {
        ScreenSize = (width, height);
        Graphics = new HeadlessGraphics(this);
    }

    public string Name => "headless";
    public bool HasWindow => false;
    /// <summary>The close button was pressed this frame (see <see cref="PressCloseButton"/>).</summary>
    public bool ShouldClose { get; private set; }
    public (int Width, int Height) ScreenSize { get; set; }
    public (int Width, int Height) DisplaySize => ScreenSize;
    public ManualClock Clock { get; } = new();
    public IGraphics Graphics { get; }
    public HeadlessGraphics Recorder => (HeadlessGraphics)Graphics;
    public string Clipboard { get; set; } = "";
    public float FixedDelta { get; set; } = 1f / 60f;
    /// <summary>Scripted window state: the host tells components of each change at the next frame.</summary>
    public bool IsFocused { get; set; } = true;
    public bool IsMinimised { get; set; }

    /// <summary>Frames the host did not draw because they looked like the one on screen.</summary>
    public int SkippedFrames { get; private set; }

    /// <summary>The window is uncovered: the next frame is drawn whatever it shows.</summary>
    public void Expose() => exposed = true;

    bool IRetainedScreen.TakeRedrawRequest()
    {
        bool was = exposed;
        exposed = false;
        return was;
    }

    void IRetainedScreen.FrameSkipped() => SkippedFrames++;

    public void Attach(EngineHost host) { }
    public float FrameDelta() => FixedDelta;
    public void AdvanceClock(float dt) => Clock.Advance(Math.Max(0, dt));
    public bool SaveScreenshot(string path) => false;

    public string GraphicsDeviceName => "headless";

    /// <summary>Nothing is drawn here: a test picture of the screen's size, a colour ramp across and down.</summary>
    public FramePixels? CaptureFrame()
    {
        var (w, h) = ScreenSize;
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                rgba[i] = (byte)(x * 255 / Math.Max(1, w - 1));
                rgba[i + 1] = (byte)(y * 255 / Math.Max(1, h - 1));
                rgba[i + 2] = 96;
                rgba[i + 3] = 255;
            }
        return new FramePixels(w, h, rgba);
    }
    public void Dispose() { }

    /// <summary>Queues input for the next frame; each call is one frame's worth.</summary>
    public void Enqueue(Action<InputState> frameInput)
    {
        ArgumentNullException.ThrowIfNull(frameInput);
        script.Enqueue(i => { frameInput(i); return true; });
    }

    /// <summary>
    /// Input as a window system delivers it, events in order between two frames: each frame
    /// takes its share as the window backend's does (after the frame's script, if any).
    /// </summary>
    public InputQueue Window { get; } = new();

    public void PollInput(InputState input)
    {
        ShouldClose = false;
        if (script.Count > 0 && script.Peek()(input)) script.Dequeue();
        Window.Drain(input);
    }

    /// <summary>One frame on which the window's close button is pressed.</summary>
    public void PressCloseButton() => Enqueue(_ => ShouldClose = true);

    // ---- Script helpers: each queues the frames it needs ----

    public void MoveMouse(Vector2 p) => Enqueue(i => i.SetMousePosition(p));

    /// <summary>
    /// Press on one frame, release on the next, at a point (bottom-left screen pixels): a
    /// player's single click. A left click at the spot of the one before waits until the
    /// double-click time has passed, so it is not the second half of a double click.
    /// </summary>
    public void Click(Vector2 p, int button = 0) => Click(() => p, button);

    /// <summary>
    /// A click on the middle of a control, taken where the control stands when the press goes
    /// in: a click that waits out the double-click time would otherwise land where a moving
    /// control (a window still playing its opening) stood half a second before.
    /// </summary>
    public void Click(RectTransform target, int button = 0)
    {
        ArgumentNullException.ThrowIfNull(target);
        Click(() =>
        {
            var c = target.GetWorldCorners();
            return new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
        }, button);
    }

    private void Click(Func<Vector2> at, int button)
    {
        script.Enqueue(i =>
        {
            var p = at();
            if (button == 0)
            {
                float near = EventSystem.DefaultPixelDragThreshold;
                // A frame beyond the double-click time, clear of rounding between the two clocks.
                if (Clock.Now - lastClickAt < EventSystem.DefaultDoubleClickTime + FixedDelta && (p - lastClickSpot).LengthSquared() <= near * near) return false;
                (lastClickAt, lastClickSpot) = (Clock.Now, p);
            }
            i.SetMousePosition(p);
            i.SetMouseButton(button, true);
            return true;
        });
        Enqueue(i => i.SetMouseButton(button, false));
    }

    /// <summary>Two left clicks at a point on four frames in a row, as a quick double click.</summary>
    public void DoubleClick(Vector2 p)
    {
        for (int n = 0; n < 2; n++)
        {
            Enqueue(i => { i.SetMousePosition(p); i.SetMouseButton(0, true); (lastClickAt, lastClickSpot) = (Clock.Now, p); });
            Enqueue(i => i.SetMouseButton(0, false));
        }
    }

    /// <summary>Press at one point, move in steps to another, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5, int button = 0)
    {
        Enqueue(i => { i.SetMousePosition(from); i.SetMouseButton(button, true); });
        for (int s = 1; s <= steps; s++)
        {
            var p = Vector2.Lerp(from, to, s / (float)steps);
            Enqueue(i => i.SetMousePosition(p));
        }
        Enqueue(i => i.SetMouseButton(button, false));
    }

    public void PressKey(KeyCode k)
    {
        Enqueue(i => i.SetKey(k, true));
        Enqueue(i => i.SetKey(k, false));
    }

    public void Type(string text) => Enqueue(i => i.AddText(text));

    public void Scroll(Vector2 delta) => Enqueue(i => i.AddScroll(delta));

    /// <summary>One empty frame of input.</summary>
    public void Idle() => Enqueue(_ => { });

    public int PendingInputFrames => script.Count + (Window.Count > 0 ? 1 : 0);
}

/// <summary>Counts what would be drawn; text is measured with a fixed advance per character.</summary>
public sealed partial class HeadlessGraphics : IGraphics
{
    private readonly HeadlessBackend backend;
    private readonly Stack<Rect> clips = new();

    internal HeadlessGraphics(HeadlessBackend backend) => this.backend = backend;

    public int Width => backend.ScreenSize.Width;
    public int Height => backend.ScreenSize.Height;
    public int Frames { get; private set; }
    public int RectsDrawn { get; private set; }
    public int TextsDrawn { get; private set; }
    public List<string> LastTexts { get; } = new();
    public int ClipDepth => clips.Count;

    public void BeginFrame()
    {
        RectsDrawn = 0;
        TextsDrawn = 0;
        LastTexts.Clear();
    }

    public void EndFrame() => Frames++;
    public void Clear(Color color) { }
    public void FillRect(Rect rect, Color color) => RectsDrawn++;

    public void DrawText(string text, Vector2 topLeft, float size, Color color, FontStyle style = FontStyle.Regular)
    {
        TextsDrawn++;
        LastTexts.Add(text);
    }

    public Vector2 MeasureText(string text, float size, FontStyle style = FontStyle.Regular) =>
        Engine.Ui.FontLibrary.Measure(text, size, style);

    public void PushClip(Rect rect) => clips.Push(rect);
    public void PopClip() { if (clips.Count > 0) clips.Pop(); }
}

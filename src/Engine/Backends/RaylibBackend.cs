using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.Backends;

public sealed class RaylibOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>Opens at a size chosen from the monitor's instead of <see cref="Width"/> × <see cref="Height"/>.</summary>
    public bool FitMonitor { get; init; }
    public string Title { get; init; } = "Vantor";
    public bool Resizable { get; init; } = true;
    public int TargetFps { get; init; } = 60;
    /// <summary>Font files by style; looked up under the assets folder when relative.</summary>
    public string RegularFont { get; init; } = "Fonts/DejaVuSans.ttf";
    public string BoldFont { get; init; } = "Fonts/DejaVuSans-Bold.ttf";
}

/// <summary>The window backend. Only this file and its partial siblings call raylib.</summary>
public sealed partial class RaylibBackend : IBackend, IRetainedScreen, IFrameCapture, IGraphicsDeviceName
{
    private readonly RaylibOptions options;
    private readonly (int Width, int Height) displaySize;
    private RaylibGraphics? graphics;
    private bool open;

    private static readonly (KeyCode code, KeyboardKey key)[] keyMap = BuildKeyMap();

    public RaylibBackend(RaylibOptions? options = null)
    {
        this.options = options ?? new RaylibOptions();
        // No multisampling: on a software renderer it costs about two and a half times the board's
        // fill, and the board's dark outlines already hide most steps.
        var flags = ConfigFlags.VSyncHint;
        if (this.options.Resizable) flags |= ConfigFlags.ResizableWindow;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var setters = Task.Run(GlfwEvents.Resolve);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(this.options.Width, this.options.Height, this.options.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened");
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game's navigation
        Raylib.SetWindowMinSize(800, 450);
        if (this.options.FitMonitor) FitToMonitor();
        displaySize = MonitorSize();
        // The pace is kept here, for drawn frames and skipped ones alike (see FrameDelta).
        Raylib.SetTargetFPS(0);
        RaylibGraphics.SamplePlainLikePictures();
        open = true;
        hooked = GlfwEvents.Hook(this, setters.GetAwaiter().GetResult());
    }

    /// <summary>
    /// Two thirds of the monitor each way, at the design's 16:9, but not under 1280×720 where that
    /// still leaves room for the desktop's bars; centred.
    /// </summary>
    public static (int Width, int Height) FitSize(int monitorWidth, int monitorHeight)
    {
        static (int, int) Wide(float w, float h) => w / h > 16f / 9 ? ((int)(h * 16 / 9), (int)h) : ((int)w, (int)(w * 9 / 16));
        var (w, h) = Wide(monitorWidth * 2f / 3, monitorHeight * 2f / 3);
        if (w < 1280)
        {
            var room = Wide(monitorWidth * 0.9f, monitorHeight * 0.9f);
            (w, h) = room.Item1 >= 1280 ? (1280, 720) : room;
        }
        return (Math.Max(800, w), Math.Max(450, h));
    }

    private void FitToMonitor()
    {
        int m = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
        if (mw <= 0 || mh <= 0) return;
        var (w, h) = FitSize(mw, mh);
        Raylib.SetWindowSize(w, h);
        var origin = Raylib.GetMonitorPosition(m);
        Raylib.SetWindowPosition((int)origin.X + (mw - w) / 2, (int)origin.Y + (mh - h) / 2);
    }

    public string Name => "raylib";
    public bool HasWindow => true;
    /// <summary>The window's close button was pressed since the last frame; the game decides what it means.</summary>
    public bool ShouldClose => open && Raylib.WindowShouldClose();
    public (int Width, int Height) ScreenSize => (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>
    /// The monitor the window opened on, read then on the window's thread: the host may be
    /// built on a worker, and the window library answers on its own thread only.
    /// </summary>
    public (int Width, int Height) DisplaySize => displaySize;

    private (int Width, int Height) MonitorSize()
    {
        int m = Raylib.GetCurrentMonitor();
        int w = Raylib.GetMonitorWidth(m), h = Raylib.GetMonitorHeight(m);
        return w > 0 && h > 0 ? (w, h) : ScreenSize;
    }

    public IGraphics Graphics => graphics ?? throw new InvalidOperationException("Backend not attached");

    public string Clipboard
    {
        get => Raylib.GetClipboardText_() ?? "";
        set => Raylib.SetClipboardText(value ?? "");
    }

    /// <summary>
    /// Builds the software renderer's drawing routine ahead of the first frame (see
    /// <see cref="RaylibGraphics.WarmUp"/>); on this thread, which holds the window. Nothing shows:
    /// the quad is transparent and the first frame clears the screen. Needs no host yet.
    /// </summary>
    public void WarmUpDrawing()
    {
        if (open) RaylibGraphics.WarmUp();
    }

    public void Attach(EngineHost host)
    {
        graphics = new RaylibGraphics(ResolveFont(host, options.RegularFont), ResolveFont(host, options.BoldFont));
    }

    private static string ResolveFont(EngineHost host, string path) =>
        Path.IsPathRooted(path) ? path : Path.Combine(host.Folders.AssetsPath, path);

    private long frameStart;

    /// <summary>Frames a second while the window has neither the focus nor is minimised or hidden.</summary>
    public const int UnfocusedFps = 15;
    /// <summary>Frames a second while the window is minimised or hidden.</summary>
    public const int HiddenFps = 4;

    // The frame rate asked for, lower for a window nobody is looking at; 0: as fast as it goes.
    private int PaceFps()
    {
        if (options.TargetFps <= 0 || !open) return options.TargetFps;
        if (Raylib.IsWindowMinimized() || Raylib.IsWindowHidden()) return Math.Min(options.TargetFps, HiddenFps);
        if (!Raylib.IsWindowFocused()) return Math.Min(options.TargetFps, UnfocusedFps);
        return options.TargetFps;
    }

    /// <summary>Waits out the rest of the frame's share of time, then the real seconds since the previous frame began.</summary>
    public float FrameDelta()
    {
        long now = Stopwatch.GetTimestamp();
        int fps = PaceFps();
        if (frameStart != 0 && fps > 0)
        {
            double rest = 1.0 / fps - Stopwatch.GetElapsedTime(frameStart, now).TotalSeconds;
            if (rest > 0)
            {
                Raylib.WaitTime(rest);
                now = Stopwatch.GetTimestamp();
            }
        }
        float dt = frameStart == 0 ? 0f : (float)Stopwatch.GetElapsedTime(frameStart, now).TotalSeconds;
        frameStart = now;
        return dt;
    }
    public void AdvanceClock(float dt) { }

    public string GraphicsDeviceName => "OpenGL " + Rlgl.GetVersion();

    public unsafe FramePixels? CaptureFrame()
    {
        // What the batch still holds must reach the frame buffer before it is read.
        Rlgl.DrawRenderBatchActive();
        Image img = Raylib.LoadImageFromScreen();
        try
        {
            if (img.Width <= 0 || img.Height <= 0) return null;
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[img.Width * img.Height * 4];
            new ReadOnlySpan<byte>(img.Data, bytes.Length).CopyTo(bytes);
            return new FramePixels(img.Width, img.Height, bytes);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    public bool SaveScreenshot(string path)
    {
        Image img = Raylib.LoadImageFromScreen();
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            return Raylib.ExportImage(img, path);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    public void Dispose()
    {
        if (!open) return;
        graphics?.Unload();
        Raylib.CloseWindow();
        open = false;
    }

    private static (KeyCode, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab),
            (KeyCode.Return, KeyboardKey.Enter), (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.KeypadEnter, KeyboardKey.KpEnter), (KeyCode.UpArrow, KeyboardKey.Up),
            (KeyCode.DownArrow, KeyboardKey.Down), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.Home, KeyboardKey.Home),
            (KeyCode.End, KeyboardKey.End), (KeyCode.PageUp, KeyboardKey.PageUp),
            (KeyCode.PageDown, KeyboardKey.PageDown), (KeyCode.LeftShift, KeyboardKey.LeftShift),
            (KeyCode.RightShift, KeyboardKey.RightShift), (KeyCode.LeftControl, KeyboardKey.LeftControl),
            (KeyCode.RightControl, KeyboardKey.RightControl), (KeyCode.LeftAlt, KeyboardKey.LeftAlt),
            (KeyCode.RightAlt, KeyboardKey.RightAlt),
        };
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }
}

/// <summary>Raylib drawing. Fonts are rasterized per pixel size on first use, so text is never scaled and stays crisp.</summary>
public sealed partial class RaylibGraphics : IGraphics
{
    private readonly string[] fontFiles;
    private readonly Dictionary<(FontStyle, int), Font> fonts = new();
    private readonly Stack<Rect> clips = new();
    private static readonly int[] codepoints = BuildCodepoints();

    // Made on whichever thread builds the host: nothing here reaches the renderer.
    internal RaylibGraphics(string regular, string bold) => fontFiles = new[] { regular, bold };

    /// <summary>
    /// Solid quads sample the one-pixel default texture: with the same sampling as the fonts and
    /// pictures (smooth, clamped), a software renderer builds one drawing routine for all of them
    /// instead of one for each, which is most of the first frame's time there. Once a window.
    /// </summary>
    internal static void SamplePlainLikePictures()
    {
        uint plain = Rlgl.GetTextureIdDefault();
        Rlgl.TextureParameters(plain, 0x2800, 0x2601); // magnification: linear
        Rlgl.TextureParameters(plain, 0x2801, 0x2601); // minification: linear
        Rlgl.TextureParameters(plain, 0x2802, 0x812F); // wrap s: clamp to edge
        Rlgl.TextureParameters(plain, 0x2803, 0x812F); // wrap t: clamp to edge
    }

    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();

    public void BeginFrame() => Raylib.BeginDrawing();

    public void EndFrame()
    {
        while (clips.Count > 0) PopClip();
        Raylib.EndDrawing();
    }

    public void Clear(Color color) => Raylib.ClearBackground(ToRl(color));

    public void FillRect(Rect r, Color color) =>
        Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), ToRl(color));

    public void DrawText(string text, Vector2 topLeft, float size, Color color, FontStyle style = FontStyle.Regular)
    {
        int px = PixelSize(size);
        DrawTextRun(FontFor(style, px, HasWide(text)), text, new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y)), px, ToRl(color));
    }

    // The same font metrics as the headless backend, so direct drawing lays out alike in both.
    public Vector2 MeasureText(string text, float size, FontStyle style = FontStyle.Regular) =>
        Engine.Ui.FontLibrary.Measure(Face(style), text, PixelSize(size));

    public void PushClip(Rect r)
    {
        if (clips.Count > 0)
        {
            var p = clips.Peek();
            float x0 = MathF.Max(p.X, r.X), y0 = MathF.Max(p.Y, r.Y);
            float x1 = MathF.Min(p.XMax, r.XMax), y1 = MathF.Min(p.YMax, r.YMax);
            r = new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
            Raylib.EndScissorMode();
        }
        clips.Push(r);
        Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    public void PopClip()
    {
        if (clips.Count == 0) return;
        clips.Pop();
        Raylib.EndScissorMode();
        if (clips.Count > 0)
        {
            var r = clips.Peek();
            Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        }
    }

    private static int PixelSize(float size) => Math.Clamp((int)MathF.Round(size), 6, 256);

    private Font FontFor(FontStyle style, int px, bool wide)
    {
        if (fonts.TryGetValue((style, px), out var f) && !DropIfLacking(style, px, f, wide)) return f;
        f = FontBytes(style) is not null ? LoadAtlasFont(style, px, wide || px <= AsciiFirstAbovePixels) : Raylib.GetFontDefault();
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(f.Texture, TextureWrap.Clamp);
        fonts[(style, px)] = f;
        return f;
    }

    internal void Unload()
    {
        DropPendingFonts();
        foreach (var f in fonts.Values) Raylib.UnloadFont(f);
        fonts.Clear();
        asciiOnly.Clear();
        UnloadTargets();
    }

    internal static RlColor ToRl(Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255), 0, 255));

    private static int[] BuildCodepoints()
    {
        var cps = new List<int>();
        for (int c = 32; c < 127; c++) cps.Add(c);
        for (int c = 160; c < 256; c++) cps.Add(c);
        // Dashes, quotes, bullet, ellipsis, euro, arrows, infinity and a few game symbols.
        cps.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC,
                             0x2190, 0x2191, 0x2192, 0x2193, 0x221E, 0x2605, 0x2606, 0x2713, 0x2715 });
        return cps.ToArray();
    }
}

using System.Numerics;
using Engine.Backends;

namespace Engine.Board;

/// <summary>
/// What a backend needs to draw in 3D: row-vector matrices (System.Numerics order) of a
/// left-handed view (x right, y up, z forward) and a perspective projection to GL clip space.
/// </summary>
public readonly record struct View3D(
    Matrix4x4 View, Matrix4x4 Projection, Vector3 Position, Quaternion Rotation,
    float FieldOfView, float Near, float Far, int Width, int Height)
{
    public Matrix4x4 ViewProjection => View * Projection;
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public float Aspect => Height > 0 ? Width / (float)Height : 1;
}

/// <summary>
/// A perspective camera looking along its transform's forward (+z), up along its +y. Screen
/// points are pixels with the origin at the bottom-left, like the input; a screen point's z is
/// the depth in world units in front of the camera. It draws the board: the registered
/// renderers in 3D, then the world labels on top (the two kept as a picture while still, with
/// <see cref="CacheBoard"/>), then the renderers drawn above the labels.
/// </summary>
public sealed class Camera : Component, IDrawable
{
    public const string MainCameraTag = "MainCamera";

    private float fieldOfView = 60;

    /// <summary>Vertical field of view in degrees, kept within 1..179.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = float.IsNaN(value) ? fieldOfView : Math.Clamp(value, 1f, 179f);
    }

    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public bool ClearBackground { get; set; } = true;
    public Color Background { get; set; } = new(0.08f, 0.2f, 0.3f);
    public int DrawOrder { get; set; } = -100;

    /// <summary>
    /// Keeps the board below the labels, and the labels, as a picture while they hold still,
    /// shown through the plane at <see cref="CachePlaneHeight"/> as the camera pans within
    /// <see cref="CacheMargin"/> pixels of where it was drawn (needs <see cref="ClearBackground"/>).
    /// </summary>
    public bool CacheBoard
    {
        get => cacheBoard;
        set
        {
            cacheBoard = value;
            if (!value) ReleaseCache();
        }
    }

    /// <summary>The world height of the board's surface the picture is laid on.</summary>
    public float CachePlaneHeight { get; set; }
    /// <summary>How far past each edge of the screen the picture reaches, in pixels.</summary>
    public int CacheMargin { get; set; } = 128;

    private bool cacheBoard;
    private BoardCache? cache;

    /// <summary>Frames whose board showed the kept picture, drew it afresh, or was drawn directly.</summary>
    public (int Reused, int Rendered, int Direct) CacheCounts => cache is null ? default : (cache.Reused, cache.Rendered, cache.Direct);

    /// <summary>
    /// Where the board is seen from as drawn: the pose the kept picture was drawn from while the
    /// camera pans within it, else the camera's own. Sizes that follow the distance read this, so
    /// they hold still while a pan shows the picture (which scales them itself).
    /// </summary>
    public Vector3 BoardEyePosition => cacheBoard && ClearBackground && cache is { } c && c.Keeps(BuildView()) ? c.SourcePosition : Transform.Position;

    private void ReleaseCache()
    {
        cache?.Release();
        cache = null;
    }

    /// <summary>The camera tagged "MainCamera" that is active, else the first active one.</summary>
    public static Camera? Main => BoardWorld.For(EngineHost.Current).MainCamera;

    protected internal override void OnEnable() => BoardWorld.For(Host).Add(this);
    protected internal override void OnDisable()
    {
        BoardWorld.For(Host).Remove(this);
        ReleaseCache();
    }

    private (int W, int H) ScreenSize
    {
        get
        {
            var s = Host.Screen;
            return (Math.Max(1, s.Width), Math.Max(1, s.Height));
        }
    }

    public View3D BuildView() => BuildView(ScreenSize.W, ScreenSize.H);

    public View3D BuildView(int width, int height)
    {
        Vector3 pos = Transform.Position;
        Quaternion rot = Transform.Rotation;
        Matrix4x4 world = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(pos);
        Matrix4x4.Invert(world, out var view);
        float aspect = height > 0 ? width / (float)height : 1;
        return new View3D(view, Perspective(fieldOfView, aspect, NearClip, FarClip), pos, rot, fieldOfView, NearClip, FarClip, width, height);
    }

    /// <summary>Left-handed perspective into GL clip space (depth -1 at near, 1 at far).</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * MathUtil.Deg2Rad / 2);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2 * far * near / (far - near), 0);
    }

    // ---- Conversions ----

    /// <summary>World point to screen pixels (bottom-left origin); z is the depth in front of the camera (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => WorldToScreenPoint(BuildView(), world);

    public static Vector3 WorldToScreenPoint(in View3D v, Vector3 world)
    {
        Vector3 eye = Vector3.Transform(world, v.View);
        Vector4 clip = Vector4.Transform(new Vector4(eye, 1), v.Projection);
        if (MathF.Abs(clip.W) < 1e-12f) return new Vector3(float.NaN, float.NaN, eye.Z);
        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        return new Vector3((nx + 1) * 0.5f * v.Width, (ny + 1) * 0.5f * v.Height, eye.Z);
    }

    /// <summary>Screen pixels and a depth (z, world units in front of the camera) to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var v = BuildView();
        return v.Position + Vector3.Transform(EyeDirection(v, new Vector2(screen.X, screen.Y)) * screen.Z, v.Rotation);
    }

    /// <summary>Screen pixels to 0..1 of the screen; z is kept.</summary>
    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var (w, h) = ScreenSize;
        return new Vector3(screen.X / w, screen.Y / h, screen.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 world) => ScreenToViewportPoint(WorldToScreenPoint(world));

    /// <summary>The ray from the near plane through a screen point (bottom-left pixels).</summary>
    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(BuildView(), screen);

    public static Ray ScreenPointToRay(in View3D v, Vector2 screen)
    {
        Vector3 eyeDir = EyeDirection(v, screen);
        Vector3 dir = Vector3.Transform(eyeDir, v.Rotation);
        return new Ray(v.Position + dir * v.Near, dir);
    }

    /// <summary>Direction in the camera's own frame with z = 1 through a screen point.</summary>
    private static Vector3 EyeDirection(in View3D v, Vector2 screen)
    {
        float tan = MathF.Tan(v.FieldOfView * MathUtil.Deg2Rad / 2);
        float nx = 2 * screen.X / Math.Max(1, v.Width) - 1, ny = 2 * screen.Y / Math.Max(1, v.Height) - 1;
        return new Vector3(nx * tan * v.Aspect, ny * tan, 1);
    }

    // ---- Drawing ----

    public void Draw(IGraphics g)
    {
        if (ClearBackground) g.Clear(Background);
        var view = BuildView(g.Width, g.Height);
        var world = BoardWorld.For(Host);
        var ctx = new BoardDrawContext(g, view, this);
        bool above = world.Sort();
        bool cached = cacheBoard && ClearBackground && g is FrameRecorder recorder && (cache ??= new BoardCache(this)).Draw(recorder, view, world, above);
        if (!cached)
        {
            g.Begin3D(view);
            try { world.Render(ctx, aboveLabels: false); }
            finally { g.End3D(); }
        }
        world.DrawLabels(ctx);
        if (!above) return;
        g.Begin3D(view);
        try { world.Render(ctx, aboveLabels: true); }
        finally { g.End3D(); }
    }
}

/// <summary>What a renderer gets while the camera draws: the backend, the view and the camera.</summary>
public readonly record struct BoardDrawContext(IGraphics Graphics, View3D View, Camera Camera);

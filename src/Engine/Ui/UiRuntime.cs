/*
 * Keeps one host's canvases laid out and drawn. `Of` registers the runtime to tick before each
 * draw and its event system to run after input. `Tick` first calls `UpdateLayout`, which fits each
 * root canvas to the screen and lays it out if its stamp differs from the stored one, then `Build`
 * clears the canvas's draw list and `Walk` refills it from the object tree. `EnsureLayout` does
 * the same layout check for a single canvas on demand. The mesh builder and the work lists are
 * shared between calls.
 */
using System.Numerics;

namespace Engine.Ui;

/// <summary>
/// The UI of one host. Before each draw it sizes every root canvas to the screen, lays out
/// the canvases whose rectangles or layout inputs changed since their last layout, and turns
/// each canvas's subtree into its draw list. It also owns the host's event system.
/// </summary>
internal sealed class UiRuntime : IFrameSystem
{
    private readonly EngineHost host;
    private readonly List<Canvas> canvases = new();
    /// <summary>
    /// Refilled by each RootCanvases call, so a list it returned earlier changes with the next
    /// call.
    /// </summary>
    private readonly List<Canvas> ordered = new();
    /// <summary>
    /// UpdateLayout's own copy of the root canvases, so a RootCanvases call made during layout
    /// cannot alter the list being looped over.
    /// </summary>
    private readonly List<Canvas> pass = new();
    private readonly UiMeshBuilder mesh = new();
    /// <summary>
    /// Rises with each canvas added and breaks ties in sorting order; a canvas removed and added
    /// again moves behind its equals.
    /// </summary>
    private int sequence;

    private UiRuntime(EngineHost host)
    {
        this.host = host;
        Events = new EventSystem(host, this);
    }

    public EventSystem Events { get; }

    /// <summary>
    /// Creates the runtime on first use, and later calls find it among the host's systems, so a
    /// host gets one.
    /// </summary>
    public static UiRuntime Of(EngineHost host)
    {
        var rt = host.GetSystem<UiRuntime>();
        if (rt is not null) return rt;
        rt = new UiRuntime(host);
        host.AddSystem(FramePhase.AfterInput, rt.Events);
        host.AddSystem(FramePhase.BeforeDraw, rt);
        return rt;
    }

    public void AddCanvas(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.sequence = ++sequence;
        canvases.Add(c);
    }

    public void RemoveCanvas(Canvas c)
    {
        canvases.Remove(c);
        // Drops the last built draw list, since a removed canvas is no longer rebuilt.
        c.drawList.Clear();
    }

    /// <summary>Enabled, active root canvases, lowest sorting order first (drawing order).</summary>
    public List<Canvas> RootCanvases()
    {
        ordered.Clear();
        foreach (var c in canvases)
            if (c.Exists() && c.IsActiveAndEnabled && c.IsRootCanvas && c.RectOrNull is not null) ordered.Add(c);
        // List.Sort is not stable, so without the sequence canvases of equal order could swap
        // places between frames.
        ordered.Sort(static (a, b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.sequence.CompareTo(b.sequence));
        return ordered;
    }

    public void Tick(EngineHost h)
    {
        UpdateLayout(force: false);
        foreach (var c in RootCanvases()) Build(c);
    }

    /// <summary>Fits root canvases to the screen and lays out those that changed (or all, forced).</summary>
    public void UpdateLayout(bool force)
    {
        pass.Clear();
        pass.AddRange(RootCanvases());
        foreach (var c in pass)
        {
            // Comes before the stamp, so that changes to the rectangle are seen in the same pass.
            FitToScreen(c);
            long stamp = Stamp(c.SceneObject);
            if (!force && stamp == c.layoutStamp) continue;
            LayoutRebuilder.ForceRebuildLayoutImmediate(c.RectTransform);
            // Taken again because layout itself can change rectangles. Storing the earlier stamp
            // would make the canvas look changed on the next frame.
            c.layoutStamp = Stamp(c.SceneObject);
        }
    }

    /// <summary>Lays out the canvas holding a rectangle when anything in it changed.</summary>
    public void EnsureLayout(RectTransform rect)
    {
        var canvas = rect.SceneObject.GetComponentInParent<Canvas>()?.RootCanvas;
        if (canvas is null || !canvas.IsActiveAndEnabled) return;
        FitToScreen(canvas);
        long stamp = Stamp(canvas.SceneObject);
        if (stamp == canvas.layoutStamp) return;
        LayoutRebuilder.ForceRebuildLayoutImmediate(canvas.RectTransform);
        canvas.layoutStamp = Stamp(canvas.SceneObject);
    }

    private void FitToScreen(Canvas c)
    {
        // At least 1, so a screen of size zero still gives a usable rectangle.
        float w = Math.Max(1, host.Screen.Width), h = Math.Max(1, host.Screen.Height);
        var scaler = c.GetComponent<CanvasScaler>();
        if (scaler is not null && scaler.Enabled) scaler.Apply(c, w, h);
        // Read after the scaler has run, as Apply may set it.
        float s = c.ScaleFactor;
        var rt = c.RectTransform;
        var half = new Vector2(0.5f);
        // Size times scale covers the screen: 1920 by 1080 at scale 1.5 gives a canvas of 1280 by
        // 720 units.
        RectUtil.SetIfChanged(rt, half, half, new Vector2(w / s, h / s), rt.AnchoredPosition);
        if (rt.Pivot != half) rt.Pivot = half;
        var scale = new Vector3(s, s, 1);
        if (rt.LocalScale != scale) rt.LocalScale = scale;
        if (rt.LocalRotation != Quaternion.Identity) rt.LocalRotation = Quaternion.Identity;
        var center = new Vector3(w / 2, h / 2, 0);
        // The tolerance, a thousandth of a pixel, keeps rounding from causing a write every frame.
        if (Vector3.DistanceSquared(rt.Position, center) > 1e-6f) rt.Position = center;
    }

    // A digest of everything layout reads: rectangles, activity, child order and layout inputs.
    private static long Stamp(SceneObject o)
    {
        long h = 17;
        Mix(ref h, o);
        return h;
    }

    /// <summary>
    /// Multiplying before each addition makes the result depend on order, so swapped siblings
    /// change it. Layout inputs not mixed in here will not trigger a new layout.
    /// </summary>
    private static void Mix(ref long h, SceneObject o)
    {
        h = h * 1_000_003 + o.Transform.InstanceId;
        h = h * 31 + (o.ActiveSelf ? 1 : 2);
        // Changes below an inactive object are left out; they count once it becomes active.
        if (!o.ActiveSelf) return;
        if (o.Transform is RectTransform r) h = h * 31 + r.Version;
        foreach (var c in o.components)
            if (c is UiBehaviour u) h = h * 31 + u.layoutVersion * 2 + (u.Enabled ? 1 : 0);
        var ch = o.Transform.Children;
        h = h * 31 + ch.Count;
        for (int i = 0; i < ch.Count; i++) Mix(ref h, ch[i].SceneObject);
    }

    // ---------- Draw lists ----------

    private void Build(Canvas canvas)
    {
        var list = canvas.drawList;
        list.Clear();
        mesh.Begin(list, host.Screen.Height, host.Backend.HasWindow ? host.Backend.Graphics : null);
        var t = canvas.Transform;
        // A root canvas can sit under another object, so the walk starts with that parent's matrix
        // and the alpha of the groups above it.
        Matrix4x4 parentWorld = t.Parent?.LocalToWorldMatrix ?? Matrix4x4.Identity;
        float alpha = t.Parent is null ? 1 : CanvasGroup.EffectiveAlpha(t.Parent.SceneObject);
        Walk(t, parentWorld, alpha, canvas.ScaleFactor);
    }

    /// <summary>
    /// Draws an object before its children, so children appear on top. Alpha is passed by value, so
    /// a group affects its own object and those below but not its siblings.
    /// </summary>
    private void Walk(Transform t, in Matrix4x4 parentWorld, float alpha, float ppu)
    {
        var so = t.SceneObject;
        if (!so.ActiveSelf || so.IsDestroyed) return;
        Matrix4x4 world = t.LocalMatrix * parentWorld;
        Graphic? graphic = null;
        IClipper? clipper = null;
        foreach (var c in so.components)
        {
            if (!c.Enabled || c.IsDestroyed) continue;
            switch (c)
            {
                // Two nested groups of 0.5 give 0.25; an inner one that ignores its parents gives
                // 0.5.
                case CanvasGroup g: alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha; break;
                case Graphic gr when graphic is null: graphic = gr; break;
            }
            if (c is IClipper cl && clipper is null) clipper = cl;
        }
        // An object without a rectangle ends the walk here, along with its children.
        if (t is not RectTransform rect) return;
        // A mask with its graphic hidden still clips its children below.
        if (graphic is not null && (clipper is not Mask m || m.ShowMaskGraphic))
        {
            mesh.SetGraphic(world, Color.White.WithAlpha(alpha), ppu);
            // One failing graphic is reported, and the rest of the canvas is still drawn.
            try { graphic.Populate(mesh); }
            catch (Exception e) { host.ReportError(e, graphic); }
        }
        bool clipped = false;
        if (clipper is not null)
        {
            // Pushed after the object's own graphic, so it limits only the children, and popped
            // after them to restore the outer clip.
            mesh.PushClip(ScreenClip(rect, world));
            clipped = true;
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], world, alpha, ppu);
        if (clipped) mesh.PopClip();
    }

    // The clip of a rectangle in window pixels (top-left origin).
    private Rect ScreenClip(RectTransform rect, in Matrix4x4 world)
    {
        // The result is the upright box around the four transformed corners, so a square turned by
        // 45 degrees clips to a box about 1.41 times as wide.
        Rect r = rect.Rect;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var p in stackalloc Vector2[] { new(r.XMin, r.YMin), new(r.XMin, r.YMax), new(r.XMax, r.YMax), new(r.XMax, r.YMin) })
        {
            Vector3 w = Vector3.Transform(new Vector3(p, 0), world);
            // World y runs up and window y down: at a screen height of 1080, y 1000 becomes 80.
            var s = new Vector2(w.X, host.Screen.Height - w.Y);
            min = Vector2.Min(min, s);
            max = Vector2.Max(max, s);
        }
        return Rect.FromMinMax(min, max);
    }
}

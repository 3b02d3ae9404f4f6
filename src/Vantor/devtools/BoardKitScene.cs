/*
 * Builds a small island of prisms in code and lets the pointer highlight its parts. Build lays the
 * seabed, the shelves and the territories, raises the selected territory and its targets, then
 * hands the prisms and the rig's camera to BoardKitHud, which does the picking, sound and caption
 * frame by frame. Outlines come from a table of shared corners: Border joins them with the edges
 * Wander makes, and Inset then shrinks or grows the closed shape. The hud knows the selection by
 * its outline colour alone.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Backends;
using Engine.Board;
using Engine.Tweens;

namespace Vantor.devtools;

/// <summary>
/// Showcase of the board kit: a small island of seven territories under the perspective rig,
/// one raised and selected with dashed arrows to its targets, army badges and name labels;
/// the territory under the pointer is outlined in gold.
/// </summary>
public static class BoardKitScene
{
    public const string Name = "board-kit";

    // Coast and inner corners of the island; territories list them in order.
    private static readonly Vector2[] corners =
    [
        new(-8, 3), new(-5, 5.2f), new(-1, 5.6f), new(3, 5.1f), new(7, 4.2f), new(8.6f, 0.4f),
        new(7, -3.6f), new(3, -5.1f), new(-1, -5.5f), new(-5, -4.6f), new(-8.6f, -0.8f),
        new(-4, 1.6f), new(0.2f, 1.2f), new(4, 1.4f), new(-3, -1.9f), new(2, -2.1f),
    ];

    /// <summary>
    /// Corners holds indices into corners, and Owner an index into owners. Neighbours must name
    /// their common border by the same two corners, as Varda and Orlen do with 2 and 12, or their
    /// edges no longer match. The position in this table is also the prism's index in Build, so
    /// reordering it moves the selection and the arrows.
    /// </summary>
    private static readonly (string Name, int[] Corners, int Owner, int Armies, SurfacePattern Pattern)[] territories =
    [
        ("Varda", [0, 1, 2, 12, 11], 0, 4, SurfacePattern.None),
        ("Orlen", [2, 3, 4, 13, 12], 1, 7, SurfacePattern.None),
        ("Teskar", [4, 5, 6, 15, 13], 1, 2, SurfacePattern.Stripes),
        ("Myrre", [11, 12, 13, 15, 14], 0, 9, SurfacePattern.None),
        ("Kallis", [10, 0, 11, 14, 9], 2, 3, SurfacePattern.None),
        ("Duna", [9, 14, 15, 7, 8], 3, 5, SurfacePattern.Dots),
        ("Sefra", [15, 6, 7], 2, 1, SurfacePattern.None),
    ];

    private static readonly Color[] owners =
    [
        Color.FromBytes(206, 66, 58),   // red
        Color.FromBytes(58, 112, 196),  // blue
        Color.FromBytes(76, 158, 92),   // green
        Color.FromBytes(226, 184, 64),  // yellow
    ];

    internal static readonly Color IdleOutline = Color.FromBytes(40, 44, 52);
    /// <summary>
    /// Doubles as a marker: BoardKitHud compares a prism's outline with this colour to leave the
    /// selection alone, so it must stay different from the other outline colours.
    /// </summary>
    internal static readonly Color SelectedOutline = Color.FromBytes(250, 248, 240);
    internal static readonly Color HoverOutline = Color.FromBytes(255, 206, 84);

    public static void Build(Scene scene)
    {
        var rig = CameraRig.Create(new Vector3(0, 12.4f, -10.2f), heading: 0, pitch: 54, fieldOfView: 50);
        rig.Camera.Background = Color.FromBytes(22, 52, 78);

        var board = new SceneObject("Board");
        var sea = new SceneObject("Seabed", board.Transform).AddComponent<Prism>();
        sea.SetOutline([new(-40, -30), new(40, -30), new(40, 40), new(-40, 40)]);
        sea.Height = 0.02f;
        sea.OutlineWidth = 0;
        sea.SetColor(Color.FromBytes(30, 70, 102));
        sea.Transform.LocalPosition = new Vector3(0, -0.4f, 0);
        // Kept out of picking so that pointing at the water does not make this prism the hovered
        // one.
        sea.Pickable = false;

        // A lighter shelf of shallow water along the coast.
        int[] coast = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10];
        // A negative inset grows the coast outward, here by 0.9 and 0.45. The wider shelf lies at
        // -0.36 and the narrower at -0.34, so the lighter band shows on top instead of sharing a
        // plane with the darker one.
        foreach (var (grow, shade) in new[] { (0.9f, Color.FromBytes(38, 86, 120)), (0.45f, Color.FromBytes(52, 106, 138)) })
        {
            var shelf = new SceneObject("Shelf", board.Transform).AddComponent<Prism>();
            shelf.SetOutline(Inset(Border(coast), -grow));
            shelf.Height = 0.02f;
            shelf.OutlineWidth = 0;
            shelf.SetColor(shade);
            shelf.Transform.LocalPosition = new Vector3(0, grow > 0.5f ? -0.36f : -0.34f, 0);
            shelf.Pickable = false;
        }

        var views = new List<Prism>();
        foreach (var t in territories)
        {
            var obj = new SceneObject(t.Name, board.Transform);
            var prism = obj.AddComponent<Prism>();
            // Each side gives way by 0.06, so the seam between two neighbours is 0.12 wide.
            prism.SetOutline(Inset(Border(t.Corners), 0.06f));
            prism.Height = 0.4f;
            prism.OutlineWidth = 0.09f;
            prism.SetColor(owners[t.Owner]);
            prism.OutlineColor = IdleOutline;
            prism.Pattern = t.Pattern;
            views.Add(prism);

            // Read after SetOutline has given the prism its shape. Badge and label are both placed
            // from this centre and belong to the territory's object, so they rise with it.
            Vector3 centre = prism.LocalCentre;
            var badge = new SceneObject("Badge", obj.Transform);
            badge.Transform.LocalPosition = centre + new Vector3(0, 0.75f, 0);
            var rim = badge.AddComponent<Billboard>();
            rim.Size = new Vector2(1.05f);
            rim.Color = Color.FromBytes(250, 248, 240);
            var disc = new SceneObject("Disc", badge.Transform).AddComponent<Billboard>();
            disc.Size = new Vector2(0.86f);
            disc.Color = owners[t.Owner] * new Color(0.8f, 0.8f, 0.8f);
            // Rim and disc share one centre; the later queue and the small shift toward the camera
            // put the smaller disc in front, leaving the rim visible as a ring around it.
            disc.RenderQueue = 3;
            disc.TowardCamera = 0.03f;
            var count = badge.AddComponent<WorldLabel>();
            count.Text = t.Armies.ToString(System.Globalization.CultureInfo.InvariantCulture);
            count.FontSize = 19;
            count.Style = FontStyle.Bold;
            count.Shadow = Color.Clear;

            var label = obj.AddComponent<WorldLabel>();
            label.Text = t.Name.ToUpperInvariant();
            label.WorldOffset = centre + new Vector3(0, 0, -0.95f);
            label.FontSize = 15;
            label.Color = new Color(1, 1, 1, 0.92f);
            label.Style = FontStyle.Bold;
        }

        // Myrre is selected: raised above the rest, with arrows to its hostile neighbours.
        var selected = views[3];
        selected.OutlineColor = SelectedOutline;
        selected.Transform.TweenLocalY(0.5f, 0.1f).SetEase(EaseType.InOutQuad);
        foreach (int target in new[] { 1, 4 })
        {
            var arrow = new SceneObject("Arrow", board.Transform).AddComponent<BoardLine>();
            // Local centres serve as board coordinates because the territory objects are not moved
            // sideways from the board's origin; a territory placed elsewhere would need its own
            // position added.
            Vector3 from = selected.LocalCentre, to = views[target].LocalCentre;
            Vector3 dir = Vector3.Normalize(to - from);
            // The ends are pulled in along the direction, 0.8 from the source's centre and 0.7
            // from the target's, so the arrow clears both badges and is 1.5 shorter than the
            // distance between the centres.
            arrow.SetPoints(new Vector3(from.X, 1.4f, from.Z) + dir * 0.8f, new Vector3(to.X, 1.4f, to.Z) - dir * 0.7f);
            arrow.Width = 0.2f;
            arrow.DashLength = 0.42f;
            arrow.GapLength = 0.26f;
            arrow.ScrollSpeed = 1.8f;
            arrow.ArrowHeadLength = 0.6f;
            arrow.ArrowHeadWidth = 0.62f;
            arrow.Color = Color.FromBytes(255, 92, 72);
            views[target].OutlineColor = Color.FromBytes(255, 92, 72);
            views[target].Transform.TweenLocalY(0.5f, 0.1f).SetDelay(0.05f).SetEase(EaseType.InOutQuad);
        }

        // Views and Camera are set right after creation because the hud's Update picks through the
        // camera, which is null until then.
        var hud = new SceneObject("Hud").AddComponent<BoardKitHud>();
        hud.Views = views;
        hud.Camera = rig.Camera;
    }

    /// <summary>The territory's outline: its corners joined by the shared, gently wandering borders.</summary>
    private static Vector2[] Border(int[] ids)
    {
        var pts = new List<Vector2>();
        for (int i = 0; i < ids.Length; i++)
        {
            // The modulo closes the ring: after the last corner comes the first.
            int a = ids[i], b = ids[(i + 1) % ids.Length];
            // The edge is made from the lower corner to the higher and turned round when the
            // territory runs the other way. Varda goes 2 to 12 and Orlen 12 to 2, yet both get the
            // points of Wander(2, 12), so the borders coincide.
            var edge = Wander(Math.Min(a, b), Math.Max(a, b));
            if (a > b) edge.Reverse();
            pts.AddRange(edge.Take(edge.Count - 1)); // the next edge starts with this one's end
        }
        return pts.ToArray();
    }

    /// <summary>An edge from corner a to b (a below b) broken into wavy steps; the same for both neighbours.</summary>
    private static List<Vector2> Wander(int a, int b)
    {
        Vector2 p = corners[a], q = corners[b];
        float len = Vector2.Distance(p, q);
        // Steps are about 0.55 long and at least two, so even a short edge gets a point between
        // its corners. Corners 0 and 1 lie 3.72 apart, which gives 6 steps and 7 points, of which
        // Border keeps 6.
        int steps = Math.Max(2, (int)(len / 0.55f));
        Vector2 normal = Vector2.Normalize(new Vector2(-(q - p).Y, (q - p).X));
        // Made from the corner numbers alone, so each run draws the same coast while the edges
        // differ from one another.
        float seed = a * 1.37f + b * 2.11f;
        var list = new List<Vector2>(steps + 1);
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            // Zero at both ends and one in the middle: the wave fades out at the corners, where
            // several borders have to meet in one point. In between an edge strays at most 0.46
            // from the straight line.
            float envelope = MathF.Sin(MathF.PI * t);
            float wave = 0.32f * MathF.Sin(seed + t * 5.1f) + 0.14f * MathF.Sin(seed * 1.9f + t * 13.7f);
            list.Add(Vector2.Lerp(p, q, t) + normal * wave * envelope);
        }
        return list;
    }

    /// <summary>Moves every point inward, leaving a thin seam of sea between neighbours.</summary>
    private static Vector2[] Inset(Vector2[] pts, float d)
    {
        // The left-hand normals below point inside only for one winding, so an outline running the
        // other way is reversed. This happens in the caller's array, which Border has freshly
        // made. Consecutive points must differ, or normalising the edge yields NaN.
        if (Polygon.SignedArea(pts) < 0) Array.Reverse(pts);
        int n = pts.Length;
        var r = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            Vector2 e0 = Vector2.Normalize(pts[i] - pts[(i + n - 1) % n]), e1 = Vector2.Normalize(pts[(i + 1) % n] - pts[i]);
            Vector2 n0 = new(-e0.Y, e0.X), n1 = new(-e1.Y, e1.X);
            Vector2 m = n0 + n1;
            // Lengthens the shift at a corner so that both adjoining edges move by d: at a right
            // angle the dot product is 0.707, and d of 0.06 moves the corner 0.085. The floor of
            // 0.35 limits a spike to about 2.9 times d. Where the edge folds back on itself the
            // normals cancel, and n1 stands in.
            m = m.LengthSquared() < 1e-8f ? n1 : Vector2.Normalize(m) / MathF.Max(0.35f, Vector2.Dot(Vector2.Normalize(m), n1));
            r[i] = pts[i] + m * d;
        }
        return r;
    }
}

/// <summary>Hover highlight by ray test, a click sound on a tapped territory, and a caption naming what is under the pointer.</summary>
internal sealed class BoardKitHud : Component, IDrawable
{
    public List<Prism> Views = new();
    public Camera Camera = null!;
    private Prism? hovered;
    /// <summary>
    /// The hovered prism's outline from before the highlight; meaningful only while hovered is set.
    /// </summary>
    private Color hoveredWas;
    private string caption = "";
    private AudioSource sound = null!;

    public int DrawOrder => 10;

    protected override void Start()
    {
        sound = AddComponent<AudioSource>();
        // The mixer needs a group matching this name, since the first match is taken without a
        // check.
        sound.OutputAudioMixerGroup = AudioSystem.For(Host).Mixer.FindMatchingGroups("SFX")[0];
    }

    protected override void Update()
    {
        var hit = BoardPicking.Pick(Camera, Host.Input.MousePosition);
        var prism = hit.Component as Prism;
        if (prism != hovered)
        {
            // The old prism gets its colour back before the new one's is saved. An attack target
            // thus goes from red to gold and back to red; a colour set on it during the hover is
            // replaced by the saved one.
            if (hovered.Exists()) hovered.OutlineColor = hoveredWas;
            hovered = prism;
            if (prism.Exists())
            {
                hoveredWas = prism.OutlineColor;
                // The selection keeps its own outline.
                if (prism.OutlineColor != BoardKitScene.SelectedOutline) prism.OutlineColor = BoardKitScene.HoverOutline;
            }
        }
        // The sea is tested first because only a hit on something else is taken to have an object
        // to name.
        caption = hit.IsSea ? "sea" : hit.SceneObject!.Name;
        if (Host.Input.GetMouseButtonDown(0) && !hit.IsSea) sound.PlayOneShot(Host.Resources.Load<AudioClip>(SoundBank.Click));
    }

    public void Draw(IGraphics g)
    {
        var ink = new Color(0.95f, 0.93f, 0.86f);
        g.FillRect(new Rect(24, 22, 420, 64), new Color(0.05f, 0.09f, 0.14f, 0.72f));
        g.FillRect(new Rect(24, 22, 4, 64), BoardKitScene.HoverOutline);
        g.DrawText("Board kit", new Vector2(40, 30), 22, ink, FontStyle.Bold);
        g.DrawText($"{Views.Count} territories · under the pointer: {caption} · sound: {AudioSystem.For(Host).Backend.Name}",
            new Vector2(40, 58), 15, ink * new Color(1, 1, 1, 0.8f));
    }
}

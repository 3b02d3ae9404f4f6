using System.Numerics;
using Engine;
using Engine.Board;
using Engine.Ui;

namespace Vantor.Zolt;

/// <summary>
/// Moves the territory names apart where they would cover each other or a badge at the start
/// view. Names keep their size relative to the board at every wider zoom and shrink about
/// their point closer in, so names apart at the start view stay apart at every zoom.
/// </summary>
public static class LabelPlacement
{
    // The view the names are laid out for; a smaller window only raises small names to the floor size.
    private const int RefWidth = 1280, RefHeight = 720;
    private const float Pad = 3;

    private sealed class Name
    {
        public required WorldLabel Label;
        public required WorldTextSize Size;
        public required Transform Holder;
        public required Vector3 Home;
        public required Vector2[][] Face;
        public Rect Box;
    }

    // Offsets of the name's node from its place under the badge, in board units: nearest first.
    private static readonly Vector2[] Moves = BuildMoves();

    private static Vector2[] BuildMoves()
    {
        var list = new List<Vector2>();
        foreach (float dz in new[] { 0f, -0.3f, 0.3f, -0.6f, -0.9f, -1.2f, 1.9f, 2.3f })
            foreach (float dx in new[] { 0f, -0.5f, 0.5f, -1f, 1f, -1.5f, 1.5f, -2.2f, 2.2f })
                list.Add(new Vector2(dx, dz));
        return list.OrderBy(m => m.Length()).ToArray();
    }

    /// <summary>Places the names of the views and copies built under the handler, for its start pose.</summary>
    public static void Spread(CameraHandler handler, MapGeometry geometry)
    {
        var rig = handler.rig;
        var names = new List<Name>();
        var badges = new List<(Transform Owner, Vector3 Centre, float Size)>();
        foreach (var obj in handler.letters)
        {
            var label = obj.GetComponent<WorldLabel>();
            var size = obj.GetComponent<WorldTextSize>();
            var holder = obj.Transform.Parent?.Parent;
            var territory = holder?.Parent;
            if (label is null || size is null || holder is null || territory is null || label.Text.Length == 0) continue;
            int id = territory.SceneObject.GetComponent<TerritoryObject>()?.territoryId
                ?? territory.SceneObject.GetComponent<TerritoryCopy>()?.original?.territoryId ?? -1;
            var face = geometry.Territories.FirstOrDefault(f => f.Id == id);
            if (face is null) continue;
            names.Add(new Name { Label = label, Size = size, Holder = holder, Home = holder.LocalPosition, Face = face.Parts.ToArray() });
            var badge = territory.Find("Badge");
            if (badge is not null) badges.Add((territory, badge.Position, 1.3f * badge.LossyScale.Y));
        }
        if (names.Count == 0) return;

        Vector3 pos = rig.Position;
        float fov = rig.FieldOfView, tilt = rig.Tilt;
        rig.Position = handler.initialCameraPos;
        rig.FieldOfView = handler.initialFieldOfView;
        rig.Tilt = 0;
        var view = rig.Camera.BuildView(RefWidth, RefHeight);
        var screen = new Rect(0, 0, RefWidth, RefHeight);
        var badgeBoxes = badges.Select(b => (b.Owner, Box: Square(view, b.Centre, b.Size))).ToList();

        foreach (var n in names) n.Box = BoxAt(view, n, Vector2.Zero);
        // A few sweeps: the widest names choose first, each against where the others stand now.
        var order = names.OrderByDescending(n => n.Box.Width).ToList();
        for (int sweep = 0; sweep < 4; sweep++)
        {
            bool moved = false;
            foreach (var n in order)
            {
                float best = float.MaxValue;
                Vector2 bestMove = Vector2.Zero;
                Rect bestBox = n.Box;
                foreach (var m in Moves)
                {
                    var box = BoxAt(view, n, m);
                    float cost = m.Length();
                    foreach (var o in names)
                        if (o != n) cost += 100 * OverlapArea(box, o.Box);
                    foreach (var b in badgeBoxes) cost += 100 * OverlapArea(box, b.Box);
                    cost += 100 * (box.Width * box.Height - OverlapArea(box, screen));
                    if (!OnFace(n, m)) cost += 6;
                    if (cost < best - 1e-3f) { best = cost; bestMove = m; bestBox = box; }
                }
                Vector3 target = n.Home + new Vector3(bestMove.X, 0, bestMove.Y);
                if (target != n.Holder.LocalPosition) moved = true;
                n.Holder.LocalPosition = target;
                n.Box = bestBox;
            }
            if (!moved) break;
        }

        rig.Position = pos;
        rig.FieldOfView = fov;
        rig.Tilt = tilt;
    }

    private static bool OnFace(Name n, Vector2 move)
    {
        var p = new Vector2(n.Home.X + move.X, n.Home.Z + move.Y);
        foreach (var ring in n.Face)
            if (Polygons.Contains(ring, p)) return true;
        return false;
    }

    // The name's screen box (top-left origin) with its node moved so, padded a little.
    private static Rect BoxAt(in View3D view, Name n, Vector2 move)
    {
        Vector3 world = n.Holder.Parent!.TransformPoint(n.Home + new Vector3(move.X, 0, move.Y));
        Vector3 sp = Camera.WorldToScreenPoint(view, world + n.Label.WorldOffset);
        float depth = Math.Max(0.01f, sp.Z);
        float ppu = view.Height / (2 * depth * MathF.Tan(view.FieldOfView * MathUtil.Deg2Rad / 2));
        float size = Math.Clamp(n.Size.worldHeight * n.Label.Transform.LossyScale.Y * ppu, n.Size.minPixels, n.Size.maxPixels);
        Vector2 m = FontLibrary.Measure(n.Label.Text, size, n.Label.Style);
        float x = sp.X - m.X / 2 - Pad, y = view.Height - sp.Y - m.Y / 2 - Pad;
        return new Rect(x, y, m.X + 2 * Pad, m.Y + 2 * Pad);
    }

    private static Rect Square(in View3D view, Vector3 centre, float worldSize)
    {
        Vector3 sp = Camera.WorldToScreenPoint(view, centre);
        float ppu = view.Height / (2 * Math.Max(0.01f, sp.Z) * MathF.Tan(view.FieldOfView * MathUtil.Deg2Rad / 2));
        float s = worldSize * ppu;
        return new Rect(sp.X - s / 2, view.Height - sp.Y - s / 2, s, s);
    }

    private static float OverlapArea(Rect a, Rect b)
    {
        float w = Math.Min(a.X + a.Width, b.X + b.Width) - Math.Max(a.X, b.X);
        float h = Math.Min(a.Y + a.Height, b.Y + b.Height) - Math.Max(a.Y, b.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}

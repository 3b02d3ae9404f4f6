using System.Numerics;
using Engine;
using Engine.Backends;
using Engine.Board;
using Engine.Tweens;

namespace Vantor.Zolt;

/// <summary>
/// Builds the board of a map from its geometry in the scene being built: the sea, the
/// continents' plates and outlines, one raised territory view per face with its badge and name,
/// the dotted sea crossings, the darkening overlay with its map controller, the continent
/// highlight, the painters and the camera. Board x is world x, board y is world z.
/// </summary>
public static class BoardBuilder
{
    public const float PieceHeight = 0.35f;
    public const float OverlayHeight = 0.62f;
    public const float Pitch = 72;
    /// <summary>The camera's height over the board in the start view.</summary>
    public const float EyeHeight = 28.78f;
    /// <summary>
    /// The rig (and its pivot) rides at the height from which a view set back by the attack
    /// focus's distance and tilted by its angle runs through the middle of the pair.
    /// </summary>
    public static readonly float RigHeight = CameraHandler.AttackSetBack * MathF.Tan((Pitch + CameraHandler.AttackTilt) * MathUtil.Deg2Rad);
    /// <summary>The camera sits this far back along its line of sight from the pivot, at <see cref="EyeHeight"/> in the start view.</summary>
    public static readonly float StandOff = (EyeHeight - RigHeight) / MathF.Sin(Pitch * MathUtil.Deg2Rad);
    /// <summary>The board lies this far beyond the start view's centre, so the near edge, seen larger, stays in view.</summary>
    public const float BoardLift = 3.2f;
    // The board that fits this view at the start pose is this wide and high.
    private const float FitWidth = 72, FitHeight = 36, FitFieldOfView = 70;
    /// <summary>The widest view of the Roman board: its names show from there in.</summary>
    public const float RomanFieldOfView = 60;
    private const float EdgeOvershoot = 3;
    private const float ShelfTop = -0.38f;

    /// <summary>Continent tints: plates, seams and outlines tell the continents apart.</summary>
    public static readonly Color[] ContinentTints =
    [
        Color.FromBytes(232, 196, 92),   // gold
        Color.FromBytes(96, 196, 120),   // green
        Color.FromBytes(236, 130, 88),   // coral
        Color.FromBytes(120, 170, 236),  // sky
        Color.FromBytes(196, 120, 214),  // violet
        Color.FromBytes(92, 206, 204),   // teal
        Color.FromBytes(226, 226, 216),  // chalk
        Color.FromBytes(236, 110, 150),  // rose
    ];

    private static readonly Color SeaDeep = Color.FromBytes(18, 46, 72);
    private static readonly Color SeaShelf = Color.FromBytes(30, 72, 104);
    private static readonly Color WildLand = Color.FromBytes(120, 112, 96);
    private static readonly Color LinkColor = new(0.93f, 0.95f, 1f, 0.9f);
    private static readonly Color BoardSeaColor = Color.FromBytes(24, 60, 92);

    // Solid layers draw nearest first, so the depth test hides what lies under the land
    // instead of the software renderer shading every layer at every pixel.
    private const int PieceQueue = -3, PlateQueue = -2, ShelfQueue = -1;

    public sealed class Board
    {
        public required SceneObject Root { get; init; }
        public required CameraHandler Camera { get; init; }
        public required MapController MapController { get; init; }
        public required ContinentesHighlight Highlight { get; init; }
        public required List<TerritoryObject> Views { get; init; }
    }

    /// <summary>Builds the board and its camera; the views are listed on the controller given.</summary>
    public static Board Build(MapGeometry geometry, GameController controller, bool roman)
    {
        var handler = BuildCamera(out var rig);
        // The Roman names show from this view on, so the Roman board starts there.
        if (roman)
        {
            handler.initialFieldOfView = RomanFieldOfView;
            // The zoom's base, which a reset flies back to, is the same widest view.
            handler.ZoomBounds = new Vector2(handler.ZoomBounds.X, RomanFieldOfView);
        }
        Vector3 start = handler.initialCameraPos;
        // The board sits where the camera's start pose looks at its centre.
        var root = new SceneObject("Board");
        root.Transform.Position = new Vector3(start.X, 0, start.Z + start.Y / MathF.Tan(Pitch * MathUtil.Deg2Rad) + BoardLift);

        // A taller board is shown smaller, so the whole of it fits the widest view.
        float fit = MathF.Tan(handler.initialFieldOfView * MathUtil.Deg2Rad / 2) / MathF.Tan(FitFieldOfView * MathUtil.Deg2Rad / 2);
        float scale = MathF.Min(1, fit * MathF.Min(FitHeight / geometry.Height, FitWidth / geometry.Width));
        root.Transform.LocalScale = new Vector3(scale);
        // The still board is kept as a picture laid on the pieces' tops while the camera pans.
        rig.Camera.CacheBoard = true;
        rig.Camera.CachePlaneHeight = PieceHeight * scale;
        BuildSea(root.Transform, geometry);
        BuildContinents(root.Transform, geometry);
        var views = new List<TerritoryObject>();
        foreach (var face in geometry.Territories)
            views.Add(BuildTerritory(root.Transform, face, roman, handler));
        BuildEdgeCopies(root.Transform, geometry, views, handler);
        BatchPieces(root.Transform, roman);
        BatchGround(root.Transform);
        BuildSeaLinks(root.Transform, geometry);
        LabelPlacement.Spread(handler, geometry);

        var painter = new SceneObject("Painters");
        painter.AddComponent<PaintTerritoryAdapter>().painter = roman ? PaintRoman.SINGLETON : PaintClassic.SINGLETON;
        painter.AddComponent<FaceTerritoryTextureAdapter>();

        var map = BuildOverlay(root.Transform, scale);
        var highlight = new SceneObject("ContinentesHighlight").AddComponent<ContinentesHighlight>();
        controller.territoryObjects.Clear();
        controller.territoryObjects.AddRange(views);
        return new Board { Root = root, Camera = handler, MapController = map, Highlight = highlight, Views = views };
    }

    private static CameraHandler BuildCamera(out CameraRig rig)
    {
        var d = CameraHandler.DefaultCameraPos;
        var start = new Vector3(d.X, RigHeight, d.Z);
        rig = CameraRig.Create(start, heading: 0, pitch: Pitch, fieldOfView: 70, standOff: StandOff);
        rig.Camera.Background = SeaDeep;
        rig.Camera.FarClip = 400;
        var handler = rig.SceneObject.AddComponent<CameraHandler>();
        handler.rig = rig;
        handler.initialCameraPos = start;
        // The attack focus sets the rig back to the east of a north-south pair; the eastern
        // pairs of this board need the east bound this far out to be seen centred.
        handler.BoundsX = new Vector2(-22, 31);
        handler.ZoomBounds = new Vector2(30, 70);
        // Where a reset returns before the player has panned.
        handler.camPosInicial = handler.initialCameraPos;
        return handler;
    }

    private static Prism Flat(Transform parent, string name, ReadOnlySpan<Vector2> outline, float y, float height, Color color)
    {
        var prism = new SceneObject(name, parent).AddComponent<Prism>();
        prism.SetOutline(outline);
        prism.Height = height;
        prism.OutlineWidth = 0;
        prism.SetColor(color);
        prism.Pickable = false;
        prism.Transform.LocalPosition = new Vector3(0, y, 0);
        return prism;
    }

    private static Vector2[] ToXZ(IReadOnlyList<Vector2> ring) => ring.ToArray();

    private static void BuildSea(Transform root, MapGeometry g)
    {
        // The camera clears to the deep water beyond the edge; the board's own sea is a shade lighter.
        Flat(root, "BoardSea", [g.Min, new(g.Max.X, g.Min.Y), g.Max, new(g.Min.X, g.Max.Y)], -0.42f, 0.02f, BoardSeaColor);
        // The shelf is only the band off each coast: under the land it would show through the plates
        // and the faces at a few per cent, no more than the sea below does.
        var shelf = new MeshBuilder();
        foreach (var ring in g.Coastline)
            if (ring.Length >= 3 && Polygons.Area(ring) > 0) shelf.Band(Grow(ToXZ(ring), 0.55f), ring, ShelfTop);
        AddMeshes(root, "Shelf", shelf, SeaShelf, ShelfQueue);
        foreach (var wild in g.Wilds)
            if (wild.Length >= 3) Flat(root, "Wild", wild, -0.05f, 0.22f, WildLand).RenderQueue = ShelfQueue;
    }

    private static void BuildContinents(Transform root, MapGeometry g)
    {
        foreach (var c in g.Continents)
        {
            var tint = ContinentTints[c.Id % ContinentTints.Length];
            var obj = new SceneObject("Continent" + c.Id, root);
            foreach (var ring in c.Rings)
            {
                // The plate stays whole: the faces are a little translucent and show its tint.
                if (Polygons.Area(ring) <= 0) continue;
                Flat(obj.Transform, "Plate", ring, -0.08f, 0.3f, PlateColor(c.Id)).RenderQueue = PlateQueue;
                var outline = new SceneObject("Outline", obj.Transform);
                var line = outline.AddComponent<BoardLine>();
                line.Width = 0.16f;
                line.Color = tint;
                line.RenderQueue = 1;
                foreach (var p in ring)
                {
                    var node = new SceneObject("p", outline.Transform);
                    node.Transform.LocalPosition = new Vector3(p.X, PieceHeight + 0.01f, p.Y);
                }
                new SceneObject("p", outline.Transform).Transform.LocalPosition = new Vector3(ring[0].X, PieceHeight + 0.01f, ring[0].Y);
                outline.AddComponent<ContinentLines>().DrawLines();
            }
        }
    }

    /// <summary>A continent's plate as its translucent tint over the board's sea would show it, drawn opaque.</summary>
    public static Color PlateColor(int continent) => Prism.Over(ContinentTints[continent % ContinentTints.Length] * 0.8f, BoardSeaColor);

    private static void AddMeshes(Transform parent, string name, MeshBuilder builder, Color color, int queue)
    {
        foreach (var mesh in builder.Build())
        {
            var part = new SceneObject(name, parent).AddComponent<BoardMesh>();
            part.Mesh = mesh;
            part.Color = color;
            part.RenderQueue = queue;
        }
    }

    /// <summary>What a territory view and a copy of it both show: the pieces, the badge and the labels.</summary>
    private sealed record TerritoryLook(List<Prism> Pieces, Transform Centre, Billboard Disc, WorldLabel Count, WorldLabel Name);

    private static TerritoryLook BuildLook(Transform obj, TerritoryFace face, CameraHandler handler, Color backdrop)
    {
        var pieces = new List<Prism>();
        foreach (var part in face.Parts)
        {
            var prism = new SceneObject("Piece", obj).AddComponent<Prism>();
            prism.SetOutline(Grow(part.ToArray(), -0.06f));
            prism.Height = PieceHeight;
            prism.OutlineWidth = 0.07f;
            prism.RenderQueue = PieceQueue;
            prism.Backdrop = backdrop;
            pieces.Add(prism);
        }

        Vector3 label = new(face.LabelPoint.X, PieceHeight, face.LabelPoint.Y);
        var centre = new SceneObject("Center", obj);
        centre.Transform.LocalPosition = label;

        // Army badge: a light rim, the owner's disc and the count.
        var badge = new SceneObject("Badge", obj);
        badge.Transform.LocalPosition = label + new Vector3(0, 0.8f, 0.15f);
        var rim = badge.AddComponent<Billboard>();
        rim.Size = new Vector2(1.3f);
        rim.Color = Color.FromBytes(248, 246, 236);
        var disc = new SceneObject("Disc", badge.Transform).AddComponent<Billboard>();
        disc.Size = new Vector2(1.08f);
        disc.Color = new Color(0.5f, 0.5f, 0.5f);
        disc.RenderQueue = 3;
        disc.TowardCamera = 0.03f;
        var countObj = new SceneObject("Count", badge.Transform);
        var count = countObj.AddComponent<WorldLabel>();
        count.Style = FontStyle.Bold;
        count.Shadow = new Color(0, 0, 0, 0.85f);
        count.Text = "1";
        var countSize = countObj.AddComponent<WorldTextSize>();
        countSize.worldHeight = 0.7f;
        // Two and three digits are set smaller to stay inside the disc.
        countSize.maxWorldWidth = 0.84f;
        countSize.minPixels = 12;
        countSize.room.Add(rim);
        countSize.room.Add(disc);

        // Name label: a node whose scale follows the zoom, under a turning holder.
        var holder = new SceneObject("Labels", obj);
        holder.Transform.LocalPosition = label + new Vector3(0, 0.05f, -0.78f);
        var canvas = new SceneObject("LabelCanvas", holder.Transform);
        var nameObj = new SceneObject(LookAt.LabelName, canvas.Transform);
        var name = nameObj.AddComponent<WorldLabel>();
        name.Style = FontStyle.Bold;
        name.Color = new Color(1, 1, 1, 0.96f);
        name.Shadow = new Color(0, 0, 0, 0.8f);
        var nameSize = nameObj.AddComponent<WorldTextSize>();
        nameSize.worldHeight = 0.8f;
        nameSize.minPixels = 9;
        nameSize.maxPixels = 30;
        holder.AddComponent<LookAt>();
        if (Territory.Get(face.Id) is { } t) name.Text = t.name.ToUpperInvariant();

        handler.letters.Add(nameObj);
        handler.canvasTerrain.Add(nameObj.Transform);
        return new TerritoryLook(pieces, centre.Transform, disc, count, name);
    }

    private static TerritoryObject BuildTerritory(Transform root, TerritoryFace face, bool roman, CameraHandler handler)
    {
        var obj = new SceneObject("Territory" + face.Id, root);
        var look = BuildLook(obj.Transform, face, handler, PlateColor(face.Continent));
        var view = obj.AddComponent<TerritoryObject>();
        view.territoryId = face.Id;
        view.continentID = face.Continent;
        view.faceMeshes.AddRange(look.Pieces);
        view.borderMeshes.AddRange(look.Pieces);
        view.sideMeshes.AddRange(look.Pieces);
        if (roman)
        {
            // The Roman faces carry a faint pattern on their second material.
            view.FaceMaterial(1).mainTexture = SurfacePattern.Hatch;
            view.ApplyFaceMaterials();
        }
        view.centerPositionNode = look.Centre;
        view.troopsCountText = look.Count;
        view.toopsCountImage = look.Disc;
        view.territoryNameText = look.Name;
        view.SetFaceColor(new Color(0.5f, 0.5f, 0.5f), true);
        foreach (var p in look.Pieces) p.OutlineColor = Color.FromBytes(38, 42, 50);
        return view;
    }

    /// <summary>
    /// The two territories of a crossing over the map's edge each get a copy past the edge beside
    /// the other, so the pair reads as neighbours from either side; the attack focus aims at the copy.
    /// </summary>
    private static void BuildEdgeCopies(Transform root, MapGeometry g, IReadOnlyList<TerritoryObject> views, CameraHandler handler)
    {
        foreach (var link in g.SeaLinks)
        {
            if (!link.AcrossEdge) continue;
            foreach (int id in new[] { link.A, link.B })
            {
                var view = views.FirstOrDefault(v => v.territoryId == id);
                var face = g.Territories.FirstOrDefault(f => f.Id == id);
                if (view is null || face is null || view.isLongestTerritory) continue;
                // A face on the left half is copied past the right edge, and the other way round.
                float shift = face.Centre.X < 0 ? g.Width : -g.Width;
                var obj = new SceneObject("Territory" + id + "Copy", root);
                obj.Transform.LocalPosition = new Vector3(shift, 0, 0);
                // Past the edge there is no plate nor board sea, only the deep water.
                var look = BuildLook(obj.Transform, face, handler, SeaDeep);
                var copy = obj.AddComponent<TerritoryCopy>();
                copy.original = view;
                copy.faceMeshes.AddRange(look.Pieces);
                copy.borderMeshes.AddRange(look.Pieces);
                copy.sideMeshes.AddRange(look.Pieces);
                copy.troopsCountText = look.Count;
                copy.territoryNameText = look.Name;
                // A copy stands half out of the window, where its name would show cut; the
                // original's name is whole on the other side.
                look.Name.HideWhenCut = true;
                view.isLongestTerritory = true;
                view.centerPositionOtherSideNode = look.Centre;
                view.toopsCountImageCopy = look.Disc;
            }
        }
    }

    /// <summary>
    /// Every territory piece, copies too, draws merged into a couple of meshes; a raised or
    /// otherwise patterned piece draws on its own. Before the overlay, which must blend over them.
    /// </summary>
    private static void BatchPieces(Transform root, bool roman)
    {
        var batch = new SceneObject("Pieces", root).AddComponent<PrismBatch>();
        batch.RenderQueue = PieceQueue;
        batch.Pattern = roman ? SurfacePattern.Hatch : SurfacePattern.None;
        foreach (var piece in root.SceneObject.GetComponentsInChildren<Prism>())
            if (piece.RenderQueue == PieceQueue) batch.Add(piece);
    }

    /// <summary>The board's sea, the plates and the wild land, all solid, in one batch of their own.</summary>
    private static void BatchGround(Transform root)
    {
        var batch = new SceneObject("Ground", root).AddComponent<PrismBatch>();
        batch.RenderQueue = PlateQueue;
        foreach (var flat in root.SceneObject.GetComponentsInChildren<Prism>())
            if (flat.RenderQueue != PieceQueue) batch.Add(flat);
    }

    private static void BuildSeaLinks(Transform root, MapGeometry g)
    {
        var links = new SceneObject("SeaLinks", root);
        foreach (var link in g.SeaLinks)
        {
            foreach (var seg in link.Segments)
            {
                if (seg.Length < 2) continue;
                Vector2 a = seg[0], b = seg[^1];
                if (link.AcrossEdge)
                {
                    // Run the dots on past the edge into the open water, so the crossing reads plainly.
                    float edge = g.Max.X - 0.01f;
                    if (MathF.Abs(b.X) >= edge) b.X += MathF.Sign(b.X) * EdgeOvershoot;
                    if (MathF.Abs(a.X) >= edge) a.X += MathF.Sign(a.X) * EdgeOvershoot;
                }
                var obj = new SceneObject($"Link{link.A}-{link.B}", links.Transform);
                var line = obj.AddComponent<DottedLine>();
                line.startPoint = root.TransformPoint(new Vector3(a.X, PieceHeight, a.Y));
                line.endPoint = root.TransformPoint(new Vector3(b.X, PieceHeight, b.Y));
                line.startColor = LinkColor;
                line.endColor = LinkColor;
                // The crossing over the map's edge is short on each side; denser, larger dots keep it plain.
                line.spacing = link.AcrossEdge ? 3.6f : 4.5f;
                line.dotSize = link.AcrossEdge ? 0.3f : 0.22f;
                float len = Vector2.Distance(a, b);
                line.height = link.AcrossEdge ? 0.2f : Math.Min(1.2f, 0.15f * len);
                line.curve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 1), new Keyframe(1, 0));
                line.SetLine();
            }
        }
    }

    private static MapController BuildOverlay(Transform root, float boardScale)
    {
        var obj = new SceneObject("MapAlpha");
        // Between the idle and the raised faces of a board shown at any scale.
        obj.Transform.Position = new Vector3(0, OverlayHeight * boardScale, 0);
        var overlay = obj.AddComponent<Prism>();
        overlay.SetOutline([new(-150, -150), new(150, -150), new(150, 150), new(-150, 150)]);
        overlay.Height = 0.01f;
        overlay.OutlineWidth = 0;
        overlay.Pickable = false;
        overlay.FaceColor = new Color(0.02f, 0.03f, 0.06f, 0);
        overlay.SideColor = Color.Clear;
        overlay.Visible = false;
        var plane = obj.AddComponent<BoardPickPlane>();
        plane.Area = new Rect(-150, -150, 300, 300);
        plane.Enabled = false;
        obj.AddComponent<MapAlphaAux>();
        var map = obj.AddComponent<MapController>();
        map.mapAlpha = overlay;
        map.mapAlphaCollider = plane;
        return map;
    }

    /// <summary>Moves every point outward by d (inward when negative), mitred and capped at sharp corners.</summary>
    public static Vector2[] Grow(Vector2[] pts, float d)
    {
        if (Polygons.Area(pts) < 0) Array.Reverse(pts);
        int n = pts.Length;
        var r = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            Vector2 e0 = pts[i] - pts[(i + n - 1) % n], e1 = pts[(i + 1) % n] - pts[i];
            if (e0.LengthSquared() < 1e-12f || e1.LengthSquared() < 1e-12f) { r[i] = pts[i]; continue; }
            e0 = Vector2.Normalize(e0);
            e1 = Vector2.Normalize(e1);
            // Outward normals of a counter-clockwise ring point to the right of each edge.
            Vector2 n0 = new(e0.Y, -e0.X), n1 = new(e1.Y, -e1.X);
            Vector2 m = n0 + n1;
            m = m.LengthSquared() < 1e-8f ? n1 : Vector2.Normalize(m) / MathF.Max(0.35f, Vector2.Dot(Vector2.Normalize(m), n1));
            r[i] = pts[i] + m * d;
        }
        return r;
    }
}

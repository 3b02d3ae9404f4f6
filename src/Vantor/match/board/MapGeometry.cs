using System.Numerics;

namespace Vantor.Zolt;

/// <summary>
/// The board of one map in its own flat plane, derived from the authored grid under Assets/Maps.
/// Board units: x grows to the right, y grows upwards, the origin is the centre of the grid and one
/// grid cell is <see cref="CellSize"/> units wide. Outer rings run counter-clockwise, holes clockwise.
/// Immutable once loaded.
/// </summary>
public sealed class MapGeometry
{
    internal MapGeometry(string name, int columns, int rows, float cellSize,
        IReadOnlyList<TerritoryFace> territories, IReadOnlyList<MapBorder> borders, IReadOnlyList<MapBorder> frontiers,
        IReadOnlyList<Vector2[]> coastline, IReadOnlyList<ContinentOutline> continents, IReadOnlyList<Vector2[]> wilds,
        IReadOnlyList<SeaLink> seaLinks)
    {
        Name = name;
        Columns = columns;
        Rows = rows;
        CellSize = cellSize;
        Territories = territories;
        Borders = borders;
        Frontiers = frontiers;
        Coastline = coastline;
        Continents = continents;
        Wilds = wilds;
        SeaLinks = seaLinks;
    }

    /// <summary>The map's name as the file states it ("classic", "roma").</summary>
    public string Name { get; }
    public int Columns { get; }
    public int Rows { get; }
    /// <summary>Board units per grid cell.</summary>
    public float CellSize { get; }
    public float Width => Columns * CellSize;
    public float Height => Rows * CellSize;
    /// <summary>Left, bottom, right and top edges of the board.</summary>
    public Vector2 Min => new(-Width / 2, -Height / 2);
    public Vector2 Max => new(Width / 2, Height / 2);

    /// <summary>One face per territory; the index is the territory id.</summary>
    public IReadOnlyList<TerritoryFace> Territories { get; }
    /// <summary>Drawn borders between two territories, one per stretch of shared boundary.</summary>
    public IReadOnlyList<MapBorder> Borders { get; }
    /// <summary>Boundaries between a territory and land of no territory (B is <see cref="MapBorder.Wild"/>).</summary>
    public IReadOnlyList<MapBorder> Frontiers { get; }
    /// <summary>Closed rings with land on the left: outer coasts counter-clockwise, lakes and inner seas clockwise.</summary>
    public IReadOnlyList<Vector2[]> Coastline { get; }
    /// <summary>The union of each continent's faces; the index is the continent id.</summary>
    public IReadOnlyList<ContinentOutline> Continents { get; }
    /// <summary>Faces of land that belongs to no territory (scenery).</summary>
    public IReadOnlyList<Vector2[]> Wilds { get; }
    /// <summary>Crossings drawn for neighbours that share no drawn border.</summary>
    public IReadOnlyList<SeaLink> SeaLinks { get; }

    /// <summary>True when the two territories share a drawn border or a sea link.</summary>
    public bool Joins(int a, int b)
    {
        foreach (var border in Borders)
            if (border.Joins(a, b)) return true;
        foreach (var link in SeaLinks)
            if (link.Joins(a, b)) return true;
        return false;
    }

    /// <summary>Every joined pair once, smaller id first, sorted.</summary>
    public IReadOnlyList<(int A, int B)> Adjacency()
    {
        var pairs = new SortedSet<(int, int)>();
        foreach (var border in Borders) pairs.Add((border.A, border.B));
        foreach (var link in SeaLinks) pairs.Add((link.A, link.B));
        return pairs.ToList();
    }

    /// <summary>The territory whose face holds the point, or -1 (sea or land of no territory).</summary>
    public int TerritoryAt(Vector2 point)
    {
        foreach (var face in Territories)
            if (face.Contains(point)) return face.Id;
        return -1;
    }
}

/// <summary>The face of one territory: one or more polygons (islands are parts of their own).</summary>
public sealed class TerritoryFace
{
    internal TerritoryFace(int id, int continent, char symbol, IReadOnlyList<Vector2[]> parts, Vector2 centre, Vector2 labelPoint, float labelRoom)
    {
        Id = id;
        Continent = continent;
        Symbol = symbol;
        Parts = parts;
        Centre = centre;
        LabelPoint = labelPoint;
        LabelRoom = labelRoom;
        float area = 0;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var ring in parts)
        {
            area += Polygons.Area(ring);
            foreach (var p in ring)
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }
        Area = area;
        BoundsMin = min;
        BoundsMax = max;
    }

    public int Id { get; }
    public int Continent { get; }
    /// <summary>The character that paints this territory in the map file.</summary>
    public char Symbol { get; }
    /// <summary>Counter-clockwise simple polygons, the largest first.</summary>
    public IReadOnlyList<Vector2[]> Parts { get; }
    public float Area { get; }
    /// <summary>Area centroid of all parts; on a bent shape it may lie outside the face.</summary>
    public Vector2 Centre { get; }
    /// <summary>A point well inside the face for the name and the army badge.</summary>
    public Vector2 LabelPoint { get; }
    /// <summary>Distance from the label point to the nearest outline: the radius of the free disc there.</summary>
    public float LabelRoom { get; }
    public Vector2 BoundsMin { get; }
    public Vector2 BoundsMax { get; }

    public bool Contains(Vector2 point)
    {
        if (point.X < BoundsMin.X || point.Y < BoundsMin.Y || point.X > BoundsMax.X || point.Y > BoundsMax.Y) return false;
        foreach (var ring in Parts)
            if (Polygons.Contains(ring, point)) return true;
        return false;
    }
}

/// <summary>
/// One stretch of boundary between territory <see cref="A"/> and territory <see cref="B"/> (A &lt; B),
/// running with A on its left. Both faces hold exactly these points.
/// </summary>
public sealed class MapBorder
{
    /// <summary>The B of a frontier: land that belongs to no territory.</summary>
    public const int Wild = -2;

    internal MapBorder(int a, int b, Vector2[] points)
    {
        A = a;
        B = b;
        Points = points;
    }

    public int A { get; }
    public int B { get; }
    public Vector2[] Points { get; }

    public bool Joins(int a, int b) => (A == a && B == b) || (A == b && B == a);
}

/// <summary>The outline of one continent: the boundary of the union of its faces.</summary>
public sealed class ContinentOutline
{
    internal ContinentOutline(int id, IReadOnlyList<Vector2[]> rings)
    {
        Id = id;
        Rings = rings;
    }

    public int Id { get; }
    /// <summary>Counter-clockwise outer rings and clockwise holes.</summary>
    public IReadOnlyList<Vector2[]> Rings { get; }
}

/// <summary>
/// A crossing between two neighbours that share no drawn border, from the coast of A to the coast of B.
/// A crossing over the map's edge has two segments, one leaving each side of the board.
/// </summary>
public sealed class SeaLink
{
    internal SeaLink(int a, int b, bool acrossEdge, IReadOnlyList<Vector2[]> segments)
    {
        A = a;
        B = b;
        AcrossEdge = acrossEdge;
        Segments = segments;
    }

    public int A { get; }
    public int B { get; }
    public bool AcrossEdge { get; }
    /// <summary>Polylines: one from A to B, or, across the edge, one from A to its edge and one from the other edge to B.</summary>
    public IReadOnlyList<Vector2[]> Segments { get; }

    public bool Joins(int a, int b) => (A == a && B == b) || (A == b && B == a);
}

/*
 * Turns the text of a map's board file into a MapGeometry, or into an error text when the file is
 * refused. TryLoad fetches the text and TryParse runs two stages on it: Read parses directives and
 * grid into a MapFile, and Build checks that and derives the shapes. Build has TraceChains cut the
 * cell boundaries into smoothed chains once, then lets AssembleRings pick from those same chains
 * for territories, wild land, coast and continents, so neighbouring outlines match point for
 * point. The id, corner and part checks run before tracing, which relies on them. Bad input is
 * reported by throwing MapFileException inside, which TryParse turns into text.
 */
using System.Globalization;
using System.Numerics;

namespace Vantor.Zolt;

/// <summary>
/// Reads a board file of Assets/Maps and derives its geometry.
///
/// The file is a few directives and a character grid, one character per cell:
/// <code>
/// map classic
/// cells 288 144            columns and rows of the grid
/// unit 0.25                board units per cell
/// territory A 0 0          symbol, territory id, continent id, optionally "parts N" (default 1)
/// link 0 9 wrap            a sea crossing: two ids, optionally "via col,row ..." and "wrap" (over the map's edge)
/// label 17 250.5 60.5      optional label point of a territory, in cell coordinates (column, row from the top)
/// grid
/// ....AAAA..::..           '.' sea, ':' land of no territory, a legend symbol for a territory
/// end
/// </code>
/// Outside the grid, '#' starts a comment. Cells that touch only at a corner are
/// refused, so every boundary is traced without ambiguity.
/// </summary>
public static class MapGeometryLoader
{
    public const char SeaSymbol = '.';
    public const char WildSymbol = ':';
    /// <summary>
    /// Sea and Wild are both negative while territory ids start at 0, so a test for &gt;= 0 means
    /// "belongs to a territory" and such a region number can index the legend.
    /// </summary>
    private const int Sea = -1;
    private const int Wild = MapBorder.Wild;
    private const int SmoothingPasses = 2;
    private const int RelaxPasses = 4;
    /// <summary>
    /// How far a simplified outline may stray from the smoothed one, as a share of a cell: a third
    /// of a pixel over the whole board, under one at the closest zoom; every point dropped is
    /// five triangles less to draw (face, strip and walls).
    /// </summary>
    private const float SimplifyShare = 0.08f;

    /// <summary>The board file of a map, by the map's name ("Classic" gives "classic.txt").</summary>
    public static string FileName(string mapName) => mapName.ToLowerInvariant() + ".txt";

    /// <summary>Loads Maps/FILE under an assets folder; a missing or damaged file gives an error text, never an exception.</summary>
    public static bool TryLoad(string assetsFolder, string mapName, out MapGeometry? geometry, out string error)
    {
        string file = FileName(mapName);
        string path = Path.Combine(assetsFolder, "Maps", file);
        string text;
        try
        {
            // A missing file or folder raises a subclass of IOException, so the filter below
            // covers it along with denied access and malformed paths.
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            geometry = null;
            error = $"{file}: cannot be read ({e.Message})";
            return false;
        }
        return TryParse(text, file, out geometry, out error);
    }

    /// <summary>
    /// Takes the text itself, so it needs no file; source only prefixes the error texts. On failure
    /// geometry is null and error is filled; on success error is empty.
    /// </summary>
    public static bool TryParse(string text, string source, out MapGeometry? geometry, out string error)
    {
        try
        {
            geometry = Build(Read(text, source), source);
            error = "";
            return true;
        }
        catch (MapFileException e)
        {
            geometry = null;
            error = e.Message;
            return false;
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentException or InvalidOperationException or OverflowException)
        {
            // A shape the checks above did not foresee: still a refused file, not a crash of the caller.
            geometry = null;
            error = $"{source}: cannot be built ({e.Message})";
            return false;
        }
    }

    /// <summary>
    /// Carries a message already worded for the person editing the map file, so TryParse passes it
    /// on unchanged, unlike the general exceptions it has to wrap.
    /// </summary>
    private sealed class MapFileException(string message) : Exception(message);

    private sealed record LegendEntry(char Symbol, int Id, int Continent, int Parts, int Line);
    /// <summary>
    /// A and B keep the order written in the file, because BuildLinks draws from A to B before it
    /// normalises the pair. Via holds cell coordinates, not board units.
    /// </summary>
    private sealed record LinkEntry(int A, int B, List<Vector2> Via, bool Wrap, int Line);
    private sealed record LabelEntry(int Id, Vector2 Cell, int Line);

    /// <summary>
    /// Filled in by Read and then used by Build. An empty Name, zero Columns and zero Unit stand
    /// for "directive not seen yet", which works because the directives refuse those values.
    /// </summary>
    private sealed class MapFile
    {
        public string Name = "";
        public int Columns, Rows;
        public float Unit;
        public readonly List<LegendEntry> Legend = new();
        public readonly List<LinkEntry> Links = new();
        public readonly List<LabelEntry> Labels = new();
        /// <summary>
        /// Row by row from the top, so column c of row r sits at r * Columns + c. Each entry is a
        /// territory id, Sea or Wild.
        /// </summary>
        public int[] Cells = Array.Empty<int>();
    }

    // ---- reading -------------------------------------------------------------------------------

    private static MapFile Read(string text, string source)
    {
        var map = new MapFile();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        var bySymbol = new Dictionary<char, LegendEntry>();
        bool sawGrid = false;
        // Returns the exception instead of throwing it, so that callers write "throw Fault(...)"
        // and the compiler knows the path ends there, even inside a switch expression.
        Exception Fault(int line, string what) => new MapFileException($"{source}: line {line}: {what}");

        // The grid case below moves n forward as well, so this loop must keep using an index and
        // cannot become a foreach.
        for (int n = 0; n < lines.Length; n++)
        {
            int lineNo = n + 1;
            string line = lines[n];
            int hash = line.IndexOf('#');
            // The cut happens before the words are split, so a comment may follow a directive on
            // its line. Grid rows are consumed by the inner loop and never pass through here.
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            switch (words[0])
            {
                case "map":
                    if (words.Length != 2) throw Fault(lineNo, "expected 'map NAME'");
                    map.Name = words[1];
                    break;
                case "cells":
                    if (words.Length != 3 || !TryInt(words[1], out map.Columns) || !TryInt(words[2], out map.Rows)
                        || map.Columns < 2 || map.Rows < 2 || map.Columns > 4000 || map.Rows > 4000)
                        throw Fault(lineNo, "expected 'cells COLUMNS ROWS' with sizes from 2 to 4000");
                    break;
                case "unit":
                    if (words.Length != 2 || !TryFloat(words[1], out map.Unit) || !(map.Unit > 0) || float.IsInfinity(map.Unit))
                        throw Fault(lineNo, "expected 'unit SIZE' with a positive size");
                    break;
                case "territory":
                {
                    int parts = 1;
                    // The parts count is parsed only when there are six words; with four words the
                    // check stops earlier and parts keeps its default of 1.
                    if (words.Length is not (4 or 6) || words[1].Length != 1
                        || !TryInt(words[2], out int id) || !TryInt(words[3], out int continent)
                        || (words.Length == 6 && (words[4] != "parts" || !TryInt(words[5], out parts))))
                        throw Fault(lineNo, "expected 'territory SYMBOL ID CONTINENT [parts N]'");
                    char symbol = words[1][0];
                    if (symbol is SeaSymbol or WildSymbol or '#') throw Fault(lineNo, $"symbol '{symbol}' is reserved");
                    if (id < 0 || continent < 0 || parts < 1) throw Fault(lineNo, "ids, continents and parts must not be negative, parts at least 1");
                    if (bySymbol.ContainsKey(symbol)) throw Fault(lineNo, $"symbol '{symbol}' is used twice");
                    if (map.Legend.Any(e => e.Id == id)) throw Fault(lineNo, $"territory {id} is listed twice");
                    var entry = new LegendEntry(symbol, id, continent, parts, lineNo);
                    bySymbol[symbol] = entry;
                    map.Legend.Add(entry);
                    break;
                }
                case "link":
                {
                    // Only the form is checked here. Whether the ids exist is left to BuildLinks,
                    // since territory lines may still follow, and the same goes for labels, which
                    // Build checks.
                    if (words.Length < 3 || !TryInt(words[1], out int a) || !TryInt(words[2], out int b))
                        throw Fault(lineNo, "expected 'link ID ID [via COL,ROW ...] [wrap]'");
                    var via = new List<Vector2>();
                    bool wrap = false;
                    for (int w = 3; w < words.Length; w++)
                    {
                        if (words[w] == "wrap") wrap = true;
                        else if (words[w] == "via")
                        {
                            // Takes every following word that holds a comma and moves w along with
                            // it. In "link 0 9 via 10,5 12,5 wrap" the words 4 and 5 become
                            // waypoints, and the outer loop goes on with "wrap" at word 6.
                            while (w + 1 < words.Length && words[w + 1].Contains(','))
                            {
                                var xy = words[++w].Split(',');
                                if (xy.Length != 2 || !TryFloat(xy[0], out float x) || !TryFloat(xy[1], out float y))
                                    throw Fault(lineNo, $"bad waypoint '{words[w]}', expected COL,ROW");
                                via.Add(new Vector2(x, y));
                            }
                            if (via.Count == 0) throw Fault(lineNo, "'via' needs at least one COL,ROW");
                        }
                        else throw Fault(lineNo, $"unexpected '{words[w]}' in link");
                    }
                    if (wrap && via.Count > 0) throw Fault(lineNo, "a link over the edge takes no waypoints");
                    map.Links.Add(new LinkEntry(a, b, via, wrap, lineNo));
                    break;
                }
                case "label":
                    if (words.Length != 4 || !TryInt(words[1], out int labelId) || !TryFloat(words[2], out float labelCol) || !TryFloat(words[3], out float labelRow))
                        throw Fault(lineNo, "expected 'label ID COL ROW'");
                    map.Labels.Add(new LabelEntry(labelId, new Vector2(labelCol, labelRow), lineNo));
                    break;
                case "grid":
                {
                    if (sawGrid) throw Fault(lineNo, "a second grid");
                    // Sizes and symbols are needed while the rows are read: the cell array is
                    // allocated from the first and each character is looked up in the second. Zero
                    // columns can only mean that no 'cells' line came, as that directive demands
                    // at least 2.
                    if (map.Columns == 0) throw Fault(lineNo, "'cells' must come before the grid");
                    if (map.Legend.Count == 0) throw Fault(lineNo, "the legend (territory lines) must come before the grid");
                    sawGrid = true;
                    map.Cells = new int[map.Columns * map.Rows];
                    int row = 0;
                    // Starts on the line after 'grid' and leaves n on the 'end' line, so the outer
                    // loop resumes with the line after it.
                    for (n++; ; n++)
                    {
                        if (n >= lines.Length) throw Fault(lines.Length, "the grid has no 'end'");
                        // Only trailing blanks are dropped. A leading blank counts as a cell and
                        // is then refused as an unknown symbol, because trimming it would shift
                        // the whole row one column.
                        string gridLine = lines[n].TrimEnd();
                        if (gridLine.Trim() == "end") break;
                        if (row >= map.Rows) throw Fault(n + 1, $"the grid has more than {map.Rows} rows");
                        if (gridLine.Length != map.Columns)
                            throw Fault(n + 1, $"grid row {row} has {gridLine.Length} cells, expected {map.Columns}");
                        for (int c = 0; c < map.Columns; c++)
                        {
                            // '#' is no comment here. It cannot be a legend symbol either, so it
                            // ends up as an unknown symbol.
                            char ch = gridLine[c];
                            map.Cells[row * map.Columns + c] = ch switch
                            {
                                SeaSymbol => Sea,
                                WildSymbol => Wild,
                                _ => bySymbol.TryGetValue(ch, out var e) ? e.Id
                                    : throw Fault(n + 1, $"unknown symbol '{ch}' at column {c}, row {row}"),
                            };
                        }
                        row++;
                    }
                    // Too many rows were already refused inside the loop, so this catches a grid
                    // that ends early; n still points at the 'end' line.
                    if (row != map.Rows) throw Fault(n + 1, $"the grid has {row} rows, expected {map.Rows}");
                    break;
                }
                default:
                    throw Fault(lineNo, $"unknown directive '{words[0]}'");
            }
        }
        if (map.Name.Length == 0) throw new MapFileException($"{source}: no 'map' line");
        if (map.Unit == 0) throw new MapFileException($"{source}: no 'unit' line");
        if (!sawGrid) throw new MapFileException($"{source}: no grid");
        return map;
    }

    private static bool TryInt(string s, out int value) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// The finite check is needed because parsing accepts "NaN" and "Infinity" by name, and such a
    /// value would spread through the coordinates computed from it.
    /// </summary>
    private static bool TryFloat(string s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    // ---- building ------------------------------------------------------------------------------

    private sealed class Chain
    {
        /// <summary>
        /// The regions on either side when walking from start to end: a territory id, Sea or Wild.
        /// They are the same along the whole chain, since a chain stops wherever a third region
        /// comes in.
        /// </summary>
        public int Left, Right;
        /// <summary>
        /// True for a boundary that meets no junction. A chain that leaves a junction and returns
        /// to the same one is not closed in this sense; its two keys are merely equal.
        /// </summary>
        public bool Closed;
        /// <summary>
        /// Numbers of the lattice points at the two ends. AssembleRings matches chains by these
        /// integers, so joining does not depend on comparing floating-point coordinates.
        /// </summary>
        public int StartKey, EndKey;
        /// <summary>
        /// Indexes into Dirs, both in walking order: StartDir is the first step away from the
        /// start, EndDir the last step that arrives at the end.
        /// </summary>
        public int StartDir, EndDir;
        public Vector2[] Points = Array.Empty<Vector2>();
    }

    private static MapGeometry Build(MapFile map, string source)
    {
        int cols = map.Columns, rows = map.Rows;
        int[] cells = map.Cells;
        // Sorted by id, and the loop below proves the ids run 0, 1, 2 and so on. From there on
        // legend[id] is the entry of that territory, which Name, the pieces array and the faces
        // array depend on.
        var legend = map.Legend.OrderBy(e => e.Id).ToList();
        Exception Fault(string what) => new MapFileException($"{source}: {what}");
        string Name(int id) => $"territory {id} ('{legend[id].Symbol}')";

        for (int i = 0; i < legend.Count; i++)
            if (legend[i].Id != i) throw Fault($"territory ids must run from 0 without gaps; {i} is missing");
        int continentCount = legend.Max(e => e.Continent) + 1;
        for (int c = 0; c < continentCount; c++)
            if (legend.All(e => e.Continent != c)) throw Fault($"continent ids must run from 0 without gaps; continent {c} has no territory");

        // Everything outside the grid reads as sea, so land that touches the edge of the board
        // gets a coast there and no caller has to check bounds.
        int At(int c, int r) => c < 0 || r < 0 || c >= cols || r >= rows ? Sea : cells[r * cols + c];
        string RegionName(int region) => region switch { Sea => "sea", Wild => "land of no territory", _ => Name(region) };

        // Corners: two cells of one region that touch only diagonally make an ambiguous boundary.
        for (int r = -1; r < rows; r++)
            for (int c = -1; c < cols; c++)
            {
                // The four cells around one lattice corner. With territory 3 at top left and
                // bottom right and sea in the other two, both tests hold and territory 3 is named.
                // Sea and wild land are held to the same rule. Once this passes, a corner where
                // four boundaries meet has four different regions, which TraceChains relies on.
                int tl = At(c, r), tr = At(c + 1, r), bl = At(c, r + 1), br = At(c + 1, r + 1);
                if ((tl == br && tl != tr && tl != bl) || (tr == bl && tr != tl && tr != br))
                {
                    int region = tl == br && tl != tr && tl != bl ? tl : tr;
                    throw Fault($"{RegionName(region)} touches itself only at a corner at column {c + 1}, row {r + 1}");
                }
            }

        // Parts: the 4-connected pieces of each territory against its legend.
        var pieces = new List<(int Cell, int Size)>[legend.Count];
        for (int i = 0; i < legend.Count; i++) pieces[i] = new();
        // Flood fill with its own stack, since a territory may span millions of cells and
        // recursion could exhaust the call stack. A cell is marked when pushed, not when popped,
        // so it enters the stack once and size counts it once.
        var seen = new bool[cells.Length];
        var stack = new Stack<int>();
        for (int start = 0; start < cells.Length; start++)
        {
            int t = cells[start];
            if (t < 0 || seen[start]) continue;
            int size = 0;
            seen[start] = true;
            stack.Push(start);
            while (stack.Count > 0)
            {
                int k = stack.Pop();
                size++;
                int c = k % cols, r = k / cols;
                foreach (var (dc, dr) in Steps)
                {
                    int cc = c + dc, rr = r + dr;
                    if (cc < 0 || rr < 0 || cc >= cols || rr >= rows) continue;
                    int j = rr * cols + cc;
                    if (!seen[j] && cells[j] == t)
                    {
                        seen[j] = true;
                        stack.Push(j);
                    }
                }
            }
            // The start cell is the first of its piece in reading order and serves as the place
            // named in the error text.
            pieces[t].Add((start, size));
        }
        for (int t = 0; t < legend.Count; t++)
        {
            if (pieces[t].Count == 0) throw Fault($"{Name(t)} has no cells in the grid");
            // Refuses too few pieces as well as too many, so an island that vanished or merged is
            // noticed just like a stray cell. The smallest piece is reported because it is the
            // likeliest slip.
            if (pieces[t].Count != legend[t].Parts)
            {
                var stray = pieces[t].OrderBy(p => p.Size).First();
                throw Fault($"{Name(t)} has {pieces[t].Count} separate parts but the legend allows {legend[t].Parts}; " +
                            $"the smallest lies at column {stray.Cell % cols}, row {stray.Cell / cols}");
            }
        }

        // Traced a single time and reused for every set of rings below. Tracing or smoothing again
        // per face could leave gaps between neighbours.
        var chains = TraceChains(cols, rows, At, map.Unit);

        // Faces of the territories.
        var faces = new TerritoryFace[legend.Count];
        var labels = new Dictionary<int, LabelEntry>();
        foreach (var l in map.Labels)
        {
            if (l.Id < 0 || l.Id >= legend.Count) throw Fault($"line {l.Line}: label of unknown territory {l.Id}");
            if (!labels.TryAdd(l.Id, l)) throw Fault($"line {l.Line}: a second label for {Name(l.Id)}");
        }
        for (int t = 0; t < legend.Count; t++)
        {
            int id = t;
            var rings = AssembleRings(chains, r => r == id);
            // Rings keep the inside on their left, so outer rings have positive area and holes
            // negative. A face is stored as plain polygons without holes, hence an enclosed lake
            // or foreign territory is refused.
            var hole = rings.FirstOrDefault(ring => Polygons.Area(ring) < 0);
            if (hole is not null)
            {
                var (c, r) = ToCell(hole[0], cols, rows, map.Unit);
                throw Fault($"{Name(t)} surrounds other land or water near column {c}, row {r}; faces may not have holes");
            }
            rings.Sort((a, b) => Polygons.Area(b).CompareTo(Polygons.Area(a)));

            Vector2 centre = Vector2.Zero;
            float area = 0;
            foreach (var ring in rings)
            {
                // Each ring contributes its centroid weighted by its area, so the division by the
                // summed area after the loop gives the centroid of all parts together and small
                // islands pull it only a little.
                centre += Polygons.WeightedCentroid(ring, out float a);
                area += a;
            }
            centre /= area;

            Vector2 label;
            float room;
            if (labels.TryGetValue(t, out var given))
            {
                label = ToBoard(given.Cell.X, given.Cell.Y, cols, rows, map.Unit);
                if (!rings.Any(ring => Polygons.Contains(ring, label)))
                    throw Fault($"line {given.Line}: the label of {Name(t)} lies outside its face");
                // The label lies inside one ring, but the minimum is taken over all of them, so
                // the free disc is also kept clear of the outlines of the other parts.
                room = rings.Min(ring => Polygons.DistanceToRing(ring, label));
            }
            else
            {
                label = rings[0][0];
                // Starts below any distance so that the first ring can win. The roomiest ring
                // wins, which need not be the largest: a long thin part can lose to a small round
                // one. On a tie the earlier, larger ring stays.
                room = -1;
                foreach (var ring in rings)
                {
                    var p = Polygons.PoleOfInaccessibility(ring, map.Unit * 0.05f, out float d);
                    if (d > room)
                    {
                        room = d;
                        label = p;
                    }
                }
            }
            faces[t] = new TerritoryFace(t, legend[t].Continent, legend[t].Symbol, rings, centre, label, room);
        }

        var wilds = AssembleRings(chains, r => r == Wild);
        var wildHole = wilds.FirstOrDefault(ring => Polygons.Area(ring) < 0);
        if (wildHole is not null)
        {
            var (c, r) = ToCell(wildHole[0], cols, rows, map.Unit);
            throw Fault($"land of no territory surrounds other land or water near column {c}, row {r}");
        }

        var borders = new List<MapBorder>();
        var frontiers = new List<MapBorder>();
        foreach (var chain in chains)
        {
            // A MapBorder has the smaller id as A, with A on the left. A chain with 7 on the left
            // and 3 on the right becomes (3, 7) with its points reversed, which moves 3 to the
            // left. Chains with sea on one side are coast and go into neither list.
            if (chain.Left >= 0 && chain.Right >= 0)
                borders.Add(chain.Left < chain.Right
                    ? new MapBorder(chain.Left, chain.Right, chain.Points)
                    : new MapBorder(chain.Right, chain.Left, Reversed(chain.Points)));
            else if (chain.Left >= 0 && chain.Right == Wild)
                frontiers.Add(new MapBorder(chain.Left, Wild, chain.Points));
            else if (chain.Right >= 0 && chain.Left == Wild)
                frontiers.Add(new MapBorder(chain.Right, Wild, Reversed(chain.Points)));
        }

        // Territories and wild land both count as inside, so the boundaries between them have the
        // inside on both sides and drop out, leaving only the shore. Unlike faces, coast and
        // continents may have holes.
        var coast = AssembleRings(chains, r => r != Sea);
        var continents = new ContinentOutline[continentCount];
        for (int c = 0; c < continentCount; c++)
        {
            int id = c;
            continents[c] = new ContinentOutline(c, AssembleRings(chains, r => r >= 0 && legend[r].Continent == id));
        }

        var links = BuildLinks(map, faces, borders, cols, rows, Fault, Name);
        return new MapGeometry(map.Name, cols, rows, map.Unit, faces, borders, frontiers, coast, continents, wilds, links);
    }

    /// <summary>
    /// Draws each link in the order the file gives and turns it round at the end if the first id is
    /// the larger. It needs the finished faces for the end points and the borders to refuse links
    /// between territories that already touch.
    /// </summary>
    private static List<SeaLink> BuildLinks(MapFile map, TerritoryFace[] faces, List<MapBorder> borders, int cols, int rows,
        Func<string, Exception> fault, Func<int, string> name)
    {
        var links = new List<SeaLink>();
        float halfWidth = cols * map.Unit / 2;
        foreach (var l in map.Links)
        {
            string where = $"line {l.Line}: link {l.A} {l.B}";
            if (l.A < 0 || l.A >= faces.Length || l.B < 0 || l.B >= faces.Length) throw fault($"{where} names an unknown territory");
            if (l.A == l.B) throw fault($"{where} joins a territory to itself");
            // Joins ignores the order, so "link 9 0" after "link 0 9" is also a repeat.
            if (links.Any(o => o.Joins(l.A, l.B))) throw fault($"{where} is listed twice");
            if (borders.Any(b => b.Joins(l.A, l.B))) throw fault($"{where}: {name(l.A)} and {name(l.B)} already share a drawn border");
            // Waypoints are positions on the lattice rather than cell numbers, so the far edges,
            // cols and rows themselves, are allowed.
            foreach (var v in l.Via)
                if (v.X < 0 || v.Y < 0 || v.X > cols || v.Y > rows) throw fault($"{where} has a waypoint outside the grid");

            int a = Math.Min(l.A, l.B), b = Math.Max(l.A, l.B);
            var fa = faces[l.A];
            var fb = faces[l.B];
            var segments = new List<Vector2[]>();
            if (l.Wrap)
            {
                // Leave A by its point nearest its own side of the board, come back into B from the other side.
                bool aLeft = fa.Centre.X < 0;
                var pa = Extreme(fa, aLeft);
                var pb = Extreme(fb, !aLeft);
                // Both halves meet the edge at the same height, midway between the two coast
                // points: heights 4 and 10 give 7. The line thus seems to leave on one side and
                // continue on the other.
                float y = (pa.Y + pb.Y) / 2;
                segments.Add(new[] { pa, new Vector2(aLeft ? -halfWidth : halfWidth, y) });
                segments.Add(new[] { new Vector2(aLeft ? halfWidth : -halfWidth, y), pb });
            }
            else if (l.Via.Count > 0)
            {
                var via = l.Via.Select(v => ToBoard(v.X, v.Y, cols, rows, map.Unit)).ToList();
                // Each end is chosen for the waypoint next to it, not for the other territory, so
                // a route that bends around land starts on the coast it heads away from.
                var line = new List<Vector2> { Nearest(fa, via[0]) };
                line.AddRange(via);
                line.Add(Nearest(fb, via[^1]));
                segments.Add(line.ToArray());
            }
            else
            {
                segments.Add(Closest(fa, fb));
            }
            if (l.A != a)
            {
                // Stored with the smaller id first, running from it.
                segments.Reverse();
                // The list itself was reversed just above and now the points of each segment
                // follow; both are needed. A wrapped link 9 to edge, edge to 0 becomes 0 to edge,
                // edge to 9.
                for (int i = 0; i < segments.Count; i++) segments[i] = Reversed(segments[i]);
            }
            links.Add(new SeaLink(a, b, l.Wrap, segments));
        }
        return links;
    }

    private static Vector2 Extreme(TerritoryFace face, bool leftmost)
    {
        Vector2 best = face.Parts[0][0];
        foreach (var ring in face.Parts)
            foreach (var p in ring)
                if (leftmost ? p.X < best.X : p.X > best.X) best = p;
        return best;
    }

    /// <summary>
    /// Looks at outline vertices only, not at points along the edges between them, so the result is
    /// a point of the drawn outline. Squared distances suffice for comparing.
    /// </summary>
    private static Vector2 Nearest(TerritoryFace face, Vector2 to)
    {
        Vector2 best = face.Parts[0][0];
        float bestD = float.MaxValue;
        foreach (var ring in face.Parts)
            foreach (var p in ring)
            {
                float d = Vector2.DistanceSquared(p, to);
                if (d < bestD)
                {
                    bestD = d;
                    best = p;
                }
            }
        return best;
    }

    /// <summary>
    /// Compares every vertex of one face with every vertex of the other, so the cost grows with the
    /// product of their point counts. The first point returned belongs to a, which BuildLinks
    /// counts on for the direction.
    /// </summary>
    private static Vector2[] Closest(TerritoryFace a, TerritoryFace b)
    {
        Vector2 pa = default, pb = default;
        float bestD = float.MaxValue;
        foreach (var ra in a.Parts)
            foreach (var p in ra)
                foreach (var rb in b.Parts)
                    foreach (var q in rb)
                    {
                        float d = Vector2.DistanceSquared(p, q);
                        if (d < bestD)
                        {
                            bestD = d;
                            pa = p;
                            pb = q;
                        }
                    }
        return new[] { pa, pb };
    }

    private static readonly (int, int)[] Steps = { (1, 0), (-1, 0), (0, 1), (0, -1) };

    // Lattice directions as (di, dj) with j growing downwards; 0 right, 1 down, 2 left, 3 up.
    private static readonly (int Di, int Dj)[] Dirs = { (1, 0), (0, 1), (-1, 0), (0, -1) };

    /// <summary>
    /// Lattice rows grow downwards and board y upwards, hence the swapped subtraction for y. On a
    /// 288 by 144 grid with unit 0.25, corner (0, 0) becomes (-36, 18) and (288, 144) becomes (36,
    /// -18). Dividing by 2f keeps the half cell when a count is odd.
    /// </summary>
    private static Vector2 ToBoard(float i, float j, int cols, int rows, float unit) =>
        new((i - cols / 2f) * unit, (rows / 2f - j) * unit);

    /// <summary>
    /// The inverse of ToBoard, rounded to the nearest lattice corner. It serves error texts only,
    /// where a smoothed point need not match a corner exactly.
    /// </summary>
    private static (int Col, int Row) ToCell(Vector2 p, int cols, int rows, float unit) =>
        ((int)MathF.Round(p.X / unit + cols / 2f), (int)MathF.Round(rows / 2f - p.Y / unit));

    /// <summary>
    /// Works on a copy because chain points are shared: reversing them in place would turn the
    /// chain round for every later ring or border built from it.
    /// </summary>
    private static Vector2[] Reversed(Vector2[] points)
    {
        var copy = (Vector2[])points.Clone();
        Array.Reverse(copy);
        return copy;
    }

    /// <summary>
    /// Splits the cell boundaries into chains between junctions (lattice points where three or four regions
    /// meet); a boundary with no junction is one closed chain. Each chain is smoothed once, so the faces on
    /// both of its sides share exactly the same points.
    /// </summary>
    private static List<Chain> TraceChains(int cols, int rows, Func<int, int, int> at, float unit)
    {
        // The cells on the left and right of the lattice edge leaving (i, j) in direction d.
        (int L, int R) Sides(int i, int j, int d) => d switch
        {
            0 => (at(i, j - 1), at(i, j)),
            1 => (at(i, j), at(i - 1, j)),
            2 => (at(i - 1, j), at(i - 1, j - 1)),
            _ => (at(i - 1, j - 1), at(i, j - 1)),
        };
        // True when a boundary edge leaves (i, j) in direction d, meaning the cells beside it
        // differ. An edge on the frame counts only where land touches it, as the outside reads as
        // sea.
        bool Has(int i, int j, int d)
        {
            if (i + Dirs[d].Di < 0 || i + Dirs[d].Di > cols || j + Dirs[d].Dj < 0 || j + Dirs[d].Dj > rows) return false;
            var (l, r) = Sides(i, j, d);
            return l != r;
        }
        // 0 is the interior of a region, 2 an ordinary boundary point, 3 or 4 a junction. A single
        // edge cannot occur, since going once round the point must lead back to the first region.
        int Degree(int i, int j)
        {
            int n = 0;
            for (int d = 0; d < 4; d++)
                if (Has(i, j, d)) n++;
            return n;
        }
        // Horizontal edges first, then vertical ones; an edge is named by its top-left end.
        int EdgeId(int i, int j, int d) => d switch
        {
            0 => j * cols + i,
            2 => j * cols + i - 1,
            1 => (rows + 1) * cols + j * (cols + 1) + i,
            _ => (rows + 1) * cols + (j - 1) * (cols + 1) + i,
        };
        // One flag per edge whichever way it is walked. A 2 by 2 grid has 3 * 2 = 6 horizontal and
        // 2 * 3 = 6 vertical edges; the vertical edge between (1, 0) and (1, 1) is 7 from either
        // end.
        var visited = new bool[(rows + 1) * cols + rows * (cols + 1)];
        var chains = new List<Chain>();

        // Follows the boundary from (i0, j0) until it meets a junction or comes back to an
        // ordinary start point, marking each edge on the way so that it is not walked again from
        // the far end.
        Chain Walk(int i0, int j0, int d0)
        {
            var (left, right) = Sides(i0, j0, d0);
            var lattice = new List<(int I, int J)> { (i0, j0) };
            int i = i0, j = j0, d = d0;
            bool closed = false;
            while (true)
            {
                visited[EdgeId(i, j, d)] = true;
                i += Dirs[d].Di;
                j += Dirs[d].Dj;
                // Only a start of degree 2 closes the loop, and it is not added a second time.
                // Returning to a start that is a junction falls through to the degree test below
                // and ends an open chain.
                if (i == i0 && j == j0 && Degree(i0, j0) == 2)
                {
                    closed = true;
                    break;
                }
                lattice.Add((i, j));
                if (Degree(i, j) != 2) break;
                // At a point of degree 2 one edge leads back and exactly one leads on, so next is
                // always found. Arriving in direction 0, the way back is 2.
                int back = (d + 2) % 4, next = -1;
                for (int k = 0; k < 4; k++)
                    if (k != back && Has(i, j, k)) next = k;
                d = next;
            }
            var pts = lattice.Select(p => ToBoard(p.I, p.J, cols, rows, unit)).ToList();
            // The keys number the lattice points row by row with cols + 1 points in each; with 288
            // columns, point (5, 2) is 2 * 289 + 5 = 583.
            var chain = new Chain
            {
                Left = left,
                Right = right,
                Closed = closed,
                StartKey = j0 * (cols + 1) + i0,
                EndKey = j * (cols + 1) + i,
                StartDir = d0,
                EndDir = d,
                Points = Smooth(pts, closed, unit, new Vector2(cols * unit / 2, rows * unit / 2)).ToArray(),
            };
            return chain;
        }

        // Junctions must come first. Starting in the middle of an open chain would follow it to
        // one end only and split it into two pieces that are smoothed separately.
        for (int j = 0; j <= rows; j++)
            for (int i = 0; i <= cols; i++)
            {
                if (Degree(i, j) < 3) continue;
                for (int d = 0; d < 4; d++)
                    if (Has(i, j, d) && !visited[EdgeId(i, j, d)]) chains.Add(Walk(i, j, d));
            }
        // Edges still unvisited belong to loops without a junction. A lone island is met at its
        // top edge and walked to the right, so it has sea on its left and its territory on its
        // right; AssembleRings turns it round.
        for (int j = 0; j <= rows; j++)
            for (int i = 0; i < cols; i++)
                if (Has(i, j, 0) && !visited[EdgeId(i, j, 0)]) chains.Add(Walk(i, j, 0));
        for (int j = 0; j < rows; j++)
            for (int i = 0; i <= cols; i++)
                if (Has(i, j, 1) && !visited[EdgeId(i, j, 1)]) chains.Add(Walk(i, j, 1));
        return chains;
    }

    /// <summary>
    /// Lattice steps become a line through their midpoints (stairs turn into slopes), which is relaxed
    /// (Taubin's shrink-free smoothing) so no trace of the cells is left, then its corners are cut. An open
    /// chain keeps its junction end points, so chains still meet exactly.
    /// </summary>
    private static List<Vector2> Smooth(List<Vector2> lattice, bool closed, float unit, Vector2 max)
    {
        // The relaxation may push a point past the board's edge where land meets it; keep it on the board.
        List<Vector2> Clamp(List<Vector2> points)
        {
            for (int k = 0; k < points.Count; k++) points[k] = Vector2.Clamp(points[k], -max, max);
            return points;
        }
        var mids = new List<Vector2>(lattice.Count + 2);
        if (closed)
        {
            // The modulo adds the midpoint of the step from the last lattice point back to the
            // first, so a loop yields as many midpoints as it has lattice points.
            for (int k = 0; k < lattice.Count; k++) mids.Add((lattice[k] + lattice[(k + 1) % lattice.Count]) / 2);
            var ring = Polygons.Chaikin(Clamp(Polygons.Relax(mids, true, RelaxPasses)), true, SmoothingPasses);
            // The first point is repeated so that the closing edge takes part in the
            // simplification, and the copy is removed afterwards because rings are stored without
            // a duplicate end.
            ring.Add(ring[0]);
            ring = Polygons.Simplify(ring, unit * SimplifyShare);
            ring.RemoveAt(ring.Count - 1);
            return ring;
        }
        // Both junction points are kept around the midpoints: three lattice points give start, two
        // midpoints and end. Without them the chains meeting at a junction would stop half a cell
        // short of it.
        mids.Add(lattice[0]);
        for (int k = 0; k < lattice.Count - 1; k++) mids.Add((lattice[k] + lattice[k + 1]) / 2);
        mids.Add(lattice[^1]);
        return Polygons.Simplify(Polygons.Chaikin(Clamp(Polygons.Relax(mids, false, RelaxPasses)), false, SmoothingPasses), unit * SimplifyShare);
    }

    /// <summary>
    /// Joins the chains that separate an inside region from the rest into closed rings with the inside on the
    /// left. Where the inside touches itself at a lattice point (possible for unions), the sharpest left turn
    /// is taken, which keeps the rings simple.
    /// </summary>
    private static List<Vector2[]> AssembleRings(List<Chain> chains, Func<int, bool> inside)
    {
        var rings = new List<Vector2[]>();
        var open = new List<(int Start, int End, int StartDir, int EndDir, Vector2[] Points)>();
        foreach (var c in chains)
        {
            bool l = inside(c.Left), r = inside(c.Right);
            // A chain with both sides inside is an inner boundary of a union, and one with both
            // sides outside does not concern it; dropping them is what merges several territories
            // into one outline.
            if (l == r) continue;
            if (c.Closed)
            {
                // A closed chain already is a whole ring. When it need not be reversed, the ring
                // is the chain's own array, so rings must not be changed in place.
                rings.Add(l ? c.Points : Reversed(c.Points));
                continue;
            }
            // Walking a chain backwards swaps its ends and turns both directions by half a circle:
            // one that arrived heading right (0) now leaves heading left (2).
            if (l) open.Add((c.StartKey, c.EndKey, c.StartDir, c.EndDir, c.Points));
            else open.Add((c.EndKey, c.StartKey, (c.EndDir + 2) % 4, (c.StartDir + 2) % 4, Reversed(c.Points)));
        }
        var byStart = new Dictionary<int, List<int>>();
        for (int k = 0; k < open.Count; k++)
        {
            if (!byStart.TryGetValue(open[k].Start, out var list)) byStart[open[k].Start] = list = new();
            list.Add(k);
        }
        var used = new bool[open.Count];
        for (int first = 0; first < open.Count; first++)
        {
            if (used[first]) continue;
            var ring = new List<Vector2>();
            int k = first;
            while (!used[k])
            {
                used[k] = true;
                var piece = open[k];
                // The last point is left out because the next piece begins with that same junction
                // point; for the final piece it is the ring's first point.
                for (int p = 0; p < piece.Points.Length - 1; p++) ring.Add(piece.Points[p]);
                int next = -1, bestTurn = int.MaxValue;
                // The lookup needs no check for a missing key: around a junction inside and
                // outside alternate, so as many pieces leave it with the inside on their left as
                // arrive.
                foreach (int candidate in byStart[piece.End])
                {
                    // The ring's own first piece stays eligible although it is used. Choosing it
                    // ends the while loop, which is how a ring closes.
                    if (used[candidate] && candidate != first) continue;
                    // 0 = sharp left, 1 = straight, 2 = right (a U-turn cannot happen at a junction).
                    int turn = ((piece.EndDir - open[candidate].StartDir + 4) % 4) switch { 1 => 0, 0 => 1, _ => 2 };
                    // Arriving to the right (0), a piece leaving upwards (3) gives (0 - 3 + 4) % 4
                    // = 1, a left turn, and one leaving downwards (1) gives 3, a right turn.
                    // Turning left stays with the same inside cell, so two areas that touch at a
                    // point become separate rings.
                    if (turn < bestTurn)
                    {
                        bestTurn = turn;
                        next = candidate;
                    }
                }
                if (next < 0) break;
                k = next;
            }
            rings.Add(ring.ToArray());
        }
        return rings;
    }
}

using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Backends;
using Engine.Ui;

namespace Vantor;

/// <summary>
/// A self-contained line graph: the points in the order they were added, joined by lines,
/// under a frame, two axes and a grid whose step follows the zoom. It builds every element
/// it draws itself, the first time it runs, and reads its sizes and colours from the
/// <see cref="GraphSettings"/> on the same object. Values are the points' data space; content
/// pixels are values times <see cref="contentScale"/>; screen pixels are where the pointer is.
/// </summary>
public sealed partial class GraphHandler : Component
{
    public enum MouseActionType { Move = 0, SelectAreaToZoom = 1, SelectPoints = 2 }
    public enum RectangleType { Free = 0, PreserveAspectRatio = 1, OriginalAspectRatio = 2 }
    public enum RectangleSelectionType { SelectAll = 0, SelectUnselect = 1 }
    public enum RectangleSelectionPhase { Moving = 0, Release = 1 }
    public enum PointSelectionType { Select = 0, FixZoomPoint = 1 }

    [Flags]
    public enum UpdateMethod
    {
        UpdatePositionAndScale = 1,
        UpdateOutlines = 2,
        UpdatePointVisuals = 4,
        UpdateContent = 8,
        MouseZoom = 16,
        MouseAction = 32,
        UpdateGridLines = 64,
        All = 128,
    }

    // The host's choices (an editor's in a scene file).
    public bool updateGraph;
    public Canvas? canvas;
    public RectangleType rectangleType;
    public RectangleSelectionType rectangleSelectionType;
    public RectangleSelectionPhase rectangleSelectionPhase;
    public PointSelectionType pointSelectionType;

    public GraphSettings? GS;

    internal RectTransform graph = null!;
    internal RectTransform graphContent = null!;
    internal Vector2 contentScale;
    internal readonly List<Vector2> values = new();
    internal readonly List<int> sortedIndices = new();
    internal (int X, int Y) xAxisRange = (-1, -1);
    internal (int X, int Y) prevXAxisRange = (-1, -1);
    internal int activePointIndex = -1;
    internal Vector2 activePointValue;
    internal bool pointIsActive;

    internal readonly List<SceneObject> points = new();
    internal readonly List<Image> pointImages = new();
    internal readonly List<RectTransform> pointRects = new();
    internal readonly List<SceneObject> pointOutlines = new();
    internal readonly List<RectTransform> pointOutlineRects = new();
    internal readonly List<Image> pointOutlineImages = new();
    internal readonly List<SceneObject> lines = new();
    internal readonly List<RectTransform> lineRects = new();
    internal readonly List<Image> lineImages = new();
    internal readonly List<RectTransform> xGridRects = new();
    internal readonly List<Image> xGridImages = new();
    internal readonly List<Text> xAxisTexts = new();
    internal readonly List<RectTransform> xAxisTextRects = new();
    internal readonly List<RectTransform> yGridRects = new();
    internal readonly List<Image> yGridImages = new();
    internal readonly List<Text> yAxisTexts = new();
    internal readonly List<RectTransform> yAxisTextRects = new();

    internal RectTransform zoomSelectionRectTransform = null!;
    internal Image zoomSelectionImage = null!;
    internal readonly RectTransform[] zoomSelectionOutlines = new RectTransform[4];
    internal readonly Image[] zoomSelectionOutlineImages = new Image[4];
    internal RectTransform pointSelectionRectTransform = null!;
    internal Image pointSelectionImage = null!;
    internal readonly RectTransform[] pointSelectionOutlines = new RectTransform[4];
    internal readonly Image[] pointSelectionOutlineImages = new Image[4];

    internal RectTransform maskObj = null!;
    internal Image backgroundImage = null!;
    internal RectTransform backgroundRect = null!;
    internal RectTransform pointParent = null!, lineParent = null!, gridParent = null!, outlineParent = null!;
    internal readonly RectTransform[] outlines = new RectTransform[4];
    internal readonly Image[] outlineImages = new Image[4];

    internal readonly List<int> lockedHoveredPoints = new();
    internal readonly List<int> lockedPoints = new();
    internal readonly List<int> fixedHoveredPoints = new();
    internal int fixedPointIndex = -1;

    internal Vector2 contentOffset;
    internal Vector2 bottomLeft, topRight, center;
    internal MouseActionType mouseActionType;
    internal List<int> initialLockedPoints = new();
    internal readonly List<int> recentlyLockedPoints = new();
    internal bool mouseInsideBounds;
    internal Vector2 mousePos, previousMousePos, initialMousePos;
    internal bool initialMouseInsideBounds;
    internal Vector2 zoomPoint, absoluteZoomPoint;
    internal Vector2 targetZoom = Vector2.One, zoom = Vector2.One;
    internal Vector2 moveOffset, targetMoveOffset, initialMoveOffset;
    internal float timeToUpdateMouse, timeToUpdateTouch, timeToUpdateScroll;
    internal bool error;
    internal bool prepared;

    /// <summary>The smallest target zoom per axis: a large wheel step would otherwise reach 0 or below.</summary>
    internal const float MinZoom = 1f / 64;

    private static readonly Color Transparent = new(0, 0, 0, 0);

    public List<Vector2> Values => values;
    public (int X, int Y) XAxisRange => xAxisRange;
    public Vector2 ActivePointValue => activePointValue;
    public Vector2 BottomLeft => bottomLeft;
    public Vector2 TopRight => topRight;
    public Vector2 Center => center;

    protected override void Start() => EnsurePrepared();

    protected override void Update()
    {
        mouseActionType = Input.GetKey(KeyCode.LeftShift) ? MouseActionType.SelectAreaToZoom
            : Input.GetKey(KeyCode.LeftControl) ? MouseActionType.SelectPoints
            : MouseActionType.Move;
        if (error || !prepared) return;
        float dt = Time.DeltaTime;
        CheckIfUpdateGraph(dt);
        if (updateGraph) UpdateGraph();
        if (lockedHoveredPoints.Count > 0) UpdatePoints(dt);
        if (fixedHoveredPoints.Count > 0) UpdatePointOutlines(dt);
        zoom += (targetZoom - zoom) * Math.Clamp(GS!.SmoothZoomSpeed * dt, 0f, 1f);
        moveOffset += (targetMoveOffset - moveOffset) * Math.Clamp(GS.SmoothMoveSpeed * dt, 0f, 1f);
    }

    // ---------- Public operations ----------

    /// <summary>Appends a point; it shows after the next redraw.</summary>
    public void CreatePoint(Vector2 newValue)
    {
        if (!EnsurePrepared()) return;
        CreatePointInternal(newValue);
    }

    /// <summary>Replaces a point's value and re-sorts; it shows after the next redraw.</summary>
    public void ChangePoint(int indexToChange, Vector2 newValue)
    {
        if (!EnsurePrepared()) return;
        if (indexToChange < 0 || indexToChange >= values.Count)
        {
            global::Debug.LogError("No point " + indexToChange.ToString(CultureInfo.InvariantCulture) + " to change");
            return;
        }
        values[indexToChange] = newValue;
        SortIndices();
    }

    /// <summary>Zooms and pans smoothly so that the value rectangle fills the view.</summary>
    public void SetCornerValues(Vector2 newBottomLeft, Vector2 newTopRight)
    {
        if (!EnsurePrepared()) return;
        SetCornerValuesInternal(newBottomLeft, newTopRight);
    }

    public void UpdateGraph() => UpdateGraphInternal(UpdateMethod.All);

    /// <summary>Appends every point in order, then redraws at once.</summary>
    public void MyCreateGraph(List<Vector2> newPoints)
    {
        ArgumentNullException.ThrowIfNull(newPoints);
        if (!EnsurePrepared()) return;
        foreach (var p in newPoints) CreatePointInternal(p);
        UpdateGraph();
    }

    /// <summary>Demonstration data: 250 points of y = 0.2 x + sin x from x = 0 in steps of 0.2.</summary>
    public void ExampleFunction()
    {
        if (!EnsurePrepared()) return;
        for (float x = 0; x < 50; x += 0.2f) CreatePointInternal(new Vector2(x, 0.2f * x + MathF.Sin(x)));
        UpdateGraph();
    }

    // The host may feed points before the first frame: the graph is then built at that call.
    private bool EnsurePrepared()
    {
        if (prepared) return true;
        if (error) return false;
        CheckForErrors();
        if (error) return false;
        PrepareGraph();
        return true;
    }

    // ---------- Start-up ----------

    private void CheckForErrors()
    {
        var settings = GetComponent<GraphSettings>();
        if (settings is null)
        {
            global::Debug.LogError("This SceneObject has no GraphSettings script attached. Attach GraphSettings and restart");
            error = true;
            return;
        }
        if (settings.GridTextFont is null)
        {
            global::Debug.LogError("No font was found. Assign a font for GraphSettings.GridTextFont and restart");
            error = true;
        }
        if (settings.PointSprite is null)
        {
            global::Debug.LogError("No point sprite was found. Assign a sprite for GraphSettings.PointSprite and restart");
            error = true;
        }
        // The engine fixes an object's kind of transform when it is made.
        if (SceneObject.RectTransform is null)
        {
            global::Debug.LogError("This SceneObject was made without a RectTransform. Make it as a UI object and restart");
            error = true;
        }
    }

    private void PrepareGraph()
    {
        GS = GetComponent<GraphSettings>()!;
        GS.GH ??= this;
        if (!canvas.Exists())
        {
            var co = new SceneObject("GraphCanvas", null, rect: true);
            canvas = co.AddComponent<Canvas>();
            canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
            co.AddComponent<GraphicRaycaster>();
        }
        graph = SceneObject.RectTransform!;
        graph.SetParent(canvas!.Transform, false);
        graph.AnchorMin = graph.AnchorMax = graph.Pivot = new Vector2(0.5f);
        graph.AnchoredPosition = Vector2.Zero;
        graph.SizeDelta = GS.GraphSize;

        maskObj = NewRect("MaskObj", graph, GS.GraphSize);
        NewImage(maskObj, Color.White, raycast: true);
        maskObj.SceneObject.AddComponent<Mask>().ShowMaskGraphic = false;
        backgroundRect = NewRect("Background", maskObj, GS.GraphSize);
        backgroundImage = NewImage(backgroundRect, GS.BackgroundColor, raycast: true);
        graphContent = NewRect("GraphContent", backgroundRect, Vector2.Zero);

        gridParent = CreateParent("GridParent", graphContent);
        lineParent = CreateParent("LineParent", graphContent);
        pointParent = CreateParent("PointParent", graphContent);
        outlineParent = CreateParent("OutlineParent", graph);
        CreateOutlines();
        fixedPointIndex = -1;
        CreateselectionTypes();
        prepared = true;
        // The mapping reads where the canvas puts the content on screen.
        Canvas.ForceUpdateCanvases();
        UpdateGraph();
    }

    private static RectTransform NewRect(string name, Transform parent, Vector2 size)
    {
        var rt = new SceneObject(name, parent, rect: true).RectTransform!;
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = size;
        return rt;
    }

    private static Image NewImage(RectTransform rt, Color color, bool raycast, Sprite? sprite = null)
    {
        var img = rt.SceneObject.AddComponent<Image>();
        img.Color = color;
        img.RaycastTarget = raycast;
        img.Sprite = sprite;
        return img;
    }

    private static RectTransform CreateParent(string name, Transform parent)
    {
        var rt = NewRect(name, parent, Vector2.Zero);
        NewImage(rt, Transparent, raycast: false);
        return rt;
    }

    private void CreateOutlines()
    {
        for (int i = 0; i < 4; i++)
        {
            outlines[i] = NewRect("Outline", outlineParent, Vector2.Zero);
            outlineImages[i] = NewImage(outlines[i], GS!.OutlineColor, raycast: false);
        }
    }

    private void CreateselectionTypes()
    {
        var selectionParent = CreateParent("SelectionParent", graphContent);
        (zoomSelectionRectTransform, zoomSelectionImage) = CreateSelection("ZoomSelection", selectionParent, zoomSelectionOutlines, zoomSelectionOutlineImages);
        (pointSelectionRectTransform, pointSelectionImage) = CreateSelection("PointSelection", selectionParent, pointSelectionOutlines, pointSelectionOutlineImages);
    }

    // The rectangles take no pointer hits, so the points under a rectangle being dragged still hover.
    private static (RectTransform, Image) CreateSelection(string name, Transform parent, RectTransform[] bars, Image[] barImages)
    {
        var rt = NewRect(name, parent, Vector2.Zero);
        var img = NewImage(rt, Transparent, raycast: false);
        for (int i = 0; i < 4; i++)
        {
            bars[i] = NewRect("Outline", rt, Vector2.Zero);
            barImages[i] = NewImage(bars[i], Transparent, raycast: false);
        }
        rt.SceneObject.SetActive(false);
        return (rt, img);
    }

    // ---------- Points ----------

    private void CreatePointInternal(Vector2 value)
    {
        int i = values.Count;
        var gs = GS!;
        var ringRect = NewRect("PointOutline" + i.ToString(CultureInfo.InvariantCulture), pointParent, new Vector2(gs.PointRadius));
        var ringImage = NewImage(ringRect, gs.PointColor, raycast: true, gs.PointSprite);
        var pointRect = NewRect("Point" + i.ToString(CultureInfo.InvariantCulture), ringRect, new Vector2(gs.PointRadius));
        var pointImage = NewImage(pointRect, gs.PointColor, raycast: true, gs.PointSprite);
        values.Add(value);
        pointOutlines.Add(ringRect.SceneObject);
        pointOutlineRects.Add(ringRect);
        pointOutlineImages.Add(ringImage);
        points.Add(pointRect.SceneObject);
        pointRects.Add(pointRect);
        pointImages.Add(pointImage);

        var trigger = pointRect.SceneObject.AddComponent<PointerTrigger>();
        trigger.PointerEnter += _ => MouseTrigger(i, true);
        trigger.PointerExit += _ => MouseTrigger(i, false);
        trigger.PointerClick += _ => PointClicked(i);

        bool outside = value.X < bottomLeft.X || value.X > topRight.X;
        if (i > 0)
        {
            var lineRect = NewRect("Line", lineParent, Vector2.Zero);
            lines.Add(lineRect.SceneObject);
            lineRects.Add(lineRect);
            lineImages.Add(NewImage(lineRect, gs.LineColor, raycast: false));
            if (outside) lineRect.SceneObject.SetActive(false);
        }
        AddOnce(lockedHoveredPoints, i);
        SortIndices();
        if (outside) ringRect.SceneObject.SetActive(false);
    }

    // By x, then y; equal points keep the order they were added in.
    private void SortIndices()
    {
        sortedIndices.Clear();
        for (int i = 0; i < values.Count; i++) sortedIndices.Add(i);
        sortedIndices.Sort((a, b) =>
        {
            int c = values[a].X.CompareTo(values[b].X);
            if (c == 0) c = values[a].Y.CompareTo(values[b].Y);
            return c != 0 ? c : a.CompareTo(b);
        });
    }

    private static void AddOnce(List<int> list, int p)
    {
        if (!list.Contains(p)) list.Add(p);
    }

    // ---------- Mapping ----------

    private void UpdatePositionAndScale()
    {
        var gs = GS!;
        contentScale = gs.GraphScale * zoom;
        UpdateSizeDelta(maskObj, gs.GraphSize);
        UpdateSizeDelta(graph, gs.GraphSize);
        UpdateSizeDelta(backgroundRect, gs.GraphSize);
        contentOffset = absoluteZoomPoint - zoomPoint * contentScale - moveOffset;
        UpdateAnchoredPosition(graphContent, contentOffset - gs.GraphSize / 2);
        backgroundImage.Color = gs.BackgroundColor;
    }

    private void CalculateCornerValues()
    {
        bottomLeft = -contentOffset / contentScale;
        topRight = bottomLeft + GS!.GraphSize / contentScale;
        center = bottomLeft + (topRight - bottomLeft) / 2;
    }

    internal Vector2 CalculatePosition(int i) => values[i] * contentScale;

    /// <summary>Where the content origin lies on screen.</summary>
    internal Vector2 ContentOriginOnScreen()
    {
        var p = graphContent.Position;
        return new Vector2(p.X, p.Y);
    }

    private void CalculateMousePosition()
    {
        Vector2 v = (PointerScreenPosition() - ContentOriginOnScreen()) / contentScale;
        mouseInsideBounds = v.X > bottomLeft.X && v.X < topRight.X && v.Y > bottomLeft.Y && v.Y < topRight.Y;
        mousePos = Vector2.Clamp(v, bottomLeft, topRight);
    }

    internal void ChangeZoomPoint(Vector2 newZoomPoint)
    {
        absoluteZoomPoint += (newZoomPoint - zoomPoint) * contentScale;
        zoomPoint = newZoomPoint;
    }

    private static void UpdateAnchoredPosition(RectTransform rt, Vector2 p)
    {
        var cur = rt.AnchoredPosition;
        if (MathF.Abs(cur.X - p.X) <= 0.1f && MathF.Abs(cur.Y - p.Y) <= 0.1f) return;
        rt.AnchoredPosition = p;
    }

    private static void UpdateSizeDelta(RectTransform rt, Vector2 s)
    {
        var cur = rt.SizeDelta;
        if (MathF.Abs(cur.X - s.X) <= 0.1f && MathF.Abs(cur.Y - s.Y) <= 0.1f) return;
        rt.SizeDelta = s;
    }

    // ---------- Redraw ----------

    /// <summary>Runs the redraw steps the flags name, in their fixed order.</summary>
    public void UpdateGraphInternal(UpdateMethod methodsToUpdate)
    {
        if (!prepared || error) return;
        bool all = methodsToUpdate.HasFlag(UpdateMethod.All);
        bool Has(UpdateMethod m) => all || methodsToUpdate.HasFlag(m);
        if (Has(UpdateMethod.UpdatePositionAndScale)) UpdatePositionAndScale();
        CalculateCornerValues();
        if (Has(UpdateMethod.UpdateOutlines)) UpdateOutlines();
        if (Has(UpdateMethod.UpdateContent)) HandleActiveObjects();
        if (Has(UpdateMethod.UpdatePointVisuals)) UpdatePointVisuals();
        if (Has(UpdateMethod.UpdateContent)) UpdateContent();
        CalculateMousePosition();
        if (Has(UpdateMethod.MouseZoom)) MouseZoom();
        if (Has(UpdateMethod.MouseAction)) MouseAction();
        if (Has(UpdateMethod.UpdateGridLines)) UpdateGridLines();
    }

    private void ShowPosition(int q, bool show)
    {
        int p = sortedIndices[q];
        pointOutlines[p].SetActive(show);
        if (p < lines.Count) lines[p].SetActive(show);
    }

    private void HandleActiveObjects()
    {
        int n = sortedIndices.Count;
        int pl = prevXAxisRange.X, cl = xAxisRange.X;
        if (pl < cl)
        {
            for (int q = pl - 1; q <= cl - 2; q++) if (q >= 0 && q < n) ShowPosition(q, false);
        }
        else if (cl < pl && cl >= 0)
        {
            for (int q = cl - 1; q <= pl - 1; q++) if (q >= 0 && q < n) ShowPosition(q, true);
        }
        int pr = prevXAxisRange.Y, cr = xAxisRange.Y;
        if (cr < pr)
        {
            for (int q = cr + 2; q <= pr + 2; q++) if (q >= 0 && q < n) ShowPosition(q, false);
        }
        else if (pr < cr)
        {
            for (int q = pr + 2; q <= cr + 1; q++) if (q >= 0 && q < n) ShowPosition(q, true);
        }
        prevXAxisRange = xAxisRange;
        xAxisRange = (MinMaxBinarySearch(true), MinMaxBinarySearch(false));
    }

    /// <summary>
    /// The smallest sorted position whose x is at least the left edge (findLeft), or the largest
    /// whose x is at most the right edge; -1 for none.
    /// </summary>
    internal int MinMaxBinarySearch(bool findLeft)
    {
        int lo = 0, hi = sortedIndices.Count - 1, found = -1;
        while (lo <= hi)
        {
            int mid = lo + (hi - lo) / 2;
            float x = values[sortedIndices[mid]].X;
            if (findLeft)
            {
                if (x >= bottomLeft.X) { found = mid; hi = mid - 1; }
                else lo = mid + 1;
            }
            else
            {
                if (x <= topRight.X) { found = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
        }
        return found;
    }

    private void UpdateContent()
    {
        if (xAxisRange.X == -1 || xAxisRange.Y == -1) return;
        int n = sortedIndices.Count, last = values.Count - 1;
        var gs = GS!;
        for (int q = Math.Max(0, xAxisRange.X - 1); q <= Math.Min(n - 1, xAxisRange.Y + 1); q++)
        {
            int p = sortedIndices[q];
            float a = values[p].Y, b = values[Math.Clamp(p - 1, 0, last)].Y, d = values[Math.Clamp(p + 1, 0, last)].Y;
            if ((a < bottomLeft.Y && b < bottomLeft.Y && d < bottomLeft.Y) || (a > topRight.Y && b > topRight.Y && d > topRight.Y)) continue;
            Vector2 p1 = CalculatePosition(p);
            UpdateAnchoredPosition(pointOutlineRects[p], p1);
            if (p >= lines.Count) continue;
            Vector2 p2 = CalculatePosition(p + 1), dir = p2 - p1;
            var line = lineRects[p];
            UpdateAnchoredPosition(line, (p1 + p2) / 2);
            UpdateSizeDelta(line, new Vector2(dir.Length(), gs.LineWidth));
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(dir.Y, dir.X));
            if (line.LocalRotation != turn) line.LocalRotation = turn;
            lineImages[p].Color = gs.LineColor;
        }
    }

    private void UpdateOutlines()
    {
        var gs = GS!;
        LayOutBars(outlines, outlineImages, gs.GraphSize, gs.OutlineWidth, gs.OutlineColor);
    }

    // Bars 0 left, 1 bottom, 2 right, 3 top, just outside a rectangle of the given size.
    private static void LayOutBars(RectTransform[] bars, Image[] images, Vector2 size, float w, Color color)
    {
        float W = size.X, H = size.Y;
        UpdateSizeDelta(bars[1], new Vector2(W + 2 * w, w));
        UpdateAnchoredPosition(bars[1], new Vector2(0, -(H + w) / 2));
        UpdateSizeDelta(bars[3], new Vector2(W + 2 * w, w));
        UpdateAnchoredPosition(bars[3], new Vector2(0, (H + w) / 2));
        UpdateSizeDelta(bars[0], new Vector2(w, H + 2 * w));
        UpdateAnchoredPosition(bars[0], new Vector2(-(W + w) / 2, 0));
        UpdateSizeDelta(bars[2], new Vector2(w, H + 2 * w));
        UpdateAnchoredPosition(bars[2], new Vector2((W + w) / 2, 0));
        foreach (var img in images) img.Color = color;
    }

    // ---------- Grid ----------

    /// <summary>Grid lines per value unit on each axis: the step halves each time the zoom doubles.</summary>
    internal Vector2 CalculateGridSpacing() =>
        new Vector2(MathF.Pow(2, MathF.Floor(MathF.Log2(zoom.X))), MathF.Pow(2, MathF.Floor(MathF.Log2(zoom.Y)))) * GS!.GridSpacing;

    private void UpdateGridLines()
    {
        var gs = GS!;
        Vector2 density = CalculateGridSpacing();
        int nX = (int)MathF.Ceiling(density.X * (topRight.X - bottomLeft.X)) + 1;
        int nY = (int)MathF.Ceiling(density.Y * (topRight.Y - bottomLeft.Y)) + 1;
        while (xGridRects.Count <= nX) CreateGridLines(true);
        while (yGridRects.Count <= nY) CreateGridLines(false);
        float firstX = contentScale.X * MathF.Ceiling(bottomLeft.X * density.X) / density.X;
        float firstY = contentScale.Y * MathF.Ceiling(bottomLeft.Y * density.Y) / density.Y;

        ShowGrid(xGridRects[0], xGridImages[0], new Vector2(gs.XAxisWidth, 2 * gs.GraphSize.Y), gs.XAxisColor, new Vector2(0, center.Y * contentScale.Y));
        int k = -1;
        for (int i = 1; i < nX; i++)
        {
            if (k == -1 && MathF.Round(firstX + (i + k) / density.X * contentScale.X) == 0) k = 0;
            float x = firstX + contentScale.X * (i + k) / density.X;
            ShowGrid(xGridRects[i], xGridImages[i], new Vector2(gs.XGridWidth, 2 * gs.GraphSize.Y), gs.XGridColor, new Vector2(x, center.Y * contentScale.Y));
            var label = xAxisTextRects[i - 1];
            UpdateSizeDelta(label, new Vector2(contentScale.X / density.X, gs.XAxisTextSize));
            UpdateAnchoredPosition(label, new Vector2(0, gs.XAxisTextOffset - contentScale.Y * center.Y));
            xAxisTexts[i - 1].Value = LabelText((i + k) / density.X + firstX / contentScale.X, density.X);
        }

        ShowGrid(yGridRects[0], yGridImages[0], new Vector2(2 * gs.GraphSize.X, gs.YAxisWidth), gs.YAxisColor, new Vector2(center.X * contentScale.X, 0));
        k = -1;
        for (int i = 1; i < nY; i++)
        {
            if (k == -1 && MathF.Round(firstY + (i + k) / density.Y * contentScale.Y) == 0) k = 0;
            float y = firstY + contentScale.Y * (i + k) / density.Y;
            ShowGrid(yGridRects[i], yGridImages[i], new Vector2(2 * gs.GraphSize.X, gs.YGridWidth), gs.YGridColor, new Vector2(center.X * contentScale.X, y));
            var label = yAxisTextRects[i - 1];
            // Wide enough for a few characters at the label's height.
            UpdateSizeDelta(label, new Vector2(gs.YAxisTextSize * 4, gs.YAxisTextSize));
            UpdateAnchoredPosition(label, new Vector2(gs.YAxisTextOffset - contentScale.X * center.X, 0));
            yAxisTexts[i - 1].Value = LabelText((i + k) / density.Y + firstY / contentScale.Y, density.Y);
        }

        for (int i = nX; i < xGridRects.Count; i++) xGridRects[i].SceneObject.SetActive(false);
        for (int i = nY; i < yGridRects.Count; i++) yGridRects[i].SceneObject.SetActive(false);
    }

    /// <summary>A grid value: a whole number while the step is at least 1, else its shortest round-trip form.</summary>
    internal static string LabelText(float v, float density) =>
        MathF.Floor(1 / density) > 0
            ? ((long)MathF.Round(v)).ToString(CultureInfo.InvariantCulture)
            : v.ToString("R", CultureInfo.InvariantCulture);

    private static void ShowGrid(RectTransform rt, Image img, Vector2 size, Color color, Vector2 position)
    {
        if (!rt.SceneObject.ActiveSelf) rt.SceneObject.SetActive(true);
        UpdateSizeDelta(rt, size);
        img.Color = color;
        UpdateAnchoredPosition(rt, position);
    }

    private void CreateGridLines(bool createX)
    {
        var gs = GS!;
        var rects = createX ? xGridRects : yGridRects;
        var line = NewRect((createX ? "xGrid" : "yGrid") + rects.Count.ToString(CultureInfo.InvariantCulture), gridParent, Vector2.Zero);
        var img = NewImage(line, Color.White, raycast: false);
        rects.Add(line);
        (createX ? xGridImages : yGridImages).Add(img);
        if (rects.Count < 2) return;
        float size = createX ? gs.XAxisTextSize : gs.YAxisTextSize;
        var labelRect = NewRect((createX ? "xText" : "yText") + rects.Count.ToString(CultureInfo.InvariantCulture), line, new Vector2(size));
        var text = labelRect.SceneObject.AddComponent<Text>();
        text.RaycastTarget = false;
        text.FontStyle = FontStyle.Bold;
        text.Alignment = TextAnchor.MiddleCenter;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        text.Color = createX ? gs.XAxisTextColor : gs.YAxisTextColor;
        text.FontSize = size;
        text.AutoSize = true;
        text.AutoSizeMin = 1;
        text.AutoSizeMax = size;
        (createX ? xAxisTextRects : yAxisTextRects).Add(labelRect);
        (createX ? xAxisTexts : yAxisTexts).Add(text);
    }

    /// <summary>Gives the existing labels of one axis a new colour.</summary>
    internal void RecolourLabels(bool xAxis, Color color)
    {
        foreach (var t in xAxis ? xAxisTexts : yAxisTexts) t.Color = color;
    }
}

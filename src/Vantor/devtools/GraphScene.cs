/*
 * Builds a developer screen with two pages, a line graph and a score chart, and shows one at a
 * time. Build makes both up front, hands them to a GraphSceneDriver on the scene's canvas and ends
 * by showing the graph. The driver switches pages by turning their objects on and off, prompted by
 * its own key check or by the static Show and ZoomInAndLock, which look it up in the scene and do
 * nothing without one. Its Update also redraws the graph until zoom and offset settle.
 */
using System.Numerics;
using Engine;
using Engine.Backends;
using Engine.Ui;

namespace Vantor.devtools;

/// <summary>
/// The line graph and the score history chart on show (developer scene "graph"): the graph
/// with its demonstration function, to pan, zoom and select by hand, and the chart with a
/// month of sample scores. C switches between the two.
/// </summary>
public static class GraphScene
{
    public const string Name = "graph";

    public enum Page { Graph, Chart }

    private static readonly UiTheme theme = UiTheme.Default;

    public static void Build(Scene scene)
    {
        var canvas = Controls.Canvas("GraphScene");
        var root = canvas.Transform;
        var bg = Controls.Image(root, null, theme.Background, Vector2.Zero, "Backdrop");
        bg.RectTransform.Stretch();
        bg.RaycastTarget = false;
        var title = Controls.Label(root, "", theme.FontTitle, theme.Text, TextAnchor.MiddleLeft, "Title");
        title.FontStyle = FontStyle.Bold;
        title.RectTransform.Place(new Vector2(0, 1), new Vector2(48, -36), new Vector2(1200, 64));
        var hint = Controls.Label(root, "", theme.FontSmall, theme.TextMuted, TextAnchor.MiddleRight, "Hint");
        hint.RectTransform.Place(new Vector2(1, 1), new Vector2(-48, -40), new Vector2(1100, 56));

        // The driver lives on the scene's own canvas, which neither page switch turns off, so its
        // Update still hears the key on both pages.
        var driver = canvas.SceneObject.AddComponent<GraphSceneDriver>();
        driver.Title = title;
        driver.Hint = hint;
        driver.Graph = BuildGraph();
        driver.Chart = BuildChart(root);
        // Must come last: Show can hide the chart and fill in the title and hint only once the
        // driver holds them.
        driver.Show(Page.Graph);
    }

    /// <summary>Shows one page (the smoke run's shots).</summary>
    public static void Show(Page page) => SceneObject.FindFirstObjectByType<GraphSceneDriver>()?.Show(page);

    /// <summary>The graph zoomed in on the start of its curve, one point locked.</summary>
    public static void ZoomInAndLock(int point)
    {
        var driver = SceneObject.FindFirstObjectByType<GraphSceneDriver>();
        if (driver?.Graph is not { } g) return;
        driver.Show(Page.Graph);
        // The view spans 6 units by 3 (-0.7 to 5.3 and -0.6 to 2.4), the same 2 to 1 ratio as the
        // graph's 1040 x 520, so both axes get the same scale.
        g.SetCornerValues(new Vector2(-0.7f, -0.6f), new Vector2(5.3f, 2.4f));
        // A point already locked is not clicked again, so repeating the call with the same point
        // leaves the lock as it is.
        if (!g.lockedPoints.Contains(point)) g.PointClicked(point);
    }

    private static GraphHandler BuildGraph()
    {
        // The graph has no parent and so is not under the scene's canvas. This is why the driver
        // hides it through the graph's own canvas.
        var o = new SceneObject("Graph", null, rect: true);
        var settings = o.AddComponent<GraphSettings>();
        var graph = o.AddComponent<GraphHandler>();
        settings.GH = graph;
        settings.PointSprite = BuiltinSprites.Disc;
        settings.GridTextFont = FontLibrary.Face(FontStyle.Bold);
        settings.GraphSize = new Vector2(1040, 520);
        settings.BackgroundColor = new Color(0.043f, 0.063f, 0.098f);
        settings.OutlineWidth = 4;
        settings.LineWidth = 4;
        settings.PointRadius = 9;
        settings.PointHoverRadius = 16;
        settings.PointLockedRadius = 18;
        settings.UnfixedPointOutlineWidth = 6;
        // The same colour as the graph's background, so the outline reads as a gap between a point
        // and the line.
        settings.UnfixedPointOutlineColor = new Color(0.043f, 0.063f, 0.098f);
        settings.XGridColor = settings.YGridColor = new Color(0, 0.8f, 1, 0.22f);
        settings.XAxisTextSize = settings.YAxisTextSize = 22;
        settings.XAxisTextOffset = 18;
        settings.YAxisTextOffset = 36;
        // Runs after the settings are filled in, so that the example is set up with these sizes
        // and colours.
        graph.ExampleFunction();
        return graph;
    }

    private static readonly Color ChartLine = new(0.298f, 0.686f, 0.478f);

    private static ChartCreator BuildChart(Transform root)
    {
        var panel = Controls.Panel(root, "ChartPanel", theme.Surface);
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(1640, 860));
        // With centred anchors and pivots, the draw area spans x from -610 to 750 and y from -260
        // to 340 in the panel. The row below it ends at y -280 and the column to its left at x
        // -630, a gap of 20 each. Their 1360 and 600 repeat the area's width and height, so resize
        // them together.
        var area = Controls.Object("DrawArea", panel.Transform, new Vector2(1360, 600));
        area.RectTransform!.AnchoredPosition = new Vector2(70, 40);
        var areaBack = area.AddComponent<Image>();
        areaBack.Color = theme.Field;
        areaBack.RaycastTarget = false;
        var rowX = Controls.Object("LegendaX", panel.Transform, new Vector2(1360, 60));
        rowX.RectTransform!.AnchoredPosition = new Vector2(70, -310);
        var columnY = Controls.Object("LegendaY", panel.Transform, new Vector2(140, 600));
        columnY.RectTransform!.AnchoredPosition = new Vector2(-700, 40);

        var templates = Controls.Object("Templates", panel.Transform, Vector2.Zero);
        // An inactive parent keeps these pattern objects off the screen while the chart can still
        // refer to them.
        templates.SetActive(false);
        var node = Controls.Image(templates.Transform, BuiltinSprites.Disc, theme.Text, new Vector2(22, 22), "Node");
        node.RaycastTarget = false;
        LowerLeft(node.RectTransform);
        // A child of the node, so it goes wherever the node goes. At 12 inside 22 it leaves a rim
        // 5 units wide in the text colour.
        var ring = Controls.Image(node.Transform, BuiltinSprites.Disc, ChartLine, new Vector2(12, 12), "Core");
        ring.RaycastTarget = false;
        var line = Controls.Image(templates.Transform, null, ChartLine, new Vector2(10, 7), "Line");
        line.RaycastTarget = false;
        LowerLeft(line.RectTransform);
        var date = Controls.Label(templates.Transform, "", theme.FontSmall, theme.TextMuted, TextAnchor.MiddleCenter, "Date");
        date.RectTransform.SizeDelta = new Vector2(90, 50);
        var score = Controls.Label(templates.Transform, "", theme.FontSmall, theme.Text, TextAnchor.MiddleRight, "Score");
        score.RectTransform.SizeDelta = new Vector2(120, 40);

        var chart = panel.SceneObject.AddComponent<ChartCreator>();
        chart.drawArea = area.RectTransform;
        chart.legendaXArea = rowX.RectTransform;
        chart.legendaYArea = columnY.RectTransform;
        chart.node = node.SceneObject;
        chart.line = line.SceneObject;
        chart.legendaX = date;
        chart.legendaY = score;
        // Brings the layout up to date first, so that CreateChart doesn't run on rects that are
        // still waiting for a canvas update.
        Canvas.ForceUpdateCanvases();
        chart.CreateChart(SampleScores());
        return chart;
    }

    /// <summary>
    /// With both anchors in the parent's lower left corner, an anchored position counts from that
    /// corner instead of from the centre.
    /// </summary>
    private static void LowerLeft(RectTransform rt)
    {
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>A month of rising scores, one a day from 8 July 2024: 10, 20, then 15 more each day, up to 440.</summary>
    public static List<CumulativeScore> SampleScores()
    {
        var list = new List<CumulativeScore>();
        var day = new DateTime(2024, 7, 8);
        // The first score needs its own case, since the formula would give 20 - 15 = 5 for it.
        // After that i = 1 gives 20, i = 2 gives 35 and i = 29 gives 440.
        for (int i = 0; i < 30; i++)
            list.Add(new CumulativeScore { Date = day.AddDays(i), Score = i == 0 ? 10 : 20 + 15 * (i - 1) });
        return list;
    }
}

/// <summary>Switches the scene's pages and lets the graph's smoothing show while it settles.</summary>
public sealed class GraphSceneDriver : Component
{
    public Text? Title, Hint;
    public GraphHandler? Graph;
    public ChartCreator? Chart;
    public GraphScene.Page Current { get; private set; }

    public void Show(GraphScene.Page page)
    {
        Current = page;
        bool graph = page == GraphScene.Page.Graph;
        if (Graph is not null && Graph.canvas.Exists()) Graph.canvas!.SceneObject.SetActive(graph);
        // The chart component sits on the panel, so this hides the frame, the legends and the plot
        // in one go.
        Chart?.SceneObject.SetActive(!graph);
        if (Title is not null) Title.Value = graph ? "Gráfico de linha" : "Histórico de pontuação";
        if (Hint is not null)
            Hint.Value = graph
                ? "Arrastar: mover · Roda: zoom · Shift: zoom por área · Ctrl: selecionar · C: pontuação"
                : "C: gráfico de linha";
    }

    protected override void Update()
    {
        // The key flips whatever Current holds, and only Show sets that. The redraw below waits
        // until the graph is prepared and its page is up, and stops once zoom is within 0.0001 and
        // offset within 0.05 of their targets, so a settled graph costs no redraws here.
        if (Input.GetKeyDown(KeyCode.C)) Show(Current == GraphScene.Page.Graph ? GraphScene.Page.Chart : GraphScene.Page.Graph);
        // The graph shows its smoothing only on a redraw; a programmatic zoom has no input to keep one running.
        if (Graph is { prepared: true } g && Current == GraphScene.Page.Graph
            && (Vector2.Distance(g.zoom, g.targetZoom) > 1e-4f || Vector2.Distance(g.moveOffset, g.targetMoveOffset) > 0.05f))
            g.UpdateGraph();
    }
}

/*
 * Checks the score history chart: ChartCreator thins a long history, places a node per record
 * kept, joins neighbours with lines and writes a date and a score label for each node. ChartRig
 * builds the canvas, areas and templates that the chart clones, and reads the result back from the
 * children of those areas. A test makes a rig, passes records to CreateChart once and then
 * inspects the clones. MyLineRenderer, which turns a rectangle into a segment between two points,
 * is also tested on its own.
 */
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Vantor.Tests.compete.Graph;

public class ChartTests
{
    private const float Width = 1000, Height = 500;

    // A chart on its own canvas: a draw area, a row for the dates, a column for the scores, and the four templates.
    private sealed class ChartRig : IDisposable
    {
        private readonly GameHost game = new();

        /// <summary>
        /// The row of dates is as wide as the draw area and the column of scores as tall, and both
        /// are centred on it along that axis. The test that compares label and node centres depends
        /// on this.
        /// </summary>
        public ChartRig(float width = Width, float height = Height)
        {
            var canvas = Controls.Canvas("Chart").Transform;
            var area = Controls.Object("DrawArea", canvas, new Vector2(width, height));
            var row = Controls.Object("Dates", canvas, new Vector2(width, 40));
            row.RectTransform!.AnchoredPosition = new Vector2(0, -300);
            var column = Controls.Object("Scores", canvas, new Vector2(100, height));
            column.RectTransform!.AnchoredPosition = new Vector2(-600, 0);
            var templates = Controls.Object("Templates", canvas, Vector2.Zero);
            // The templates' parent is inactive, so the originals stay out of sight and only
            // copies placed in the areas appear.
            templates.SetActive(false);
            var node = Controls.Image(templates.Transform, null, Color.White, new Vector2(10, 10), "Node");
            var line = Controls.Image(templates.Transform, null, Color.White, new Vector2(10, 10), "Line");
            // With both anchors at the parent's lower left corner, a node's AnchoredPosition runs
            // from (0, 0) to (Width, Height) and can be compared with those numbers directly.
            foreach (var rt in new[] { node.RectTransform, line.RectTransform }) rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
            Chart = canvas.SceneObject.AddComponent<ChartCreator>();
            Chart.drawArea = area.RectTransform;
            Chart.legendaXArea = row.RectTransform;
            Chart.legendaYArea = column.RectTransform;
            Chart.node = node.SceneObject;
            Chart.line = line.SceneObject;
            Chart.legendaX = Controls.Label(templates.Transform, "", 20, name: "Date");
            Chart.legendaY = Controls.Label(templates.Transform, "", 20, name: "Score");
            game.Step();
        }

        public ChartCreator Chart { get; }

        /// <summary>
        /// Found by the name the engine gives a copy, in sibling order, which the tests rely on to
        /// match node i with record i.
        /// </summary>
        public List<RectTransform> Nodes => Children(Chart.drawArea!, "Node(Clone)");
        public List<RectTransform> Lines => Children(Chart.drawArea!, "Line(Clone)");
        public List<string> Scores => Children(Chart.legendaYArea!, "Score(Clone)").Select(r => r.SceneObject.GetComponent<Text>()!.Value).ToList();
        public List<string> Dates => Children(Chart.legendaXArea!, "Date(Clone)").Select(r => r.SceneObject.GetComponent<Text>()!.Value).ToList();

        private static List<RectTransform> Children(RectTransform parent, string name) =>
            parent.Children.Where(c => c.SceneObject.Name == name).Cast<RectTransform>().ToList();

        public void Dispose() => game.Dispose();
    }

    // Record i scores i, so the score labels name the records drawn.
    private static List<CumulativeScore> History(int n, Func<int, int>? score = null) =>
        Enumerable.Range(0, n).Select(i => new CumulativeScore { Date = new DateTime(2024, 12, 25).AddDays(i), Score = score?.Invoke(i) ?? i }).ToList();

    /// <summary>
    /// Both ends are included: Span(2, 14) gives 13 numbers.
    /// </summary>
    private static IEnumerable<int> Span(int from, int to) => Enumerable.Range(from, to - from + 1);

    /// <summary>
    /// Each row gives the number of records and the indices expected to be drawn. From 15 to 28
    /// records the rows still draw 14: 20 records give 0 and 4, then 8 to 19, which is 2 + 12. At
    /// 100 every other record is drawn, 50 in all, and the last one drawn is 98, not 99.
    /// </summary>
    public static TheoryData<int, int[]> Thinning => new()
    {
        { 14, Span(0, 13).ToArray() },
        { 15, Span(2, 14).Prepend(0).ToArray() },
        { 16, Span(3, 15).Prepend(0).ToArray() },
        { 20, new[] { 0, 4 }.Concat(Span(8, 19)).ToArray() },
        { 27, new[] { 0, 3, 6, 9, 12, 15, 18 }.Concat(Span(20, 26)).ToArray() },
        { 28, new[] { 0, 3, 6, 9, 12, 15, 18 }.Concat(Span(21, 27)).ToArray() },
        { 100, Enumerable.Range(0, 50).Select(i => 2 * i).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Thinning))]
    public void A_long_history_is_thinned_from_its_oldest_records(int n, int[] drawn)
    {
        using var rig = new ChartRig();
        rig.Chart.CreateChart(History(n));
        Assert.Equal(drawn.Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), rig.Scores);
        Assert.Equal(drawn.Length, rig.Nodes.Count);
        // A line joins two neighbouring nodes, so n nodes need n - 1 lines.
        Assert.Equal(drawn.Length - 1, rig.Lines.Count);
        // Every line lies behind every node.
        var order = rig.Chart.drawArea!.Children.Select(c => c.SceneObject.Name).ToList();
        // Later siblings are drawn over earlier ones, so the last line must come before the first
        // node. With no node IndexOf would give -1 and the check would fail.
        Assert.True(order.LastIndexOf("Line(Clone)") < order.IndexOf("Node(Clone)"));
    }

    [Fact]
    public void The_nodes_span_the_draw_area_and_their_labels_line_up_with_them()
    {
        using var rig = new ChartRig();
        // Fourteen records are not thinned. The lowest score, 80, is at index 5 and the highest,
        // 100 + 130 = 230, at the end, so the bottom edge is tested away from the first node.
        var data = History(14, i => i == 5 ? 80 : 100 + 10 * i);
        rig.Chart.CreateChart(data);
        var nodes = rig.Nodes;
        Assert.All(nodes, n =>
        {
            Assert.InRange(n.AnchoredPosition.X, 0, Width);
            Assert.InRange(n.AnchoredPosition.Y, 0, Height);
        });
        Assert.Equal(0, nodes[0].AnchoredPosition.X);
        Assert.Equal(Width, nodes[^1].AnchoredPosition.X, 3);
        Assert.Equal(0, nodes[5].AnchoredPosition.Y);
        Assert.Equal(Height, nodes[^1].AnchoredPosition.Y, 3);
        Assert.Equal(data.Select(d => d.x), Enumerable.Range(0, 14));
        Assert.Equal(data.Select(d => d.y), data.Select(d => d.Score));
        Assert.Equal("25/12", rig.Dates[0]);
        // 25 December plus 13 days is 7 January; the labels are day first.
        Assert.Equal("07/01", rig.Dates[^1]);

        var dates = rig.Chart.legendaXArea!.Children.Skip(0).Cast<RectTransform>().ToList();
        var scores = rig.Chart.legendaYArea!.Children.Cast<RectTransform>().ToList();
        for (int i = 0; i < nodes.Count; i++)
        {
            // Labels and nodes have different parents, so only world positions can be compared:
            // dates by X and scores by Y.
            Vector2 c = nodes[i].GetWorldCornersData().Center;
            Assert.Equal(c.X, dates[i].GetWorldCornersData().Center.X, 2);
            Assert.Equal(c.Y, scores[i].GetWorldCornersData().Center.Y, 2);
        }
    }

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(0, 1, 90)]
    [InlineData(0, -1, -90)]
    [InlineData(-1, 0, 180)]
    [InlineData(1, -1, -45)]
    [InlineData(-1, 1, 135)]
    public void A_segment_is_a_rectangle_turned_by_the_signed_angle_of_its_direction(float dx, float dy, float degrees)
    {
        using var game = new GameHost();
        var rt = new SceneObject("Line", null, rect: true).RectTransform!;
        Vector2 from = new(100, 50), to = from + new Vector2(dx, dy) * 40;
        Assert.Same(rt, MyLineRenderer.DrawLine(rt, 7, from, to));
        // The length follows the direction's own length: (1, -1) gives 40 × √2, about 56.57, while
        // (1, 0) gives 40.
        Assert.Equal(new Vector2(40 * new Vector2(dx, dy).Length(), 7), rt.SizeDelta);
        Assert.Equal((from + to) / 2, rt.AnchoredPosition);
        Vector3 along = Vector3.Transform(Vector3.UnitX, rt.LocalRotation);
        float angle = MathF.Atan2(along.Y, along.X) * 180 / MathF.PI;
        // A half turn may be read back as 180 or -180 because of rounding, so only its size is
        // compared.
        Assert.Equal(degrees, degrees == 180 ? MathF.Abs(angle) : angle, 2);
    }

    [Fact]
    public void A_segment_too_short_leaves_its_rectangle_alone_and_the_chart_hides_that_copy()
    {
        using var game = new GameHost();
        var rt = new SceneObject("Line", null, rect: true).RectTransform!;
        rt.SizeDelta = new Vector2(3, 4);
        // The two ends are about 0.007 apart. Null tells the caller that nothing was drawn, and
        // the size set above must survive.
        Assert.Null(MyLineRenderer.DrawLine(rt, 7, new Vector2(5, 5), new Vector2(5.005f, 5.005f)));
        Assert.Equal(new Vector2(3, 4), rt.SizeDelta);

        // A draw area of no width with a flat score puts every node on one spot.
        using var rig = new ChartRig(width: 0);
        rig.Chart.CreateChart(History(3, _ => 7));
        Assert.Equal(2, rig.Lines.Count);
        Assert.All(rig.Lines, l => Assert.False(l.SceneObject.ActiveSelf));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(6)]
    public void One_record_or_a_flat_score_sits_on_the_middle_line(int n)
    {
        using var rig = new ChartRig();
        rig.Chart.CreateChart(History(n, _ => 300));
        var nodes = rig.Nodes;
        Assert.Equal(n, nodes.Count);
        Assert.All(nodes, node => Assert.Equal(Height / 2, node.AnchoredPosition.Y));
        // A single record has no span to spread over, so it goes to the middle in X as well; from
        // two records on, the last reaches the right edge.
        if (n == 1) Assert.Equal(Width / 2, nodes[0].AnchoredPosition.X);
        else Assert.Equal(Width, nodes[^1].AnchoredPosition.X, 3);
        // A span of zero used as a divisor would show up here as NaN or infinity.
        Assert.All(nodes, node => Assert.True(float.IsFinite(node.AnchoredPosition.X)));
    }

    [Fact]
    public void An_empty_history_draws_nothing()
    {
        using var rig = new ChartRig();
        rig.Chart.CreateChart(new List<CumulativeScore>());
        Assert.Empty(rig.Chart.drawArea!.Children);
        Assert.Empty(rig.Chart.legendaXArea!.Children);
    }

    [Fact]
    public void The_sample_month_rises_from_10_to_440_and_draws_every_other_day()
    {
        var data = Vantor.devtools.GraphScene.SampleScores();
        Assert.Equal(30, data.Count);
        Assert.Equal((new DateTime(2024, 7, 8), 10), (data[0].Date, data[0].Score));
        Assert.Equal((new DateTime(2024, 8, 6), 440), (data[^1].Date, data[^1].Score));
        // The pairs begin at records 2 and 1, leaving out the first step. The 28 steps of 15 make
        // 420, so record 1 scores 440 - 420 = 20 and the first step is only 10.
        Assert.All(data.Skip(2).Zip(data.Skip(1)), p => Assert.Equal(15, p.First.Score - p.Second.Score));
        using var rig = new ChartRig();
        rig.Chart.CreateChart(data);
        // With 30 records the chart draws every other one, which leaves 15.
        Assert.Equal(15, rig.Nodes.Count);
    }
}

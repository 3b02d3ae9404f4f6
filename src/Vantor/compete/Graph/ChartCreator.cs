using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Vantor;

/// <summary>
/// Draws a score history as a line chart: a node per drawn record, lines between consecutive
/// nodes behind every node, and for each node a date label in the row below and a score label
/// in the column beside, lined up with it. A long history is thinned from its oldest records
/// so that it shows 14 nodes up to 28 records and every other record beyond.
/// </summary>
public class ChartCreator : MyDebugableComponent
{
    private const int MaxNodes = 14;
    private const float LineThickness = 7;

    // Set by the hosting screen; the node and line templates are anchored at the draw area's lower-left corner.
    public RectTransform? drawArea;
    public RectTransform? legendaXArea;
    public RectTransform? legendaYArea;
    public SceneObject? node;
    public SceneObject? line;
    public Text? legendaX;
    public Text? legendaY;

    private float minX, xRange, minY, yRange;
    private Vector2 size;

    /// <summary>Draws the history; the list's records get their plot coordinates and are sorted by them.</summary>
    public void CreateChart(List<CumulativeScore> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (drawArea is null || legendaXArea is null || legendaYArea is null || node is null || line is null || legendaX is null || legendaY is null)
        {
            global::Debug.LogError("The chart has no draw area, label areas or templates");
            return;
        }
        int n = data.Count;
        int s = Math.Max(n - MaxNodes, 0);
        int k = s > 0 ? (int)Math.Floor(n / (double)s) + 1 : 0;
        log(string.Format(CultureInfo.InvariantCulture, "{0} - {1} - {2}", n, s, k));
        setX(data);
        setY(data);
        if (n == 0) return;

        int maxY = data.Max(d => d.y), lowY = data.Min(d => d.y);
        var sorted = data.OrderBy(d => d.x).ToList();
        data.Clear();
        data.AddRange(sorted);
        minX = data[0].x;
        xRange = data[^1].x - minX;
        minY = lowY;
        yRange = maxY - lowY;
        size = drawArea.Size;
        log(string.Format(CultureInfo.InvariantCulture, "minX:{0}, maxX:{1}, minY:{2}, maxY:{3}", minX, data[^1].x, minY, maxY));

        RectTransform? previous = null;
        int seen = 0, left = 0;
        foreach (var record in data)
        {
            global::Debug.Log(string.Format(CultureInfo.InvariantCulture, "{0:dd/MM/yyyy} {1} ({2}, {3})", record.Date, record.Score, record.x, record.y));
            bool drawn = left == s || seen % Math.Max(k, 1) == 0;
            seen++;
            if (!drawn)
            {
                left++;
                continue;
            }
            previous = DrawRecord(record, previous);
        }
    }

    /// <summary>Where a record lies in the draw area. Without a range on an axis (one record, a flat score) it sits on the middle line.</summary>
    internal Vector2 Project(Vector2 cord) => new(
        xRange > 0 ? (cord.X - minX) / xRange * size.X : size.X / 2,
        yRange > 0 ? (cord.Y - minY) / yRange * size.Y : size.Y / 2);

    private RectTransform DrawRecord(CumulativeScore record, RectTransform? previous)
    {
        var nodeObj = SceneObject.Instantiate(node!, drawArea);
        var nodeRect = nodeObj.RectTransform!;
        nodeRect.AnchoredPosition = Project(record.Cord);
        nodeObj.SetActive(true);
        Vector2 centre = nodeRect.GetWorldCornersData().Center;

        if (previous is not null)
        {
            var lineObj = SceneObject.Instantiate(line!, drawArea);
            lineObj.SetActive(true);
            // A segment too short to have a direction is hidden rather than left as the template's rectangle.
            if (MyLineRenderer.DrawLine(lineObj.RectTransform!, LineThickness, previous.AnchoredPosition, nodeRect.AnchoredPosition) is null)
                lineObj.SetActive(false);
            lineObj.Transform.SetAsFirstSibling();
        }

        var date = SceneObject.Instantiate(legendaX!.SceneObject, legendaXArea);
        date.SetActive(true);
        date.GetComponent<Text>()!.Value = record.Date.ToString("dd/MM", CultureInfo.InvariantCulture);
        date.RectTransform!.ToGlobalPositionX(centre.X);

        var score = SceneObject.Instantiate(legendaY!.SceneObject, legendaYArea);
        score.SetActive(true);
        score.GetComponent<Text>()!.Value = record.Score.ToString(CultureInfo.InvariantCulture);
        score.RectTransform!.ToGlobalPositionY(centre.Y);
        return nodeRect;
    }

    /// <summary>Numbers the records 0, 1, 2, ... in list order.</summary>
    public static void setX(List<CumulativeScore> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        for (int i = 0; i < data.Count; i++) data[i].x = i;
    }

    /// <summary>Copies each record's score into its vertical coordinate.</summary>
    public static void setY(List<CumulativeScore> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        foreach (var d in data) d.y = d.Score;
    }
}

using System.Numerics;

namespace Vantor;

/// <summary>A player's cumulative score on one day; the chart sets the plot coordinates.</summary>
public class CumulativeScore
{
    public DateTime Date { get; set; }
    public int Score { get; set; }

    /// <summary>Horizontal plot coordinate: the record's position in its list.</summary>
    public int x;

    /// <summary>Vertical plot coordinate: the score.</summary>
    public int y;

    public Vector2 Cord => new(x, y);
}

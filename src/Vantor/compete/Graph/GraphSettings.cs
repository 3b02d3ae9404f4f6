/*
 * Holds the look and feel of a line graph as private fields with defaults, most of them wrapped in
 * public properties. A setter writes its field first and then sends UpdateMethod flags through
 * Redraw to GraphHandler.UpdateGraphInternal, so the steps it names can already read the new
 * value. Awake looks up that handler. Setters do not compare old and new values, so assigning an
 * equal value still requests a redraw, and three assignments in a row make three requests. The
 * defaults come from field initialisers, which bypass the setters and request nothing.
 */
using System.Numerics;
using Engine;
using Engine.Ui;
using U = Vantor.GraphHandler.UpdateMethod;

namespace Vantor;

/// <summary>
/// Every size, colour, speed and resource the line graph on the same object draws with. A
/// property setter stores the value and redraws the graph's steps that use it; plain fields
/// reach the graph at its next use of them.
/// </summary>
public sealed class GraphSettings : Component
{
    /// <summary>Seconds of partial redraws after input inside the view.</summary>
    public int updatePeriod = 5;

    private Vector2 graphSize = new(800, 400);
    /// <summary>
    /// The flags are joined with | so that one resize makes a single UpdateGraphInternal call
    /// naming four steps. Vector2 is a struct, so GraphSize.X = 900 does not compile; assign a
    /// whole vector instead, such as new(900, GraphSize.Y), which also keeps the redraw in play.
    /// </summary>
    public Vector2 GraphSize { get => graphSize; set { graphSize = value; Redraw(U.UpdatePositionAndScale | U.UpdateOutlines | U.UpdateContent | U.UpdateGridLines); } }

    private Vector2 graphScale = new(100, 100);
    /// <summary>
    /// Requests the same steps as GraphSize except UpdateOutlines, because the size of the view
    /// itself is held in GraphSize and does not change here.
    /// </summary>
    public Vector2 GraphScale { get => graphScale; set { graphScale = value; Redraw(U.UpdatePositionAndScale | U.UpdateContent | U.UpdateGridLines); } }

    private Color backgroundColor = new(0, 0, 0, 1);
    /// <summary>
    /// One colour needs two steps here, UpdatePositionAndScale as well as UpdateOutlines; the
    /// content, point and grid steps are not requested.
    /// </summary>
    public Color BackgroundColor { get => backgroundColor; set { backgroundColor = value; Redraw(U.UpdatePositionAndScale | U.UpdateOutlines); } }

    private float outlineWidth = 5;
    public float OutlineWidth { get => outlineWidth; set { outlineWidth = value; Redraw(U.UpdateOutlines); } }

    private Color outlineColor = new(0, 0.8f, 1, 1);
    public Color OutlineColor { get => outlineColor; set { outlineColor = value; Redraw(U.UpdateOutlines); } }

    private float lineWidth = 8;
    /// <summary>
    /// Line width and line colour request UpdateContent alone, while the point settings further
    /// down request UpdatePointVisuals, so restyling the line does not ask for the points to be
    /// restyled.
    /// </summary>
    public float LineWidth { get => lineWidth; set { lineWidth = value; Redraw(U.UpdateContent); } }

    private Color lineColor = new(1, 0.35f, 0, 1);
    public Color LineColor { get => lineColor; set { lineColor = value; Redraw(U.UpdateContent); } }

    /// <summary>Picture of every point and ring; used only when they are created.</summary>
    public Sprite? PointSprite;

    private float pointRadius = 5;
    /// <summary>
    /// Every point and ring property from here to FixedPointOutlineColor requests the same single
    /// step, UpdatePointVisuals, so a new setting of this kind should pass that flag too.
    /// </summary>
    public float PointRadius { get => pointRadius; set { pointRadius = value; Redraw(U.UpdatePointVisuals); } }

    private Color pointColor = new(1, 0.35f, 0, 1);
    public Color PointColor { get => pointColor; set { pointColor = value; Redraw(U.UpdatePointVisuals); } }

    private float pointHoverRadius = 15;
    public float PointHoverRadius { get => pointHoverRadius; set { pointHoverRadius = value; Redraw(U.UpdatePointVisuals); } }

    /// <summary>
    /// Being a field, this can be written every frame without requesting a redraw, unlike the
    /// radius and colour beside it.
    /// </summary>
    public float PointHoverSpeed = 5;

    private Color pointHoverColor = new(1, 0.6f, 0, 1);
    public Color PointHoverColor { get => pointHoverColor; set { pointHoverColor = value; Redraw(U.UpdatePointVisuals); } }

    /// <summary>
    /// By default a point grows from 5 to 15 when hovered and to 17 when locked. The three radii
    /// are stored independently, so changing one leaves the others alone and nothing here keeps
    /// them in that order.
    /// </summary>
    private float pointLockedRadius = 17;
    public float PointLockedRadius { get => pointLockedRadius; set { pointLockedRadius = value; Redraw(U.UpdatePointVisuals); } }

    public float PointLockedSpeed = 5;

    private Color pointLockedColor = new(1, 0.8f, 0, 1);
    public Color PointLockedColor { get => pointLockedColor; set { pointLockedColor = value; Redraw(U.UpdatePointVisuals); } }

    private float unfixedPointOutlineWidth = 10;
    public float UnfixedPointOutlineWidth { get => unfixedPointOutlineWidth; set { unfixedPointOutlineWidth = value; Redraw(U.UpdatePointVisuals); } }

    private Color unfixedPointOutlineColor = new(0, 0.8f, 1, 1);
    public Color UnfixedPointOutlineColor { get => unfixedPointOutlineColor; set { unfixedPointOutlineColor = value; Redraw(U.UpdatePointVisuals); } }

    private float unfixedPointOutlineHoverWidth = 15;
    public float UnfixedPointOutlineHoverWidth { get => unfixedPointOutlineHoverWidth; set { unfixedPointOutlineHoverWidth = value; Redraw(U.UpdatePointVisuals); } }

    public float UnfixedPointOutlineHoverSpeed = 5;

    private Color unfixedPointOutlineHoverColor = new(0, 0.5f, 1, 1);
    public Color UnfixedPointOutlineHoverColor { get => unfixedPointOutlineHoverColor; set { unfixedPointOutlineHoverColor = value; Redraw(U.UpdatePointVisuals); } }

    private float fixedPointOutlineWidth = 17;
    public float FixedPointOutlineWidth { get => fixedPointOutlineWidth; set { fixedPointOutlineWidth = value; Redraw(U.UpdatePointVisuals); } }

    public float FixedPointOutlineSpeed = 5;

    private Color fixedPointOutlineColor = new(0, 0.8f, 1, 1);
    public Color FixedPointOutlineColor { get => fixedPointOutlineColor; set { fixedPointOutlineColor = value; Redraw(U.UpdatePointVisuals); } }

    /// <summary>Font of every grid label; used only when a label is created.</summary>
    public FontFace? GridTextFont;

    private Vector2 gridSpacing = new(1, 1);
    /// <summary>
    /// Spacing is set per axis, X and Y separately, and as with GraphSize the whole vector must be
    /// assigned. It requests only the grid step, so the plotted content is not redrawn.
    /// </summary>
    public Vector2 GridSpacing { get => gridSpacing; set { gridSpacing = value; Redraw(U.UpdateGridLines); } }

    private float xAxisWidth = 3;
    public float XAxisWidth { get => xAxisWidth; set { xAxisWidth = value; Redraw(U.UpdateGridLines); } }

    private Color xAxisColor = new(0, 0.8f, 1, 1);
    public Color XAxisColor { get => xAxisColor; set { xAxisColor = value; Redraw(U.UpdateGridLines); } }

    private Color xAxisTextColor = new(0, 0.8f, 1, 1);
    /// <summary>
    /// Text colour takes two calls where the other label settings take one: RecolourLabels gets the
    /// new colour directly, with true selecting the x axis, and the grid step is requested
    /// afterwards. Both calls are skipped while GH is null.
    /// </summary>
    public Color XAxisTextColor { get => xAxisTextColor; set { xAxisTextColor = value; GH?.RecolourLabels(true, value); Redraw(U.UpdateGridLines); } }

    private float xAxisTextSize = 10;
    public float XAxisTextSize { get => xAxisTextSize; set { xAxisTextSize = value; Redraw(U.UpdateGridLines); } }

    private float xAxisTextOffset = 10;
    public float XAxisTextOffset { get => xAxisTextOffset; set { xAxisTextOffset = value; Redraw(U.UpdateGridLines); } }

    private float yAxisWidth = 3;
    public float YAxisWidth { get => yAxisWidth; set { yAxisWidth = value; Redraw(U.UpdateGridLines); } }

    private Color yAxisColor = new(0, 0.8f, 1, 1);
    public Color YAxisColor { get => yAxisColor; set { yAxisColor = value; Redraw(U.UpdateGridLines); } }

    private Color yAxisTextColor = new(0, 0.8f, 1, 1);
    /// <summary>
    /// Mirrors XAxisTextColor, with false selecting the y axis labels; swapping the two flags would
    /// colour the wrong axis.
    /// </summary>
    public Color YAxisTextColor { get => yAxisTextColor; set { yAxisTextColor = value; GH?.RecolourLabels(false, value); Redraw(U.UpdateGridLines); } }

    private float yAxisTextSize = 10;
    public float YAxisTextSize { get => yAxisTextSize; set { yAxisTextSize = value; Redraw(U.UpdateGridLines); } }

    private float yAxisTextOffset = 10;
    public float YAxisTextOffset { get => yAxisTextOffset; set { yAxisTextOffset = value; Redraw(U.UpdateGridLines); } }

    private float xGridWidth = 2;
    public float XGridWidth { get => xGridWidth; set { xGridWidth = value; Redraw(U.UpdateGridLines); } }

    /// <summary>
    /// The default repeats the first three components of the x axis colour with 0.6 in place of 1
    /// as the fourth. It is a separate value, so changing XAxisColor later does not carry over to
    /// the grid lines.
    /// </summary>
    private Color xGridColor = new(0, 0.8f, 1, 0.6f);
    public Color XGridColor { get => xGridColor; set { xGridColor = value; Redraw(U.UpdateGridLines); } }

    private float yGridWidth = 2;
    public float YGridWidth { get => yGridWidth; set { yGridWidth = value; Redraw(U.UpdateGridLines); } }

    private Color yGridColor = new(0, 0.8f, 1, 0.6f);
    public Color YGridColor { get => yGridColor; set { yGridColor = value; Redraw(U.UpdateGridLines); } }

    private Color zoomSelectionColor = new(0, 0.8f, 1, 0.2f);
    /// <summary>
    /// The zoom and point selection properties all request MouseAction and no other step, so
    /// restyling a selection does not ask for the line, points or grid to be redrawn.
    /// </summary>
    public Color ZoomSelectionColor { get => zoomSelectionColor; set { zoomSelectionColor = value; Redraw(U.MouseAction); } }

    private float zoomSelectionOutlineWidth = 5;
    public float ZoomSelectionOutlineWidth { get => zoomSelectionOutlineWidth; set { zoomSelectionOutlineWidth = value; Redraw(U.MouseAction); } }

    private Color zoomSelectionOutlineColor = new(0, 0.8f, 1, 0.6f);
    public Color ZoomSelectionOutlineColor { get => zoomSelectionOutlineColor; set { zoomSelectionOutlineColor = value; Redraw(U.MouseAction); } }

    private Color pointSelectionColor = new(1, 0.35f, 0, 0.2f);
    public Color PointSelectionColor { get => pointSelectionColor; set { pointSelectionColor = value; Redraw(U.MouseAction); } }

    private float pointSelectionOutlineWidth = 5;
    public float PointSelectionOutlineWidth { get => pointSelectionOutlineWidth; set { pointSelectionOutlineWidth = value; Redraw(U.MouseAction); } }

    private Color pointSelectionOutlineColor = new(1, 0.35f, 0, 0.4f);
    public Color PointSelectionOutlineColor { get => pointSelectionOutlineColor; set { pointSelectionOutlineColor = value; Redraw(U.MouseAction); } }

    /// <summary>Percent of the current zoom per unit of wheel movement.</summary>
    public float ZoomSpeed = 5;
    public float SmoothZoomSpeed = 20;
    public float SmoothMoveSpeed = 20;

    /// <summary>The graph the setters redraw.</summary>
    public GraphHandler? GH;

    /// <summary>
    /// Sets the link that Redraw and the label colour setters depend on. It requests no drawing
    /// itself, so values assigned earlier stay stored in their fields until the graph reads them.
    /// </summary>
    protected override void Awake() => GH = GetComponent<GraphHandler>();

    // Before the graph is built (or without one) a setter only stores its value.
    private void Redraw(U methods) => GH?.UpdateGraphInternal(methods);
}

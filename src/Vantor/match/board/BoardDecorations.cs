using System.Numerics;
using Engine;
using Engine.Board;
using Engine.Tweens;

namespace Vantor.Zolt;

/// <summary>Finds the territory's name label and turns it with the camera's heading.</summary>
public sealed class LookAt : MyDebugableComponent
{
    public const string LabelName = "TerritoryName";

    public WorldLabel? territoryName;

    protected override void Awake()
    {
        territoryName = null;
        foreach (var label in SceneObject.GetComponentsInChildren<WorldLabel>(includeInactive: true))
            if (label.SceneObject.Name == LabelName) { territoryName = label; break; }
    }

    protected override void LateUpdate()
    {
        if (CameraHandler.Instance is not { } handler) return;
        Vector3 e = Transform.LocalEulerAngles;
        float heading = handler.rig.Pivot.EulerAngles.Y;
        if (e.Z != heading) Transform.LocalEulerAngles = new Vector3(e.X, e.Y, heading);
    }
}

/// <summary>Faces the main camera.</summary>
public sealed class BillBoard : MyDebugableComponent
{
    protected override void Update()
    {
        if (Camera.Main is { } main) Transform.Rotation = main.Transform.Rotation;
    }
}

/// <summary>Keeps the darkening overlay under the camera.</summary>
public sealed class MapAlphaAux : MyDebugableComponent
{
    public Vector3 myPos;

    protected override void LateUpdate()
    {
        if (Camera.Main is not { } main) return;
        Vector3 c = main.Transform.Position;
        myPos = new Vector3(c.X, Transform.Position.Y, c.Z);
        Transform.Position = myPos;
    }
}

/// <summary>Slow wobble and spin of a decoration.</summary>
public sealed class Rotation : MyDebugableComponent
{
    public float rotSpeedX = 0.5f, rotLengthX = 40, rotSpeedY = 2.5f, rotSpeedZ = 0.4f, rotLengthZ = 80;
    public Transform? tr;
    public Vector3 rotationStart;

    protected override void Awake()
    {
        tr = Transform;
        rotationStart = Transform.EulerAngles;
    }

    public static float PingPong(float t, float length) => length <= 0 ? 0 : length - MathF.Abs(t % (2 * length) - length);

    protected override void LateUpdate()
    {
        float t = (float)Host.Clock.Time;
        var e = new Vector3(
            rotationStart.X + rotSpeedX * (rotLengthX / 2 - PingPong(t, rotLengthX)),
            rotationStart.Y + t * rotSpeedY,
            rotationStart.Z + rotSpeedZ * (rotLengthZ / 2 - PingPong(t, rotLengthZ)));
        Transform.Rotation = MathUtil.Euler(e);
    }
}

/// <summary>A marker of board objects.</summary>
public sealed class MapObject : Component;

/// <summary>
/// A dotted arc of discs between two points, bulging upwards along a curve: the board's sea
/// crossings. <see cref="SetLine"/> builds the dots; they stay until the next build.
/// </summary>
public sealed class DottedLine : MyDebugableComponent
{
    public Vector3 startPoint, endPoint;
    public Color startColor = Color.White, endColor = Color.White;
    public AnimationCurve? curve;
    public float spacing = 1, height = 1, dotSize = 1;
    public List<Billboard> dots = new();

    public void SetLine()
    {
        foreach (var d in dots)
            if (d.Exists()) SceneObject.DestroyImmediate(d.SceneObject);
        dots = new List<Billboard>();
        float n = Vector3.Distance(startPoint, endPoint) * 10 / spacing;
        if (!(n > 0)) return;
        for (int i = 0; i < n; i++)
        {
            float t = i / n;
            var obj = new SceneObject("dot", Transform);
            var dot = obj.AddComponent<Billboard>();
            dot.Color = ByteLerp(startColor, endColor, t);
            dot.RenderQueue = 1;
            obj.Transform.Position = startPoint + (endPoint - startPoint) * t + Vector3.UnitY * ((curve?.Evaluate(t) ?? 0) * height);
            obj.Transform.LocalScale = new Vector3(dotSize);
            dots.Add(dot);
        }
    }

    private static Color ByteLerp(Color a, Color b, float t)
    {
        static float Ch(float x, float y, float t) => (int)(x * 255 + (y * 255 - x * 255) * t) / 255f;
        return new Color(Ch(a.R, b.R, t), Ch(a.G, b.G, t), Ch(a.B, b.B, t), Ch(a.A, b.A, t));
    }
}

/// <summary>
/// Keeps a world label's text at a world height: its pixel size follows the camera's distance
/// and field of view, scaled by the label's node (the zoom scaling of the name labels), never
/// below a legible minimum.
/// </summary>
public sealed class WorldTextSize : Component
{
    public float worldHeight = 0.8f;
    public float minPixels = 11;
    public float maxPixels = 42;
    /// <summary>When above 0, the widest the text may run, in world units: a longer text is set smaller.</summary>
    public float maxWorldWidth;
    /// <summary>The plates the text stands on: where even the smallest size runs wider than its room, they grow to hold it.</summary>
    public List<Billboard> room = new();
    private readonly List<Vector2> roomSizes = new();
    private WorldLabel? label;
    private string? measuredText;
    private float widthPerPixel;

    protected override void Awake() => label = GetComponent<WorldLabel>();

    protected override void LateUpdate()
    {
        if (!label.Exists() || Camera.Main is not { } cam) return;
        Vector3 p = Transform.Position + label.WorldOffset;
        // Seen from where the board was drawn: a pan over the kept picture leaves the sizes be.
        float depth = Vector3.Dot(p - cam.BoardEyePosition, cam.Transform.Forward);
        if (depth <= 0.01f) return;
        float pixelsPerUnit = Math.Max(1, Host.Screen.Height) / (2 * depth * MathF.Tan(cam.FieldOfView * MathUtil.Deg2Rad / 2));
        float size = Math.Clamp(worldHeight * Transform.LossyScale.Y * pixelsPerUnit, minPixels, maxPixels);
        if (maxWorldWidth > 0 && label.Text.Length > 0)
        {
            if (measuredText != label.Text)
            {
                measuredText = label.Text;
                widthPerPixel = Engine.Ui.FontLibrary.Measure(label.Text, 100, label.Style).X / 100;
            }
            // A text too wide for its room may go a little under the legible minimum.
            float fit = widthPerPixel > 0 ? maxWorldWidth * Transform.LossyScale.X * pixelsPerUnit / widthPerPixel : size;
            float least = 0.8f * minPixels;
            if (fit < size) size = MathF.Max(fit, least);
            Grow(fit < least && fit > 0 ? least / fit : 1);
        }
        if (MathF.Abs(label.FontSize - size) > 0.05f) label.FontSize = size;
    }

    private void Grow(float factor)
    {
        if (roomSizes.Count != room.Count)
        {
            roomSizes.Clear();
            foreach (var b in room) roomSizes.Add(b.Exists() ? b.Size : Vector2.Zero);
        }
        for (int i = 0; i < room.Count; i++)
            if (room[i].Exists()) room[i].Size = roomSizes[i] * factor;
    }
}

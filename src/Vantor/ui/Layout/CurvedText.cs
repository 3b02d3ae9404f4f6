using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.Ui;

/// <summary>
/// Bends a label along a curve: each character rides on the curve at its relative position
/// across the text and turns to the curve's slope. With the default curve the text forms an
/// arch 25 units high at its middle. The bend is renewed every half second, which picks up
/// text changes without laying out every frame.
/// </summary>
public class CurvedText : Component
{
    private const float Step = 0.0001f;

    public Text? textComponent;
    public AnimationCurve vertexCurve = new(new Keyframe(0, 0), new Keyframe(0.5f, 0.25f), new Keyframe(1, 0));
    public float curveScale = 100;
    public bool isRoutineRunning;
    public Routine? routineUpdateCurvature;

    protected override void Awake() => textComponent = GetComponent<Text>();

    protected override void Update()
    {
        if (isRoutineRunning) return;
        isRoutineRunning = true;
        routineUpdateCurvature = StartRoutine(UpdateLater());
    }

    // Deactivation stops the pending routine; without clearing the mark the bend would never run again.
    protected override void OnDisable()
    {
        StopRoutine(routineUpdateCurvature);
        routineUpdateCurvature = null;
        isRoutineRunning = false;
    }

    private IEnumerator UpdateLater()
    {
        yield return new WaitForSeconds(0.5f);
        UpdateCurveMesh();
        isRoutineRunning = false;
    }

    public void UpdateCurveMesh()
    {
        if (!textComponent.Exists()) textComponent = GetComponent<Text>();
        if (!textComponent.Exists()) return;
        textComponent.ForceMeshUpdate();
        var info = textComponent.TextInfo;
        if (info.CharacterCount == 0) return;
        var bounds = textComponent.TextBounds;
        float minX = bounds.XMin, span = bounds.XMax - bounds.XMin;
        if (span <= 0) return;
        var chars = info.Characters;
        for (int i = 0; i < chars.Length; i++)
        {
            ref var c = ref chars[i];
            if (!c.IsVisible) continue;
            var mid = new Vector2((c.BottomLeft.X + c.TopRight.X) / 2, c.Baseline);
            float x0 = (mid.X - minX) / span;
            float y0 = vertexCurve.Evaluate(x0) * curveScale;
            float y1 = vertexCurve.Evaluate(x0 + Step) * curveScale;
            var tangent = new Vector3(Step * span, y1 - y0, 0);
            tangent = tangent.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(tangent);
            float a = MathF.Acos(Math.Clamp(tangent.X, -1f, 1f)) * 57.29578f;
            float angle = y1 - y0 > 0 ? a : 360 - a;
            var m = Matrix4x4.CreateRotationZ(angle * 0.017453292f) * Matrix4x4.CreateTranslation(0, y0, 0);
            c.BottomLeft = Bend(c.BottomLeft, mid, m);
            c.TopLeft = Bend(c.TopLeft, mid, m);
            c.TopRight = Bend(c.TopRight, mid, m);
            c.BottomRight = Bend(c.BottomRight, mid, m);
        }
        textComponent.UpdateVertexData();
    }

    private static Vector2 Bend(Vector2 p, Vector2 mid, Matrix4x4 m)
    {
        var q = Vector3.Transform(new Vector3(p - mid, 0), m);
        return new Vector2(q.X, q.Y) + mid;
    }
}

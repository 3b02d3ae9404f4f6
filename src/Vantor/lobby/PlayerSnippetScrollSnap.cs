using Engine;
using Engine.Ui;

namespace Vantor;

/// <summary>
/// The seat-type carousel of a set-up card: three elements in type order (human, bot,
/// closed) that wrap round. A step moves the target index; the strip glides there each frame
/// and, once it has settled, reports the type the index stands for.
/// </summary>
public class PlayerSnippetScrollSnap : MyDebugableComponent
{
    public const int Elements = 3;
    public const int Closed = 2;
    /// <summary>Share of the remaining distance covered per second of frames: a glide of about a third of a second.</summary>
    public const float LerpSpeed = 16f;

    /// <summary>The veil shown over a closed seat.</summary>
    public SceneObject? alphaDisabled;
    /// <summary>The elements in type order; each is placed by the strip's position.</summary>
    public List<RectTransform> elements = new();
    public float elementWidth = 240;
    public CanvasGroup? canvasGroup;

    /// <summary>The target element; may leave 0..2 while wrapping.</summary>
    public int actualIndex;
    public bool isLerping;

    /// <summary>Fired with the seat type (0, 1 or 2) each time the carousel settles.</summary>
    public event Action<int>? onEndLerp;

    // The strip's current position, in elements.
    private float position;

    public float Position => position;

    /// <summary>Index into 0..2 of any whole index: −1 is 2, −2 is 1, 3 is 0.</summary>
    public static int TypeOf(int index) => ((index % Elements) + Elements) % Elements;

    /// <summary>Puts the strip on an element at once, without a glide or a report.</summary>
    public void SetupSnap(int index)
    {
        actualIndex = index;
        position = index;
        isLerping = false;
        if (alphaDisabled.Exists()) alphaDisabled.SetActive(TypeOf(index) == Closed);
        Place();
    }

    public void Next() => LerpTo(actualIndex + 1);

    public void Previous() => LerpTo(actualIndex - 1);

    /// <summary>Starts a glide to a whole index.</summary>
    public void LerpTo(int index)
    {
        if (isLerping) return;
        actualIndex = index;
        isLerping = true;
        if (canvasGroup.Exists()) canvasGroup.BlocksRaycasts = false;
    }

    public bool ShouldStopLerping() => MathF.Abs(position - actualIndex) < 0.001f;

    public void LerpToElement()
    {
        float k = MathF.Min(1, LerpSpeed * Time.UnscaledDeltaTime);
        position += (actualIndex - position) * k;
    }

    // After the other components' per-frame work.
    protected override void LateUpdate()
    {
        if (isLerping)
        {
            LerpToElement();
            if (ShouldStopLerping())
            {
                int index = TypeOf(actualIndex);
                // Back into 0..2, so the position never drifts far while wrapping.
                position = actualIndex = index;
                if (alphaDisabled.Exists()) alphaDisabled.SetActive(index == Closed);
                isLerping = false;
                if (canvasGroup.Exists()) canvasGroup.BlocksRaycasts = true;
                onEndLerp?.Invoke(index);
            }
        }
        Place();
    }

    // Each element sits at its offset from the strip's position, wrapped into −1.5..1.5.
    private void Place()
    {
        for (int i = 0; i < elements.Count; i++)
        {
            float d = i - position;
            d -= Elements * MathF.Floor((d + Elements / 2f) / Elements);
            if (elements[i].Exists()) elements[i].AnchoredPosition = new System.Numerics.Vector2(d * elementWidth, 0);
        }
    }
}

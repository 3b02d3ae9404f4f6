using System.Numerics;
using Engine;
using Engine.Ui;

namespace Vantor;

/// <summary>
/// Centres its object in the gap between a left rectangle and the start of a right-aligned
/// label's text.
/// </summary>
public class UIAnchorBetween : MyDebugableComponent
{
    public RectTransform? Left;
    public Text? Right;
    public RectTransform? rightRectT;
    public RectTransform? self;

    protected override void Awake() => self = SceneObject.RectTransform;

    public void Bind(RectTransform Left, Text Right)
    {
        this.Left = Left;
        this.Right = Right;
        rightRectT = Right.Exists() ? Right.RectTransform : null;
    }

    public void Resize()
    {
        if (!Left.Exists() || !Right.Exists() || !rightRectT.Exists() || !self.Exists()) return;
        // A label of one character (a placeholder) counts as empty.
        float textWidth = Right.Value.Length <= 1 ? 0 : Right.TextBounds.Width;
        float leftMax = Left.AnchoredPosition.X + Left.Rect.Width / 2;
        float rightMax = rightRectT.AnchoredPosition.X + rightRectT.Rect.Width / 2;
        float rightMin = rightMax - textWidth;
        self.AnchoredPosition = new Vector2((leftMax + rightMin) / 2, self.AnchoredPosition.Y);
    }
}

using Engine;
using Engine.Ui;

namespace Vantor.Zolt;

/// <summary>
/// The chat panel's drag handle: the panel follows the pointer sideways, within its bounds, and
/// on release slides open or closed by how far it was pulled. The map does not pan meanwhile.
/// </summary>
public sealed class DragChat : MyDebugableComponent, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public RectTransform? panel;
    /// <summary>Bounds of the panel's x before the canvas scale.</summary>
    public float minX = -616;
    public float maxX = 5;
    public CameraHandler? camHandler;
    public bool startDrag;
    public ZoltChatPanel? zoltChatPanel;

    private float Scale => zoltChatPanel.Exists() ? zoltChatPanel!.scaleFactor : 1f;

    protected override void Start()
    {
        if (!camHandler.Exists()) camHandler = CameraHandler.Instance;
        if (!zoltChatPanel.Exists()) zoltChatPanel = GetComponentInParent<ZoltChatPanel>();
        if (!panel.Exists() && zoltChatPanel.Exists()) panel = zoltChatPanel!.chatPanel;
    }

    protected override void LateUpdate()
    {
        if (!panel.Exists()) return;
        float s = Scale;
        var p = panel!.Position;
        float x = Math.Clamp(p.X, minX * s, maxX * s);
        if (x != p.X) panel.Position = p with { X = x };
    }

    public void OnPointerDown(PointerEventData e) => SetPan(false);

    public void OnBeginDrag(PointerEventData e)
    {
        SetPan(false);
        startDrag = true;
        ChatButtons.instance?.Hide();
    }

    public void OnDrag(PointerEventData e)
    {
        if (!panel.Exists()) return;
        var p = panel!.Position;
        panel.Position = p with { X = e.Position.X - (panel.Rect.Width + 60) * Scale };
    }

    public void OnPointerUp(PointerEventData e)
    {
        SetPan(true);
        if (!startDrag || !panel.Exists() || !zoltChatPanel.Exists()) return;
        // The flag means "was open" to the toggle that follows, so it slides the other way.
        zoltChatPanel!.isChatOpen = ClosesOnRelease(zoltChatPanel.isChatOpen, panel!.AnchoredPosition.X, panel.Rect.Width);
        zoltChatPanel.OnClickOpenPanel();
    }

    public void OnEndDrag(PointerEventData e) => startDrag = false;

    /// <summary>An open panel closes once pulled in past a tenth of its width; a closed one opens once pulled out past a tenth.</summary>
    public static bool ClosesOnRelease(bool wasOpen, float anchoredX, float width) => width * (wasOpen ? 0.1f : 0.9f) < -anchoredX;

    private void SetPan(bool on)
    {
        if (camHandler.Exists()) camHandler!.canPan = on;
    }
}

namespace Engine.Ui;

/// <summary>Clips the drawing and the pointer hits of an object's children to its rectangle.</summary>
public interface IClipper { }

/// <summary>
/// Clips children to the rectangle of the graphic on its object; that graphic itself draws
/// unless <see cref="ShowMaskGraphic"/> is off. The clip is the rectangle's screen bounds.
/// </summary>
public sealed class Mask : UiBehaviour, IClipper
{
    public bool ShowMaskGraphic { get; set; } = true;
}

/// <summary>Clips children to its own rectangle, with no graphic needed (scroll viewports).</summary>
public sealed class RectMask2D : UiBehaviour, IClipper { }

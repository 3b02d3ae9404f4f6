using Engine;

namespace Vantor.Zolt;

/// <summary>The member of the match controller that the popup stack's backdrop uses.</summary>
public partial class GameController
{
    /// <summary>The match screen's layer under popups, shown again when a backdrop click closes one.</summary>
    public SceneObject? canvasUnderPopUp;
}

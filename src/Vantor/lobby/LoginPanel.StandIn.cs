using Engine;
using Engine.Ui;
using Vantor;

/// <summary>The login panel of the mode-choice scene, as far as the mode choice reaches it; the account code builds it.</summary>
public partial class LoginPanel : MyDebugableComponent
{
    /// <summary>The two maps' login backdrops.</summary>
    public CanvasGroup? loginSceneClassic;
    public CanvasGroup? loginSceneRoma;

    /// <summary>Shows the current map's backdrop and runs the version check.</summary>
    [StandIn("showing the map's backdrop and running the version check")]
    public virtual void ShowPanel() { }
}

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
    public virtual void ShowPanel() { }
}

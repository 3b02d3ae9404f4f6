namespace Vantor;

/// <summary>What other screens ask of the mode-choice screen; the lobby code grows this class.</summary>
public partial class ChooseModeController : MyDebugableComponent
{
    /// <summary>Set before a change to the mode-choice scene: show the login panel as soon as it starts.</summary>
    public static bool showLoginOnStart;

    static ChooseModeController() => StaticReset.Register(() => showLoginOnStart = false);

    /// <summary>Hides the mode choice and shows the login panel (at once when instant).</summary>
    public virtual void OnChooseMapType(bool instant) { }
}

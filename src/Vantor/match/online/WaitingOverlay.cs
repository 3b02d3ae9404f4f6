using Engine;

namespace Vantor.Zolt;

/// <summary>
/// The overlay over the game scene while the connection of an online match is lost; a soft
/// rejoin or a refused rejoin removes it, and it goes with the scene.
/// </summary>
public static class WaitingOverlay
{
    public static SceneObject Show()
    {
        var template = EngineHost.Current.Resources.Load<SceneObject>(Quarnel.Waiting.TemplateName);
        var overlay = template is null ? new SceneObject(VantorSFS.CanvasWaitingTag) : SceneObject.Instantiate(template);
        overlay.Name = VantorSFS.CanvasWaitingTag;
        overlay.Tag = VantorSFS.CanvasWaitingTag;
        overlay.SetActive(true);
        return overlay;
    }
}

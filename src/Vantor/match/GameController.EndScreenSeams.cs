using Engine;

namespace Vantor.Zolt;

/// <summary>
/// The members of the match controller that the chat and the end-of-match screen read; the
/// controller's own code fills them in.
/// </summary>
public partial class GameController
{
    /// <summary>The client's match state.</summary>
    public GameState? gs { get; set; }

    /// <summary>Engine time at which the start sequence finished.</summary>
    public static float startGameTime;

    /// <summary>The match canvas.</summary>
    public SceneObject? canvasGame;

    /// <summary>The online and the offline chat canvas.</summary>
    public SceneObject? chatCanvas, chatCanvasOffline;

    /// <summary>False without a controller; else true unless the authority reports online.</summary>
    public static bool IsPlayingOffline => Instance is { } c && !(c.SERVER?.IsOnline ?? false);

    public static bool IsPlayingOnline => !IsPlayingOffline;
}

using Engine;

namespace Vantor.Zolt;

/// <summary>The members of the match controller that the dice, the soldiers and the elimination screens read.</summary>
public partial class GameController
{
    public CameraShake? cameraShake;
    public TroopLostFeedBackSystem? troopLostFeedBackSystem;
    public EliminatedPlayer? eliminatedPlayer;
    public EliminatedAnimation? eliminatedAnimation;

    public bool useParticlesAnimations = true;

    /// <summary>The epic-battle header: y 0 shown, 220 hidden.</summary>
    public RectTransform? HeaderEpicBattle;

    // Effect pools: an active object is busy.
    public List<SceneObject> smallExplosionParticles = new();
    public List<SceneObject> mediumExplosionParticles = new();
    public List<SceneObject> bigExplosionParticles = new();
    public List<SceneObject> shootParticles = new();
    public List<SceneObject> smokeParticles = new();
    public List<SceneObject> conquistFlags = new();
}

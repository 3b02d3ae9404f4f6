/*
 * Keeps one live controller per slot and routes each named sound to the audio service. Awake
 * registers the newest controller, and other code reaches it through Instance. Update polls the
 * music every frame, so a clip that ends needs no callback to bring the theme back. Victory and
 * defeat raise lockPlayGameClip, which stops that polling from restarting the theme.
 */
using Engine;
using Engine.Audio;
using Quarnel;

/// <summary>
/// The match scene's table of sounds. Music goes through the audio service at volume 0.6;
/// when the music falls silent the gameplay theme comes back, unless a victory or a defeat
/// locked it out.
/// </summary>
public class SoundController : MyDebugableComponent
{
    private const float MusicVolume = 0.6f;

    private static SoundController? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
    private static readonly HostLocal<SoundController?> instanceSlot = new();

    public AudioClip? gamePlayClip;
    public AudioClip? fatalityClip;
    public AudioClip? epicClip;
    public AudioClip? defeatedClip;
    public AudioClip? victoryClip;
    public AudioClip? attackClip;
    public AudioClip? attackEpicClip;
    public AudioClip? fortifyClip;
    public AudioClip? startMoveClip;
    public AudioClip? startTurnClip;
    public AudioClip? objectiveTurnClip;
    public AudioClip? cardsTurnClip;
    public AudioClip? explosionClip;
    public AudioClip? fatalityVoiceClip;
    public AudioClip? attackDiceClip;
    public AudioClip? AttackInferno;

    /// <summary>
    /// Read only by Update. Nothing in this class sets it back to false.
    /// </summary>
    public bool lockPlayGameClip;

    public static SoundController? Instance
    {
        get
        {
            // Exists rather than a null test, because a destroyed controller can still be
            // referenced and must count as absent.
            if (instance.Exists()) return instance;
            error("Need to implement SoundController on scene!");
            // Callers must handle null: a missing controller is traced, not thrown.
            return null;
        }
    }

    protected override void Awake()
    {
        // The newcomer wins, and the earlier holder's whole scene object goes, not just this
        // component. The reference check keeps a controller that is already registered from
        // destroying itself.
        if (instance.Exists() && !ReferenceEquals(instance, this)) SceneObject.Destroy(instance.SceneObject);
        instance = this;
    }

    protected override void Update()
    {
        if (!Audio.BGMIsPlayingSomething() && !lockPlayGameClip) PlayGamePlayClip();
    }

    /// <summary>
    /// Does not look at the lock, so a direct call starts the theme even after a victory or defeat.
    /// </summary>
    public void PlayGamePlayClip() => Audio.PlayBGM(gamePlayClip, MusicVolume, 1f, true);
    public void PlayFatalityClip() => Audio.PlayBGM(fatalityClip, MusicVolume, 1f, false);
    /// <summary>
    /// Leaves the lock alone, as the fatality clip does, so Update returns to the theme once this
    /// falls silent.
    /// </summary>
    public void PlayEpicClip() => Audio.PlayBGM(epicClip, MusicVolume, 1f, false);

    public void PlayDefeatedClip()
    {
        lockPlayGameClip = true;
        Audio.PlayBGM(defeatedClip, MusicVolume, 1f, false);
    }

    public void PlayVictoryClip()
    {
        // Without this, the first Update after the clip ends would start the theme over the
        // result.
        lockPlayGameClip = true;
        Audio.PlayBGM(victoryClip, MusicVolume, 1f, false);
    }

    /// <summary>
    /// Neither sets nor clears the lock: after a victory, silence following this clip stays silent.
    /// </summary>
    public void PlayOtherClip(AudioClip? clip) => Audio.PlayBGM(clip, MusicVolume, 1f, true);

    // Effects that may overlap.
    public void PlayAttackSFX() => Audio.Play(attackClip, 1f, 1f);
    public void PlayAttackEpicSFX() => Audio.Play(attackEpicClip, 1f, 1f);
    public void PlayStartTurnSFX() => Audio.Play(startTurnClip, 1f, 1f);
    public void PlayExplosionSFX() => Audio.Play(explosionClip, 1f, 1f);
    public void PlayCardsTurnSFX() => Audio.Play(cardsTurnClip, 1f, 1f);
    public void PlayDiceAttack() => Audio.Play(attackDiceClip, 1f, 1f);
    public void PlayAttackInferno() => Audio.Play(AttackInferno, 1f, 1f);

    // Effects dropped while the previous one still sounds.
    public void PlayFortifySFX() => Audio.PlaySFXUnique(fortifyClip, 1f, 1f);
    /// <summary>
    /// Plays startMoveClip; the method and field names differ.
    /// </summary>
    public void PlayMoveTroopsSFX() => Audio.PlaySFXUnique(startMoveClip, 1f, 1f);
    public void PlayFatalityVoiceSFX() => Audio.PlaySFXUnique(fatalityVoiceClip, 1f, 1f);
    public void PlayObjectiveTurnSFX() => Audio.PlaySFXUnique(objectiveTurnClip, 1f, 1f);
}

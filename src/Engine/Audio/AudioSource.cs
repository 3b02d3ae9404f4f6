namespace Engine.Audio;

/// <summary>
/// Plays clips on its object: one main voice (<see cref="Play"/>, looping or not) and any
/// number of overlapping one-shots, all routed through an optional mixer group. Its timeline
/// runs on unscaled time, so pausing the game does not pause the music. Disabling the
/// component or its object stops it.
/// </summary>
public sealed class AudioSource : Component
{
    internal Voice? main;
    internal List<Voice> shots = new();
    internal Fade? fade;
    private float volume = 1, pitch = 1;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? volume : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed and pitch together, 0.05 to 3.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsNaN(value) ? pitch : Math.Clamp(value, 0.05f, 3f);
    }

    public bool Loop { get; set; }
    /// <summary>Silences the source; its timeline runs on.</summary>
    public bool Mute { get; set; }
    public AudioMixerGroup? OutputAudioMixerGroup { get; set; }

    /// <summary>Whether anything is sounding: the main clip or a one-shot.</summary>
    public bool IsPlaying => main is not null || shots.Count > 0;

    /// <summary>Seconds into the main clip.</summary>
    public float Time => main is null ? 0 : (float)main.Playhead;

    public bool IsFading => fade is not null;

    /// <summary>Plays <see cref="Clip"/> from its beginning, replacing what the main voice played.</summary>
    public void Play()
    {
        var sys = AudioSystem.For(Host);
        if (main is not null) sys.End(main);
        main = null;
        if (Clip is null || !IsActiveAndEnabled) return;
        main = sys.Begin(this, Clip, 1f, oneShot: false);
    }

    /// <summary>Plays a clip once over whatever is playing, at volume times the scale.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled) return;
        shots.Add(AudioSystem.For(Host).Begin(this, clip, Math.Clamp(volumeScale, 0f, 1f), oneShot: true));
    }

    /// <summary>Stops the main voice, the one-shots and any cross-fade.</summary>
    public void Stop()
    {
        fade = null;
        // Never installs audio: a source that never played has nothing to stop.
        var sys = OwnerOrNull?.HostOrNull?.GetSystem<AudioSystem>();
        if (sys is null) return;
        if (main is not null) sys.End(main);
        main = null;
        foreach (var s in shots.ToArray()) sys.End(s);
        shots.Clear();
    }

    /// <summary>
    /// Fades the playing clip out over the first half of the time, then starts the new clip
    /// and fades it in to the target volume over the second half, ending exactly on it; all
    /// in real time. When nothing plays, the new clip starts at once at the target volume.
    /// </summary>
    public void CrossFade(AudioClip clip, float targetVolume, float seconds, bool loop)
    {
        targetVolume = Math.Clamp(targetVolume, 0f, 1f);
        if (main is null || seconds <= 0)
        {
            fade = null;
            Clip = clip;
            Loop = loop;
            Volume = targetVolume;
            Play();
            return;
        }
        fade = new Fade(clip, targetVolume, seconds / 2, Host.Clock.UnscaledTime, volume, loop);
        AudioSystem.For(Host).AddFade(this);
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnCloned(Component source, CloneMap map)
    {
        // A copy starts silent: voices belong to the original.
        main = null;
        shots = new();
        fade = null;
    }

    internal float Gain(Voice v)
    {
        if (Mute || !IsActiveAndEnabled) return 0;
        float g = volume * v.Scale;
        if (OutputAudioMixerGroup is { } group) g *= group.Gain;
        return g;
    }

    internal sealed record Fade(AudioClip Clip, float Target, float Half, double Start, float From, bool Loop)
    {
        public bool Switched { get; set; }
    }
}

/// <summary>One sounding clip of a source on the engine's timeline.</summary>
internal sealed class Voice(AudioSource source, AudioClip clip, float scale, bool oneShot, double now)
{
    public AudioSource Source { get; } = source;
    public AudioClip Clip { get; } = clip;
    public float Scale { get; } = scale;
    public bool OneShot { get; } = oneShot;
    public double Playhead { get; set; }
    public double LastTime { get; set; } = now;
    public int BackendId { get; set; }
    public bool Loops => !OneShot && Source.Loop;
}

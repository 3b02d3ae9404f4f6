namespace Engine.Audio;

/// <summary>Decibels and linear gain: gain = 10^(dB/20); the mixer's floor of -80 dB is silence.</summary>
public static class Decibels
{
    public const float Floor = -80f;
    public const float Ceiling = 20f;

    public static float ToGain(float db) => db <= Floor || float.IsNaN(db) ? 0f : MathF.Pow(10f, MathF.Min(db, Ceiling) / 20f);

    public static float FromGain(float gain) => gain <= 0 ? Floor : MathF.Max(Floor, 20f * MathF.Log10(gain));
}

/// <summary>An output of the mixer: its volume in decibels and a mute, applied to every source routed to it.</summary>
public sealed class AudioMixerGroup
{
    private float volumeDb;

    internal AudioMixerGroup(AudioMixer mixer, string name)
    {
        Mixer = mixer;
        Name = name;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }

    public float VolumeDb
    {
        get => volumeDb;
        set => volumeDb = float.IsNaN(value) ? volumeDb : Math.Clamp(value, Decibels.Floor, Decibels.Ceiling);
    }

    public bool Mute { get; set; }
    public float Gain => Mute ? 0f : Decibels.ToGain(volumeDb);

    public override string ToString() => $"{Mixer.Name}/{Name}";
}

/// <summary>
/// Our own mixer, since raylib has none: named groups whose decibel volumes are exposed as
/// named parameters. The default mixer has groups "BGM" (music) and "SFX" (effects) with
/// parameters "volumeBGM" and "volumeSFX".
/// </summary>
public sealed class AudioMixer
{
    private readonly List<AudioMixerGroup> groups = new();
    private readonly Dictionary<string, AudioMixerGroup> exposed = new(StringComparer.Ordinal);

    public AudioMixer(string name = "AudioMixer") => Name = name;

    public string Name { get; }
    public IReadOnlyList<AudioMixerGroup> Groups => groups;

    public static AudioMixer CreateDefault()
    {
        var m = new AudioMixer();
        foreach (var g in new[] { "BGM", "SFX" })
            m.Expose("volume" + g, m.AddGroup(g));
        return m;
    }

    public AudioMixerGroup AddGroup(string name)
    {
        var g = new AudioMixerGroup(this, name);
        groups.Add(g);
        return g;
    }

    /// <summary>Makes a group's volume settable by a parameter name.</summary>
    public void Expose(string parameter, AudioMixerGroup group) => exposed[parameter] = group;

    /// <summary>Groups whose name contains the text, in the mixer's order.</summary>
    public AudioMixerGroup[] FindMatchingGroups(string text) =>
        groups.Where(g => g.Name.Contains(text, StringComparison.Ordinal)).ToArray();

    /// <summary>Sets an exposed decibel parameter; false when there is no such parameter.</summary>
    public bool SetFloat(string parameter, float db)
    {
        if (!exposed.TryGetValue(parameter, out var g)) return false;
        g.VolumeDb = db;
        return true;
    }

    public bool GetFloat(string parameter, out float db)
    {
        db = 0;
        if (!exposed.TryGetValue(parameter, out var g)) return false;
        db = g.VolumeDb;
        return true;
    }
}

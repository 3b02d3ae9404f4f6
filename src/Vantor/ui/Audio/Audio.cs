using System.Collections;
using Engine;
using Engine.Audio;
using Vantor;

namespace Quarnel;

/// <summary>
/// The game's one sound service: music on one channel, effects on another, per-channel
/// volume and mute kept in the local store, effect clips cached by name, and a music switch
/// with a short stepped cross-fade. Its sources live on the persistent object "AudioManager",
/// made on first use.
/// </summary>
public static class Audio
{
    public enum Channel { BGM = 0, SFX = 1 }

    public const string ObjectName = "AudioManager";
    public const string MixerResource = "AudioMixer";
    public const float FadeTime = 0.5f;
    // One step of the cross-fade, in milliseconds of real time.
    private const int FadeStepMs = 50;

    private static SceneObject? audioObject { get => audioObjectSlot.Value; set => audioObjectSlot.Value = value; }
    private static readonly HostLocal<SceneObject?> audioObjectSlot = new();
    private static AudioManager? manager { get => managerSlot.Value; set => managerSlot.Value = value; }
    private static readonly HostLocal<AudioManager?> managerSlot = new();
    private static AudioMixer? mixer { get => mixerSlot.Value; set => mixerSlot.Value = value; }
    private static readonly HostLocal<AudioMixer?> mixerSlot = new();
    private static AudioSource? bgmSource { get => bgmSourceSlot.Value; set => bgmSourceSlot.Value = value; }
    private static readonly HostLocal<AudioSource?> bgmSourceSlot = new();
    private static AudioSource? sfxSource { get => sfxSourceSlot.Value; set => sfxSourceSlot.Value = value; }
    private static readonly HostLocal<AudioSource?> sfxSourceSlot = new();
    private static AudioSource? uniqueSource { get => uniqueSourceSlot.Value; set => uniqueSourceSlot.Value = value; }
    private static readonly HostLocal<AudioSource?> uniqueSourceSlot = new();
    private static List<AudioSource> extraSources => extraSourcesSlot.Value;
    private static readonly HostLocal<List<AudioSource>> extraSourcesSlot = new(() => new());
    private static Routine? crossFade { get => crossFadeSlot.Value; set => crossFadeSlot.Value = value; }
    private static readonly HostLocal<Routine?> crossFadeSlot = new();

    /// <summary>Effect clips by name; a name without a resource is kept as null so it is not looked up again.</summary>
    public static Dictionary<string, AudioClip?> cachedSFXs => cachedSFXsSlot.Value;
    private static readonly HostLocal<Dictionary<string, AudioClip?>> cachedSFXsSlot = new(() => new(StringComparer.Ordinal));

    private static void Forget()
    {
        audioObject = null;
        manager = null;
        mixer = null;
        bgmSource = sfxSource = uniqueSource = null;
        extraSources.Clear();
        crossFade = null;
        cachedSFXs.Clear();
    }

    public static string VolumeKey(Channel c) => "volume" + c;
    public static string MuteKey(Channel c) => "mute" + c;

    public static AudioMixer Mixer { get { Ensure(); return mixer!; } }
    public static AudioSource MusicSource { get { Ensure(); return bgmSource!; } }
    public static AudioSource EffectsSource { get { Ensure(); return sfxSource!; } }
    public static AudioSource UniqueSource { get { Ensure(); return uniqueSource!; } }
    public static IReadOnlyList<AudioSource> ExtraSources { get { Ensure(); return extraSources; } }

    /// <summary>Whether a cross-fade of the music is under way.</summary>
    public static bool IsCrossFading => crossFade is { IsRunning: true };

    // The sources belong to one host's world: a new host (a test, a restart) builds them anew.
    private static void Ensure()
    {
        if (audioObject.Exists() && audioObject.HostOrNull() == EngineHost.CurrentOrNull) return;
        Init(0);
    }

    /// <summary>Builds the audio object with n extra effect sources; nothing when it exists.</summary>
    public static void Init(int extraEffectSources)
    {
        var host = EngineHost.Current;
        if (audioObject.Exists() && audioObject.HostOrNull() == host) return;
        Forget();
        var system = AudioSystem.For(host);
        mixer = Resources.Load<AudioMixer>(MixerResource) ?? system.Mixer;
        audioObject = new SceneObject(ObjectName);
        SceneObject.DontDestroyOnLoad(audioObject);
        manager = audioObject.AddComponent<AudioManager>();

        bgmSource = audioObject.AddComponent<AudioSource>();
        bgmSource.OutputAudioMixerGroup = Group("BGM");
        for (int i = 0; i < extraEffectSources; i++) CreateAudioSource();
        uniqueSource = EffectSource();
        sfxSource = EffectSource();

        SetVolume(Channel.BGM, Stored(VolumeKey(Channel.BGM), 1f));
        SetVolume(Channel.SFX, Stored(VolumeKey(Channel.SFX), 1f));
        SetMute(Channel.BGM, Stored(MuteKey(Channel.BGM), false));
        SetMute(Channel.SFX, Stored(MuteKey(Channel.SFX), false));
    }

    private static T Stored<T>(string key, T fallback) =>
        LocalData.HasKey(key) && LocalData.storage[key] is T value ? value : fallback;

    private static AudioMixerGroup? Group(string name) => mixer!.FindMatchingGroups(name).FirstOrDefault();

    private static AudioSource EffectSource()
    {
        var s = audioObject!.AddComponent<AudioSource>();
        s.OutputAudioMixerGroup = Group("SFX");
        s.Loop = false;
        s.Mute = Stored(MuteKey(Channel.SFX), false);
        return s;
    }

    /// <summary>One more effect source on the audio object, muted when effects are.</summary>
    public static AudioSource CreateAudioSource()
    {
        if (!audioObject.Exists()) Ensure();
        var s = EffectSource();
        extraSources.Add(s);
        return s;
    }

    /// <summary>Holds the value to 0..1, sets the channel to value × 80 − 80 dB and stores the value.</summary>
    public static void SetVolume(Channel channel, float value)
    {
        Ensure();
        value = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
        mixer!.SetFloat(VolumeKey(channel), value * 80f - 80f);
        StoredDataNotices.Written(LocalData.Set(VolumeKey(channel), value));
    }

    /// <summary>Mutes the music, or every effect source; the choice is stored.</summary>
    public static void SetMute(Channel channel, bool value)
    {
        Ensure();
        if (channel == Channel.SFX)
        {
            sfxSource!.Mute = value;
            uniqueSource!.Mute = value;
            foreach (var s in extraSources) s.Mute = value;
        }
        else bgmSource!.Mute = value;
        StoredDataNotices.Written(LocalData.Set(MuteKey(channel), value));
    }

    public static bool BGMIsPlayingSomething()
    {
        Ensure();
        return bgmSource!.IsPlaying;
    }

    /// <summary>
    /// Starts the music at once when none plays; otherwise cross-fades to it over 0.5 s,
    /// keeping the music's pitch. A switch during a fade takes over from where that fade was.
    /// </summary>
    public static void PlayBGM(AudioClip? clip, float volume, float pitch, bool loop)
    {
        Ensure();
        var source = bgmSource!;
        if (crossFade is { IsRunning: true })
        {
            crossFade.Stop();
            crossFade = null;
        }
        if (!source.IsPlaying)
        {
            source.Clip = clip;
            source.Loop = loop;
            source.Volume = volume;
            source.Pitch = pitch;
            source.Play();
            return;
        }
        crossFade = manager!.StartRoutine(CrossFade(source, clip, volume, FadeTime, loop));
    }

    // Steps of 50 ms on real time: down over the first half, switch, up over the second.
    private static IEnumerator CrossFade(AudioSource source, AudioClip? clip, float volume, float fadeTime, bool loop)
    {
        int m = (int)(fadeTime * 1000);
        float steps = m * 0.5f / FadeStepMs;
        float down = source.Volume / steps;
        float up = volume / steps;
        int elapsed = 0;
        for (; elapsed < m / 2; elapsed += FadeStepMs)
        {
            source.Volume -= down;
            yield return new WaitForSecondsRealtime(FadeStepMs / 1000f);
        }
        source.Clip = clip;
        source.Loop = loop;
        source.Play();
        while (elapsed > 0)
        {
            source.Volume += up;
            yield return new WaitForSecondsRealtime(FadeStepMs / 1000f);
            elapsed -= FadeStepMs;
        }
        source.Volume = volume;
        crossFade = null;
    }

    /// <summary>Plays a clip by resource name once on the effects source; cached when asked, misses too.</summary>
    public static void Play(string clipName, float volume = 1f, float pitch = 1f, bool cache = true)
    {
        Ensure();
        if (!cachedSFXs.TryGetValue(clipName, out var clip))
        {
            clip = Resources.Load<AudioClip>(clipName);
            if (cache) cachedSFXs[clipName] = clip;
        }
        Play(clip, volume, pitch);
    }

    /// <summary>Plays a clip once on the effects source, over whatever still sounds there.</summary>
    public static void Play(AudioClip? clip, float volume, float pitch)
    {
        Ensure();
        var s = sfxSource!;
        s.Clip = clip;
        s.Volume = volume;
        s.Pitch = pitch;
        if (clip is not null) s.PlayOneShot(clip);
    }

    /// <summary>Plays on the unique source; dropped while that source still sounds.</summary>
    public static void PlaySFXUnique(AudioClip? clip, float volume, float pitch)
    {
        Ensure();
        var s = uniqueSource!;
        if (s.IsPlaying) return;
        s.Clip = clip;
        s.Volume = volume;
        s.Pitch = pitch;
        s.Play();
    }

    /// <summary>The click of every button.</summary>
    public static void PlayClick() => Play(SoundBank.Click, 1f, 1f, true);

    private static EngineHost? HostOrNull(this SceneObject o)
    {
        try { return o.Host; }
        catch (InvalidOperationException) { return null; }
    }
}

/// <summary>The audio object's own component: it runs the music's cross-fades.</summary>
public sealed class AudioManager : Component;

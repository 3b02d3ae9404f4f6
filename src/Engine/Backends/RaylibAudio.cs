using Engine.Audio;
using Raylib_cs;

namespace Engine.Backends;

/// <summary>The window backend opens the audio device too, when the machine has one.</summary>
public sealed partial class RaylibBackend : IAudioDeviceProvider
{
    public IAudioBackend? OpenAudio() => RaylibAudioBackend.TryOpen();
}

/// <summary>
/// Voices as raylib sounds: each clip is loaded once as a sound, and every voice plays an alias
/// of it, so one-shots of the same clip overlap. Aliases are reused once silent.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    private readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, Stack<Sound>> idle = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, (AudioClip Clip, Sound Alias)> voices = new();
    private int next;
    private bool open = true;

    private RaylibAudioBackend() { }

    public static RaylibAudioBackend? TryOpen()
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady()) return null;
        return new RaylibAudioBackend();
    }

    public string Name => "raylib";
    public bool IsAudible => open;

    public int Start(AudioClip clip, float gain, float pitch)
    {
        int id = ++next;
        var alias = Take(clip);
        Raylib.SetSoundVolume(alias, Math.Clamp(gain, 0f, 1f));
        Raylib.SetSoundPitch(alias, pitch);
        Raylib.PlaySound(alias);
        voices[id] = (clip, alias);
        return id;
    }

    public void Update(int voice, float gain, float pitch)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        Raylib.SetSoundVolume(v.Alias, Math.Clamp(gain, 0f, 1f));
        Raylib.SetSoundPitch(v.Alias, pitch);
    }

    public void Restart(int voice)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        Raylib.StopSound(v.Alias);
        Raylib.PlaySound(v.Alias);
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.Alias);
        idle[v.Clip].Push(v.Alias);
    }

    private Sound Take(AudioClip clip)
    {
        if (!sounds.TryGetValue(clip, out var baseSound))
        {
            baseSound = Load(clip);
            sounds[clip] = baseSound;
            idle[clip] = new Stack<Sound>();
        }
        var pool = idle[clip];
        return pool.Count > 0 ? pool.Pop() : Raylib.LoadSoundAlias(baseSound);
    }

    private static Sound Load(AudioClip clip)
    {
        short[] pcm = clip.ToPcm16();
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length, // frames, in raylib 5
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // The sound copies the samples into its own buffer.
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        foreach (var (_, alias) in voices.Values) Raylib.StopSound(alias);
        foreach (var (clip, pool) in idle)
            foreach (var alias in pool) Raylib.UnloadSoundAlias(alias);
        foreach (var (_, alias) in voices.Values) Raylib.UnloadSoundAlias(alias);
        voices.Clear();
        foreach (var s in sounds.Values) Raylib.UnloadSound(s);
        sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}

namespace Engine.Audio;

/// <summary>
/// Where voices sound. The engine keeps the timeline (playheads, ends, loops) itself and tells
/// the backend only to start, adjust, restart and stop voices, so every backend, silent or
/// not, plays the same timeline.
/// </summary>
public interface IAudioBackend : IDisposable
{
    string Name { get; }
    /// <summary>True when sound reaches a device.</summary>
    bool IsAudible { get; }
    /// <summary>Starts a clip from its beginning; returns the voice's id.</summary>
    int Start(AudioClip clip, float gain, float pitch);
    void Update(int voice, float gain, float pitch);
    /// <summary>Plays the voice's clip again from its beginning (a loop wrapping).</summary>
    void Restart(int voice);
    void Stop(int voice);
}

/// <summary>A platform backend that can open an audio device; null when there is none.</summary>
public interface IAudioDeviceProvider
{
    IAudioBackend? OpenAudio();
}

/// <summary>No device: keeps what it was told, so tests can read what would be heard.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, NullVoice> voices = new();
    private int next;

    public string Name => "null";
    public bool IsAudible => false;

    /// <summary>Voices sounding now, by id.</summary>
    public IReadOnlyDictionary<int, NullVoice> Voices => voices;
    public int Started { get; private set; }
    public int Restarts { get; private set; }

    public int Start(AudioClip clip, float gain, float pitch)
    {
        int id = ++next;
        voices[id] = new NullVoice(clip, gain, pitch);
        Started++;
        return id;
    }

    public void Update(int voice, float gain, float pitch)
    {
        if (voices.TryGetValue(voice, out var v)) voices[voice] = v with { Gain = gain, Pitch = pitch };
    }

    public void Restart(int voice)
    {
        if (voices.ContainsKey(voice)) Restarts++;
    }

    public void Stop(int voice) => voices.Remove(voice);

    public void Dispose() => voices.Clear();
}

public readonly record struct NullVoice(AudioClip Clip, float Gain, float Pitch);

namespace Engine.Audio;

/// <summary>
/// The host's audio: the mixer, the backend and the timeline of every voice. A frame system at
/// the end of each frame moves the playheads on by unscaled time times pitch, ends or wraps
/// voices at their clip's end, runs cross-fades and sends each voice its gain. The backend is
/// the platform's audio device when one opens, otherwise a silent one with the same timeline.
/// </summary>
public sealed class AudioSystem : IFrameSystem, IDisposable
{
    private readonly EngineHost host;
    private readonly List<Voice> voices = new();
    private readonly List<AudioSource> fading = new();
    private readonly List<AudioSource> fadeBatch = new();

    private AudioSystem(EngineHost host, IAudioBackend backend, AudioMixer mixer)
    {
        this.host = host;
        Backend = backend;
        Mixer = mixer;
    }

    public IAudioBackend Backend { get; }
    public AudioMixer Mixer { get; }
    /// <summary>Voices sounding now (main voices and one-shots).</summary>
    public int VoiceCount => voices.Count;

    /// <summary>The host's audio, installed on first use with the device backend when there is one.</summary>
    public static AudioSystem For(EngineHost host) => host.GetSystem<AudioSystem>() ?? Install(host);

    /// <summary>
    /// Installs the audio of a host with a given backend (or the platform's, else the silent
    /// one), registers its mixer as the resource "AudioMixer" and the built-in clips by name,
    /// and starts making those clips in the background.
    /// </summary>
    public static AudioSystem Install(EngineHost host, IAudioBackend? backend = null, AudioMixer? mixer = null)
    {
        if (host.GetSystem<AudioSystem>() is { } existing) return existing;
        backend ??= OpenDevice(host) ?? new NullAudioBackend();
        var sys = new AudioSystem(host, backend, mixer ?? AudioMixer.CreateDefault());
        host.AddSystem(FramePhase.EndOfFrame, sys);
        host.Resources.RegisterAsset("AudioMixer", () => sys.Mixer);
        SoundBank.Register(host.Resources);
        SoundBank.WarmUp();
        return sys;
    }

    private static IAudioBackend? OpenDevice(EngineHost host)
    {
        if (host.Backend is not IAudioDeviceProvider p) return null;
        try { return p.OpenAudio(); }
        catch (Exception e)
        {
            EngineLog.Warning($"No audio device, playing silently: {e.Message}");
            return null;
        }
    }

    internal Voice Begin(AudioSource source, AudioClip clip, float scale, bool oneShot)
    {
        var v = new Voice(source, clip, scale, oneShot, host.Clock.UnscaledTime);
        voices.Add(v);
        v.BackendId = Backend.Start(clip, source.Gain(v), source.Pitch);
        return v;
    }

    internal void End(Voice v)
    {
        if (!voices.Remove(v)) return;
        Backend.Stop(v.BackendId);
    }

    public void Tick(EngineHost h)
    {
        double now = h.Clock.UnscaledTime;
        RunFades(now);
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            var src = v.Source;
            if (!src.IsActiveAndEnabled)
            {
                Finish(v);
                continue;
            }
            double dt = now - v.LastTime;
            v.LastTime = now;
            v.Playhead += dt * src.Pitch;
            double len = v.Clip.Length;
            if (v.Playhead >= len)
            {
                if (v.Loops && len > 0)
                {
                    v.Playhead %= len;
                    Backend.Restart(v.BackendId);
                }
                else
                {
                    Finish(v);
                    continue;
                }
            }
            Backend.Update(v.BackendId, src.Gain(v), src.Pitch);
        }
    }

    private void Finish(Voice v)
    {
        End(v);
        var src = v.Source;
        if (ReferenceEquals(src.main, v)) src.main = null;
        else src.shots.Remove(v);
    }

    internal void AddFade(AudioSource src)
    {
        if (!fading.Contains(src)) fading.Add(src);
    }

    private void RunFades(double now)
    {
        if (fading.Count == 0) return;
        fadeBatch.Clear();
        fadeBatch.AddRange(fading);
        foreach (var src in fadeBatch)
        {
            if (src.fade is not { } f || !src.IsActiveAndEnabled)
            {
                fading.Remove(src); // stopped, disabled or destroyed
                continue;
            }
            double t = now - f.Start;
            if (t < f.Half)
            {
                src.Volume = f.From * (float)(1 - t / f.Half);
                continue;
            }
            if (!f.Switched)
            {
                f.Switched = true;
                src.Clip = f.Clip;
                src.Loop = f.Loop;
                src.Volume = 0;
                src.Play();
            }
            double u = (t - f.Half) / f.Half;
            if (u >= 1)
            {
                src.Volume = f.Target; // exactly the target, not the last step's rounding
                src.fade = null;
                fading.Remove(src);
            }
            else src.Volume = f.Target * (float)u;
        }
    }

    public void Dispose()
    {
        foreach (var v in voices.ToArray()) Backend.Stop(v.BackendId);
        voices.Clear();
        Backend.Dispose();
    }
}

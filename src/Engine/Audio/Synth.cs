using System.Globalization;

namespace Engine.Audio;

public enum Waveform { Sine, Triangle, Saw, Square }

/// <summary>
/// How a tone sounds: amplitude envelope (seconds, sustain level), a low-pass whose cutoff
/// opens by <see cref="CutoffSweep"/> at the attack and closes again, vibrato in semitones, and
/// a second oscillator detuned by cents for width.
/// </summary>
public readonly record struct ToneShape(
    float Attack = 0.01f, float Decay = 0.1f, float Sustain = 0.7f, float Release = 0.2f,
    float Cutoff = 0, float CutoffSweep = 0, float SweepTime = 0.2f,
    float Vibrato = 0, float VibratoRate = 5, float Detune = 0);

/// <summary>
/// A mono buffer being composed. A looping track wraps whatever runs past its end (note tails,
/// reverb) back to its start, so the clip loops without a seam.
/// </summary>
public sealed class SynthTrack
{
    public SynthTrack(float seconds, bool loop = false, int sampleRate = Synth.SampleRate)
    {
        Rate = sampleRate;
        Loop = loop;
        Data = new float[Math.Max(1, (int)MathF.Round(seconds * sampleRate))];
    }

    public float[] Data { get; }
    public int Rate { get; }
    public bool Loop { get; }
    public int Length => Data.Length;

    public int Index(double seconds) => (int)Math.Round(seconds * Rate);

    public void Add(int i, float v)
    {
        if (Loop) i = ((i % Data.Length) + Data.Length) % Data.Length;
        else if ((uint)i >= (uint)Data.Length) return;
        Data[i] += v;
    }
}

/// <summary>Sound-making primitives: oscillators, drums, plucks, bells, reverb and level control.</summary>
public static class Synth
{
    public const int SampleRate = 44100;

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>A note name like "C4", "F#5" or "Bb3" as a MIDI number.</summary>
    public static int Note(string name)
    {
        int[] steps = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G
        int letter = char.ToUpperInvariant(name[0]) - 'A';
        if ((uint)letter > 6) throw new FormatException($"Bad note '{name}'");
        int i = 1, n = steps[letter];
        while (i < name.Length && name[i] is '#' or 'b')
        {
            n += name[i] == '#' ? 1 : -1;
            i++;
        }
        int octave = int.Parse(name.AsSpan(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        return n + (octave + 1) * 12;
    }

    /// <summary>
    /// A line of notes "E5:1 D5:0.5 r:0.5 C5:2" (name:beats, r for a rest) as (start beat,
    /// beats, MIDI note), starting at a beat.
    /// </summary>
    public static List<(float Beat, float Beats, int Note)> Line(string text, float startBeat = 0)
    {
        var list = new List<(float, float, int)>();
        float beat = startBeat;
        foreach (var tok in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (tok == "|") continue;
            int colon = tok.IndexOf(':');
            string name = colon < 0 ? tok : tok[..colon];
            float beats = colon < 0 ? 1 : float.Parse(tok.AsSpan(colon + 1), CultureInfo.InvariantCulture);
            if (name != "r") list.Add((beat, beats, Note(name)));
            beat += beats;
        }
        return list;
    }

    /// <summary>The notes of a chord named like "D", "Bm", "G7", "Cmaj7", "Am7", "Gsus4", "F6", rooted in an octave.</summary>
    public static int[] Chord(string name, int octave = 3)
    {
        int i = 1;
        while (i < name.Length && name[i] is '#' or 'b') i++;
        int root = Note(name[..i] + octave.ToString(CultureInfo.InvariantCulture));
        int[] shape = name[i..] switch
        {
            "" => [0, 4, 7],
            "m" => [0, 3, 7],
            "7" => [0, 4, 7, 10],
            "maj7" => [0, 4, 7, 11],
            "m7" => [0, 3, 7, 10],
            "sus4" => [0, 5, 7],
            "6" => [0, 4, 7, 9],
            "dim" => [0, 3, 6],
            _ => throw new FormatException($"Unknown chord '{name}'"),
        };
        return shape.Select(s => root + s).ToArray();
    }

    // ---------- Voices ----------

    /// <summary>A subtractive tone: one or two oscillators through an enveloped low-pass.</summary>
    public static void Tone(SynthTrack t, double start, double duration, float freq, float amp, Waveform wave, ToneShape s)
    {
        int i0 = t.Index(start);
        int held = Math.Max(1, (int)(duration * t.Rate));
        int total = held + (int)(s.Release * t.Rate);
        double phase = 0, phase2 = 0.25;
        float lp = 0, lp2 = 0;
        float detune = MathF.Pow(2, s.Detune / 1200f);
        float releaseFrom = 0;
        float vib = 1, a = 1;
        for (int n = 0; n < total; n++)
        {
            float time = n / (float)t.Rate;
            float env = n < held ? Adsr(time, s) : 0;
            if (n == held) releaseFrom = Adsr(held / (float)t.Rate, s);
            if (n >= held) env = releaseFrom * (1 - (n - held) / (float)(total - held));
            // Vibrato and the filter sweep move slowly: refreshing them every 16 samples is inaudible and cheap.
            if ((n & 15) == 0)
            {
                if (s.Vibrato > 0) vib = MathF.Pow(2, s.Vibrato * MathF.Sin(MathF.Tau * s.VibratoRate * time) * MathF.Min(1, time * 2) / 12f);
                if (s.Cutoff > 0)
                {
                    float cut = s.Cutoff + s.CutoffSweep * MathF.Exp(-time / MathF.Max(0.001f, s.SweepTime));
                    a = 1 - MathF.Exp(-MathF.Tau * MathF.Min(cut, t.Rate * 0.45f) / t.Rate);
                }
            }
            float f = freq * vib;
            float dt = f / t.Rate;
            float x = Osc(wave, phase, dt);
            if (s.Detune != 0) x = 0.5f * (x + Osc(wave, phase2, dt * detune));
            phase += dt;
            phase2 += dt * detune;
            if (phase >= 1) phase -= 1;
            if (phase2 >= 1) phase2 -= 1;
            if (s.Cutoff > 0)
            {
                lp += a * (x - lp);
                lp2 += a * (lp - lp2); // two poles: a gentler, rounder tone
                x = lp2;
            }
            t.Add(i0 + n, x * env * amp);
        }
    }

    /// <summary>A plucked string (Karplus-Strong): bright at first, mellowing as it rings.</summary>
    public static void Pluck(SynthTrack t, double start, float freq, float amp, float seconds, GameRandom rng, float brightness = 0.5f)
    {
        int period = Math.Max(2, (int)MathF.Round(t.Rate / freq));
        var ring = new float[period];
        float prev = 0;
        for (int k = 0; k < period; k++)
        {
            float noise = rng.Value * 2 - 1;
            prev += (noise - prev) * (0.25f + 0.7f * brightness); // softer excitation for a rounder attack
            ring[k] = prev;
        }
        int i0 = t.Index(start);
        int total = (int)(seconds * t.Rate);
        // Loss per period chosen so the string falls by 60 dB over the given time.
        float loss = MathF.Pow(0.001f, period / (float)total);
        int p = 0;
        for (int n = 0; n < total; n++)
        {
            int q = (p + 1) % period;
            float y = ring[p];
            ring[p] = loss * 0.5f * (ring[p] + ring[q]);
            p = q;
            float fadeIn = MathF.Min(1, n / 40f);
            t.Add(i0 + n, y * amp * fadeIn);
        }
    }

    /// <summary>A bell or electric-piano tone by frequency modulation, decaying exponentially.</summary>
    public static void Bell(SynthTrack t, double start, float freq, float amp, float seconds, float ratio = 2f, float index = 1.6f)
    {
        int i0 = t.Index(start);
        int total = (int)(seconds * t.Rate);
        for (int n = 0; n < total; n++)
        {
            float time = n / (float)t.Rate;
            float env = MathF.Exp(-time * 4.5f / seconds) * MathF.Min(1, n / 60f);
            float mod = MathF.Sin(MathF.Tau * freq * ratio * time) * index * MathF.Exp(-time * 3 / seconds);
            t.Add(i0 + n, MathF.Sin(MathF.Tau * freq * time + mod) * env * amp);
        }
    }

    public static void Kick(SynthTrack t, double start, float amp)
    {
        int i0 = t.Index(start);
        int total = (int)(0.42f * t.Rate);
        double phase = 0;
        for (int n = 0; n < total; n++)
        {
            float time = n / (float)t.Rate;
            float f = 46 + 96 * MathF.Exp(-time * 28);
            phase += f / t.Rate;
            float env = MathF.Exp(-time * 8.5f);
            float click = n < 90 ? (1 - n / 90f) * 0.25f : 0;
            t.Add(i0 + n, (MathF.Sin(MathF.Tau * (float)phase) * env + click * MathF.Sin(n * 0.9f)) * amp);
        }
    }

    public static void Snare(SynthTrack t, double start, float amp, GameRandom rng, float tail = 0.18f)
    {
        int i0 = t.Index(start);
        int total = (int)((tail + 0.05f) * t.Rate);
        float hp = 0, lastIn = 0, lp = 0;
        for (int n = 0; n < total; n++)
        {
            float time = n / (float)t.Rate;
            float noise = rng.Value * 2 - 1;
            hp = 0.86f * (hp + noise - lastIn); // high-pass: the snares' rattle
            lastIn = noise;
            lp += 0.55f * (hp - lp);
            float rattle = lp * MathF.Exp(-time / tail * 4);
            float body = MathF.Sin(MathF.Tau * 186 * time) * MathF.Exp(-time * 32) * 0.8f;
            t.Add(i0 + n, (rattle * 0.8f + body) * amp);
        }
    }

    public static void HiHat(SynthTrack t, double start, float amp, GameRandom rng, float decay = 0.045f)
    {
        int i0 = t.Index(start);
        int total = (int)(decay * 6 * t.Rate);
        float hp = 0, lastIn = 0;
        for (int n = 0; n < total; n++)
        {
            float time = n / (float)t.Rate;
            float noise = rng.Value * 2 - 1;
            hp = 0.62f * (hp + noise - lastIn);
            lastIn = noise;
            t.Add(i0 + n, hp * MathF.Exp(-time / decay) * amp);
        }
    }

    /// <summary>A tuned drum (timpani, tom): a sine settling slightly flat with a soft mallet noise.</summary>
    public static void Drum(SynthTrack t, double start, float freq, float amp, float seconds, GameRandom rng)
    {
        int i0 = t.Index(start);
        int total = (int)(seconds * t.Rate);
        double phase = 0;
        float lp = 0;
        for (int n = 0; n < total; n++)
        {
            float time = n / (float)t.Rate;
            float f = freq * (1 + 0.12f * MathF.Exp(-time * 20));
            phase += f / t.Rate;
            float env = MathF.Exp(-time * 4.2f / seconds) * MathF.Min(1, n / 30f);
            lp += 0.08f * (rng.Value * 2 - 1 - lp);
            float mallet = lp * MathF.Exp(-time * 45) * 2.2f;
            float tone = MathF.Sin(MathF.Tau * (float)phase) + 0.35f * MathF.Sin(MathF.Tau * (float)phase * 1.5f) * MathF.Exp(-time * 6);
            t.Add(i0 + n, (tone * env + mallet) * amp);
        }
    }

    /// <summary>Filtered noise with a fast attack and an exponential decay; the low-pass closes as it decays.</summary>
    public static void Noise(SynthTrack t, double start, float seconds, float amp, GameRandom rng,
        float cutoffStart, float cutoffEnd, float decay, float attack = 0.002f)
    {
        int i0 = t.Index(start);
        int total = (int)(seconds * t.Rate);
        float lp = 0, lp2 = 0;
        for (int n = 0; n < total; n++)
        {
            float time = n / (float)t.Rate;
            float cut = cutoffEnd + (cutoffStart - cutoffEnd) * MathF.Exp(-time / MathF.Max(0.001f, decay));
            float a = 1 - MathF.Exp(-MathF.Tau * cut / t.Rate);
            lp += a * (rng.Value * 2 - 1 - lp);
            lp2 += a * (lp - lp2);
            float env = MathF.Min(1, time / attack) * MathF.Exp(-time / decay);
            t.Add(i0 + n, lp2 * env * amp);
        }
    }

    /// <summary>A sine sweeping from one frequency to another with an exponential decay (thumps, booms).</summary>
    public static void Sweep(SynthTrack t, double start, float seconds, float from, float to, float amp, float decay)
    {
        int i0 = t.Index(start);
        int total = (int)(seconds * t.Rate);
        double phase = 0;
        for (int n = 0; n < total; n++)
        {
            float time = n / (float)t.Rate;
            float f = to + (from - to) * MathF.Exp(-time / MathF.Max(0.001f, decay * 0.4f));
            phase += f / t.Rate;
            t.Add(i0 + n, MathF.Sin(MathF.Tau * (float)phase) * MathF.Exp(-time / decay) * MathF.Min(1, n / 20f) * amp);
        }
    }

    // ---------- Whole-track processing ----------

    /// <summary>A small hall (parallel combs into all-passes); a loop is run twice so its tail wraps in.</summary>
    public static void Reverb(SynthTrack t, float wet, float room = 0.84f, float damp = 0.25f)
    {
        int[] combs = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
        int[] allpasses = [556, 441, 341, 225];
        float scale = t.Rate / 44100f;
        var combBuf = combs.Select(c => new float[Math.Max(1, (int)(c * scale))]).ToArray();
        var combIdx = new int[combs.Length];
        var combLp = new float[combs.Length];
        var apBuf = allpasses.Select(a => new float[Math.Max(1, (int)(a * scale))]).ToArray();
        var apIdx = new int[allpasses.Length];
        float[] dry = t.Data;
        var output = new float[dry.Length];
        // A one-shot's tail ends with its buffer, so recipes leave room for it.
        int passes = t.Loop ? 2 : 1;
        for (int pass = 0; pass < passes; pass++)
        {
            for (int n = 0; n < dry.Length; n++)
            {
                float x = dry[n] * 0.12f;
                float acc = 0;
                for (int c = 0; c < combBuf.Length; c++)
                {
                    var buf = combBuf[c];
                    float y = buf[combIdx[c]];
                    combLp[c] = y * (1 - damp) + combLp[c] * damp;
                    buf[combIdx[c]] = x + combLp[c] * room;
                    acc += y;
                    if (++combIdx[c] >= buf.Length) combIdx[c] = 0;
                }
                for (int a = 0; a < apBuf.Length; a++)
                {
                    var buf = apBuf[a];
                    float b = buf[apIdx[a]];
                    buf[apIdx[a]] = acc + b * 0.5f;
                    acc = b - acc;
                    if (++apIdx[a] >= buf.Length) apIdx[a] = 0;
                }
                if (pass == passes - 1) output[n] = acc;
            }
        }
        for (int n = 0; n < dry.Length; n++) dry[n] += output[n] * wet;
    }

    /// <summary>Scales so the loudest sample sits at the given level (dBFS).</summary>
    public static void NormalizePeak(float[] data, float peakDbfs)
    {
        float peak = 0;
        foreach (float s in data) peak = MathF.Max(peak, MathF.Abs(s));
        if (peak <= 0) return;
        float k = Decibels.ToGain(peakDbfs) / peak;
        for (int i = 0; i < data.Length; i++) data[i] *= k;
    }

    /// <summary>
    /// Scales to a loudness (RMS, dBFS), then rounds off peaks above a knee smoothly so nothing
    /// reaches the ceiling (dBFS): no sample clips whatever the mix.
    /// </summary>
    public static void Master(float[] data, float rmsDbfs, float ceilingDbfs)
    {
        double sum = 0;
        foreach (float s in data) sum += s * s;
        float rms = (float)Math.Sqrt(sum / Math.Max(1, data.Length));
        if (rms <= 0) return;
        float k = Decibels.ToGain(rmsDbfs) / rms;
        float ceiling = Decibels.ToGain(ceilingDbfs);
        float knee = ceiling * 0.7f;
        for (int i = 0; i < data.Length; i++)
        {
            float x = data[i] * k;
            float a = MathF.Abs(x);
            if (a > knee) x = MathF.Sign(x) * (knee + (ceiling - knee) * MathF.Tanh((a - knee) / (ceiling - knee)));
            data[i] = x;
        }
    }

    /// <summary>Ramps the first and last milliseconds so a one-shot starts and stops without a click.</summary>
    public static void Edges(float[] data, int rate, float inMs = 1.5f, float outMs = 12f)
    {
        int a = Math.Min(data.Length, (int)(inMs * rate / 1000));
        int b = Math.Min(data.Length, (int)(outMs * rate / 1000));
        for (int i = 0; i < a; i++) data[i] *= i / (float)a;
        for (int i = 0; i < b; i++) data[data.Length - 1 - i] *= i / (float)b;
    }

    /// <summary>Removes any constant offset, which would waste headroom and click at the ends.</summary>
    public static void RemoveDc(float[] data)
    {
        float y = 0, lastIn = 0;
        for (int i = 0; i < data.Length; i++)
        {
            float x = data[i];
            y = 0.9995f * (y + x - lastIn);
            lastIn = x;
            data[i] = y;
        }
    }

    private static float Adsr(float time, in ToneShape s)
    {
        if (time < s.Attack) return time / MathF.Max(1e-4f, s.Attack);
        time -= s.Attack;
        if (time < s.Decay) return 1 - (1 - s.Sustain) * (time / MathF.Max(1e-4f, s.Decay));
        return s.Sustain;
    }

    private static float Osc(Waveform w, double phase, float dt)
    {
        float p = (float)phase;
        switch (w)
        {
            case Waveform.Sine: return MathF.Sin(MathF.Tau * p);
            case Waveform.Triangle: return 1 - 4 * MathF.Abs(p - 0.5f);
            case Waveform.Saw: return 2 * p - 1 - PolyBlep(p, dt);
            default:
            {
                float sq = p < 0.5f ? 1 : -1;
                sq += PolyBlep(p, dt);
                float q = p + 0.5f;
                if (q >= 1) q -= 1;
                return sq - PolyBlep(q, dt);
            }
        }
    }

    // Softens the jump of a saw or square so high notes do not alias into hiss.
    private static float PolyBlep(float t, float dt)
    {
        if (dt <= 0) return 0;
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }
}

/*
 * Renders every named clip of the sound bank, encodes it as WAV and checks the level and length of
 * the result. The clips come from one lazy, static Preload shared by all cases, since xUnit makes
 * a new class instance per case. ReadWav parses the bytes independently of the encoder, so a wrong
 * header fails too.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public class SoundBankTests
{
    // Made once for the whole class, in parallel, like the game does at start-up.
    private static readonly Lazy<IReadOnlyDictionary<string, AudioClip>> clips =
        new(() => SoundBank.Preload(new ResourceRegistry()));

    /// <summary>
    /// Lists names only and leaves the lazy clips alone, so listing the cases does not start
    /// Preload.
    /// </summary>
    public static TheoryData<string> Names()
    {
        var d = new TheoryData<string>();
        foreach (var n in SoundBank.Names) d.Add(n);
        return d;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_clip_renders_to_a_wav_peaking_below_minus_one_dbfs_without_clipping(string name)
    {
        var clip = clips.Value[name];
        byte[] wav = clip.ToWav();
        var (rate, samples) = ReadWav(wav);
        Assert.Equal(44100, rate);
        Assert.Equal(clip.Frames, samples.Length);
        // Widened to int first, because Math.Abs throws on the short value -32768. The -1 dB limit
        // lets a peak of 29204 pass and 29205 fail.
        int peak = samples.Max(s => Math.Abs((int)s));
        double peakDb = 20 * Math.Log10(peak / 32768.0);
        Assert.True(peakDb < -1.0, $"{name} peaks at {peakDb:F2} dBFS");
        Assert.True(peak < 32767, $"{name} clips");
        // Not silent, and not a squeak: every clip carries real energy.
        double rms = Math.Sqrt(samples.Average(s => (double)s * s)) / 32768.0;
        Assert.True(20 * Math.Log10(rms) > -40, $"{name} is too quiet");
        string dir = Path.Combine(Path.GetTempPath(), "vantor-sounds");
        Directory.CreateDirectory(dir);
        // Reached only when the checks above pass; a later run overwrites the clip's file.
        File.WriteAllBytes(Path.Combine(dir, name + ".wav"), wav);
    }

    [Fact]
    public void Music_loops_are_long_enough_and_effects_short()
    {
        foreach (var n in SoundBank.Music) Assert.InRange(clips.Value[n].Length, 8f, 30f);
        foreach (var n in SoundBank.Effects) Assert.InRange(clips.Value[n].Length, 0.05f, 4f);
    }

    /// <summary>
    /// Reads the fields strictly in order, so it accepts only a 16-byte format chunk, PCM, mono, 16
    /// bits, with the data chunk right behind it. Byte rate and block size are skipped unchecked.
    /// </summary>
    private static (int Rate, short[] Samples) ReadWav(byte[] wav)
    {
        using var r = new BinaryReader(new MemoryStream(wav));
        Assert.Equal("RIFF", new string(r.ReadChars(4)));
        r.ReadInt32();
        Assert.Equal("WAVE", new string(r.ReadChars(4)));
        Assert.Equal("fmt ", new string(r.ReadChars(4)));
        Assert.Equal(16, r.ReadInt32());
        Assert.Equal(1, r.ReadInt16());
        Assert.Equal(1, r.ReadInt16());
        int rate = r.ReadInt32();
        r.ReadInt32();
        r.ReadInt16();
        Assert.Equal(16, r.ReadInt16());
        Assert.Equal("data", new string(r.ReadChars(4)));
        int bytes = r.ReadInt32();
        var s = new short[bytes / 2];
        for (int i = 0; i < s.Length; i++) s[i] = r.ReadInt16();
        return (rate, s);
    }
}

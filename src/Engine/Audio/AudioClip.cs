using System.Text;

namespace Engine.Audio;

/// <summary>Sound in memory: mono float samples in -1..1 at a sample rate.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public int Channels => 1;
    public int Frames => Samples.Length;
    /// <summary>Seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>The loudest sample's level in decibels of full scale (-inf for silence).</summary>
    public float PeakDbfs
    {
        get
        {
            float peak = 0;
            foreach (float s in Samples) peak = MathF.Max(peak, MathF.Abs(s));
            return peak > 0 ? 20 * MathF.Log10(peak) : float.NegativeInfinity;
        }
    }

    /// <summary>16-bit signed samples, rounded and held within range.</summary>
    public short[] ToPcm16()
    {
        var pcm = new short[Samples.Length];
        for (int i = 0; i < pcm.Length; i++)
            pcm[i] = (short)Math.Clamp((int)MathF.Round(Samples[i] * 32767f), -32768, 32767);
        return pcm;
    }

    /// <summary>A 16-bit mono PCM WAV file.</summary>
    public void WriteWav(Stream stream)
    {
        short[] pcm = ToPcm16();
        int dataBytes = pcm.Length * 2;
        using var w = new BinaryWriter(stream, Encoding.ASCII, leaveOpen: true);
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);            // PCM
        w.Write((short)1);            // mono
        w.Write(SampleRate);
        w.Write(SampleRate * 2);      // bytes per second
        w.Write((short)2);            // block align
        w.Write((short)16);           // bits per sample
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (short s in pcm) w.Write(s);
    }

    public byte[] ToWav()
    {
        using var ms = new MemoryStream();
        WriteWav(ms);
        return ms.ToArray();
    }

    public override string ToString() => $"{Name} ({Length:F2} s)";
}

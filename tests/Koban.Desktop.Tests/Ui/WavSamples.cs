using System.Buffers.Binary;
using System.Text;

namespace Koban.Desktop.Tests.Ui;

/// <summary>The samples of a 16-bit PCM WAV file as written by the mixer's recorder, channels interleaved, in −1 … 1.</summary>
internal sealed class WavSamples
{
    private WavSamples(int rate, int channels, float[] samples)
    {
        Rate = rate;
        Channels = channels;
        Samples = samples;
    }

    public int Rate { get; }

    public int Channels { get; }

    public float[] Samples { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int Frames => Samples.Length / Channels;

    public static WavSamples Load(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 12 || Encoding.ASCII.GetString(bytes, 0, 4) != "RIFF" || Encoding.ASCII.GetString(bytes, 8, 4) != "WAVE")
            throw new InvalidDataException($"'{path}' is not a WAV file.");
        int rate = 0, channels = 0, bits = 0;
        for (var at = 12; at + 8 <= bytes.Length;)
        {
            var id = Encoding.ASCII.GetString(bytes, at, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at + 4));
            var body = bytes.AsSpan(at + 8, Math.Min(size, bytes.Length - at - 8));
            if (id == "fmt ")
            {
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
            }
            else if (id == "data")
            {
                if (bits != 16 || channels < 1) throw new InvalidDataException($"'{path}': {bits}-bit audio with {channels} channels is not 16-bit PCM.");
                var samples = new float[body.Length / 2];
                for (var i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(i * 2)..]) / 32768f;
                return new WavSamples(rate, channels, samples);
            }
            at += 8 + size + (size & 1);
        }
        throw new InvalidDataException($"'{path}' has no audio data.");
    }

    /// <summary>Largest absolute sample of any channel between two times (seconds).</summary>
    public float Peak(double from, double to)
    {
        var peak = 0f;
        foreach (var s in Span(from, to)) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    /// <summary>The time (seconds) of the first sample louder than <paramref name="threshold"/>, or null.</summary>
    public double? FirstSoundAt(float threshold)
    {
        for (var i = 0; i < Samples.Length; i++)
            if (MathF.Abs(Samples[i]) > threshold) return i / Channels / (double)Rate;
        return null;
    }

    /// <summary>
    /// Strength of one frequency in the first channel between two times (Goertzel), as the amplitude of a sine of
    /// that frequency that would give it.
    /// </summary>
    public double Amplitude(double frequency, double from, double to)
    {
        var first = Math.Clamp((int)(from * Rate), 0, Frames);
        var last = Math.Clamp((int)(to * Rate), first, Frames);
        var n = last - first;
        if (n == 0) return 0;
        var coeff = 2 * Math.Cos(2 * Math.PI * frequency / Rate);
        double s1 = 0, s2 = 0;
        for (var i = first; i < last; i++)
        {
            var s = Samples[i * Channels] + coeff * s1 - s2;
            s2 = s1;
            s1 = s;
        }
        var power = s1 * s1 + s2 * s2 - coeff * s1 * s2;
        return 2 * Math.Sqrt(Math.Max(0, power)) / n;
    }

    private ReadOnlySpan<float> Span(double from, double to)
    {
        var first = Math.Clamp((int)(from * Rate), 0, Frames) * Channels;
        var last = Math.Clamp((int)(to * Rate), 0, Frames) * Channels;
        return Samples.AsSpan(first, Math.Max(0, last - first));
    }
}

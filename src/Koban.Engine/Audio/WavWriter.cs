using System.Buffers.Binary;

namespace Koban.Engine.Audio;

/// <summary>
/// Writes interleaved float samples to a 16-bit PCM WAV file. The sizes in the header are brought up to date
/// about once a second of audio and on <see cref="Dispose"/>, so a run that ends abruptly still leaves a
/// playable file.
/// </summary>
internal sealed class WavWriter : IDisposable
{
    private const int HeaderBytes = 44;
    private const long MaxDataBytes = uint.MaxValue - HeaderBytes;

    private readonly FileStream _file;
    private readonly int _channels;
    private readonly long _refreshBytes;
    private readonly byte[] _buffer = new byte[4096];
    private long _dataBytes;
    private long _sinceRefresh;
    private bool _full;

    public WavWriter(string path, int sampleRate, int channels)
    {
        _channels = channels;
        _refreshBytes = (long)sampleRate * channels * 2;
        _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        Span<byte> header = stackalloc byte[HeaderBytes];
        "RIFF"u8.CopyTo(header);
        "WAVE"u8.CopyTo(header[8..]);
        "fmt "u8.CopyTo(header[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(header[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(header[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(header[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        _file.Write(header);
        WriteSizes();
    }

    /// <summary>Bytes of sample data written so far.</summary>
    public long DataBytes => _dataBytes;

    /// <summary>Appends samples, clamped to ±1 and rounded to 16 bits; past the format's 4 GiB limit the rest is dropped.</summary>
    public void Write(ReadOnlySpan<float> samples)
    {
        var frameBytes = _channels * 2;
        var room = (MaxDataBytes - _dataBytes) / frameBytes * frameBytes;
        if (samples.Length * 2L > room)
        {
            _full = true;
            samples = samples[..(int)(room / 2)];
        }
        while (samples.Length > 0)
        {
            var n = Math.Min(samples.Length, _buffer.Length / 2);
            var bytes = _buffer.AsSpan(0, n * 2);
            for (var i = 0; i < n; i++)
                BinaryPrimitives.WriteInt16LittleEndian(bytes[(i * 2)..], ToPcm16(samples[i]));
            _file.Write(bytes);
            _dataBytes += bytes.Length;
            _sinceRefresh += bytes.Length;
            samples = samples[n..];
        }
        if (_sinceRefresh >= _refreshBytes || _full)
        {
            _sinceRefresh = 0;
            WriteSizes();
        }
    }

    public void Dispose()
    {
        WriteSizes();
        _file.Dispose();
    }

    /// <summary>A float sample in −1 … 1 as a 16-bit value: scaled by 32767 and rounded.</summary>
    internal static short ToPcm16(float sample) => (short)Math.Round(Math.Clamp(float.IsNaN(sample) ? 0f : sample, -1f, 1f) * 32767f);

    private void WriteSizes()
    {
        Span<byte> size = stackalloc byte[4];
        var end = _file.Position;
        _file.Position = 4;
        BinaryPrimitives.WriteUInt32LittleEndian(size, (uint)(36 + _dataBytes));
        _file.Write(size);
        _file.Position = 40;
        BinaryPrimitives.WriteUInt32LittleEndian(size, (uint)_dataBytes);
        _file.Write(size);
        _file.Position = end;
        _file.Flush();
    }
}

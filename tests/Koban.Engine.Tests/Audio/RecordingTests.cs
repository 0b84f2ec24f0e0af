/*
 * WAV recording is checked by reading the written file back and comparing its header and samples
 * with known values. A TestHost steps the world, which renders 800 frames per step into the
 * recording, and the Wav record parses the result. One test compares the samples with a separate
 * AudioRig render of the same clip, the other reads the file while recording is still going on and
 * again after the audio system is disposed.
 */
using System.Buffers.Binary;
using Koban.Engine.Audio;
using Koban.Engine.Testing;

namespace Koban.Engine.Tests.Audio;

public class RecordingTests
{
    [Fact]
    public void The_wav_file_holds_a_valid_header_and_exactly_what_the_mixer_rendered()
    {
        using var host = new TestHost();
        var path = Path.Combine(host.DataDirectory, "out.wav");
        var clip = Wobble();
        host.World.CreateObject("Music").Add<AudioSource>().PlayOneShot(clip);
        host.World.Audio.StartRecording(path);
        host.Step(6);
        host.World.Audio.StopRecording();

        var wav = Wav.Read(path);
        // One frame is 2 channels of 16 bits, so 4 bytes, and 48,000 frames a second make 192,000
        // bytes.
        Assert.Equal((1, 2, 48_000, 192_000, 4, 16), (wav.Format, wav.Channels, wav.Rate, wav.ByteRate, wav.BlockAlign, wav.Bits));
        // The RIFF size leaves out its own field and the tag before it, 8 bytes together.
        Assert.Equal(wav.FileLength - 8, (long)wav.RiffSize);
        Assert.Equal(4_800, wav.Samples.Length / 2);

        // The same sound rendered by hand in a second world gives the expected samples.
        using var rig = new AudioRig();
        rig.Source(null).PlayOneShot(clip);
        var expected = rig.Render(4_800);
        // Samples are clamped before scaling by 32,767, so the lowest value is -32,767 and not
        // short.MinValue. Without the clamp, the 1.3 peaks would not fit in a short.
        for (var i = 0; i < expected.Length; i++)
            Assert.Equal((short)Math.Round(Math.Clamp(expected[i], -1f, 1f) * 32767f), wav.Samples[i]);
        Assert.Contains(wav.Samples, s => s == short.MaxValue);
        Assert.Contains(wav.Samples, s => s == -short.MaxValue);
    }

    [Fact]
    public void The_header_is_kept_valid_while_the_recording_grows_and_a_second_start_is_refused()
    {
        using var host = new TestHost();
        var path = Path.Combine(host.DataDirectory, "live.wav");
        host.World.Audio.StartRecording(path);
        // The refusal does not depend on the path: a different file is turned down too while one
        // recording runs.
        Assert.Throws<InvalidOperationException>(() => host.World.Audio.StartRecording(path + "2"));

        host.Step(90);
        var live = Wav.Read(path);
        // 90 steps are 1.5 s of audio. The header read in mid-recording may lag behind, but must
        // cover at least the first second, 48,000 frames of 4 bytes.
        Assert.True(live.DataSize >= 48_000 * 4);
        Assert.Equal(live.RiffSize - 36u, live.DataSize);

        // Disposing without StopRecording still has to finish the file, with all 72,000 frames
        // counted in its header.
        host.World.Audio.Dispose();
        Assert.False(host.World.Audio.IsRecording);
        Assert.Equal(72_000u * 4, Wav.Read(path).DataSize);
    }

    /// <summary>A sine that overshoots full scale both ways, so clamping and sign show in the file.</summary>
    private static AudioClip Wobble() => AudioClip.Create("wobble", 2_400, 1, AudioSystem.SampleRate, i => 1.3f * MathF.Sin(i * 0.05f));

    private sealed record Wav(long FileLength, uint RiffSize, int Format, int Channels, int Rate, int ByteRate, int BlockAlign,
        int Bits, uint DataSize, short[] Samples)
    {
        public static Wav Read(string path)
        {
            byte[] b;
            // The recorder may still hold the file open for writing, so this reader has to share
            // write access or the open would fail.
            using (var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
            {
                b = new byte[f.Length];
                f.ReadExactly(b);
            }
            // The offsets below hold for the plain 44-byte header alone: a 16-byte format chunk
            // followed directly by the data chunk. These checks fail first if the layout differs.
            Assert.Equal("RIFF"u8.ToArray(), b[0..4]);
            Assert.Equal("WAVEfmt "u8.ToArray(), b[8..16]);
            Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(16)));
            Assert.Equal("data"u8.ToArray(), b[36..40]);
            var dataSize = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(40));
            var samples = new short[dataSize / 2];
            for (var i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44 + i * 2));
            return new Wav(b.Length, BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(4)),
                BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(20)), BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(22)),
                BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(24)), BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(28)),
                BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(32)), BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(34)),
                dataSize, samples);
        }
    }
}

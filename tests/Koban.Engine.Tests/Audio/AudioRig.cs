using System.Numerics;
using Koban.Engine.Audio;
using Koban.Engine.Testing;

namespace Koban.Engine.Tests.Audio;

/// <summary>A headless world whose mixer is driven by hand, with helpers to make clips and read the output.</summary>
internal sealed class AudioRig : IDisposable
{
    public AudioRig(AudioRenderMode mode = AudioRenderMode.External)
    {
        Host = new TestHost();
        World.Audio.Mode = mode;
        World.CreateObject("Listener").Add<AudioListener>();
    }

    public TestHost Host { get; }

    public World World => Host.World;

    public AudioSystem Audio => World.Audio;

    /// <summary>A clip whose every sample is <paramref name="value"/>, so output levels read off directly as gains.</summary>
    public static AudioClip Constant(int frames, float value = 1f, int channels = 1, int frequency = AudioSystem.SampleRate) =>
        AudioClip.Create("dc", frames, channels, frequency, _ => value);

    /// <summary>A source on a new object at <paramref name="position"/>; nothing plays until asked.</summary>
    public AudioSource Source(AudioClip? clip, Vector3 position = default)
    {
        var obj = World.CreateObject("Source");
        obj.Transform.Position = position;
        var s = obj.Add<AudioSource>();
        s.Clip = clip;
        return s;
    }

    /// <summary>Renders <paramref name="frames"/> frames (interleaved stereo).</summary>
    public float[] Render(int frames)
    {
        var buffer = new float[frames * AudioSystem.Channels];
        Audio.Render(buffer);
        return buffer;
    }

    public static float Peak(float[] interleaved, int channel)
    {
        var peak = 0f;
        for (var i = channel; i < interleaved.Length; i += AudioSystem.Channels) peak = Math.Max(peak, Math.Abs(interleaved[i]));
        return peak;
    }

    /// <summary>Frames in which either channel is not silent.</summary>
    public static int SoundingFrames(float[] interleaved)
    {
        var n = 0;
        for (var f = 0; f < interleaved.Length / 2; f++)
            if (interleaved[f * 2] != 0f || interleaved[f * 2 + 1] != 0f) n++;
        return n;
    }

    /// <summary>Index of the first frame that is not silent, or −1.</summary>
    public static int FirstSoundingFrame(float[] interleaved)
    {
        for (var f = 0; f < interleaved.Length / 2; f++)
            if (interleaved[f * 2] != 0f || interleaved[f * 2 + 1] != 0f) return f;
        return -1;
    }

    public void Dispose() => Host.Dispose();
}

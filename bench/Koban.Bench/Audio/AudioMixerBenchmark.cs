using System.Numerics;
using BenchmarkDotNet.Attributes;
using Koban.Engine;
using Koban.Engine.Audio;

namespace Koban.Bench.Audio;

/// <summary>
/// One second of audio (48 000 stereo frames, pulled in 1024-frame blocks as a sound device does) with
/// <see cref="Sources"/> sources playing at once: mono and stereo clips at three sample rates, varied pitch,
/// half of them positional, all routed through a three-level mixer group chain. Time per operation is CPU
/// time per second of audio.
/// </summary>
[MemoryDiagnoser]
public class AudioMixerBenchmark
{
    private const int PullFrames = 1024;
    private readonly float[] _block = new float[PullFrames * AudioSystem.Channels];
    private World _world = null!;

    [Params(1, 64)]
    public int Sources { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var world = _world = new World(new WorldOptions { Headless = true });
        world.Audio.Mode = AudioRenderMode.External;
        world.CreateObject("Listener").Add<AudioListener>();
        var mixer = new AudioMixer("Main");
        var sfx = mixer.AddGroup("SFX", volume: -3f);
        var shots = mixer.AddGroup("WeaponShoot", sfx, volume: -1f);
        mixer.ExposeVolume("MasterVolume", mixer.Master);
        mixer.SetFloat("MasterVolume", -2f);
        AudioClip[] clips =
        [
            Synth.Render("hum", 1.3, t => 0.3f * Synth.Saw(t, 110)),
            AudioClip.Create("pad", 44_100, 2, 44_100, i => 0.2f * MathF.Sin(i * 0.01f + (i & 1))),
            Synth.Render("rumble", 0.7, t => 0.4f * Synth.SmoothNoise(1, t, 200), 22_050),
        ];
        for (var i = 0; i < Sources; i++)
        {
            var obj = world.CreateObject($"Source {i}");
            obj.Transform.Position = new Vector3(MathF.Cos(i) * (i % 9 + 1), 0, MathF.Sin(i) * (i % 7 + 1));
            var s = obj.Add<AudioSource>();
            s.Clip = clips[i % clips.Length];
            s.Loop = true;
            s.Volume = 0.8f;
            s.Pitch = 0.75f + i % 5 * 0.125f;
            s.SpatialBlend = i % 2;
            s.MaxDistance = 50f;
            s.Output = shots;
            s.Play();
        }
        Second();
    }

    [Benchmark]
    public float Second()
    {
        var frames = AudioSystem.SampleRate;
        while (frames > 0)
        {
            var n = Math.Min(PullFrames, frames);
            _world.Audio.Render(_block.AsSpan(0, n * AudioSystem.Channels));
            frames -= n;
        }
        return _block[0];
    }
}

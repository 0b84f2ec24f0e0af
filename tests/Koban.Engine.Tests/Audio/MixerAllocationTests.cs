/*
 * Guards the mixer's render path against managed allocations, by running the same second of
 * looping sources and one-shots twice and measuring only the second run.
 */
using System.Numerics;
using Koban.Engine.Audio;

namespace Koban.Engine.Tests.Audio;

public class MixerAllocationTests
{
    [Fact]
    public void Rendering_many_sources_with_one_shots_coming_and_going_allocates_nothing_once_warm()
    {
        using var rig = new AudioRig();
        var group = new AudioMixer("Main").AddGroup("SFX");
        var blip = AudioRig.Constant(300, 0.1f);
        var sources = new List<AudioSource>();
        for (var i = 0; i < 64; i++)
        {
            // Even sources are mono and unspatialised, odd ones stereo and fully spatial, each
            // with its own rate and pitch, so the measurement covers both kinds and resampling.
            var s = rig.Source(AudioRig.Constant(1_000 + i, 0.01f, channels: 1 + i % 2, frequency: 22_050 + i * 100), new Vector3(i, 0, 1));
            s.Loop = true;
            s.SpatialBlend = i % 2;
            s.Pitch = 0.5f + i * 0.03f;
            s.Output = group;
            s.Play();
            sources.Add(s);
        }
        var buffer = new float[1024 * AudioSystem.Channels];
        void Second()
        {
            for (var b = 0; b < 47; b++)
            {
                sources[b].PlayOneShot(blip);
                rig.Audio.Render(buffer);
            }
        }
        // The unmeasured first pass lets one-time allocations happen before the counter is read.
        Second();

        var before = GC.GetAllocatedBytesForCurrentThread();
        Second();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // A 300-frame blip ends within its 1,024-frame buffer, even at pitch 0.5 (600 frames),
        // leaving just the 64 loops.
        Assert.Equal(64, rig.Audio.ActiveVoices);
    }
}

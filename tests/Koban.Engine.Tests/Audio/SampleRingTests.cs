/*
 * SampleRing is filled from the mixer and read in smaller blocks, to show that order survives the
 * wrap and that missing frames become silence.
 */
using Koban.Engine.Audio;

namespace Koban.Engine.Tests.Audio;

public class SampleRingTests
{
    [Fact]
    public void The_ring_passes_the_mix_through_in_order_across_its_wrap_and_pads_short_reads_with_silence()
    {
        using var rig = new AudioRig();
        var ramp = AudioClip.Create("ramp", 100, 1, AudioSystem.SampleRate, i => (i + 1) / 100f);
        rig.Source(ramp).Play();
        var ring = new SampleRing(40);
        Assert.Equal(64, ring.CapacityFrames);

        var heard = new List<float>();
        var block = new float[2 * 24];
        // Each round queues 30 frames and takes 24, so 30 of the 150 remain afterwards. The drain
        // below then reads 24 and 6, and that second read is the one short read.
        for (var round = 0; round < 5; round++)
        {
            Assert.Equal(Math.Min(30, 64 - ring.QueuedFrames), ring.FillFrom(rig.Audio, 30));
            ring.Read(block);
            for (var i = 0; i < block.Length; i += 2) heard.Add(block[i]);
        }
        Assert.Equal(Enumerable.Range(1, 100).Select(i => i / 100f).Concat(Enumerable.Repeat(0f, 20)), heard);
        Assert.Equal(0, ring.ShortReads);

        while (ring.QueuedFrames > 0) ring.Read(block);
        Assert.Equal(1, ring.ShortReads);
        Assert.Equal(150, rig.Audio.SamplesRendered);
    }
}

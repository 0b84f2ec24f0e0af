/*
 * Measures the mixer's output levels by rendering known clips through an AudioRig and reading the
 * samples back. Constant clips turn the output directly into a gain, while sines show peaks and
 * sign. Together the tests follow a sound through source volume, group chain, limiter and the ramp
 * between blocks. Rendering happens only on request, so the order of volume changes and render
 * calls decides which block a change lands in.
 */
using Koban.Engine.Audio;

namespace Koban.Engine.Tests.Audio;

public class MixerLevelTests
{
    [Theory]
    [InlineData(0.5f, new[] { -6.02f }, 0.25f)]
    [InlineData(1f, new[] { -6.02f, -6.02f }, 0.25f)]
    [InlineData(0.5f, new float[0], 0.5f)]
    [InlineData(0.25f, new[] { 6.02f }, 0.5f)]
    [InlineData(1f, new[] { 0f, -80f }, 0f)]
    public void A_sine_peaks_at_source_volume_times_the_group_chain(float volume, float[] chainDecibels, float expectedPeak)
    {
        using var rig = new AudioRig();
        var mixer = new AudioMixer("Main");
        var group = mixer.Master;
        for (var i = 0; i < chainDecibels.Length; i++)
        {
            // The first entry sets Master itself and each later one a new child of the group
            // before, so two entries of −6.02 dB give 0.5 × 0.5 = 0.25.
            if (i > 0) group = mixer.AddGroup($"G{i}", group);
            group.Volume = chainDecibels[i];
        }
        // A 1,000 Hz period is 48 frames at 48 kHz, so a sample falls right on the crest and the
        // peak can be compared exactly.
        var sine = Synth.Render("sine", 0.1, t => Synth.Sine(t, 1000));
        var source = rig.Source(sine);
        source.Volume = volume;
        source.Output = chainDecibels.Length > 0 ? group : null;
        source.Play();

        var output = rig.Render(4800);

        Assert.Equal(expectedPeak, AudioRig.Peak(output, 0), 3);
        Assert.Equal(expectedPeak, AudioRig.Peak(output, 1), 3);
    }

    /// <summary>
    /// Two equal sources add up: volume 1 at 6.02 dB reaches about 2 × 2 = 4 before limiting. The
    /// 24 dB case is clamped to the group maximum, a gain of 10, and so reaches 20.
    /// </summary>
    [Theory]
    [InlineData(1f, 6.02f)]
    [InlineData(3f, 7.36f)]
    [InlineData(1f, 24f)]
    public void A_mix_louder_than_full_scale_is_limited_within_one_and_never_wraps(float volume, float masterDecibels)
    {
        using var rig = new AudioRig();
        var mixer = new AudioMixer("Main");
        mixer.Master.Volume = masterDecibels;
        var sine = Synth.Render("sine", 0.5, t => Synth.Sine(t, 440));
        var first = rig.Source(sine);
        var second = rig.Source(sine);
        foreach (var s in new[] { first, second })
        {
            s.Volume = volume;
            s.SpatialBlend = 0f;
            s.Output = mixer.Master;
            s.Play();
        }

        var output = rig.Render(24_000);

        // Within full scale, following the wave's sign (a wrapped sample would flip it), and still loud.
        Assert.All(output, s => Assert.InRange(s, -1f, 1f));
        for (var f = 0; f < output.Length / 2; f++)
        {
            var wave = Synth.Sine(f / (double)AudioSystem.SampleRate, 440);
            // Samples close to a zero crossing are skipped, since their sign can differ through
            // rounding alone.
            if (MathF.Abs(wave) > 0.05f) Assert.True(MathF.Sign(output[f * 2]) == MathF.Sign(wave), $"frame {f} flipped");
        }
        // Without this check, a limiter that turned everything far down would pass as well.
        Assert.True(AudioRig.Peak(output, 0) > 0.9f);
    }

    [Fact]
    public void After_a_loud_burst_the_limiter_lets_a_quiet_sound_back_to_its_own_level()
    {
        using var rig = new AudioRig();
        // The clip lasts exactly the 4,800 frames rendered below, so it has ended before the quiet
        // source starts and cannot add to its level.
        var loud = rig.Source(AudioRig.Constant(4_800, 1f));
        loud.Volume = 4f;
        loud.Play();
        Assert.Equal(1f, AudioRig.Peak(rig.Render(4_800), 0), 4);
        var quiet = rig.Source(AudioRig.Constant(48_000, 0.5f));
        quiet.Play();
        // This half second is discarded to give the limiter time to release; only the level after
        // it is compared.
        rig.Render(24_000);
        Assert.Equal(0.5f, AudioRig.Peak(rig.Render(4_800), 0), 4);
    }

    [Fact]
    public void An_exposed_parameter_drives_its_group_and_unknown_names_report_false()
    {
        using var rig = new AudioRig();
        var mixer = new AudioMixer("Main");
        var sfx = mixer.AddGroup("SFX");
        mixer.ExposeVolume("MasterVolume", mixer.Master);
        var source = rig.Source(AudioRig.Constant(48_000));
        source.Output = sfx;
        source.Play();

        Assert.True(mixer.SetFloat("MasterVolume", -6.0206f));
        Assert.True(mixer.GetFloat("MasterVolume", out var db));
        Assert.Equal(-6.0206f, db);
        // The volume was set before the first render, so no ramp down from full level raises the
        // peak.
        Assert.Equal(0.5f, AudioRig.Peak(rig.Render(512), 0), 4);

        Assert.True(mixer.SetFloat("MasterVolume", -500f));
        Assert.True(mixer.GetFloat("MasterVolume", out db));
        Assert.Equal(AudioMixerGroup.MinVolume, db);
        rig.Render(256); // the ramp down to silence
        Assert.Equal(0f, AudioRig.Peak(rig.Render(256), 0));

        Assert.False(mixer.SetFloat("Nope", 0f));
        Assert.False(mixer.GetFloat("Nope", out db));
        Assert.Equal(0f, db);
    }

    [Fact]
    public void A_stereo_clip_keeps_its_channels_apart_and_interpolates_each()
    {
        using var rig = new AudioRig();
        var clip = AudioClip.Create("st", 2, AudioSystem.SampleRate, [0.5f, -0.25f, 1f, 0.75f]);
        var source = rig.Source(clip);
        // At half speed every second output frame falls between two clip frames: the left channel
        // gives 0.5, 0.75, 1. Past the last frame it blends towards silence, giving 0.5, then 0.
        source.Pitch = 0.5f;
        source.Play();

        var output = rig.Render(5);

        Assert.Equal([0.5f, -0.25f, 0.75f, 0.25f, 1f, 0.75f, 0.5f, 0.375f, 0f, 0f], output);
    }

    [Fact]
    public void A_volume_change_ramps_over_one_block_instead_of_jumping()
    {
        using var rig = new AudioRig();
        var source = rig.Source(AudioRig.Constant(48_000));
        source.Play();
        // Plays one block at full volume first, so the change has a previous gain to ramp from.
        // Rendering whole blocks keeps each later call aligned with a single ramp.
        rig.Render(AudioSystem.BlockFrames);

        source.Volume = 0f;
        var ramp = rig.Render(AudioSystem.BlockFrames);
        var after = rig.Render(AudioSystem.BlockFrames);

        Assert.Equal(1f, ramp[0], 5);
        for (var f = 1; f < AudioSystem.BlockFrames; f++) Assert.True(ramp[f * 2] < ramp[(f - 1) * 2]);
        Assert.True(ramp[^2] < 0.01f);
        Assert.Equal(0f, AudioRig.Peak(after, 0));
    }
}

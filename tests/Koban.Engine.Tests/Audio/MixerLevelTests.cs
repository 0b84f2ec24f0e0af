using Koban.Engine.Audio;

namespace Koban.Engine.Tests.Audio;

public class MixerLevelTests
{
    [Theory]
    [InlineData(0.5f, new[] { -6.02f }, 0.25f)]
    [InlineData(1f, new[] { -6.02f, -6.02f }, 0.25f)]
    [InlineData(0.5f, new float[0], 0.5f)]
    [InlineData(1f, new[] { 6.02f }, 2f)]
    [InlineData(1f, new[] { 0f, -80f }, 0f)]
    public void A_sine_peaks_at_source_volume_times_the_group_chain(float volume, float[] chainDecibels, float expectedPeak)
    {
        using var rig = new AudioRig();
        var mixer = new AudioMixer("Main");
        var group = mixer.Master;
        for (var i = 0; i < chainDecibels.Length; i++)
        {
            if (i > 0) group = mixer.AddGroup($"G{i}", group);
            group.Volume = chainDecibels[i];
        }
        var sine = Synth.Render("sine", 0.1, t => Synth.Sine(t, 1000));
        var source = rig.Source(sine);
        source.Volume = volume;
        source.Output = chainDecibels.Length > 0 ? group : null;
        source.Play();

        var output = rig.Render(4800);

        Assert.Equal(expectedPeak, AudioRig.Peak(output, 0), 3);
        Assert.Equal(expectedPeak, AudioRig.Peak(output, 1), 3);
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

/*
 * Playback timing is checked down to single frames by rendering an AudioRig by hand and looking at
 * the samples that come out. Each test builds its own rig, gets a source from it, starts the
 * source through Play, PlayOneShot or PlayScheduled, and then calls Render, which moves the audio
 * clock on. Rendered output is interleaved stereo, so frame f has its left sample at index f * 2.
 * Consecutive Render calls continue the same timeline, so their order and lengths are part of what
 * is tested.
 */
using Koban.Engine.Audio;

namespace Koban.Engine.Tests.Audio;

public class PlaybackTimingTests
{
    [Theory]
    [InlineData(0, 12_037)]
    [InlineData(1_000, 255)]
    [InlineData(700, 0)]
    public void A_scheduled_source_starts_at_the_exact_sample(int alreadyRendered, int delaySamples)
    {
        // The start time is given in seconds but must land on a whole frame: a delay of 12,037
        // frames has to give exactly 12,037 silent frames, also when the clock has already moved
        // on by 1,000. With a delay of 0 the source starts at once and never counts as scheduled.
        using var rig = new AudioRig();
        rig.Render(alreadyRendered);
        var source = rig.Source(AudioRig.Constant(48_000));
        source.PlayScheduled(rig.World.Clock.AudioTime + delaySamples / (double)AudioSystem.SampleRate);

        Assert.True(source.IsPlaying);
        Assert.Equal(delaySamples > 0, source.IsScheduled);
        var output = rig.Render(20_000);

        Assert.Equal(delaySamples, AudioRig.FirstSoundingFrame(output));
        Assert.False(source.IsScheduled);
    }

    [Fact]
    public void A_start_time_in_the_past_starts_with_the_next_sample()
    {
        using var rig = new AudioRig();
        rig.Render(4_800);
        var source = rig.Source(AudioRig.Constant(100));
        // 4,800 frames at 48 kHz put the clock at 0.1 s, so 0.01 s has already gone by. The sound
        // starts late, at frame 0 of the next render.
        source.PlayScheduled(0.01);

        Assert.Equal(0, AudioRig.FirstSoundingFrame(rig.Render(10)));
    }

    [Fact]
    public void A_one_shot_stops_at_its_clips_end()
    {
        using var rig = new AudioRig();
        var source = rig.Source(null);
        source.PlayOneShot(AudioRig.Constant(1_000), 0.5f);

        var output = rig.Render(3_000);

        Assert.Equal(1_000, AudioRig.SoundingFrames(output));
        Assert.Equal(0, AudioRig.FirstSoundingFrame(output));
        // Frame 999 is the clip's last one and still has the full gain of 0.5, so the end is a
        // hard stop without a fade.
        Assert.Equal(0.5f, output[999 * 2]);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, rig.Audio.ActiveVoices);
    }

    [Fact]
    public void One_shots_overlap_the_main_playback_and_each_other()
    {
        using var rig = new AudioRig();
        var source = rig.Source(AudioRig.Constant(10_000, 0.25f));
        source.Play();
        source.PlayOneShot(AudioRig.Constant(300, 0.5f));
        source.PlayOneShot(AudioRig.Constant(100, 0.125f));

        var output = rig.Render(400);

        // Frame 50 hears all three sounds, 0.25 + 0.5 + 0.125. By frame 200 the 100-frame shot is
        // over, and by frame 350 just the main clip is left, holding one voice.
        Assert.Equal(0.875f, output[50 * 2]);
        Assert.Equal(0.75f, output[200 * 2]);
        Assert.Equal(0.25f, output[350 * 2]);
        Assert.Equal(1, rig.Audio.ActiveVoices);
        Assert.True(source.IsPlaying);
    }

    /// <summary>
    /// The played length is 1,000 / (pitch * clipRate / 48,000) frames. Pitch 2 with a 96 kHz clip
    /// steps four clip samples per output frame, which gives 250.
    /// </summary>
    [Theory]
    [InlineData(2f, AudioSystem.SampleRate, 500)]
    [InlineData(0.5f, AudioSystem.SampleRate, 2_000)]
    [InlineData(1f, 24_000, 2_000)]
    [InlineData(2f, 96_000, 250)]
    public void Pitch_and_clip_rate_set_the_played_length(float pitch, int clipRate, int expectedFrames)
    {
        using var rig = new AudioRig();
        var source = rig.Source(AudioRig.Constant(1_000, frequency: clipRate));
        source.Pitch = pitch;
        source.Play();

        var output = rig.Render(5_000);

        Assert.Equal(expectedFrames, AudioRig.SoundingFrames(output));
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Linear_interpolation_fills_between_samples_at_half_speed()
    {
        using var rig = new AudioRig();
        var ramp = AudioClip.Create("ramp", 4, 1, AudioSystem.SampleRate, i => i * 0.25f);
        var source = rig.Source(ramp);
        source.Pitch = 0.5f;
        source.Play();

        var output = rig.Render(10);

        // Half speed turns 4 samples into 8 frames. The last one, 0.375, lies halfway between the
        // final 0.75 and the silence after the clip.
        float[] expected = [0f, 0.125f, 0.25f, 0.375f, 0.5f, 0.625f, 0.75f, 0.375f, 0f, 0f];
        for (var f = 0; f < expected.Length; f++) Assert.Equal(expected[f], output[f * 2], 6);
    }

    [Fact]
    public void A_looping_source_wraps_seamlessly_and_ends_its_pass_when_looping_is_turned_off()
    {
        using var rig = new AudioRig();
        var source = rig.Source(AudioRig.Constant(1_000));
        source.Loop = true;
        source.Play();

        // 2,500 frames are two full passes and half of a third, so the position is 500. Turning
        // looping off lets that pass play its remaining 500 frames instead of cutting it.
        Assert.Equal(2_500, AudioRig.SoundingFrames(rig.Render(2_500)));
        Assert.Equal(500, source.PlaybackSample);

        source.Loop = false;
        Assert.Equal(500, AudioRig.SoundingFrames(rig.Render(2_000)));
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Playback_position_follows_the_clip_and_can_be_set_before_playing()
    {
        using var rig = new AudioRig();
        var source = rig.Source(AudioRig.Constant(48_000));
        // 0.75 s is sample 36,000. After 2,400 frames the position is 38,400, or 0.8 s, which
        // leaves 9,600 of the 48,000 samples.
        source.PlaybackTime = 0.75f;
        source.Play();
        rig.Render(2_400);

        Assert.Equal(0.8f, source.PlaybackTime, 5);
        Assert.Equal(9_600, AudioRig.SoundingFrames(rig.Render(20_000)));

        source.Play();
        Assert.Equal(0, source.PlaybackSample);
    }

    [Fact]
    public void Stop_silences_everything_and_the_next_play_starts_over()
    {
        using var rig = new AudioRig();
        var source = rig.Source(AudioRig.Constant(48_000));
        source.Play();
        source.PlayOneShot(AudioRig.Constant(48_000));
        rig.Render(1_000);

        source.Stop();

        Assert.False(source.IsPlaying);
        Assert.Equal(0, AudioRig.SoundingFrames(rig.Render(1_000)));
        source.Play();
        Assert.Equal(0, source.PlaybackSample);
        // One voice means that the one-shot cut off by Stop did not come back with the new main
        // playback.
        Assert.Equal(1, rig.Audio.ActiveVoices);
    }
}

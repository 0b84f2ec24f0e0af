/*
 * Checks that audio time follows the samples rendered and not game time. The tests either step a
 * TestHost, whose frames render audio themselves, or use an AudioRig, where only explicit render
 * calls do. The expected counts build on the default step of 1/60 s, which at 48 kHz gives 800
 * samples a frame.
 */
using Koban.Engine.Audio;
using Koban.Engine.Testing;

namespace Koban.Engine.Tests.Audio;

public class AudioClockTests
{
    [Fact]
    public void Frames_render_their_unscaled_duration_and_the_clock_follows_the_samples()
    {
        using var host = new TestHost();
        host.World.Clock.TimeScale = 0f;

        host.Step(60);

        Assert.Equal(48_000, host.World.Audio.SamplesRendered);
        Assert.Equal(1.0, host.World.Clock.AudioTime);
        Assert.Equal(0f, host.World.Clock.Time);
    }

    [Theory]
    [InlineData(1f / 144f, 1000)]
    [InlineData(1f / 30f, 77)]
    [InlineData(0.0123f, 333)]
    public void Fractions_of_a_sample_carry_over_between_frames(float delta, int frames)
    {
        using var host = new TestHost(fixedDelta: delta);
        var total = 0.0;
        for (var i = 0; i < frames; i++)
        {
            host.Step();
            total += delta;
            // The floor is taken of the running total, not of each frame: 1/144 s is about 333.33
            // samples, so dropping the fraction every frame would lose roughly one sample in three
            // frames.
            Assert.Equal((long)Math.Floor(total * AudioSystem.SampleRate), host.World.Audio.SamplesRendered);
        }
        Assert.Equal(host.World.Audio.SamplesRendered / 48_000.0, host.World.Clock.AudioTime);
    }

    [Fact]
    public void Under_an_outside_output_frames_render_nothing_and_rendering_resumes_from_now_after()
    {
        using var rig = new AudioRig();
        rig.Host.Step(10);
        Assert.Equal(0, rig.Audio.SamplesRendered);

        rig.Render(1_234);
        Assert.Equal(1_234 / 48_000.0, rig.World.Clock.AudioTime);

        rig.Audio.Mode = AudioRenderMode.Frame;
        // Three frames add 3 × 800 = 2,400 samples; the ten frames stepped earlier are not made up
        // for.
        rig.Host.Step(3);
        Assert.Equal(1_234 + 2_400, rig.Audio.SamplesRendered);
    }

    [Fact]
    public void A_source_scheduled_on_the_audio_clock_starts_on_time_in_frame_mode_while_game_time_is_paused()
    {
        using var host = new TestHost();
        var source = host.World.CreateObject("Victory").Add<AudioSource>();
        source.Clip = AudioRig.Constant(48_000);
        host.Step(30);
        host.World.Clock.TimeScale = 0f;
        source.PlayScheduled(host.World.Clock.AudioTime + 2.0);

        // Scheduled at 0.5 + 2.0 s, the start is frame 150. After 30 + 119 frames it is still one
        // frame away; two more play 800 samples.
        host.Step(119);
        Assert.Equal(0, source.PlaybackSample);
        host.Step(2);
        Assert.Equal(800, source.PlaybackSample);
    }
}

/*
 * The sound synthesis helpers are checked as plain functions of time: envelopes, waveforms, chirps
 * and noise by value, and rendered clips by length and content. Frequencies are measured by
 * counting sign changes with ZeroCrossings, two for each cycle. The last test covers AudioClip
 * itself, which stores what the synth renders.
 */
using Koban.Engine.Audio;

namespace Koban.Engine.Tests.Audio;

public class SynthTests
{
    /// <summary>
    /// The note lasts 1 s: it rises until 0.1, decays to 0.5 at 0.3, holds until 1.0 and fades out
    /// by 1.2. At 0.2 the decay is half done, giving 0.75, and at 1.1 the release is half done,
    /// giving 0.25.
    /// </summary>
    [Theory]
    [InlineData(-0.1, 0f)]
    [InlineData(0.05, 0.5f)]
    [InlineData(0.1, 1f)]
    [InlineData(0.2, 0.75f)]
    [InlineData(0.5, 0.5f)]
    [InlineData(1.1, 0.25f)]
    [InlineData(1.2, 0f)]
    public void The_envelope_rises_decays_holds_and_releases(double time, float expected)
    {
        var env = new Envelope(Attack: 0.1f, Decay: 0.2f, Sustain: 0.5f, Release: 0.2f);

        Assert.Equal(expected, env.At(time, noteLength: 1.0), 4);
        Assert.Equal(1.2, env.TotalLength(1.0), 6);
    }

    [Fact]
    public void A_release_during_the_attack_fades_from_the_level_reached()
    {
        var env = new Envelope(0.2f, 0f, 1f, 0.1f);

        // The note ends halfway through the 0.2 s attack, at level 0.5. Halfway through the
        // release it is 0.25; fading from the sustain level of 1 would give a jump and then 0.5.
        Assert.Equal(0.5f, env.At(0.1, noteLength: 0.1), 4);
        Assert.Equal(0.25f, env.At(0.15, noteLength: 0.1), 4);
    }

    [Fact]
    public void A_chirp_sweeps_its_frequency_with_a_continuous_phase()
    {
        // 100 → 300 Hz over 1 s averages 200 Hz: 400 zero crossings; then 300 Hz: 600 more per second.
        Assert.InRange(ZeroCrossings(t => Synth.Chirp(t, 100, 300, 1.0), 0, 1), 399, 401);
        Assert.InRange(ZeroCrossings(t => Synth.Chirp(t, 100, 300, 1.0), 1, 2), 599, 601);
        // With equal start and end frequencies a chirp must be the plain sine.
        Assert.Equal(Synth.Sine(0.123, 440), Synth.Chirp(0.123, 440, 440, 1.0), 5);
    }

    [Fact]
    public void Waveforms_cover_minus_one_to_one_at_their_frequency()
    {
        // The tiny offset keeps the sampling points off the edges of the square wave, where
        // rounding would decide the sign.
        Assert.InRange(ZeroCrossings(t => Synth.Square(t + 1e-7, 50), 0, 1), 99, 101);
        Assert.InRange(ZeroCrossings(t => Synth.Triangle(t, 50), 0, 1), 99, 101);
        Assert.Equal(-1f, Synth.Saw(0, 10));
        Assert.Equal(0f, Synth.Saw(0.05, 10), 5);
        Assert.Equal(1f, Synth.Triangle(0.05, 10), 5);
        // A duty of 0.25 keeps the 0.1 s period high for its first 0.025 s, so 0.02 is high and
        // 0.03 is low.
        Assert.Equal(1f, Synth.Square(0.02, 10, duty: 0.25));
        Assert.Equal(-1f, Synth.Square(0.03, 10, duty: 0.25));
    }

    [Fact]
    public void Noise_is_repeatable_bounded_and_centred_and_seeds_differ()
    {
        var sum = 0.0;
        var differ = 0;
        for (var i = 0; i < 100_000; i++)
        {
            var n = Synth.Noise(7, i);
            Assert.InRange(n, -1f, 1f);
            Assert.Equal(n, Synth.Noise(7, i));
            if (n != Synth.Noise(8, i)) differ++;
            sum += n;
        }
        Assert.InRange(sum / 100_000, -0.01, 0.01);
        Assert.True(differ > 99_000);
        // Time 5/40 at rate 40 falls exactly on noise point 5, where smoothing has nothing to
        // blend.
        Assert.Equal(Synth.Noise(3, 5), Synth.SmoothNoise(3, 5.0 / 40, 40), 5);
    }

    [Fact]
    public void Rendered_clips_have_the_asked_length_and_are_clamped()
    {
        var clip = Synth.Render("loud", 0.5, t => 3f, frequency: 22_050);
        var tone = Synth.Tone("beep", Synth.Sine, 440, new Envelope(0.01f, 0.05f, 0.6f, 0.1f), 0.2, volume: 0.5f);

        Assert.Equal((11_025, 1, 22_050), (clip.LengthSamples, clip.Channels, clip.Frequency));
        Assert.Equal(0.5f, clip.Length);
        var samples = new float[clip.LengthSamples];
        clip.ReadSamples(samples);
        Assert.All(samples, s => Assert.Equal(1f, s));
        // The release is added to the note: 0.2 + 0.1 s.
        Assert.Equal(0.3f, tone.Length, 4);
        var t = new float[tone.LengthSamples];
        tone.ReadSamples(t);
        // The peak comes just after the 0.01 s attack, near the volume of 0.5. The sustain level
        // alone would reach only 0.3.
        Assert.InRange(t.Max(), 0.45f, 0.5f);
    }

    [Fact]
    public void Clips_check_their_shape_and_store_silence_for_non_finite_samples()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("x", 10, 3, 48_000, _ => 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("x", 0, 1, 48_000, _ => 0f));
        // Three samples do not make whole frames of two channels.
        Assert.Throws<ArgumentException>(() => AudioClip.Create("x", 2, 48_000, new float[3]));
        var clip = AudioClip.Create("x", 2, 48_000, [0.5f, float.NaN, float.PositiveInfinity, -0.5f]);
        var read = new float[4];
        clip.ReadSamples(read);
        Assert.Equal([0.5f, 0f, 0f, -0.5f], read);
        // The clip holds four values, so filling four from a later start would run past its end.
        Assert.Throws<ArgumentOutOfRangeException>(() => clip.ReadSamples(new float[4], 1));
    }

    private static int ZeroCrossings(Func<double, float> f, double from, double to)
    {
        var n = 0;
        const int Rate = 48_000;
        var prev = f(from);
        for (var i = 1; i <= (to - from) * Rate; i++)
        {
            var v = f(from + i / (double)Rate);
            // Zero counts as not negative, so a wave that touches zero from above and turns back
            // adds no crossing.
            if (prev < 0 != v < 0) n++;
            prev = v;
        }
        return n;
    }
}

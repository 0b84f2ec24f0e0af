using Koban.Engine.Audio;

namespace Koban.Game;

/// <summary>The catch game's sounds, synthesised: one impact per kind of item and the game-over tune.</summary>
internal static class CatchSounds
{
    private const double Tau = Math.PI * 2.0;

    /// <summary>The impact heard when an item of <paramref name="kind"/> lands on the paddle.</summary>
    public static AudioClip For(ItemKind kind) => kind switch
    {
        ItemKind.Ball => Pop(),
        ItemKind.Koban => Clink(),
        ItemKind.Zunabe => Knock(),
        ItemKind.Kisi => Buzz(),
        ItemKind.Neko => Mew(),
        ItemKind.Oiran => Sparkle(),
        ItemKind.Ryu => Growl(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "No such kind of item."),
    };

    /// <summary>A soft pop: a ball lands on the paddle.</summary>
    public static AudioClip Pop() => Synth.Tone("pop", Synth.Sine, 660, new Envelope(0.002f, 0.07f, 0f, 0.04f), 0.08, 0.7f);

    /// <summary>A bright double clink: a gold coin. The commonest catch, so it peaks no higher than the game-over tune.</summary>
    public static AudioClip Clink() => Synth.Render("clink", 0.45, t =>
        0.3f * Decay(t, 30) * (Synth.Sine(t, 1318.5) + 0.5f * Synth.Sine(t, 3520))
        + (t < 0.07 ? 0f : 0.33f * Decay(t - 0.07, 9) * (Synth.Sine(t, 2637) + 0.3f * Synth.Sine(t, 3951))));

    /// <summary>A dull knock: a pot, worth nothing.</summary>
    public static AudioClip Knock() => Synth.Render("knock", 0.3, t =>
        0.8f * Decay(t, 14) * Synth.Chirp(t, 140, 70, 0.2) + 0.25f * Decay(t, 40) * Synth.Noise(7, (long)(t * 48000)));

    /// <summary>A falling buzz: a knight, a penalty.</summary>
    public static AudioClip Buzz() => Synth.Render("buzz", 0.45, t =>
        0.35f * Decay(t, 4) * Synth.Square(t, 170 - 90 * t));

    /// <summary>A rising and falling mew: a cat, a big bonus.</summary>
    public static AudioClip Mew() => Synth.Render("mew", 0.5, t =>
    {
        var glide = t < 0.18 ? 600 + 1700 * t : 906 - 800 * (t - 0.18);
        var vibrato = 1 + 0.02 * Math.Sin(Tau * 7 * t);
        return 0.45f * Envelope(t, 0.02, 0.5) * Synth.Triangle(t, glide * vibrato);
    });

    /// <summary>A three-note sparkle: an oiran, the biggest bonus.</summary>
    public static AudioClip Sparkle() => Synth.Render("sparkle", 0.6, t =>
        Note(t, 0.00, 1046.5) + Note(t, 0.08, 1318.5) + Note(t, 0.16, 1568) + Note(t, 0.24, 2093));

    /// <summary>A low growl: a dragon, a heavy penalty.</summary>
    public static AudioClip Growl() => Synth.Render("growl", 0.7, t =>
        Envelope(t, 0.03, 0.7) * (0.35f * Synth.Saw(t, 75 - 25 * t) + 0.3f * Synth.SmoothNoise(11, t, 900)));

    /// <summary>A falling four-note tune: the game is over.</summary>
    public static AudioClip GameOverTune() => Synth.Render("game over", 1.5, t =>
        Tune(t, 0.00, 784) + Tune(t, 0.22, 659.3) + Tune(t, 0.44, 523.3) + Tune(t, 0.66, 392, hold: 0.6));

    private static float Decay(double t, double rate) => (float)Math.Exp(-rate * t);

    /// <summary>A linear rise over <paramref name="attack"/> seconds, then a linear fall to 0 at <paramref name="length"/>.</summary>
    private static float Envelope(double t, double attack, double length) =>
        (float)Math.Clamp(Math.Min(t / attack, (length - t) / (length - attack)), 0, 1);

    private static float Note(double t, double start, double pitch) =>
        t < start ? 0f : 0.3f * Decay(t - start, 12) * Synth.Sine(t - start, pitch);

    private static float Tune(double t, double start, double pitch, double hold = 0.2)
    {
        var local = t - start;
        if (local < 0 || local > hold + 0.15) return 0f;
        var gain = Math.Min(1, local / 0.01) * (local < hold ? 1 : 1 - (local - hold) / 0.15);
        return (float)(0.35 * gain) * (0.7f * Synth.Triangle(local, pitch) + 0.3f * Synth.Sine(local, pitch * 2));
    }
}

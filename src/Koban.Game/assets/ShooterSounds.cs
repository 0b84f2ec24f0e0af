using Koban.Engine.Audio;

namespace Koban.Game.Assets;

/// <summary>The shooter's sounds, synthesised: the player's movement, each weapon's shots and loops, and impacts.</summary>
public static class ShooterSounds
{
    private const int Rate = AudioSystem.SampleRate;

    /// <summary>A short scuff on hard floor.</summary>
    public static AudioClip Footstep() => Synth.Render("footstep", 0.12, t =>
        0.35f * Decay(t, 45) * Synth.SmoothNoise(3, t, 2200) + 0.25f * Decay(t, 30) * Synth.Sine(t, 95));

    /// <summary>A push-off grunt of air.</summary>
    public static AudioClip Jump() => Synth.Render("jump", 0.2, t =>
        0.3f * Decay(t, 14) * Synth.SmoothNoise(5, t, 1400) + 0.2f * Decay(t, 10) * Synth.Chirp(t, 180, 320, 0.15));

    /// <summary>Both feet on the floor.</summary>
    public static AudioClip Land() => Synth.Render("land", 0.25, t =>
        0.5f * Decay(t, 22) * Synth.Sine(t, 70) + 0.3f * Decay(t, 35) * Synth.SmoothNoise(9, t, 1800));

    /// <summary>A heavy, painful landing.</summary>
    public static AudioClip FallDamage() => Synth.Render("fall damage", 0.5, t =>
        0.7f * Decay(t, 9) * Synth.Chirp(t, 110, 40, 0.4) + 0.35f * Decay(t, 14) * Synth.SmoothNoise(13, t, 700));

    /// <summary>The jetpack's roar, seamless as a loop (whole periods of every part).</summary>
    public static AudioClip JetpackLoop() => Synth.Render("jetpack", 1.0, t =>
        0.25f * Synth.SmoothNoise(17, t % 1.0, 3000) * (0.8f + 0.2f * Synth.Sine(t, 6)) + 0.12f * Synth.Saw(t, 55));

    /// <summary>The blaster: a bright zap falling in pitch.</summary>
    public static AudioClip BlasterShot() => Synth.Render("blaster", 0.22, t =>
        0.45f * Decay(t, 16) * Synth.Square(t, 1400 - 4000 * t, 0.3) + 0.2f * Decay(t, 60) * Synth.Noise(21, (long)(t * Rate)));

    /// <summary>The rifle: one dry crack per round.</summary>
    public static AudioClip RifleShot() => Synth.Render("rifle", 0.09, t =>
        0.5f * Decay(t, 55) * Synth.Noise(23, (long)(t * Rate)) + 0.3f * Decay(t, 40) * Synth.Sine(t, 220));

    /// <summary>The rifle's motor spinning up.</summary>
    public static AudioClip RifleStart() => Synth.Render("rifle start", 0.15, t => 0.25f * (float)(t / 0.15) * Synth.Saw(t, 110 + 300 * t));

    /// <summary>The rifle's rattle while the trigger is held: 12 rounds a second, seamless as a loop.</summary>
    public static AudioClip RifleLoop() => Synth.Render("rifle loop", 1.0, t =>
    {
        var inRound = t * 12.0 % 1.0 / 12.0;
        return 0.4f * Decay(inRound, 60) * Synth.Noise(29, (long)(t * Rate)) + 0.12f * Synth.Saw(t, 150);
    });

    /// <summary>The rifle winding down.</summary>
    public static AudioClip RifleEnd() => Synth.Render("rifle end", 0.3, t => 0.22f * Decay(t, 8) * Synth.Saw(t, 150 - 300 * t));

    /// <summary>The scattergun: a wide boom.</summary>
    public static AudioClip ScatterShot() => Synth.Render("scatter", 0.45, t =>
        0.6f * Decay(t, 12) * Synth.SmoothNoise(31, t, 2500) + 0.5f * Decay(t, 9) * Synth.Chirp(t, 120, 45, 0.3));

    /// <summary>The launcher's charge building up over 1.5 s.</summary>
    public static AudioClip ChargeBuildUp() => Synth.Render("charge", 1.5, t =>
        0.3f * (float)Math.Min(1, t / 0.1) * (Synth.Chirp(t, 180, 720, 1.5) + 0.3f * Synth.Chirp(t, 360, 1440, 1.5)));

    /// <summary>The launcher humming at full charge, seamless as a loop.</summary>
    public static AudioClip ChargeLoop() => Synth.Render("charge loop", 0.5, t =>
        0.25f * (Synth.Sine(t, 720) + 0.3f * Synth.Sine(t, 1440)) * (0.85f + 0.15f * Synth.Sine(t, 8)));

    /// <summary>The launcher letting go: a deep thump.</summary>
    public static AudioClip LauncherShot() => Synth.Render("launcher", 0.5, t =>
        0.7f * Decay(t, 8) * Synth.Chirp(t, 260, 60, 0.35) + 0.3f * Decay(t, 20) * Synth.SmoothNoise(37, t, 1200));

    /// <summary>Steam hissing from cooling cells, seamless as a loop.</summary>
    public static AudioClip CoolingCells() => Synth.Render("cooling", 1.0, t => 0.2f * Synth.SmoothNoise(41, t % 1.0, 6000));

    /// <summary>A weapon coming up: a metallic click.</summary>
    public static AudioClip WeaponChange() => Synth.Render("weapon change", 0.15, t =>
        0.35f * Decay(t, 50) * (Synth.Sine(t, 2200) + 0.5f * Synth.Sine(t, 3300)) + (t < 0.06 ? 0f : 0.3f * Decay(t - 0.06, 60) * Synth.Sine(t, 1800)));

    /// <summary>A bullet hitting something hard.</summary>
    public static AudioClip Impact() => Synth.Render("impact", 0.2, t =>
        0.45f * Decay(t, 35) * Synth.Noise(43, (long)(t * Rate)) + 0.25f * Decay(t, 25) * Synth.Sine(t, 480));

    /// <summary>An explosion: a low rumble with a crack on top.</summary>
    public static AudioClip Explosion() => Synth.Render("explosion", 1.2, t =>
        0.8f * Decay(t, 3.5) * Synth.SmoothNoise(47, t, 300) + 0.5f * Decay(t, 18) * Synth.Noise(53, (long)(t * Rate)));

    private static float Decay(double t, double rate) => (float)Math.Exp(-rate * t);
}

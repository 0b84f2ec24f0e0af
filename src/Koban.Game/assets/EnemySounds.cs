using Koban.Engine.Audio;

namespace Koban.Game.Assets;

/// <summary>The enemies' sounds, synthesised: the hover hum, the alarm on detection, the tick on damage, their shots and their death.</summary>
public static class EnemySounds
{
    private const int Rate = AudioSystem.SampleRate;

    /// <summary>A low electric hum, seamless as a loop (whole periods of every part); its pitch follows the bot's speed.</summary>
    public static AudioClip HoverHum() => Synth.Render("hover hum", 1.0, t =>
        0.16f * Synth.Saw(t, 80) * (0.75f + 0.25f * Synth.Sine(t, 4)) + 0.1f * Synth.Sine(t, 160) + 0.05f * Synth.SmoothNoise(61, t % 1.0, 900));

    /// <summary>Two rising beeps: it has seen you.</summary>
    public static AudioClip Detection() => Synth.Render("enemy alert", 0.4, t =>
        t < 0.15 ? 0.35f * Synth.Square(t, 700 + 900 * t, 0.5) : t > 0.2 && t < 0.35 ? 0.35f * Synth.Square(t, 1000 + 900 * t, 0.5) : 0f);

    /// <summary>A dry metallic tick on each hit the player lands.</summary>
    public static AudioClip DamageTick() => Synth.Render("damage tick", 0.08, t =>
        0.4f * Decay(t, 70) * Synth.Square(t, 2400, 0.5) + 0.2f * Decay(t, 90) * Synth.Noise(67, (long)(t * Rate)));

    /// <summary>The bot's plasma shot: a short descending buzz.</summary>
    public static AudioClip BotShot() => Synth.Render("bot shot", 0.2, t =>
        0.35f * Decay(t, 18) * Synth.Saw(t, 900 - 2500 * t) + 0.15f * Decay(t, 50) * Synth.Noise(71, (long)(t * Rate)));

    /// <summary>The turret's round: a heavy thud with a crack.</summary>
    public static AudioClip TurretShot() => Synth.Render("turret shot", 0.18, t =>
        0.45f * Decay(t, 25) * Synth.Sine(t, 140 - 200 * t) + 0.3f * Decay(t, 60) * Synth.Noise(73, (long)(t * Rate)));

    /// <summary>The machine bursting apart: a crackling blast and a falling whine.</summary>
    public static AudioClip Death() => Synth.Render("enemy death", 1.4, t =>
        0.7f * Decay(t, 3) * Synth.SmoothNoise(79, t, 500) + 0.4f * Decay(t, 14) * Synth.Noise(83, (long)(t * Rate))
        + 0.2f * Decay(t, 2.5) * Synth.Chirp(t, 900, 120, 1.2));

    private static float Decay(double t, double rate) => (float)Math.Exp(-rate * t);
}

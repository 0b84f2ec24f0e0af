using Koban.Engine.Audio;

namespace Koban.Game.Assets;

/// <summary>The sounds of the shooter's HUD and pickups, synthesised.</summary>
public static class HudSounds
{
    /// <summary>A quick rising pair of notes: something picked up.</summary>
    public static AudioClip Pickup() => Synth.Render("pickup", 0.3, t => Note(t, 0.0, 880) + Note(t, 0.08, 1318.5));

    /// <summary>A soft chime: an objective is shown.</summary>
    public static AudioClip ObjectiveShown() => Synth.Render("objective shown", 0.5, t => Note(t, 0.0, 659.3, 6) + Note(t, 0.1, 987.8, 6));

    /// <summary>Three rising notes: an objective is done.</summary>
    public static AudioClip ObjectiveCompleted() => Synth.Render("objective completed", 0.8, t =>
        Note(t, 0.0, 523.3, 6) + Note(t, 0.12, 659.3, 6) + Note(t, 0.24, 1046.5, 5));

    /// <summary>A bright fanfare: the level is won.</summary>
    public static AudioClip Victory() => Synth.Render("victory", 2.2, t =>
        Note(t, 0.0, 523.3, 4) + Note(t, 0.18, 659.3, 4) + Note(t, 0.36, 784, 4) + Note(t, 0.6, 1046.5, 2) + 0.6f * Note(t, 0.6, 523.3, 2));

    /// <summary>A slow falling pair: the level is lost.</summary>
    public static AudioClip Defeat() => Synth.Render("defeat", 1.6, t => Note(t, 0.0, 392, 3) + Note(t, 0.4, 311.1, 2) + Note(t, 0.8, 261.6, 1.5f));

    private static float Note(double t, double start, double pitch, float decay = 10f) =>
        t < start ? 0f : 0.22f * (float)Math.Exp(-decay * (t - start)) * Math.Min(1f, (float)((t - start) / 0.005)) * Synth.Triangle(t - start, pitch);
}

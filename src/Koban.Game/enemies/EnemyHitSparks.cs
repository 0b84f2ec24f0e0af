using Koban.Engine;
using Koban.Engine.Rendering;

namespace Koban.Game;

/// <summary>The spark both enemy behaviours play on a hit.</summary>
internal static class EnemyHitSparks
{
    /// <summary>Plays one of <paramref name="sparks"/> at an index drawn from 0 to count − 2 (the last one is never drawn; a single one always plays).</summary>
    public static void PlayRandom(ParticleSystem[] sparks, GameRandom random)
    {
        if (sparks.Length == 0) return;
        var n = random.Range(0, Math.Max(1, sparks.Length - 1));
        sparks[n].Alive()?.Play();
    }
}

namespace Koban.Engine.Audio;

/// <summary>
/// The playing state of one <see cref="AudioSource"/> (runtime state: a copied source starts silent).
/// </summary>
internal sealed class SourcePlayback : IClearable
{
    public Voice? Main;
    public int OneShots;

    /// <summary>Where the next <see cref="AudioSource.Play"/> starts, in 32.32 fixed-point clip frames.</summary>
    public long PendingPosition;

    /// <summary>Destroy the owner's object once nothing plays (fire-and-forget sounds).</summary>
    public bool DestroyWhenSilent;

    /// <summary>Block for which the gains below were computed.</summary>
    public long GainBlock = -1;
    public float Left;
    public float Right;

    public bool IsSounding => Main is not null || OneShots > 0;

    /// <summary>Back to a silent source's state (its voices are stopped).</summary>
    public void Clear()
    {
        Main = null;
        OneShots = 0;
        PendingPosition = 0;
        DestroyWhenSilent = false;
        GainBlock = -1;
        Left = 0f;
        Right = 0f;
    }
}

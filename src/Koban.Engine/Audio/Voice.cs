namespace Koban.Engine.Audio;

/// <summary>One playing clip of a source: its main playback or one of its one-shots.</summary>
internal sealed class Voice
{
    public AudioSource Source = null!;
    public AudioClip Clip = null!;
    public bool IsMain;
    public float VolumeScale = 1f;

    /// <summary>Output sample at which the voice begins (exact scheduling).</summary>
    public long StartSample;

    /// <summary>Read position in clip frames, 32.32 fixed point.</summary>
    public long Position;

    /// <summary>Gains applied at the end of the last block, ramped from on the next one so changes do not click.</summary>
    public float GainLeft;
    public float GainRight;
    public bool HasGain;

    public void Reset()
    {
        Source = null!;
        Clip = null!;
        IsMain = false;
        VolumeScale = 1f;
        StartSample = 0;
        Position = 0;
        GainLeft = GainRight = 0f;
        HasGain = false;
    }
}

namespace Koban.Engine.Audio;

/// <summary>Who drives the mixer.</summary>
public enum AudioRenderMode
{
    /// <summary>Each frame renders exactly that frame's unscaled duration of samples (headless, deterministic).</summary>
    Frame,

    /// <summary>An output (the sound device) pulls blocks through <see cref="AudioSystem.Render"/>; frames render nothing.</summary>
    External,
}

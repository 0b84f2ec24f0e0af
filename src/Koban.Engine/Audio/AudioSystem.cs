namespace Koban.Engine.Audio;

/// <summary>The world's audio: sources, listener, mixer.</summary>
public sealed class AudioSystem
{
    private readonly World _world;

    internal AudioSystem(World world) => _world = world;

    internal void OnComponentAdded(Component c) { }

    internal void OnComponentRemoved(Component c) { }

    /// <summary>Mixes the frame's audio.</summary>
    internal void EndFrame(float unscaledDelta) { }
}

namespace Koban.Engine.Rendering;

/// <summary>The world's cameras, renderers, lights, particles and animators.</summary>
public sealed class RenderingSystem
{
    private readonly World _world;

    internal RenderingSystem(World world) => _world = world;

    internal void OnComponentAdded(Component c) { }

    internal void OnComponentRemoved(Component c) { }

    /// <summary>Animators move their transforms before the after-update step.</summary>
    internal void PoseAnimators() { }
}

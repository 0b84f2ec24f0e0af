namespace Koban.Engine.Physics;

/// <summary>The world's colliders and bodies, queries and contact notifications.</summary>
public sealed class PhysicsWorld
{
    private readonly World _world;

    internal PhysicsWorld(World world) => _world = world;

    internal void OnComponentAdded(Component c) { }

    internal void OnComponentRemoved(Component c) { }

    /// <summary>Moves bodies to their transforms and sends collision-begin and trigger-entry notifications.</summary>
    internal void Step() { }
}

namespace Koban.Engine.Physics;

/// <summary>What a collision-begin notification tells: the other collider and its object.</summary>
public sealed class Collision
{
    public required Collider Collider { get; init; }

    public SceneObject SceneObject => Collider.SceneObject;
}

using System.Numerics;

namespace Koban.Engine.Physics;

/// <summary>
/// What a collision-begin notification tells the object that receives it: the other collider (and its object),
/// where they touch and how fast they meet.
/// </summary>
public sealed class Collision
{
    /// <summary>The other collider of the pair.</summary>
    public required Collider Collider { get; init; }

    /// <summary>The collider of the receiving object that touched <see cref="Collider"/>.</summary>
    public required Collider OwnCollider { get; init; }

    /// <summary>The other collider's object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    /// <summary>A world point where the two touch (on the other collider's surface; approximate for two boxes).</summary>
    public Vector3 Point { get; init; }

    /// <summary>Unit world direction from the other collider towards the receiving one (the way out of the contact).</summary>
    public Vector3 Normal { get; init; }

    /// <summary>Velocity of the receiving collider's body minus the other's, in world units per second of game time.</summary>
    public Vector3 RelativeVelocity { get; init; }
}

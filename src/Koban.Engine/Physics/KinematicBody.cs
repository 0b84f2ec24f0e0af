using System.Numerics;

namespace Koban.Engine.Physics;

/// <summary>
/// A kinematic rigid body: it makes the colliders on its object and its descendants one moving body that
/// follows the transform (moved by code, never by forces) and takes part in collision-begin and trigger-entry
/// notifications with every other collider.
/// </summary>
public sealed class KinematicBody : Component
{
    [RuntimeState] internal Vector3 LastPosition;
    [RuntimeState] internal bool HasLastPosition;

    /// <summary>World velocity measured over the last physics step, in world units per second of game time.</summary>
    [RuntimeState] public Vector3 Velocity { get; internal set; }

    internal void MeasureVelocity(float dt)
    {
        var p = Transform.Position;
        Velocity = HasLastPosition && dt > 0f ? (p - LastPosition) / dt : Vector3.Zero;
        LastPosition = p;
        HasLastPosition = true;
    }
}

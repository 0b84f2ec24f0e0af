using System.Numerics;

namespace Koban.Engine.Physics;

/// <summary>
/// Where a ray or a swept shape first touched a collider. <see cref="Point"/> lies on the collider's surface,
/// <see cref="Normal"/> is the surface normal there (world space, pointing out of the collider) and
/// <see cref="Distance"/> is how far the query travelled, in world units. A sweep that starts already touching
/// the collider reports distance 0, the sweep's starting centre as the point and the reverse of the direction as the normal.
/// </summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The kinematic body the hit collider belongs to, if any.</summary>
    public KinematicBody? Body => Collider.Body;
}

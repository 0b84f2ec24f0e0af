using System.Numerics;
using Koban.Engine.Physics.Internal;

namespace Koban.Engine.Physics;

/// <summary>
/// Base of the collider shapes. A collider sits on its object's layer and follows its transform (position,
/// rotation and scale). A trigger never blocks anything: it only reports bodies entering it. A collider takes
/// part in contacts as part of the nearest <see cref="KinematicBody"/> on its object or an ancestor, if any.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;

    /// <summary>The physics slot of this collider; -1 while it has none.</summary>
    [RuntimeState] internal int SlotIndex = -1;

    /// <summary>A trigger reports entries and never blocks movement.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set => _isTrigger = value;
    }

    /// <summary>Centre of the shape in the object's local space; default the origin, (0, 1, 0) for a <see cref="CharacterBody"/>.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            Guard.Finite(value, nameof(Center));
            SetShape(ref _center, value);
        }
    }

    /// <summary>The object's layer, 0..31.</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>The nearest kinematic body on this object or an ancestor; null for a static collider.</summary>
    public KinematicBody? Body => SceneObject.FindInParents<KinematicBody>();

    /// <summary>World-space bounding box of the collider as its transform stands now.</summary>
    public Bounds Bounds
    {
        get
        {
            WorldShape().GetBounds(out var min, out var max);
            return Bounds.FromMinMax(min, max);
        }
    }

    /// <summary>The point of the collider (on its surface or inside it) nearest to a world point.</summary>
    public Vector3 ClosestPoint(Vector3 worldPoint) => Geometry.ClosestPoint(WorldShape(), worldPoint);

    internal Shape WorldShape() => BuildShape(Transform.LocalToWorld);

    /// <summary>The collider's shape in world space under the local-to-world matrix <paramref name="m"/>.</summary>
    internal abstract Shape BuildShape(in Matrix4x4 m);

    /// <summary>A collider switched back on starts its way afresh: where it was while off is no path to sweep.</summary>
    protected internal override void OnEnabled()
    {
        if (SlotIndex >= 0 && !SceneObject.IsTemplate) World.Physics.RestartPath(this);
    }

    /// <summary>Tells the physics world that the shape's own settings changed.</summary>
    protected void ShapeChanged()
    {
        if (SlotIndex >= 0 && !IsDestroyed && !SceneObject.IsTemplate) World.Physics.OnShapeChanged(this);
    }

    /// <summary>Sets a shape field and reports the change.</summary>
    protected void SetShape<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        ShapeChanged();
    }
}

namespace Koban.Engine.Physics.Internal;

/// <summary>Which colliders a query may report.</summary>
internal readonly struct QueryFilter(int layerMask, bool triggers, Collider? ignore, bool staticOnly = false)
{
    public readonly int LayerMask = layerMask;
    public readonly bool Triggers = triggers;
    public readonly Collider? Ignore = ignore;

    /// <summary>Leave out colliders moved by a body (kinematic or character): level geometry only.</summary>
    public readonly bool StaticOnly = staticOnly;

    public bool Accepts(in ColliderSlot s) => !(StaticOnly && s.HasBody) && Accepts(s.Collider!);

    public bool Accepts(Collider c)
    {
        if (ReferenceEquals(c, Ignore)) return false;
        if (c.IsTrigger && !Triggers) return false;
        if ((LayerMask & (1 << c.SceneObject.Layer)) == 0) return false;
        return c.IsActiveAndEnabled;
    }
}

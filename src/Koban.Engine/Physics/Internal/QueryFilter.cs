namespace Koban.Engine.Physics.Internal;

/// <summary>Which colliders a query may report.</summary>
internal readonly struct QueryFilter(int layerMask, bool triggers, QueryIgnore ignore, bool staticOnly = false)
{
    public readonly int LayerMask = layerMask;
    public readonly bool Triggers = triggers;
    public readonly QueryIgnore Ignore = ignore;

    /// <summary>Leave out colliders moved by a body (kinematic or character): level geometry only.</summary>
    public readonly bool StaticOnly = staticOnly;

    public bool Accepts(in ColliderSlot s)
    {
        if (StaticOnly && s.HasBody) return false;
        var c = s.Collider!;
        if (c.IsTrigger && !Triggers) return false;
        if (!Ignore.IsNone && Ignore.Skips(s)) return false;
        if ((LayerMask & (1 << c.SceneObject.Layer)) == 0) return false;
        return c.IsActiveAndEnabled;
    }
}

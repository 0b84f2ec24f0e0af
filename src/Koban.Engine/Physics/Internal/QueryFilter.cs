namespace Koban.Engine.Physics.Internal;

/// <summary>Which colliders a query may report.</summary>
internal readonly struct QueryFilter(int layerMask, bool triggers, Collider? ignore)
{
    public readonly int LayerMask = layerMask;
    public readonly bool Triggers = triggers;
    public readonly Collider? Ignore = ignore;

    public bool Accepts(Collider c)
    {
        if (ReferenceEquals(c, Ignore)) return false;
        if (c.IsTrigger && !Triggers) return false;
        if ((LayerMask & (1 << c.SceneObject.Layer)) == 0) return false;
        return c.IsActiveAndEnabled;
    }
}

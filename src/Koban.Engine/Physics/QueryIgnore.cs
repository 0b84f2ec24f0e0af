using Koban.Engine.Physics.Internal;

namespace Koban.Engine.Physics;

/// <summary>
/// The colliders a query leaves out: none (<c>default</c>), one collider, the colliders of a kinematic body, every
/// collider of an object and its descendants (a player with its capsule and everything it carries), or a set of
/// colliders the caller owns. Made from a <see cref="Collider"/>, <see cref="KinematicBody"/> or
/// <see cref="SceneObject"/> by implicit conversion, or with <see cref="Colliders"/>; it allocates nothing.
/// </summary>
public readonly struct QueryIgnore
{
    private readonly object? _what;

    private QueryIgnore(object? what) => _what = what;

    /// <summary>Leaves nothing out.</summary>
    public static QueryIgnore None => default;

    /// <summary>Whether it leaves nothing out.</summary>
    public bool IsNone => _what is null;

    /// <summary>Leaves out this collider (such as the caller's own character body).</summary>
    public static implicit operator QueryIgnore(Collider? collider) => new(collider);

    /// <summary>Leaves out every collider of this body: the ones on its object and descendants that it moves.</summary>
    public static implicit operator QueryIgnore(KinematicBody? body) => new(body);

    /// <summary>Leaves out every collider on this object and its descendants.</summary>
    public static implicit operator QueryIgnore(SceneObject? obj) => new(obj);

    /// <summary>Leaves out the colliders in <paramref name="set"/>, as it stands when the query runs (a list or a hash set).</summary>
    public static QueryIgnore Colliders(ICollection<Collider> set)
    {
        ArgumentNullException.ThrowIfNull(set);
        return new QueryIgnore(set);
    }

    internal bool Skips(in ColliderSlot s) => _what switch
    {
        null => false,
        Collider c => ReferenceEquals(c, s.Collider),
        KinematicBody b => ReferenceEquals(b, s.Body),
        SceneObject root => Within(s.Collider!.SceneObject, root),
        ICollection<Collider> set => set.Contains(s.Collider!),
        _ => false,
    };

    private static bool Within(SceneObject obj, SceneObject root)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t.SceneObject, root)) return true;
        return false;
    }
}

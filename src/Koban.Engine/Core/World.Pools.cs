using System.Numerics;

namespace Koban.Engine;

public sealed partial class World
{
    private readonly Dictionary<SceneObject, TemplatePool> _pools = new(ReferenceEqualityComparer.Instance);
    private bool _endingFrame;

    /// <summary>
    /// Like <see cref="Spawn(SceneObject, Vector3, Quaternion, Transform?)"/>, but through the template's pool: once a
    /// pooled copy is destroyed (<see cref="Destroy"/>, at the end of its frame, exactly as any copy goes: its
    /// components are disabled and destroyed, its routines and invocations stop), it waits, and a later pooled spawn
    /// brings it back instead of making a new copy, without allocating. A copy brought back is what a new one would
    /// be: every part the template has (children and components destroyed on their own included) with the
    /// template's names, tags, layers, activation and local placement, every component's fields copied again from
    /// the template and its <see cref="RuntimeStateAttribute"/> fields back at a new component's values (buffers and
    /// lists keep their storage, emptied), created, enabled and started anew in creation order, at the new place
    /// (colliders start there: nothing sweeps from where the copy was), with new ids. Children and components added
    /// to a copy after it was made go with it for good. A reference kept to a destroyed pooled copy sees it alive
    /// again once it comes back: keep none past <see cref="Destroy"/>.
    /// </summary>
    public SceneObject SpawnPooled(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.IsDestroyed) throw new ArgumentException("Cannot copy a destroyed object.", nameof(template));
        if (!_pools.TryGetValue(template, out var pool) || !pool.StillMatches())
        {
            // A template given other parts since its pool was made starts a new one; copies of the old come back no more.
            pool?.Abandon();
            _pools[template] = pool = new TemplatePool(template);
        }
        // Destructions still queued in this frame's end may name a copy that just went; none comes back before the next frame.
        var pooled = _endingFrame ? null : pool.Take();
        if (pooled is not null) pooled.Life++;
        return Copy(template, pool, pooled, position, rotation, parent);
    }

    /// <summary>Like <see cref="SpawnPooled(SceneObject, Vector3, Quaternion, Transform?)"/>, returning the copy's component matching <paramref name="component"/>.</summary>
    public T SpawnPooled<T>(T component, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        var index = component.SceneObject.ComponentList.IndexOf(component);
        var copy = SpawnPooled(component.SceneObject, position, rotation, parent);
        return (T)copy.ComponentList[index];
    }

    /// <summary>Destroyed copies of <paramref name="template"/> waiting to come back, and the copies its pool has made.</summary>
    public (int Waiting, int Made) PoolOf(SceneObject template) =>
        _pools.TryGetValue(template, out var pool) ? (pool.WaitingCount, pool.Made) : (0, 0);

    /// <summary>Lists a pooled copy's object brought back, under its new id.</summary>
    internal void ListRevived(SceneObject obj) => _objects.Add((obj, obj.Id));

    /// <summary>The life of a pooled object's copy (how often it came back), 0 for any other.</summary>
    private static int PoolLife(EngineObject target) => target switch
    {
        SceneObject o => o.Pooled?.Life ?? 0,
        Component c => c.SceneObject.Pooled?.Life ?? 0,
        _ => 0,
    };
}

using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Koban.Engine;

internal static partial class Cloner
{
    /// <summary>
    /// Brings a destroyed pooled copy back as <see cref="CloneTree"/> would make it anew: the parts in the same order,
    /// each component listed as just added, its fields copied from the template into the storage it already has and
    /// its runtime state back at a new component's values.
    /// </summary>
    public static SceneObject Revive(World world, PooledCopy pooled, Scene scene, Transform? parent)
    {
        var pool = pooled.Pool;
        var map = TakeMap();
        try
        {
            var component = 0;
            for (var i = 0; i < pooled.Objects.Length; i++)
            {
                var obj = pooled.Objects[i];
                var source = pool.Objects[i];
                var up = pool.Parents[i];
                obj.Revive(source, scene, up < 0 ? parent : pooled.Objects[up].Transform);
                world.ListRevived(obj);
                map[source] = obj;
                map[source.Transform] = obj.Transform;
                for (var end = component + pool.ComponentCounts[i]; component < end; component++)
                {
                    var c = pooled.Components[component];
                    var from = pool.Components[component];
                    c.Revive(from.Enabled);
                    // Back at a new component's runtime state before the world lists it: the physics gives a
                    // collider its slot as it is listed.
                    ResetRuntimeState(c);
                    map[from] = c;
                    obj.ComponentList.Add(c);
                    world.OnComponentAdded(c);
                }
            }
            for (var j = 0; j < pooled.Components.Length; j++) CopyFieldsInto(pool.Components[j], pooled.Components[j], map);
            return pooled.Root;
        }
        finally
        {
            ReturnMap(map);
        }
    }

    /// <summary>Copies the copied fields of <paramref name="from"/> into <paramref name="to"/>, reusing the lists, arrays and serializable objects <paramref name="to"/> holds.</summary>
    private static void CopyFieldsInto(object from, object to, Dictionary<EngineObject, EngineObject> map)
    {
        var plan = s_plans.GetOrAdd(from.GetType(), MakePlan);
        plan.CopyUnchanged?.Invoke(from, to);
        foreach (var f in plan.Others) f.SetValue(to, CopyValueInto(f.GetValue(to), f.GetValue(from), map));
    }

    /// <summary>What <see cref="CopyValue"/> makes of <paramref name="value"/>, written into <paramref name="existing"/> where it has the storage.</summary>
    private static object? CopyValueInto(object? existing, object? value, Dictionary<EngineObject, EngineObject> map)
    {
        if (existing is null || value is null || ReferenceEquals(existing, value) || existing.GetType() != value.GetType()) return CopyValue(value, map);
        if (existing is IClearable clearable)
        {
            clearable.Clear();
            return existing;
        }
        var type = value.GetType();
        switch (KindOf(type))
        {
            case ValueKind.Array:
                {
                    var array = (Array)value;
                    var into = (Array)existing;
                    if (into.Length != array.Length) return CopyValue(value, map);
                    if (CopiesAsIs(type.GetElementType()!)) Array.Copy(array, into, array.Length);
                    else
                        for (var i = 0; i < array.Length; i++) into.SetValue(CopyValueInto(into.GetValue(i), array.GetValue(i), map), i);
                    return existing;
                }
            case ValueKind.List:
                {
                    if (CopiesAsIs(type.GetGenericArguments()[0]))
                    {
                        s_listCopiers.GetOrAdd(type, MakeListCopier)(value, existing);
                        return existing;
                    }
                    var list = (IList)existing;
                    list.Clear();
                    foreach (var item in (IList)value) list.Add(CopyValue(item, map));
                    return existing;
                }
            case ValueKind.Serializable:
                CopyFieldsInto(value, existing, map);
                return existing;
            default:
                return CopyValue(value, map);
        }
    }

    private static readonly ConcurrentDictionary<Type, Action<object, object>> s_listCopiers = new();

    private static Action<object, object> MakeListCopier(Type listType) =>
        typeof(Cloner).GetMethod(nameof(CopyList), BindingFlags.Static | BindingFlags.NonPublic)!
            .MakeGenericMethod(listType.GetGenericArguments()[0]).CreateDelegate<Action<object, object>>();

    private static void CopyList<T>(object from, object to)
    {
        var into = (List<T>)to;
        into.Clear();
        into.AddRange((List<T>)from);
    }
}

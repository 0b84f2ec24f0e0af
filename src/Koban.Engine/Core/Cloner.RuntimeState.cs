using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Koban.Engine;

internal static partial class Cloner
{
    /// <summary>
    /// How a component type's runtime state goes back to a new component's: a new instance holds the values; those
    /// copied unchanged go over in one compiled step, the others one by one through <see cref="ResetValue"/>.
    /// </summary>
    private sealed record ResetPlan(object Fresh, Action<object, object>? CopyUnchanged, FieldInfo[] Others);

    private static readonly ConcurrentDictionary<Type, ResetPlan> s_resets = new();
    private static readonly Dictionary<EngineObject, EngineObject> s_noMap = new(ReferenceEqualityComparer.Instance);

    /// <summary>Puts the <see cref="RuntimeStateAttribute"/> fields of <paramref name="c"/> back at a new component's values, keeping its storage.</summary>
    public static void ResetRuntimeState(Component c)
    {
        var plan = s_resets.GetOrAdd(c.GetType(), MakeResetPlan);
        plan.CopyUnchanged?.Invoke(plan.Fresh, c);
        foreach (var f in plan.Others)
        {
            var now = f.GetValue(c);
            var reset = ResetValue(c, now, f.GetValue(plan.Fresh));
            if (!ReferenceEquals(reset, now)) f.SetValue(c, reset);
        }
    }

    /// <summary>
    /// A new component's value of a runtime field: null or a string as it is; an array, list, callback list or other
    /// collection already held is emptied (a buffer keeps its capacity); a serializable object takes the new
    /// values; a struct is copied. A handler made from one of <paramref name="owner"/>'s own methods (cached so
    /// that subscribing allocates once) is kept: a new one would call the same method on the same component.
    /// </summary>
    private static object? ResetValue(Component owner, object? now, object? fresh)
    {
        if (fresh is null) return now is Delegate handler && handler.HasSingleTarget && ReferenceEquals(handler.Target, owner) ? now : null;
        if (fresh is string) return fresh;
        var type = fresh.GetType();
        if (type.IsValueType) return CopyValue(fresh, s_noMap);
        if (now is null || now.GetType() != type) return CopyValue(fresh, s_noMap);
        switch (now)
        {
            case Array array:
                Array.Clear(array);
                return now;
            case IClearable clearable:
                clearable.Clear();
                return now;
            case IList list:
                list.Clear();
                return now;
        }
        if (KindOf(type) == ValueKind.Serializable)
        {
            CopyFieldsInto(fresh, now, s_noMap);
            return now;
        }
        s_clears.GetOrAdd(type, MakeClear)!(now);
        return now;
    }

    private static readonly ConcurrentDictionary<Type, Action<object>?> s_clears = new();

    private static Action<object>? MakeClear(Type type)
    {
        var clear = type.GetMethod("Clear", BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
        return clear is null ? null : o => clear.Invoke(o, null);
    }

    private static ResetPlan MakeResetPlan(Type type)
    {
        var fresh = Activator.CreateInstance(type) ?? throw new InvalidOperationException($"Cannot make {type}.");
        var fields = FieldsOf(type).Where(IsRuntimeState).ToArray();
        foreach (var f in fields)
        {
            // A runtime field holding an object nothing here can empty cannot be put back without a new one.
            if (f.GetValue(fresh) is not { } value || value is string or Array or IList or IClearable || value.GetType().IsValueType) continue;
            if (IsSerializableClass(value.GetType()) || MakeClear(value.GetType()) is not null) continue;
            throw new NotSupportedException($"{type.Name}.{f.Name} holds a {value.GetType().Name} that a pooled copy cannot put back as new.");
        }
        var (copyUnchanged, others) = SplitUnchanged(type, fields);
        return new ResetPlan(fresh, copyUnchanged, others);
    }
}

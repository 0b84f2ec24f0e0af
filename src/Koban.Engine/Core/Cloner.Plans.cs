using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Koban.Engine;

internal static partial class Cloner
{
    /// <summary>
    /// How a class's copied fields are copied: those whose value the copy takes unchanged in one compiled step (no
    /// boxing of numbers, vectors and colours), the others one by one through <see cref="CopyValue"/>.
    /// </summary>
    private sealed record CopyPlan(Action<object, object>? CopyUnchanged, FieldInfo[] Others);

    private static readonly ConcurrentDictionary<Type, CopyPlan> s_plans = new();

    /// <summary>Copies the copied fields of <paramref name="from"/> (a class instance) into <paramref name="to"/>, of the same type.</summary>
    private static void CopyFields(object from, object to, Dictionary<EngineObject, EngineObject> map)
    {
        var plan = s_plans.GetOrAdd(from.GetType(), MakePlan);
        plan.CopyUnchanged?.Invoke(from, to);
        foreach (var f in plan.Others) f.SetValue(to, CopyValue(f.GetValue(from), map));
    }

    /// <summary>
    /// A value of this declared type is copied as it stands: numbers, enums, strings and structs without references
    /// inside (what <see cref="CopyValue"/> returns unchanged for them).
    /// </summary>
    private static bool CopiesAsIs(Type t) => s_asIs.GetOrAdd(t, static t =>
        t == typeof(string) || t.IsPrimitive || t.IsEnum || (t.IsValueType && !t.IsByRefLike && !t.ContainsGenericParameters && !NeedsDeepCopy(t)));

    private static readonly ConcurrentDictionary<Type, bool> s_asIs = new();

    private static CopyPlan MakePlan(Type type)
    {
        var (copyUnchanged, others) = SplitUnchanged(type, CopiedFieldsOf(type));
        return new CopyPlan(copyUnchanged, others);
    }

    /// <summary>
    /// A compiled step for those of <paramref name="fields"/> copied as they stand (null when none is, or code cannot be
    /// compiled here), and the rest, in their order.
    /// </summary>
    private static (Action<object, object>? CopyUnchanged, FieldInfo[] Others) SplitUnchanged(Type type, FieldInfo[] fields)
    {
        if (!RuntimeFeature.IsDynamicCodeCompiled) return (null, fields);
        var unchanged = fields.Where(static f => CopiesAsIs(f.FieldType)).ToArray();
        if (unchanged.Length == 0) return (null, fields);
        return (EmitCopy(type, unchanged), [.. fields.Where(static f => !CopiesAsIs(f.FieldType))]);
    }

    /// <summary>A compiled step copying <paramref name="fields"/> of one instance of <paramref name="type"/> into another.</summary>
    private static Action<object, object> EmitCopy(Type type, FieldInfo[] fields)
    {
        var method = new DynamicMethod("Copy" + type.Name, null, [typeof(object), typeof(object)], typeof(Cloner).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var source = il.DeclareLocal(type);
        var target = il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, source);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, target);
        foreach (var f in fields)
        {
            il.Emit(OpCodes.Ldloc, target);
            il.Emit(OpCodes.Ldloc, source);
            il.Emit(OpCodes.Ldfld, f);
            il.Emit(OpCodes.Stfld, f);
        }
        il.Emit(OpCodes.Ret);
        return (Action<object, object>)method.CreateDelegate(typeof(Action<object, object>));
    }
}

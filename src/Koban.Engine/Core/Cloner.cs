using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Koban.Engine;

/// <summary>
/// Copies a hierarchy of scene objects with every component's configuration. References to parts of the copied
/// hierarchy point to the copy's parts; references outside stay. Lists and arrays are new copies (an empty array,
/// which cannot change, is shared); callback lists and delegates start empty; classes marked
/// <see cref="SerializableAttribute"/> and structs are copied by value.
/// Other objects (meshes, materials, clips: shared assets) are shared. Fields marked <see cref="RuntimeStateAttribute"/>
/// (on components and the serializable classes they hold) are not copied at all.
/// </summary>
internal static partial class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_copied = new();
    // One spare a thread: worlds copying on other threads at once (parallel tests) would otherwise find it taken and
    // make their own.
    [ThreadStatic] private static Dictionary<EngineObject, EngineObject>? s_spareMap;
    [ThreadStatic] private static List<(Component From, Component To)>? s_sparePairs;

    public static SceneObject CloneTree(World world, SceneObject source, Scene? scene, Transform? parent)
    {
        var map = TakeMap();
        var pairs = s_sparePairs ?? [];
        s_sparePairs = null;
        try
        {
            var root = CloneObjects(world, source, scene, parent, map, pairs);
            foreach (var (from, to) in pairs) CopyFields(from, to, map);
            return root;
        }
        finally
        {
            ReturnMap(map);
            pairs.Clear();
            s_sparePairs = pairs;
        }
    }

    // One map serves every copy; a copy made while one is being made (from a constructor) finds it taken and gets its own.
    private static Dictionary<EngineObject, EngineObject> TakeMap()
    {
        var map = s_spareMap ?? new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        s_spareMap = null;
        return map;
    }

    private static void ReturnMap(Dictionary<EngineObject, EngineObject> map)
    {
        map.Clear();
        s_spareMap = map;
    }

    private static SceneObject CloneObjects(World world, SceneObject source, Scene? scene, Transform? parent,
        Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        var copy = world.NewObject(source.Name, scene, parent, active: source.ActiveSelf);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var c in source.ComponentList)
        {
            if (c.IsDestroyed) continue;
            var cc = (Component)(Activator.CreateInstance(c.GetType()) ?? throw new InvalidOperationException($"Cannot copy {c.GetType()}."));
            cc.Enabled = c.Enabled;
            map[c] = cc;
            pairs.Add((c, cc));
            copy.Attach(cc);
        }
        foreach (var child in source.Transform.Children)
            CloneObjects(world, child.SceneObject, scene, copy.Transform, map, pairs);
        return copy;
    }

    private static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject eo:
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case string:
                return value;
            case Delegate:
                return null;
        }
        var type = value.GetType();
        switch (KindOf(type))
        {
            case ValueKind.CallbackList:
                return Activator.CreateInstance(type);
            case ValueKind.Array:
                {
                    var array = (Array)value;
                    // An empty array cannot change, so the copy may share it.
                    if (array.Length == 0) return array;
                    if (CopiesAsIs(type.GetElementType()!)) return array.Clone();
                    var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
                    for (var i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map), i);
                    return copy;
                }
            case ValueKind.List:
                {
                    var items = (IList)value;
                    // Items copied unchanged go over in one block, without boxing each.
                    if (items.Count > 0 && CopiesAsIs(type.GetGenericArguments()[0])) return Activator.CreateInstance(type, value);
                    var list = (IList)Activator.CreateInstance(type)!;
                    foreach (var item in items) list.Add(CopyValue(item, map));
                    return list;
                }
            case ValueKind.Serializable:
                {
                    // A fresh instance, filled field by field so nested references get remapped.
                    var copy = RuntimeHelpers.GetUninitializedObject(type);
                    CopyFields(value, copy, map);
                    return copy;
                }
            case ValueKind.DeepStruct:
                {
                    var copy = RuntimeHelpers.GetUninitializedObject(type);
                    foreach (var f in FieldsOf(type)) f.SetValue(copy, CopyValue(f.GetValue(value), map));
                    return copy;
                }
            default:
                return value;
        }
    }

    /// <summary>How <see cref="CopyValue"/> treats a value of a runtime type (strings, engine objects and delegates aside).</summary>
    private enum ValueKind
    {
        /// <summary>Numbers, enums, structs without references, and shared objects: the value itself.</summary>
        Same,
        CallbackList,
        Array,
        List,
        Serializable,
        DeepStruct,
    }

    private static readonly ConcurrentDictionary<Type, ValueKind> s_kinds = new();

    /// <summary>A value's kind, worked out once a type: the copy of every field of every pooled copy asks.</summary>
    private static ValueKind KindOf(Type type) => s_kinds.GetOrAdd(type, static t =>
    {
        if (t.IsPrimitive || t.IsEnum) return ValueKind.Same;
        if (IsCallbackList(t)) return ValueKind.CallbackList;
        if (t.IsArray) return ValueKind.Array;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return ValueKind.List;
        if (t.IsValueType) return NeedsDeepCopy(t) ? ValueKind.DeepStruct : ValueKind.Same;
        return IsSerializableClass(t) ? ValueKind.Serializable : ValueKind.Same;
    });

    /// <summary>A class marked <see cref="SerializableAttribute"/>.</summary>
    private static bool IsSerializableClass(Type t) => !t.IsValueType && t.IsDefined(typeof(SerializableAttribute), false);

    private static readonly ConcurrentDictionary<Type, bool> s_deep = new();

    /// <summary>A struct needs a field-by-field copy only when it holds references somewhere inside.</summary>
    private static bool NeedsDeepCopy(Type structType) => s_deep.GetOrAdd(structType, static t =>
    {
        foreach (var f in FieldsOf(t))
        {
            var ft = f.FieldType;
            if (ft.IsPrimitive || ft.IsEnum || ft == t) continue;
            if (!ft.IsValueType || NeedsDeepCopy(ft)) return true;
        }
        return false;
    });

    private static bool IsCallbackList(Type t)
    {
        for (var cur = t; cur is not null; cur = cur.BaseType)
            if (cur.IsGenericType && cur.GetGenericTypeDefinition() == typeof(CallbackListBase<>)) return true;
        return false;
    }

    /// <summary>Instance fields of a type and its bases, stopping at the engine's own base classes.</summary>
    internal static FieldInfo[] FieldsOf(Type type) => s_fields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var cur = t; cur is not null && cur != typeof(Component) && cur != typeof(EngineObject) && cur != typeof(object); cur = cur.BaseType)
            list.AddRange(cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        return [.. list];
    });

    /// <summary>The fields a copy takes over: every instance field except those marked as runtime state.</summary>
    internal static FieldInfo[] CopiedFieldsOf(Type type) => s_copied.GetOrAdd(type, static t =>
        [.. FieldsOf(t).Where(static f => !IsRuntimeState(f))]);

    private static bool IsRuntimeState(FieldInfo f)
    {
        if (f.IsDefined(typeof(RuntimeStateAttribute), false)) return true;
        // An auto-property's backing field is named "<Name>k__BackingField"; the mark may sit on the property.
        var name = f.Name;
        if (!name.StartsWith('<')) return false;
        var end = name.IndexOf(">k__BackingField", StringComparison.Ordinal);
        if (end < 0) return false;
        var property = f.DeclaringType!.GetProperty(name[1..end],
            BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
        return property?.IsDefined(typeof(RuntimeStateAttribute), false) ?? false;
    }
}

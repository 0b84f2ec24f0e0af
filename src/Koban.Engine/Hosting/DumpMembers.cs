using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Koban.Engine.Hosting;

/// <summary>One field or property of a component that the state dump writes.</summary>
internal sealed record DumpMember(string Name, Func<object, object?> Read);

/// <summary>
/// Which members of a component type the dump writes, found once per type: every instance field declared
/// below <see cref="Component"/> (public or private, inherited included), then every public readable property
/// declared there, each only when its type is a simple value (number, boolean, string, enum, vector,
/// quaternion, colour, or a nullable of one).
/// </summary>
internal static class DumpMembers
{
    private static readonly ConcurrentDictionary<Type, DumpMember[]> s_cache = new();

    public static DumpMember[] Of(Type type) => s_cache.GetOrAdd(type, Collect);

    private static DumpMember[] Collect(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(Component) && typeof(Component).IsAssignableFrom(t); t = t.BaseType) chain.Add(t);
        chain.Reverse();

        var properties = type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.GetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0 && IsSimple(p.PropertyType)
                && p.DeclaringType is { } d && chain.Contains(d))
            .OrderBy(p => chain.IndexOf(p.DeclaringType!)).ThenBy(p => p.MetadataToken)
            .ToList();
        var propertyNames = properties.Select(p => p.Name).ToHashSet(StringComparer.Ordinal);

        var members = new List<DumpMember>();
        var used = new HashSet<string>(StringComparer.Ordinal);
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                         .OrderBy(f => f.MetadataToken))
            {
                if (!IsSimple(f.FieldType) || FieldName(f) is not { } name || propertyNames.Contains(name)) continue;
                // A private field may share its name with one further down the chain.
                if (!used.Add(name)) used.Add(name = $"{t.Name}.{name}");
                members.Add(new DumpMember(name, f.GetValue));
            }
        }
        foreach (var p in properties)
            if (used.Add(p.Name)) members.Add(new DumpMember(p.Name, p.GetValue));
        return [.. members];
    }

    /// <summary>The field's own name; an auto-property's backing field goes by the property's name.</summary>
    private static string? FieldName(FieldInfo f)
    {
        if (!f.IsDefined(typeof(CompilerGeneratedAttribute))) return f.Name;
        const string suffix = ">k__BackingField";
        return f.Name.StartsWith('<') && f.Name.EndsWith(suffix, StringComparison.Ordinal) ? f.Name[1..^suffix.Length] : null;
    }

    public static bool IsSimple(Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        return type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal)
            || type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4)
            || type == typeof(Quaternion) || type == typeof(Color);
    }

    /// <summary>Writes a simple value; floats JSON cannot hold (NaN, infinities) are written as strings.</summary>
    public static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case bool b: w.WriteBooleanValue(b); break;
            case string s: w.WriteStringValue(s); break;
            case char c: w.WriteStringValue(c.ToString()); break;
            case Enum e: w.WriteStringValue(e.ToString()); break;
            case float f: WriteNumber(w, f); break;
            case double d: WriteNumber(w, d); break;
            case decimal m: w.WriteNumberValue(m); break;
            case ulong u: w.WriteNumberValue(u); break;
            case nuint u: w.WriteNumberValue((ulong)u); break;
            case nint n: w.WriteNumberValue((long)n); break;
            case Vector2 v: WriteArray(w, v.X, v.Y); break;
            case Vector3 v: WriteArray(w, v.X, v.Y, v.Z); break;
            case Vector4 v: WriteArray(w, v.X, v.Y, v.Z, v.W); break;
            case Quaternion q: WriteArray(w, q.X, q.Y, q.Z, q.W); break;
            case Color c: WriteArray(w, c.R, c.G, c.B, c.A); break;
            default: w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture)); break;
        }
    }

    public static void WriteArray(Utf8JsonWriter w, params ReadOnlySpan<float> values)
    {
        w.WriteStartArray();
        foreach (var v in values) WriteNumber(w, v);
        w.WriteEndArray();
    }

    /// <summary>Negative zero is written as 0, so equal states give equal text.</summary>
    public static void WriteNumber(Utf8JsonWriter w, double value)
    {
        if (value == 0d) w.WriteNumberValue(0);
        else if (double.IsFinite(value)) w.WriteNumberValue(value);
        else w.WriteStringValue(value.ToString(CultureInfo.InvariantCulture));
    }

    private static void WriteNumber(Utf8JsonWriter w, float value)
    {
        if (value == 0f) w.WriteNumberValue(0);
        else if (float.IsFinite(value)) w.WriteNumberValue(value);
        else w.WriteStringValue(value.ToString(CultureInfo.InvariantCulture));
    }
}

using System.Globalization;
using System.Text.Json;

namespace Koban.Engine;

/// <summary>A stored preference: exactly one of an integer, a float or a string.</summary>
internal readonly record struct PreferenceValue(PreferenceKind Kind, int Int, float Float, string? Text)
{
    public static PreferenceValue Of(int value) => new(PreferenceKind.Int, value, 0f, null);

    public static PreferenceValue Of(float value) => new(PreferenceKind.Float, 0, value, null);

    public static PreferenceValue Of(string value) => new(PreferenceKind.String, 0, 0f, value);
}

internal enum PreferenceKind
{
    Int,
    Float,
    String,
}

/// <summary>
/// The preference file: <c>{"version":1,"entries":{"key":{"int":3},"key2":{"float":0.5},"key3":{"string":"x"}}}</c>.
/// Floats that JSON cannot hold (NaN, infinities) are written as strings.
/// </summary>
internal static class PreferenceFile
{
    private const int Version = 1;

    public static byte[] Serialize(IReadOnlyDictionary<string, PreferenceValue> entries)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            w.WriteStartObject("entries");
            foreach (var (key, value) in entries.OrderBy(e => e.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(key);
                switch (value.Kind)
                {
                    case PreferenceKind.Int:
                        w.WriteNumber("int", value.Int);
                        break;
                    case PreferenceKind.Float when float.IsFinite(value.Float):
                        w.WriteNumber("float", value.Float);
                        break;
                    case PreferenceKind.Float:
                        w.WriteString("float", value.Float.ToString("R", CultureInfo.InvariantCulture));
                        break;
                    default:
                        w.WriteString("string", value.Text);
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>Reads the entries; throws <see cref="FormatException"/> or <see cref="JsonException"/> on a malformed file.</summary>
    public static Dictionary<string, PreferenceValue> Parse(byte[] content)
    {
        using var doc = JsonDocument.Parse(content);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number || version.GetInt32() != Version)
            throw new FormatException("unknown format version");
        if (!root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object)
            throw new FormatException("no entries");
        var result = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        foreach (var entry in entries.EnumerateObject())
            result[entry.Name] = ParseValue(entry.Name, entry.Value);
        return result;
    }

    private static PreferenceValue ParseValue(string key, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"entry '{key}' is not an object");
        using var props = e.EnumerateObject();
        if (!props.MoveNext()) throw new FormatException($"entry '{key}' is empty");
        var p = props.Current;
        if (props.MoveNext()) throw new FormatException($"entry '{key}' has more than one value");
        return (p.Name, p.Value.ValueKind) switch
        {
            ("int", JsonValueKind.Number) => PreferenceValue.Of(p.Value.GetInt32()),
            ("float", JsonValueKind.Number) => PreferenceValue.Of(p.Value.GetSingle()),
            ("float", JsonValueKind.String) => PreferenceValue.Of(float.Parse(p.Value.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture)),
            ("string", JsonValueKind.String) => PreferenceValue.Of(p.Value.GetString()!),
            _ => throw new FormatException($"entry '{key}' has an unknown value '{p.Name}'"),
        };
    }
}

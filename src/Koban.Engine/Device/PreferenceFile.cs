/*
 * Turns preferences into the JSON bytes that PreferenceStore.Save writes and Parse reads back. The
 * Of overloads build each value by pairing a kind with its one meaningful field, and Serialize
 * uses that kind to choose the field and the property name. It touches no file itself.
 */
using System.Globalization;
using System.Text.Json;

namespace Koban.Engine;

/// <summary>A stored preference: exactly one of an integer, a float or a string.</summary>
internal readonly record struct PreferenceValue(PreferenceKind Kind, int Int, float Float, string? Text)
{
    /// <summary>
    /// Unused fields get fixed values, so record equality depends on kind and value alone;
    /// PreferenceStore.Set relies on that to skip unchanged values.
    /// </summary>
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
internal static partial class PreferenceFile
{
    /// <summary>The format version this build writes and reads.</summary>
    public const int Version = 1;

    public static byte[] Serialize(IReadOnlyDictionary<string, PreferenceValue> entries)
    {
        using var buffer = new MemoryStream();
        // Disposing the writer flushes its pending output into the buffer, so this block must
        // close before ToArray.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            w.WriteStartObject("entries");
            // Ordinal order makes equal entries give equal bytes, whatever the insertion order or
            // culture: "B" comes before "a".
            foreach (var (key, value) in entries.OrderBy(e => e.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(key);
                switch (value.Kind)
                {
                    case PreferenceKind.Int:
                        w.WriteNumber("int", value.Int);
                        break;
                    // Must precede the unguarded Float case: WriteNumber throws on NaN and
                    // infinities.
                    case PreferenceKind.Float when float.IsFinite(value.Float):
                        w.WriteNumber("float", value.Float);
                        break;
                    case PreferenceKind.Float:
                        // Gives "NaN" or "-Infinity", which TryReadFloat parses under the same
                        // invariant culture.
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
}

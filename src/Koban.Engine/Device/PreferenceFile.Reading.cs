using System.Globalization;
using System.Text.Json;

namespace Koban.Engine;

/// <summary>What a preference file held: the entries that could be read and what could not.</summary>
/// <param name="Problems">One sentence per unreadable part (the whole file, its version, or one entry by key).</param>
/// <param name="NewerVersion">The file's format version when a newer build wrote it, else null.</param>
internal sealed record PreferenceFileContent(Dictionary<string, PreferenceValue> Entries, List<string> Problems, int? NewerVersion);

internal static partial class PreferenceFile
{
    private const int MaxShownValue = 40;

    /// <summary>
    /// Reads every entry it can. A malformed entry is left out and named in the problems; the others are kept.
    /// A file of a newer version is read as far as its entries are understood.
    /// </summary>
    public static PreferenceFileContent Parse(byte[] content)
    {
        var entries = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        var problems = new List<string>();
        int? newer = null;
        try
        {
            using var doc = JsonDocument.Parse(content);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problems.Add("the file is not a JSON object");
                return new(entries, problems, null);
            }
            if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out var v))
                problems.Add("the file has no format version");
            else if (v > Version)
                newer = v;
            else if (v != Version)
                problems.Add($"the file has the unknown format version {v}");
            if (!root.TryGetProperty("entries", out var list) || list.ValueKind != JsonValueKind.Object)
            {
                problems.Add("the file has no \"entries\" object");
                return new(entries, problems, newer);
            }
            foreach (var entry in list.EnumerateObject())
            {
                if (ReadValue(entry.Value, out var value) is { } problem) problems.Add($"entry \"{entry.Name}\" {problem}");
                else entries[entry.Name] = value;
            }
        }
        catch (JsonException e)
        {
            problems.Add($"the file is not valid JSON ({e.Message})");
        }
        return new(entries, problems, newer);
    }

    /// <summary>The value of one entry, or what is wrong with it (a phrase that follows the entry's name).</summary>
    private static string? ReadValue(JsonElement e, out PreferenceValue value)
    {
        value = default;
        if (e.ValueKind != JsonValueKind.Object) return $"is {Shown(e)}, not an object holding one value";
        using var props = e.EnumerateObject();
        if (!props.MoveNext()) return "holds no value";
        var p = props.Current;
        if (props.MoveNext()) return "holds more than one value";
        var v = p.Value;
        switch (p.Name)
        {
            case "int" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i):
                value = PreferenceValue.Of(i);
                return null;
            case "int":
                return $"has \"int\": {Shown(v)}, not a whole number from {int.MinValue} to {int.MaxValue}";
            case "float" when TryReadFloat(v, out var f):
                value = PreferenceValue.Of(f);
                return null;
            case "float":
                return $"has \"float\": {Shown(v)}, not a number";
            case "string" when v.ValueKind == JsonValueKind.String:
                value = PreferenceValue.Of(v.GetString()!);
                return null;
            case "string":
                return $"has \"string\": {Shown(v)}, not a text";
            default:
                return $"has the unknown kind \"{p.Name}\" (known: \"int\", \"float\", \"string\")";
        }
    }

    /// <summary>A float as written: a JSON number, or a string for what JSON cannot hold (NaN, infinities).</summary>
    private static bool TryReadFloat(JsonElement v, out float f)
    {
        f = 0f;
        return v.ValueKind switch
        {
            JsonValueKind.Number => v.TryGetSingle(out f) && float.IsFinite(f),
            JsonValueKind.String => float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out f),
            _ => false,
        };
    }

    /// <summary>The JSON of a value as it stands in the file, cut short when long.</summary>
    private static string Shown(JsonElement e)
    {
        var raw = e.GetRawText();
        return raw.Length <= MaxShownValue ? raw : raw[..MaxShownValue] + "…";
    }
}

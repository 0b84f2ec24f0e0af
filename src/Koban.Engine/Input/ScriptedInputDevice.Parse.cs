/*
 * Turns a JSON Lines input script into a ScriptedInputDevice with its steps scheduled by frame.
 * Load opens the file and hands it to Parse, which cuts the text into lines for ParseLine.
 * ParseLine finds the one event kind on a line and offers it to ParseRecordingEvent, which stores
 * recording data on the device; an input event goes through ParseEvent instead and is scheduled as
 * an action. Values are checked while parsing, but the actions run later, when the device is
 * polled. The first unusable line throws with its number, so no half-read device is returned.
 */
using System.Numerics;
using System.Text.Json;

namespace Koban.Engine;

public sealed partial class ScriptedInputDevice
{
    /// <summary>
    /// Key.None is left out, so a script naming it gets the unknown-key error. The other tables
    /// pass null, which equals no enum value and so excludes nothing.
    /// </summary>
    private static readonly Dictionary<string, Key> s_keys = NamesOf<Key>(Key.None);
    private static readonly Dictionary<string, MouseButton> s_mouseButtons = NamesOf<MouseButton>(null);
    private static readonly Dictionary<string, GamepadButton> s_gamepadButtons = NamesOf<GamepadButton>(null);
    private static readonly Dictionary<string, GamepadAxis> s_gamepadAxes = NamesOf<GamepadAxis>(null);

    /// <summary>
    /// Field names that mark a line as an event. A kind added here also needs a case in
    /// ParseRecordingEvent or ParseEvent, because ParseEvent's last arm reads whatever is left as a
    /// gamepad axis.
    /// </summary>
    private static readonly string[] s_kinds =
    [
        "key", "button", "axis", "pointer", "primary", "mouseDelta", "wheel", "text", "mouseButton", "gamepadButton", "gamepadAxis",
        "gamepad", TimeKind, SeedKind, ScreenKind, CursorFreedKind, EndKind,
    ];

    /// <summary>
    /// Reads an input script file (JSON Lines, one event per line). An <see cref="InputScriptException"/> names
    /// the first unusable line; file access problems surface as <see cref="IOException"/> and the like.
    /// </summary>
    /// <param name="path">The script file.</param>
    /// <param name="settings">When given, "button" and "axis" names must be defined in it.</param>
    public static ScriptedInputDevice Load(string path, InputSettings? settings = null)
    {
        using var reader = new StreamReader(path);
        return Parse(reader, settings);
    }

    /// <inheritdoc cref="Load"/>
    public static ScriptedInputDevice Parse(TextReader reader, InputSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(reader);
        var device = new ScriptedInputDevice();
        // Reading the whole text at once keeps the newlines visible, so a last line without one
        // can be told apart; ReadLine would hide that.
        var text = reader.ReadToEnd();
        var lineNumber = 0;
        // "a\nb" gives two lines: start goes 0, 2, then 4, past the length of 3. "a\n" gives one,
        // since start lands on the length and no empty last line is counted.
        for (var start = 0; start < text.Length;)
        {
            var newline = text.IndexOf('\n', start);
            var end = newline < 0 ? text.Length : newline;
            var line = text.AsSpan(start, end - start).TrimEnd('\r');
            start = end + 1;
            lineNumber++;
            // Blank lines are skipped only after being counted, so error numbers match what an
            // editor shows.
            if (line.IsWhiteSpace()) continue;
            device.ParseLine(line.ToString(), lineNumber, cutOff: newline < 0, settings);
        }
        device.LineCount = lineNumber;
        return device;
    }

    private void ParseLine(string line, int n, bool cutOff, InputSettings? settings)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(line);
        }
        catch (JsonException e)
        {
            // A recording cut short by a crash or a full disk ends inside its last line.
            var problem = cutOff ? "cut off: the file ends inside this line" : "not valid JSON";
            throw new InputScriptException(n, $"{problem} ({e.Message})", e);
        }
        // The elements below are readable only until doc is disposed, so scheduled actions must
        // hold plain values taken out of them, not the elements.
        using (doc)
        {
            var root = doc.RootElement;
            // A bare number or array is valid JSON too, and EnumerateObject would throw
            // InvalidOperationException on it, without a line number.
            if (root.ValueKind != JsonValueKind.Object) throw new InputScriptException(n, "expected a JSON object");
            // Names match by exact case, so "Frame" does not count as "frame". TryAdd catches a
            // repeated field, which JsonDocument itself accepts.
            var fields = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var p in root.EnumerateObject())
                if (!fields.TryAdd(p.Name, p.Value)) throw new InputScriptException(n, $"field \"{p.Name}\" appears twice");

            var frame = ReadFrame(fields, n);
            var kinds = s_kinds.Where(fields.ContainsKey).ToList();
            if (kinds.Count != 1)
            {
                var what = kinds.Count == 0 ? "no event" : $"several events ({string.Join(", ", kinds)})";
                throw new InputScriptException(n, $"{what}; expected exactly one of {string.Join(", ", s_kinds)}");
            }
            var kind = kinds[0];
            // The second field the kind requires. With null, the check below rejects a stray one:
            // {"frame":5,"wheel":1,"down":true} fails on "down".
            var companion = kind switch
            {
                "key" or "button" or "mouseButton" or "gamepadButton" => "down",
                "axis" or "gamepadAxis" => "value",
                _ => null,
            };
            foreach (var name in fields.Keys)
                if (name != "frame" && name != kind && name != companion)
                    throw new InputScriptException(n, $"unknown field \"{name}\" for a \"{kind}\" event");
            var value = fields[kind];
            if (ParseRecordingEvent(kind, value, frame, n)) return;
            // Kinds without a companion pass a default element, which must not be read; their arms
            // in ParseEvent ignore it.
            Schedule(frame, ParseEvent(kind, value, companion is null ? default : Companion(fields, kind, companion, n), n, settings));
        }
    }

    // Values are read (and checked) while parsing; the returned step only applies them.
    private static Action<ScriptedInputDevice> ParseEvent(string kind, JsonElement value, JsonElement extra, int n, InputSettings? settings) =>
        kind switch
        {
            "key" => Bind(Lookup(s_keys, value, kind, n), Bool(extra, "down", n), static (d, key, down) => d.SetKey(key, down)),
            "button" => Bind(DefinedName(value, kind, n, settings), Bool(extra, "down", n), static (d, name, down) => d.SetButton(name, down)),
            "axis" => Bind(DefinedName(value, kind, n, settings), Number(extra, "value", n), static (d, name, v) => d.SetAxis(name, v)),
            "pointer" => Bind(Pair(value, kind, n), 0, static (d, p, _) => d.SetPointer(p)),
            "primary" => Bind(Bool(value, kind, n), 0, static (d, held, _) => d.SetPrimary(held)),
            "mouseDelta" => Bind(Pair(value, kind, n), 0, static (d, p, _) => d.MoveMouse(p.X, p.Y)),
            "wheel" => Bind(Number(value, kind, n), 0, static (d, v, _) => d.Scroll(v)),
            "text" => Bind(Text(value, n), 0, static (d, text, _) => d.Type(text)),
            "mouseButton" => Bind(Lookup(s_mouseButtons, value, kind, n), Bool(extra, "down", n), static (d, b, down) => d.SetMouseButton(b, down)),
            "gamepadButton" => Bind(Lookup(s_gamepadButtons, value, kind, n), Bool(extra, "down", n), static (d, b, down) => d.SetGamepadButton(b, down)),
            "gamepad" => Bind(Bool(value, kind, n), 0, static (d, connected, _) => d.SetGamepadConnected(connected)),
            _ => Bind(Lookup(s_gamepadAxes, value, kind, n), Number(extra, "value", n), static (d, axis, v) => d.SetGamepadAxis(axis, v)),
        };

    /// <summary>
    /// Keeps the two checked values in a closure until the step runs. Kinds with a single value
    /// pass 0 for b and ignore it.
    /// </summary>
    private static Action<ScriptedInputDevice> Bind<TA, TB>(TA a, TB b, Action<ScriptedInputDevice, TA, TB> apply) => d => apply(d, a, b);

    private static string Text(JsonElement e, int n) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new InputScriptException(n, "\"text\" must be a string");

    /// <summary>
    /// Frame 0 is accepted and runs at the first poll, along with frame 1. The kind is tested first
    /// because TryGetInt64 throws on anything but a number.
    /// </summary>
    private static long ReadFrame(Dictionary<string, JsonElement> fields, int n)
    {
        if (!fields.TryGetValue("frame", out var f)) throw new InputScriptException(n, "missing \"frame\"");
        if (f.ValueKind != JsonValueKind.Number || !f.TryGetInt64(out var frame) || frame < 0)
            throw new InputScriptException(n, $"\"frame\" must be a whole number ≥ 0, not {f.GetRawText()}");
        return frame;
    }

    private static JsonElement Companion(Dictionary<string, JsonElement> fields, string kind, string companion, int n) =>
        fields.TryGetValue(companion, out var e) ? e : throw new InputScriptException(n, $"a \"{kind}\" event needs \"{companion}\"");

    /// <summary>
    /// Only the JSON literals count; 1 or "true" is an error.
    /// </summary>
    private static bool Bool(JsonElement e, string field, int n) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new InputScriptException(n, $"\"{field}\" must be true or false, not {e.GetRawText()}"),
    };

    /// <summary>
    /// A number too large for a float, such as 1e39, can be read as infinity, so the finite test is
    /// needed as well.
    /// </summary>
    private static float Number(JsonElement e, string field, int n)
    {
        // Read as a float directly, so a recorded value comes back bit for bit.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var f) && float.IsFinite(f)) return f;
        throw new InputScriptException(n, $"\"{field}\" must be a finite number, not {e.GetRawText()}");
    }

    private static Vector2 Pair(JsonElement e, string field, int n)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2)
            throw new InputScriptException(n, $"\"{field}\" must be an array of two numbers, not {e.GetRawText()}");
        return new Vector2(Number(e[0], field, n), Number(e[1], field, n));
    }

    /// <summary>
    /// Without settings, any name that isn't blank passes.
    /// </summary>
    private static string DefinedName(JsonElement e, string field, int n, InputSettings? settings)
    {
        if (e.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(e.GetString()))
            throw new InputScriptException(n, $"\"{field}\" must be a name, not {e.GetRawText()}");
        var name = e.GetString()!;
        if (settings is not null && !settings.Contains(name))
            throw new InputScriptException(n, $"{field} \"{name}\" is not defined in the input settings");
        return name;
    }

    /// <summary>
    /// Only names in the table match, ignoring case: "space" finds Key.Space, while a numeric
    /// string such as "3" is refused, though Enum.Parse would take it.
    /// </summary>
    private static T Lookup<T>(Dictionary<string, T> names, JsonElement e, string field, int n) where T : struct, Enum
    {
        if (e.ValueKind == JsonValueKind.String && names.TryGetValue(e.GetString()!, out var value)) return value;
        throw new InputScriptException(n, $"unknown {field} {e.GetRawText()}; see the {typeof(T).Name} names");
    }

    /// <summary>
    /// The indexer, unlike Add, tolerates an enum with two names for one value, where the same text
    /// would come up twice.
    /// </summary>
    private static Dictionary<string, T> NamesOf<T>(T? excluded) where T : struct, Enum
    {
        var map = new Dictionary<string, T>(StringComparer.OrdinalIgnoreCase);
        foreach (var v in Enum.GetValues<T>())
            if (!EqualityComparer<T?>.Default.Equals(v, excluded)) map[v.ToString()] = v;
        return map;
    }
}

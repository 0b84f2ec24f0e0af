using System.Security.Cryptography;
using System.Text.Json;

namespace Koban.Engine.Hosting;

/// <summary>
/// A JSON snapshot of a world, for tools, tests and determinism checks:
/// <c>{"frame", "time", "scenes": [...], "objects": [{"path", "name", "active", "tag", "layer", "position",
/// "euler", "scale", "components": [{"type", "enabled", "fields": {...}}]}]}</c>. Objects are listed in creation
/// order, those kept across scenes included; position, Euler angles (degrees) and scale are in world space.
/// </summary>
public static class StateDump
{
    /// <summary>Writes the snapshot to <paramref name="stream"/> as indented UTF-8 JSON.</summary>
    public static void Write(World world, Stream stream)
    {
        ArgumentNullException.ThrowIfNull(world);
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteNumber("frame", world.Clock.FrameCount);
        w.WritePropertyName("time");
        DumpMembers.WriteNumber(w, world.Clock.TimeAsDouble);
        w.WriteStartArray("scenes");
        foreach (var s in world.Scenes.Loaded) w.WriteStringValue(s.Name);
        w.WriteEndArray();
        w.WriteStartArray("objects");
        foreach (var o in world.Objects) WriteObject(w, o);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>The snapshot as UTF-8 bytes.</summary>
    public static byte[] ToBytes(World world)
    {
        using var buffer = new MemoryStream();
        Write(world, buffer);
        return buffer.ToArray();
    }

    /// <summary>Writes the snapshot to a file, replacing it.</summary>
    public static void WriteFile(World world, string path)
    {
        using var file = File.Create(path);
        Write(world, file);
    }

    /// <summary>SHA-256 of the snapshot, in lower-case hex: equal for worlds in the same state.</summary>
    public static string Hash(World world) => Convert.ToHexStringLower(SHA256.HashData(ToBytes(world)));

    private static void WriteObject(Utf8JsonWriter w, SceneObject o)
    {
        var t = o.Transform;
        w.WriteStartObject();
        w.WriteString("path", o.Path);
        w.WriteString("name", o.Name);
        w.WriteBoolean("active", o.ActiveInHierarchy);
        w.WriteString("tag", o.Tag);
        w.WriteNumber("layer", o.Layer);
        var p = t.Position;
        w.WritePropertyName("position");
        DumpMembers.WriteArray(w, p.X, p.Y, p.Z);
        var e = t.EulerAngles;
        w.WritePropertyName("euler");
        DumpMembers.WriteArray(w, e.X, e.Y, e.Z);
        var s = t.LossyScale;
        w.WritePropertyName("scale");
        DumpMembers.WriteArray(w, s.X, s.Y, s.Z);
        w.WriteStartArray("components");
        foreach (var c in o.Components)
        {
            if (c.IsDestroyed) continue;
            WriteComponent(w, c);
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteComponent(Utf8JsonWriter w, Component c)
    {
        w.WriteStartObject();
        w.WriteString("type", c.GetType().Name);
        w.WriteBoolean("enabled", c.Enabled);
        w.WriteStartObject("fields");
        foreach (var m in DumpMembers.Of(c.GetType()))
        {
            object? value;
            try
            {
                value = m.Read(c);
            }
            catch (System.Reflection.TargetInvocationException)
            {
                // A property that cannot be read in this state is left out rather than ending the dump.
                continue;
            }
            w.WritePropertyName(m.Name);
            DumpMembers.WriteValue(w, value);
        }
        w.WriteEndObject();
        w.WriteEndObject();
    }
}

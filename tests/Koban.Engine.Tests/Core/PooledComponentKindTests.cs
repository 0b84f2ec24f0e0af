using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Koban.Engine.Audio;
using Koban.Engine.Physics;
using Koban.Engine.Rendering;
using Koban.Engine.Testing;

namespace Koban.Engine.Tests.Core;

/// <summary>
/// Every field of every engine component a pooled copy brings back holds what a fresh copy's holds, configuration and
/// runtime state alike, after a life that used them: the cloner's per-type plans copy what a field-by-field copy would.
/// </summary>
public class PooledComponentKindTests
{
    public static TheoryData<string> Kinds => ["particles", "sound", "renderer", "body"];

    private static SceneObject Template(World world, string kind)
    {
        var t = world.CreateTemplate(kind);
        var part = world.CreateObject("Part", t.Transform);
        part.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        switch (kind)
        {
            case "particles":
                var p = t.Add<ParticleSystem>();
                p.Looping = false;
                p.Duration = 0.2f;
                p.StartLifetime = 0.3f;
                p.Emission.RateOverTime = 200f;
                p.SimulationSpace = ParticleSimulationSpace.World;
                part.Add<ParticleSystem>().VelocityOverLifetime.Enabled = true;
                break;
            case "sound":
                var s = t.Add<AudioSource>();
                s.Clip = AudioClip.Create("tone", 4000, 1, 44100, static i => MathF.Sin(i * 0.1f));
                s.AutoPlay = true;
                s.SpatialBlend = 1f;
                part.Add<AudioListener>();
                break;
            case "renderer":
                t.Add<MeshFilter>().SharedMesh = MeshFactory.Cube();
                t.Add<MeshRenderer>().SharedMaterial = new Material("Plain");
                part.Add<Light>().Intensity = 2f;
                break;
            case "body":
                t.Add<SphereCollider>().Radius = 0.5f;
                t.Add<KinematicBody>();
                part.Add<BoxCollider>().Size = new Vector3(1f, 2f, 1f);
                break;
        }
        return t;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_revived_copy_holds_in_every_field_what_a_fresh_copy_holds(string kind)
    {
        using var host = new TestHost();
        host.Load("Main", _ => { });
        var template = Template(host.World, kind);
        var first = host.World.SpawnPooled(template, new Vector3(1f, 0f, 2f), Quaternion.Identity);
        host.Step(10);
        first.Transform.Position = new Vector3(-3f, 0f, 5f);
        host.Step(10);
        host.World.Destroy(first);
        host.Step();

        var again = host.World.SpawnPooled(template, new Vector3(4f, 0f, 0f), Quaternion.Identity);
        var fresh = host.World.Spawn(template, new Vector3(4f, 0f, 0f), Quaternion.Identity);
        Assert.Same(first, again);
        Assert.Equal(Describe(fresh), Describe(again));
        // Particles draw from the world's one random generator, so two systems side by side emit differently.
        if (kind == "particles") return;
        host.Step(10);
        Assert.Equal(Describe(fresh), Describe(again));
    }

    /// <summary>Every component of the copy, field by field, with references to its own parts by name and others by identity.</summary>
    private static string Describe(SceneObject copy)
    {
        var lines = new List<string>();
        foreach (var c in copy.FindAllInChildren<Component>(includeInactive: true))
            foreach (var f in Cloner.FieldsOf(c.GetType()))
                // The physics hands out slots as colliders are listed: like ids, no two copies share one.
                if (f.Name != nameof(Collider.SlotIndex)) lines.Add($"{c.SceneObject.Name}.{c.GetType().Name}.{f.Name} = {Value(f.GetValue(c), copy, 0)}");
        return string.Join("\n", lines);
    }

    private static string Value(object? value, SceneObject copy, int depth)
    {
        switch (value)
        {
            case null:
                return "null";
            case SceneObject o:
                return Own(o, copy) ? "own " + o.Name : "other #" + RuntimeHelpers.GetHashCode(o);
            case Component c:
                return Own(c.SceneObject, copy) ? $"own {c.SceneObject.Name}.{c.GetType().Name}" : "other #" + RuntimeHelpers.GetHashCode(c);
            case string or Delegate:
                return value is Delegate d ? "handler " + d.Method.Name : (string)value;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum) return value.ToString()!;
        if (value is IEnumerable items)
        {
            // Storage kept from an earlier life is emptied: trailing empty elements say nothing.
            var parts = items.Cast<object?>().Select(i => Value(i, copy, depth + 1)).ToList();
            var empty = type.IsArray && type.GetElementType()!.IsValueType ? Value(Activator.CreateInstance(type.GetElementType()!), copy, depth + 1) : "null";
            while (parts.Count > 0 && parts[^1] == empty) parts.RemoveAt(parts.Count - 1);
            return "[" + string.Join(", ", parts) + "]";
        }
        // Objects the engine made for the component are compared by what they hold; shared assets by identity.
        if (depth < 3 && (type.IsValueType || type.Namespace?.StartsWith("Koban.Engine", StringComparison.Ordinal) == true) && !IsAsset(type))
            return "{" + string.Join(", ", Cloner.FieldsOf(type).Select(f => f.Name + ": " + Value(f.GetValue(value), copy, depth + 1))) + "}";
        return "shared #" + RuntimeHelpers.GetHashCode(value);
    }

    private static bool IsAsset(Type t) => t == typeof(Mesh) || t == typeof(Material) || t == typeof(AudioClip);

    private static bool Own(SceneObject o, SceneObject copy)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t.SceneObject, copy)) return true;
        return false;
    }
}

/*
 * Checks the JSON snapshot that StateDump makes of a world: frame, time and scenes, then each
 * object with its path, placement and components. The probe components carry one member for each
 * kind of value whose form or absence matters. The first test puts a probe on a child of an
 * inactive parent and reads the parsed JSON back piece by piece; the second checks which objects
 * are still listed after a change of scene.
 */
using System.Numerics;
using System.Text.Json;
using Koban.Engine.Hosting;
using Koban.Engine.Testing;

namespace Koban.Engine.Tests.Hosting;

public class StateDumpTests
{
    public enum Mood
    {
        Calm,
        Angry,
    }

    public class BaseProbe : Component
    {
        public int shared = 1;
        /// <summary>
        /// A private field of a base class. Reflection on the derived type does not return it, so
        /// the dump has to visit the base class as well.
        /// </summary>
        private readonly float m_hidden = 2.5f;

        public float Hidden => m_hidden;
    }

    public sealed class DerivedProbe : BaseProbe
    {
        public Mood mood = Mood.Angry;
        public Vector3 offset = new(1, 2, 3);
        public Quaternion turn = Quaternion.Identity;
        public Color tint = new(0.5f, 0.25f, 0, 1);
        /// <summary>
        /// JSON has no number for NaN, so it is expected as the text "NaN".
        /// </summary>
        public float broken = float.NaN;
        /// <summary>
        /// A simple type without a value is still listed, as a JSON null.
        /// </summary>
        public int? maybe;
        public string label = "名前";
        /// <summary>
        /// Neither this list nor the object reference below is a simple value, so both are missing
        /// from the expected names.
        /// </summary>
        public List<int> notSimple = [1];
        public SceneObject? reference;
        private readonly int m_count = 7;

        public int Count => m_count;

        /// <summary>
        /// Must appear once, under the property's name, and not a second time through its backing
        /// field.
        /// </summary>
        public string AutoText { get; set; } = "auto";

        /// <summary>
        /// Private, yet shown under its plain name. In the expected order it stands among the
        /// fields, before the public properties.
        /// </summary>
        private bool PrivateAuto { get; } = true;

        public bool Check() => PrivateAuto;
    }

    [Fact]
    public void Components_show_every_simple_field_and_public_property_including_inherited_and_private_ones()
    {
        using var host = new TestHost();
        host.Load("Dump", scene =>
        {
            var parent = scene.CreateObject("Parent");
            parent.Transform.LocalScale = new Vector3(2, 2, 2);
            var child = host.World.CreateObject("Child", parent.Transform);
            child.Tag = "Paddle";
            child.Layer = 3;
            child.Transform.LocalPosition = new Vector3(1, 0, 0);
            child.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
            // Disabled components are dumped too, with their state in "enabled".
            child.Add<DerivedProbe>().Enabled = false;
            // Switches off the parent alone. The child is expected as inactive, so "active" takes
            // the parents into account.
            parent.SetActive(false);
        });
        host.Step(2);

        using var doc = JsonDocument.Parse(StateDump.ToBytes(host.World));
        var root = doc.RootElement;
        Assert.Equal(2, root.GetProperty("frame").GetInt64());
        // Two steps at the host's default of a sixtieth of a second.
        Assert.Equal(2 / 60.0, root.GetProperty("time").GetDouble(), 6);
        Assert.Equal(["Dump"], root.GetProperty("scenes").EnumerateArray().Select(e => e.GetString()));

        var child = root.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("name").GetString() == "Child");
        Assert.Equal("Parent/Child", child.GetProperty("path").GetString());
        Assert.False(child.GetProperty("active").GetBoolean());
        Assert.Equal("Paddle", child.GetProperty("tag").GetString());
        Assert.Equal(3, child.GetProperty("layer").GetInt32());
        // The local (1, 0, 0) doubled by the parent's scale, so the dump gives the world position
        // and not the local one.
        Assert.Equal([2f, 0f, 0f], Floats(child.GetProperty("position")));
        Assert.Equal(90f, Floats(child.GetProperty("euler"))[1], 3);
        Assert.Equal([2f, 2f, 2f], Floats(child.GetProperty("scale")));

        var component = Assert.Single(child.GetProperty("components").EnumerateArray());
        Assert.Equal("DerivedProbe", component.GetProperty("type").GetString());
        Assert.False(component.GetProperty("enabled").GetBoolean());
        var fields = component.GetProperty("fields");
        // The order counts: inherited fields first, then the probe's own in order of declaration,
        // then the public properties, again with the inherited one first.
        Assert.Equal(
            ["shared", "m_hidden", "mood", "offset", "turn", "tint", "broken", "maybe", "label", "m_count", "PrivateAuto", "Hidden", "Count", "AutoText"],
            fields.EnumerateObject().Select(p => p.Name));
        Assert.Equal(2.5f, fields.GetProperty("m_hidden").GetSingle());
        Assert.Equal("Angry", fields.GetProperty("mood").GetString());
        Assert.Equal([1f, 2f, 3f], Floats(fields.GetProperty("offset")));
        // A quaternion is written as x, y, z, w, so the identity ends in 1.
        Assert.Equal([0f, 0f, 0f, 1f], Floats(fields.GetProperty("turn")));
        Assert.Equal([0.5f, 0.25f, 0f, 1f], Floats(fields.GetProperty("tint")));
        Assert.Equal("NaN", fields.GetProperty("broken").GetString());
        Assert.Equal(JsonValueKind.Null, fields.GetProperty("maybe").ValueKind);
        Assert.Equal("名前", fields.GetProperty("label").GetString());
        Assert.Equal(7, fields.GetProperty("Count").GetInt32());
        Assert.True(fields.GetProperty("PrivateAuto").GetBoolean());
    }

    [Fact]
    public void Objects_kept_across_scenes_are_listed_and_destroyed_ones_are_not()
    {
        using var host = new TestHost();
        host.Load("One", scene =>
        {
            // Three objects with three fates: Keeper outlives the scene, Doomed is destroyed
            // outright, and Plain belongs to the scene and goes with it.
            host.World.KeepAcrossScenes(scene.CreateObject("Keeper"));
            host.World.Destroy(scene.CreateObject("Doomed"));
            scene.CreateObject("Plain");
        });
        host.Step();
        // Loading "Two" replaces "One". The test runs no frame of its own before the dump, so the
        // old scene must already be gone from the snapshot by then.
        host.Load("Two", _ => { });

        using var doc = JsonDocument.Parse(StateDump.ToBytes(host.World));
        var names = doc.RootElement.GetProperty("objects").EnumerateArray().Select(o => o.GetProperty("name").GetString());
        Assert.Equal(["Keeper"], names);
        Assert.Equal(["Two"], doc.RootElement.GetProperty("scenes").EnumerateArray().Select(e => e.GetString()));
    }

    /// <summary>
    /// Reads the numbers back as float, the type they had in the components, so that values such as
    /// 0.25 can be compared exactly.
    /// </summary>
    private static float[] Floats(JsonElement array) => [.. array.EnumerateArray().Select(e => e.GetSingle())];
}

/*
 * Checks what frame preparation writes into a FrameDrawList: which renderers reach a camera's
 * opaque and transparent lists and in what order, which cast shadows, and which particle systems
 * and screen texts are passed on. A test builds a small scene in a TestHost of its own, mostly
 * through the shared fixtures, then calls Prepare and reads the result. Draw items are recognised
 * by their world matrix, since that is what the tests compare with the transforms. Prepare fills a
 * fresh list on each call, so a test can change the scene and prepare again.
 */
using System.Numerics;
using Koban.Engine.Rendering;
using Koban.Engine.Testing;
using static Koban.Engine.Tests.Rendering.RenderingFixtures;

namespace Koban.Engine.Tests.Rendering;

public class DrawPreparationTests
{
    [Fact]
    public void Only_renderers_inside_the_view_and_on_drawn_layers_are_listed()
    {
        using var host = new TestHost();
        // Looking from z = -10 at the origin makes the view direction +z, so the box at z = -20 is
        // behind the camera and the one at x = 200 far to the side.
        var camera = AddCamera(host, new Vector3(0, 0, -10), Vector3.Zero);
        var m = new Material();
        var ahead = AddBox(host, "Ahead", Vector3.Zero, m);
        AddBox(host, "Behind", new Vector3(0, 0, -20), m);
        AddBox(host, "Far", new Vector3(0, 0, 5000), m);
        AddBox(host, "Aside", new Vector3(200, 0, 0), m);
        var hidden = AddBox(host, "Other layer", new Vector3(1, 0, 0), m);
        hidden.SceneObject.Layer = 5;
        // Clearing bit 5 hides layer 5 from this camera; at x = 1 the box would otherwise be in
        // view.
        camera.CullingMask = ~(1 << 5);
        AddBox(host, "Disabled", Vector3.Zero, m).Enabled = false;
        AddBox(host, "Inactive", Vector3.Zero, m).SceneObject.SetActive(false);
        AddBox(host, "Shadow only", Vector3.Zero, m).ShadowCastingMode = ShadowCastingMode.ShadowsOnly;
        var draws = Prepare(host).Cameras.Single().Opaque;
        // The disabled, inactive and shadow-only boxes share Ahead's position and thus its matrix,
        // so a wrongly listed one shows up as a second equal entry, not as a different value.
        Assert.Equal([ahead.Transform.LocalToWorld], draws.Select(d => d.LocalToWorld));
    }

    [Fact]
    public void World_bounds_follow_the_transform_and_a_parent()
    {
        using var host = new TestHost();
        var parent = host.World.CreateObject("Parent");
        parent.Transform.Position = new Vector3(0, 2, 0);
        var box = AddBox(host, "Long box", new Vector3(3, 0, 0), new Material(), MeshFactory.Box(new Vector3(2, 1, 1)));
        box.Transform.SetParent(parent.Transform, keepWorld: false);
        // The local position is set again after parenting, so the result does not hang on what
        // SetParent does with the earlier one: (0, 2, 0) + (3, 0, 0) gives the centre (3, 2, 0).
        box.Transform.LocalPosition = new Vector3(3, 0, 0);
        box.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        box.Transform.LocalScale = new Vector3(1, 3, 1);
        var bounds = box.Bounds;
        Assert.Equal(3f, bounds.Center.X, 0.001f);
        Assert.Equal(2f, bounds.Center.Y, 0.001f);
        // A quarter turn about y lays the long side along z; the scale stretches y.
        Assert.Equal(1f, bounds.Size.X, 0.001f);
        Assert.Equal(3f, bounds.Size.Y, 0.001f);
        Assert.Equal(2f, bounds.Size.Z, 0.001f);
        // Without a mesh the bounds shrink to a point at the transform's world position instead of
        // throwing.
        box.SceneObject.Get<MeshFilter>()!.SharedMesh = null;
        Assert.Equal(new Vector3(3, 2, 0), box.Bounds.Center);
        Assert.Equal(Vector3.Zero, box.Bounds.Size);
    }

    [Fact]
    public void Opaque_draws_go_front_to_back_and_transparent_ones_back_to_front()
    {
        using var host = new TestHost();
        AddCamera(host, new Vector3(0, 0, -10), Vector3.Zero);
        var solid = new Material();
        var glass = new Material { RenderMode = MaterialRenderMode.Transparent, Color = Color.White.WithAlpha(0.5f) };
        // The depths are created unsorted, so the expected order can only come from sorting. Seen
        // from z = -10 they lie 14, 8, 19 and 10 units away, which puts -2 first for the solids
        // and last for the glass.
        foreach (var z in new[] { 4f, -2f, 9f, 0f })
        {
            AddBox(host, $"Solid {z}", new Vector3(-2, 0, z), solid);
            AddBox(host, $"Glass {z}", new Vector3(2, 0, z), glass);
        }
        var list = Prepare(host).Cameras.Single();
        // M43 is the z translation of a row-vector matrix, here the depth the box was created at.
        Assert.Equal([-2f, 0f, 4f, 9f], list.Opaque.Select(d => d.LocalToWorld.M43));
        Assert.Equal([9f, 4f, 0f, -2f], list.Transparent.Select(d => d.LocalToWorld.M43));
    }

    [Fact]
    public void Destroyed_renderers_leave_the_lists()
    {
        using var host = new TestHost();
        AddCamera(host, new Vector3(0, 0, -10), Vector3.Zero);
        var r = AddBox(host, "Box", Vector3.Zero, new Material());
        Assert.Single(Prepare(host).Cameras[0].Opaque);
        host.World.Destroy(r.SceneObject);
        // A step runs between Destroy and the check, so nothing is promised about the lists before
        // that step.
        host.Step();
        Assert.Empty(Prepare(host).Cameras[0].Opaque);
        // The count shows that the renderer has left the world's records too and is not merely
        // culled from the view.
        Assert.Equal(0, host.World.Rendering.Counts.Renderers);
    }

    /// <summary>
    /// The weaker of the two settings wins: HardOnly turns a soft request into hard shadows, All
    /// leaves a hard request hard, and either Disable or None switches shadows off.
    /// </summary>
    [Theory]
    [InlineData(ShadowQuality.All, LightShadows.Soft, true, true)]
    [InlineData(ShadowQuality.HardOnly, LightShadows.Soft, true, false)]
    [InlineData(ShadowQuality.All, LightShadows.Hard, true, false)]
    [InlineData(ShadowQuality.Disable, LightShadows.Soft, false, false)]
    [InlineData(ShadowQuality.All, LightShadows.None, false, false)]
    public void The_quality_setting_limits_the_light_s_shadows(ShadowQuality quality, LightShadows asked, bool enabled, bool soft)
    {
        using var host = new TestHost();
        AddCamera(host, new Vector3(0, 5, -10), Vector3.Zero);
        AddSun(host, new Vector3(50, 30, 0), asked);
        AddBox(host, "Box", Vector3.Zero, new Material());
        host.World.Rendering.ShadowQuality = quality;
        var shadow = Prepare(host).Shadow;
        Assert.Equal(enabled, shadow.Enabled);
        // Soft is read only while shadows are enabled, so its value in a disabled frame is left
        // open.
        Assert.Equal(soft, shadow.Enabled && shadow.Soft);
        Assert.Equal(enabled ? 1 : 0, shadow.Casters.Count);
    }

    [Fact]
    public void Shadow_casters_follow_their_casting_mode_and_the_map_covers_them()
    {
        using var host = new TestHost();
        AddCamera(host, new Vector3(0, 5, -10), Vector3.Zero);
        var sun = AddSun(host, new Vector3(50, 30, 0));
        var m = new Material();
        var on = AddBox(host, "On", Vector3.Zero, m);
        AddBox(host, "Off", new Vector3(1, 0, 0), m).ShadowCastingMode = ShadowCastingMode.Off;
        var only = AddBox(host, "Only", new Vector3(2, 0, 0), m);
        only.ShadowCastingMode = ShadowCastingMode.ShadowsOnly;
        var twoSided = AddBox(host, "Two", new Vector3(3, 0, 0), m);
        twoSided.ShadowCastingMode = ShadowCastingMode.TwoSided;
        // A transparent material keeps this box out of the casters although its casting mode is
        // left at the default.
        AddBox(host, "Glass", new Vector3(4, 0, 0), new Material { RenderMode = MaterialRenderMode.Transparent });
        // This box has an ordinary material and the default mode; its distance of 900 alone keeps
        // it out.
        AddBox(host, "Far away", new Vector3(0, 0, 900), m);
        var frame = Prepare(host);
        var casters = frame.Shadow.Casters;
        // The lists are compared in sequence, so the casters must also come in the order the boxes
        // were created. Only is expected here, while the same mode removes a box from the camera's
        // own draws.
        Assert.Equal([on.Transform.LocalToWorld, only.Transform.LocalToWorld, twoSided.Transform.LocalToWorld], casters.Select(c => c.LocalToWorld));
        Assert.Equal([false, false, true], casters.Select(c => c.TwoSided));
        Assert.Equal(sun.Transform.Forward, frame.LightDirection);
        // The box's centre lands inside the light's clip volume.
        var clip = Vector4.Transform(new Vector4(0, 0, 0, 1), frame.Shadow.LightViewProjection);
        // Dividing by W turns clip coordinates into normalised ones. The z check accepts -1 to 1,
        // so a projection with depths from 0 to 1 passes as well.
        Assert.InRange(clip.X / clip.W, -1f, 1f);
        Assert.InRange(clip.Y / clip.W, -1f, 1f);
        Assert.InRange(clip.Z / clip.W, -1f, 1f);
    }

    [Fact]
    public void Particle_systems_with_live_particles_are_listed_per_camera()
    {
        using var host = new TestHost();
        AddCamera(host, new Vector3(0, 0, -10), Vector3.Zero);
        var p = host.Add<ParticleSystem>("Sparks");
        // No step has run yet, so the system has no particles and is left out of the list.
        Assert.Empty(Prepare(host).Cameras[0].Particles);
        // This relies on the default emission producing at least one particle within half a
        // second.
        host.StepSeconds(0.5f);
        Assert.Same(p, Prepare(host).Cameras[0].Particles.Single());
    }

    [Fact]
    public void Screen_texts_are_passed_on_while_active()
    {
        // No camera is added: texts belong to the frame, not to a camera's lists.
        using var host = new TestHost();
        var t = host.Add<ScreenText>("Label");
        t.Text = "こんにちは";
        host.Add<ScreenText>("Empty");
        // Single also proves that the label whose Text was never set is left out.
        Assert.Same(t, Prepare(host).Texts.Single());
        t.SceneObject.SetActive(false);
        Assert.Empty(Prepare(host).Texts);
    }
}

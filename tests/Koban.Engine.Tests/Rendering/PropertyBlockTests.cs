/*
 * Checks how a renderer's colours are resolved from its materials and from property blocks set on
 * the whole renderer or on one slot. The tests read the outcome either through ResolveColor or
 * from the Emission of prepared draw items. They also pin down ownership: setting a block copies
 * its values, a spawned copy has blocks of its own, and reading Material gives a renderer its own
 * instance while SharedMaterial is shared until then.
 */
using System.Numerics;
using Koban.Engine.Rendering;
using Koban.Engine.Testing;
using static Koban.Engine.Tests.Rendering.RenderingFixtures;

namespace Koban.Engine.Tests.Rendering;

public class PropertyBlockTests
{
    /// <summary>
    /// Differs from the black and blue emissions used below, so a match can only come from the
    /// block.
    /// </summary>
    private static readonly Color Flash = new(1f, 0.2f, 0.1f);

    [Fact]
    public void A_block_overrides_one_slot_without_touching_the_shared_material()
    {
        using var host = new TestHost();
        AddCamera(host, new Vector3(0, 0, -10), Vector3.Zero);
        var body = new Material("Body") { EmissionColor = Color.Black };
        var eye = new Material("Eye") { EmissionColor = Color.Blue };
        var a = AddBox(host, "A", Vector3.Zero, body);
        var b = AddBox(host, "B", new Vector3(2, 0, 0), body);
        // Two sub-meshes give the renderer two slots; material and block indices line up with the
        // sub-mesh index.
        var twoSlots = Mesh.Combine([new(MeshFactory.Cube(), 0, Matrix4x4.Identity), new(MeshFactory.Cube(), 0, Matrix4x4.Identity)], mergeSubMeshes: false);
        a.SceneObject.Get<MeshFilter>()!.SharedMesh = twoSlots;
        a.SharedMaterials = [body, eye];
        var block = new MaterialPropertyBlock();
        block.SetColor(ShaderProperty.EmissionColor, Flash);
        a.SetPropertyBlock(block, 0);

        var draws = Prepare(host).Cameras[0].Opaque;
        Assert.Equal(Flash, Single(draws, a, 0).Emission);
        // The block was set for slot 0 alone, so slot 1 still shows its material's blue.
        Assert.Equal(Color.Blue, Single(draws, a, 1).Emission);
        Assert.Equal(Color.Black, Single(draws, b, 0).Emission);
        Assert.Equal(Color.Black, body.EmissionColor);
        Assert.Same(body, a.SharedMaterials[0]);
        // The draw still refers to the shared material, and the override travels beside it in the
        // draw item.
        Assert.Same(body, Single(draws, a, 0).Material);
    }

    [Fact]
    public void Applying_copies_the_values_so_one_block_serves_many_renderers()
    {
        using var host = new TestHost();
        var material = new Material();
        var a = AddBox(host, "A", Vector3.Zero, material);
        var b = AddBox(host, "B", Vector3.Zero, material);
        var block = new MaterialPropertyBlock();
        block.SetColor(ShaderProperty.Color, Color.Red);
        a.SetPropertyBlock(block, 0);
        // Changing the block after it was applied to the first renderer must not reach that
        // renderer, or red would turn green below.
        block.SetColor(ShaderProperty.Color, Color.Green);
        b.SetPropertyBlock(block, 0);
        Assert.Equal(Color.Red, a.ResolveColor(0, ShaderProperty.Color, material));
        Assert.Equal(Color.Green, b.ResolveColor(0, ShaderProperty.Color, material));
        var read = new MaterialPropertyBlock();
        // Reading fills the block passed in with the values stored for the slot.
        a.GetPropertyBlock(read, 0);
        Assert.Equal(Color.Red, read.GetColor(ShaderProperty.Color));
        // Null removes the slot's block, and the colour falls back to the material's own, white by
        // default.
        a.SetPropertyBlock(null, 0);
        Assert.Equal(Color.White, a.ResolveColor(0, ShaderProperty.Color, material));
    }

    [Fact]
    public void A_slot_block_wins_over_a_renderer_block_which_wins_over_the_material()
    {
        using var host = new TestHost();
        var material = new Material { Color = Color.Gray };
        var r = AddBox(host, "A", Vector3.Zero, material);
        var whole = new MaterialPropertyBlock();
        whole.SetColor(ShaderProperty.Color, Color.Blue);
        // Without a slot index the block covers the whole renderer.
        r.SetPropertyBlock(whole);
        Assert.Equal(Color.Blue, r.ResolveColor(0, ShaderProperty.Color, material));
        var slot = new MaterialPropertyBlock();
        slot.SetColor(ShaderProperty.Color, Color.Yellow);
        r.SetPropertyBlock(slot, 0);
        Assert.Equal(Color.Yellow, r.ResolveColor(0, ShaderProperty.Color, material));
        // Precedence is settled per property: neither block sets the emission, so it comes from
        // the material, which is black by default.
        Assert.Equal(Color.Black, r.ResolveColor(0, ShaderProperty.EmissionColor, material));
    }

    [Fact]
    public void Copies_of_an_object_share_its_materials_and_keep_their_own_blocks()
    {
        using var host = new TestHost();
        var material = new Material();
        var original = AddBox(host, "Enemy", Vector3.Zero, material);
        var block = new MaterialPropertyBlock();
        block.SetColor(ShaderProperty.EmissionColor, Flash);
        original.SetPropertyBlock(block, 0);
        var copy = host.World.Spawn(original.SceneObject).Get<MeshRenderer>()!;
        Assert.Same(material, copy.SharedMaterial);
        // Spawning takes the block's values along with the object.
        Assert.Equal(Flash, copy.ResolveColor(0, ShaderProperty.EmissionColor, material));
        // The same block is now changed and set on the copy; the original keeping Flash shows that
        // the two renderers do not share storage.
        block.SetColor(ShaderProperty.EmissionColor, Color.Green);
        copy.SetPropertyBlock(block, 0);
        Assert.Equal(Flash, original.ResolveColor(0, ShaderProperty.EmissionColor, material));
    }

    [Fact]
    public void The_own_material_is_copied_once_per_renderer()
    {
        using var host = new TestHost();
        var shared = new Material("Projectile") { Color = Color.White };
        var a = AddBox(host, "A", Vector3.Zero, shared);
        var b = AddBox(host, "B", Vector3.Zero, shared);
        // Reading Material creates the renderer's own instance. It also takes the place of the
        // shared one on this renderer, which is why SharedMaterial returns it below while the
        // second box keeps the original.
        var own = a.Material!;
        own.SetColor(ShaderProperty.Color, Color.Red);
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Equal(Color.White, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        // A copy of the object makes its own instance rather than sharing the original's.
        var copy = host.World.Spawn(a.SceneObject).Get<MeshRenderer>()!;
        Assert.NotSame(own, copy.Material);
        // The new instance starts from the values of the one it was copied from, so the red set
        // before spawning carries over.
        Assert.Equal(Color.Red, copy.Material!.Color);
    }

    [Fact]
    public void Unknown_colour_properties_are_refused_by_materials()
    {
        // The name is checked when the colour is set, so a misspelt property throws at once.
        Assert.Throws<ArgumentException>(() => new Material().SetColor("_Tint", Color.Red));
    }

    /// <summary>
    /// Finds a renderer's draw by mesh, sub-mesh and world matrix. Enumerable.Single throws if none
    /// or several match, so renderers that share a mesh must stand in different places.
    /// </summary>
    private static DrawItem Single(List<DrawItem> draws, MeshRenderer r, int slot) =>
        draws.Single(d => ReferenceEquals(d.Mesh, r.Mesh) && d.SubMesh == slot && d.LocalToWorld == r.Transform.LocalToWorld);
}

/*
 * Checks a follower that trails the player and a combiner that merges meshes. Both combiner tests
 * build cubes under one root with Piece, let the combiner work through that root, then pick out
 * the results by their shared object name and compare vertex counts. One leaves the merging to the
 * world's frames; the other disables the component and calls Combine itself once the grid is set
 * up.
 */
using System.Numerics;
using Koban.Engine;
using Koban.Engine.Rendering;
using Koban.Game.Tests.Shooter;

namespace Koban.Game.Tests.Hud;

public class UtilityTests
{
    [Fact]
    public void Follower_keeps_its_world_offset_while_the_player_walks_and_turns_and_never_turns()
    {
        using var level = ShooterLevel.Create();
        var follower = level.World.CreateObject("Follower");
        follower.Transform.Position = level.Position + new Vector3(3f, 10f, 0f);
        follower.Add<FollowPlayer>();
        level.Step();
        level.Input.SetAxis("Vertical", 1f);
        level.Player.Transform.Rotation = MathEx.Euler(0f, 180f, 0f);
        level.Step(60);
        // Ending more than one unit from the world origin shows the offset below is not just the
        // follower's starting place.
        Assert.True(level.Position.Length() > 1f);
        Assert.Equal(level.Position + new Vector3(3f, 10f, 0f), follower.Transform.Position);
        // The player was turned by 180 degrees, so an identity rotation shows that only position
        // is followed.
        Assert.Equal(Quaternion.Identity, follower.Transform.Rotation);
    }

    private static MeshRenderer Piece(World world, SceneObject parent, Material material, Vector3 at, ShadowCastingMode shadows = ShadowCastingMode.On, bool receive = true)
    {
        var o = world.CreateObject("Piece", parent.Transform);
        o.Transform.Position = at;
        o.Add<MeshFilter>().SharedMesh = MeshFactory.Cube();
        var r = o.Add<MeshRenderer>();
        r.SharedMaterial = material;
        r.ShadowCastingMode = shadows;
        r.ReceiveShadows = receive;
        return r;
    }

    [Fact]
    public void Combiner_merges_per_material_and_shadow_settings_and_keeps_the_sources_colliders()
    {
        using var level = ShooterLevel.Create(withPlayer: false);
        var w = level.World;
        var root = w.CreateObject("Level");
        Material a = new("A"), b = new("B");
        // Material, shadow casting and shadow receiving together form the key: two plain "A" cubes
        // share a mesh, while "B", the one casting no shadow and the one receiving none each get
        // their own, making four. The inactive cube adds nothing.
        Piece(w, root, a, new Vector3(0f, 0f, 0f)).SceneObject.Add<Koban.Engine.Physics.BoxCollider>();
        Piece(w, root, a, new Vector3(2f, 0f, 0f));
        Piece(w, root, b, new Vector3(4f, 0f, 0f));
        Piece(w, root, a, new Vector3(6f, 0f, 0f), ShadowCastingMode.Off);
        Piece(w, root, a, new Vector3(8f, 0f, 0f), receive: false);
        var hidden = Piece(w, root, b, new Vector3(10f, 0f, 0f));
        hidden.SceneObject.SetActive(false);
        w.CreateObject("Combiner").Add<MeshCombiner>().combineParents.Add(root);
        level.Step(2);
        var combined = w.FindAll<MeshRenderer>().Where(r => r.SceneObject.Name == MeshCombiner.CombinedObjectName).ToList();
        Assert.Equal(4, combined.Count);
        // A cube has 24 vertices, four for each of six faces, so the merged pair has 48.
        Assert.Equal(2 * 24, combined[0].Mesh!.VertexCount);
        // The second cube is centred at x = 2 and reaches half a unit further, hence 2.5.
        Assert.Equal(new Vector3(2.5f, 0f, 0f), combined[0].Mesh!.Bounds.Max with { Y = 0f, Z = 0f });
        Assert.Equal(ShadowCastingMode.Off, combined[2].ShadowCastingMode);
        // The hidden piece keeps its renderer, as checked below, so this search must pass over
        // inactive objects.
        Assert.Empty(root.FindAllInChildren<MeshRenderer>());
        Assert.NotNull(root.Transform.Children[0].SceneObject.Get<Koban.Engine.Physics.BoxCollider>());
        Assert.NotNull(hidden.SceneObject.Get<MeshRenderer>());
    }

    [Fact]
    public void Grid_cells_count_z_fastest_and_each_renderer_goes_to_the_first_cell_it_touches()
    {
        using var level = ShooterLevel.Create(withPlayer: false);
        var w = level.World;
        var combiner = w.CreateObject("Combiner").Add<MeshCombiner>();
        // Disabled so that only the explicit Combine call below merges anything.
        combiner.Enabled = false;
        Assert.Equal(8, combiner.GetGridCellCount());
        Assert.True(combiner.GetGridCellBounds(1, out var cell));
        // Cells are 5 units wide and two per axis: index 1 moves along z, index 4 along x, and 7
        // is the last valid index.
        Assert.Equal(new Vector3(-2.5f, -2.5f, 2.5f), cell.Center);
        Assert.Equal(new Vector3(5f), cell.Size);
        Assert.True(combiner.GetGridCellBounds(4, out cell));
        Assert.Equal(new Vector3(2.5f, -2.5f, -2.5f), cell.Center);
        Assert.False(combiner.GetGridCellBounds(8, out _));

        var root = w.CreateObject("Level");
        Material m = new("M");
        Piece(w, root, m, new Vector3(-3f, -3f, -3f));
        Piece(w, root, m, new Vector3(0f, -3f, -3f));
        Piece(w, root, m, new Vector3(3f, 3f, 3f));
        combiner.combineParents.Add(root);
        combiner.useGrid = true;
        combiner.Combine();
        level.Step();
        var meshes = w.FindAll<MeshRenderer>().Where(r => r.SceneObject.Name == MeshCombiner.CombinedObjectName).Select(r => r.Mesh!.VertexCount).ToList();
        // The piece straddling x = 0 joins cell 0 with the first one; the far corner's gets a cell of its own.
        Assert.Equal([48, 24], meshes);
    }
}

/*
 * Checks Mesh.Combine, which joins sub-meshes from a list of entries, each naming a source mesh, a
 * sub-mesh index and a placement matrix. The tests use factory shapes with known sizes and counts,
 * so that bounds, index ranges and winding can be worked out by hand. They cover both values of
 * mergeSubMeshes, mirrored placement and results too large for 16-bit indices.
 */
using System.Numerics;
using Koban.Engine.Rendering;

namespace Koban.Engine.Tests.Rendering;

public class MeshCombineTests
{
    [Fact]
    public void Combined_meshes_are_placed_by_their_matrices()
    {
        var cube = MeshFactory.Cube();
        var combined = Mesh.Combine(
        [
            new MeshCombineEntry(cube, 0, Matrix4x4.CreateTranslation(-5, 0, 0)),
            new MeshCombineEntry(cube, 0, Matrix4x4.CreateScale(2) * Matrix4x4.CreateTranslation(5, 0, 0)),
        ], mergeSubMeshes: true);
        Assert.Equal(1, combined.SubMeshCount);
        Assert.Equal(cube.VertexCount * 2, combined.VertexCount);
        Assert.Equal(cube.TriangleCount * 2, combined.TriangleCount);
        // The unit cube reaches 0.5 from its centre. Moved to x = -5 it starts at -5.5; doubled
        // and then moved to x = 5 it ends at 6 and spans -1 to 1 in y and z. Scaling must come
        // before the move, or the centre would land at 10.
        Assert.Equal(new Vector3(-5.5f, -1f, -1f), combined.Bounds.Min);
        Assert.Equal(new Vector3(6f, 1f, 1f), combined.Bounds.Max);
    }

    [Fact]
    public void Without_merging_each_entry_keeps_its_own_sub_mesh()
    {
        var combined = Mesh.Combine(
        [
            new MeshCombineEntry(MeshFactory.Cube(), 0, Matrix4x4.Identity),
            new MeshCombineEntry(MeshFactory.Quad(), 0, Matrix4x4.CreateTranslation(0, 3, 0)),
        ], mergeSubMeshes: false);
        Assert.Equal(2, combined.SubMeshCount);
        Assert.Equal(12 * 3, combined.GetIndices(0).Length);
        Assert.Equal(2 * 3, combined.GetIndices(1).Length);
        // Indices address the joined vertex array, so the quad's must be shifted past the cube's
        // vertices. An unshifted index would reach a cube vertex, whose y is at most 0.5.
        Assert.All(combined.GetIndices(1), i => Assert.InRange(combined.Vertices[i].Y, 2.5f, 3.5f));
    }

    [Fact]
    public void Only_the_chosen_sub_mesh_is_taken()
    {
        var two = Mesh.Combine([new(MeshFactory.Cube(), 0, Matrix4x4.Identity), new(MeshFactory.Quad(), 0, Matrix4x4.Identity)], mergeSubMeshes: false);
        var quadOnly = Mesh.Combine([new MeshCombineEntry(two, 1, Matrix4x4.Identity)], mergeSubMeshes: true);
        // Four vertices, not the cube's as well: vertices that the chosen sub-mesh does not use
        // are left behind.
        Assert.Equal(4, quadOnly.VertexCount);
        Assert.Equal(2, quadOnly.TriangleCount);
    }

    [Fact]
    public void A_mirroring_matrix_keeps_front_faces_facing_out()
    {
        // A negative scale on one axis reverses the winding, so Combine has to turn the triangles
        // back for the cross product to point outwards.
        var combined = Mesh.Combine([new MeshCombineEntry(MeshFactory.Cube(), 0, Matrix4x4.CreateScale(-1, 1, 1))], mergeSubMeshes: true);
        var v = combined.Vertices;
        var ix = combined.GetIndices(0);
        for (var t = 0; t < ix.Length; t += 3)
        {
            var face = Vector3.Cross(v[ix[t + 1]] - v[ix[t]], v[ix[t + 2]] - v[ix[t]]);
            // The cube is centred on the origin, so a triangle's centre doubles as its outward
            // direction for both checks below.
            var centre = (v[ix[t]] + v[ix[t + 1]] + v[ix[t + 2]]) / 3f;
            Assert.True(Vector3.Dot(face, centre) > 0f);
            Assert.True(Vector3.Dot(combined.Normals[ix[t]], centre) > 0f);
        }
    }

    [Fact]
    public void Combined_meshes_may_exceed_65535_vertices()
    {
        var sphere = MeshFactory.Sphere(0.5f, 64, 48);
        // With 25 copies, the sphere needs at least 2622 vertices for the total to pass 65535.
        var entries = Enumerable.Range(0, 25).Select(i => new MeshCombineEntry(sphere, 0, Matrix4x4.CreateTranslation(i * 2, 0, 0))).ToList();
        var combined = Mesh.Combine(entries, mergeSubMeshes: true);
        Assert.True(combined.VertexCount > ushort.MaxValue);
        // An index above the 16-bit range must really occur; indices that wrapped around would
        // pass the vertex count check alone.
        Assert.Contains(combined.GetIndices(0), i => i > ushort.MaxValue);
        combined.Validate();
    }
}

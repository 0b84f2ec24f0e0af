/*
 * Checks the built-in shapes of MeshFactory and the rules Mesh keeps for normals, indices and its
 * version. Shapes supplies names with expected sizes, and Make turns a name into a mesh for the
 * theories. The geometric tests then walk vertices or index triples and compare directions by the
 * sign of a dot product.
 */
using System.Numerics;
using Koban.Engine.Rendering;

namespace Koban.Engine.Tests.Rendering;

public class MeshFactoryTests
{
    /// <summary>
    /// The vectors are full bounds sizes, not half extents. A name added here needs its own arm in
    /// Make, because an unknown name falls through to the quad there.
    /// </summary>
    public static TheoryData<string, Vector3> Shapes => new()
    {
        { "Cube", new Vector3(1, 1, 1) },
        { "Sphere", new Vector3(1, 1, 1) },
        { "Capsule", new Vector3(1, 2, 1) },
        { "Cylinder", new Vector3(1, 2, 1) },
        { "Cone", new Vector3(1, 1, 1) },
        { "Plane", new Vector3(10, 0, 10) },
        { "Quad", new Vector3(1, 1, 0) },
    };

    private static Mesh Make(string shape) => shape switch
    {
        "Cube" => MeshFactory.Cube(),
        "Sphere" => MeshFactory.Sphere(),
        "Capsule" => MeshFactory.Capsule(),
        "Cylinder" => MeshFactory.Cylinder(),
        "Cone" => MeshFactory.Cone(),
        "Plane" => MeshFactory.Plane(),
        _ => MeshFactory.Quad(),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_are_centred_with_their_documented_size(string shape, Vector3 size)
    {
        var mesh = Make(shape);
        mesh.Validate();
        Assert.Equal(0f, mesh.Bounds.Center.Length(), 0.01f);
        Assert.Equal(size.X, mesh.Bounds.Size.X, 0.02f);
        Assert.Equal(size.Y, mesh.Bounds.Size.Y, 0.02f);
        Assert.Equal(size.Z, mesh.Bounds.Size.Z, 0.02f);
        Assert.True(mesh.TriangleCount > 0);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Normals_are_unit_and_triangles_face_along_them(string shape, Vector3 size)
    {
        // The theory shares its rows with the size test, so the parameter has to exist; the
        // discard marks it as unused.
        _ = size;
        var mesh = Make(shape);
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 0.001f));
        var v = mesh.Vertices;
        var ix = mesh.GetIndices(0);
        for (var t = 0; t < ix.Length; t += 3)
        {
            // Front faces wind clockwise seen from the front: cross(b − a, c − a) points out of the face.
            var face = Vector3.Cross(v[ix[t + 1]] - v[ix[t]], v[ix[t + 2]] - v[ix[t]]);
            // The sum of the corner normals stands for the triangle's shading direction. Only the
            // sign of the dot product counts, so smooth normals that lean away from the flat face
            // still pass.
            var normal = mesh.Normals[ix[t]] + mesh.Normals[ix[t + 1]] + mesh.Normals[ix[t + 2]];
            Assert.True(Vector3.Dot(face, normal) > 0f, $"{shape} triangle {t / 3} faces inwards");
        }
    }

    [Theory]
    [InlineData("Cube")]
    [InlineData("Sphere")]
    [InlineData("Capsule")]
    [InlineData("Cylinder")]
    public void Closed_shapes_have_outward_normals(string shape)
    {
        // These shapes are centred on the origin, so a vertex position serves as its outward
        // direction. The small negative tolerance lets through normals at right angles to it, with
        // rounding.
        var mesh = Make(shape);
        for (var i = 0; i < mesh.VertexCount; i++)
            Assert.True(Vector3.Dot(mesh.Normals[i], mesh.Vertices[i]) >= -1e-4f, $"{shape} vertex {i} has an inward normal");
    }

    [Fact]
    public void Quad_faces_a_camera_that_looks_along_plus_z()
    {
        // Such a camera sees the side whose normal points back at it, towards -z.
        Assert.All(MeshFactory.Quad().Normals, n => Assert.Equal(-Vector3.UnitZ, n));
    }

    [Fact]
    public void Recalculated_normals_of_a_cube_without_normals_point_out_of_each_corner()
    {
        var cube = MeshFactory.Cube();
        // Emptying the normals first makes sure that the result comes from the triangles and not
        // from the values the factory supplied.
        cube.Normals = [];
        cube.RecalculateNormals();
        // Split vertices per face keep hard edges: each vertex gets its face's normal back.
        Assert.Equal(MeshFactory.Cube().Normals, cube.Normals);
    }

    [Fact]
    public void Indices_outside_the_vertices_are_refused()
    {
        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] };
        // Three vertices allow indices 0 to 2, so 3 is just past the end.
        Assert.Throws<ArgumentException>(() => mesh.SetIndices([0, 1, 3], 0));
        // Two indices do not make a whole triangle.
        Assert.Throws<ArgumentException>(() => mesh.SetIndices([0, 1], 0));
        // The refused calls leave the mesh usable, and a valid list is still accepted.
        mesh.SetIndices([0, 1, 2], 0);
        Assert.Equal(1, mesh.TriangleCount);
    }

    [Fact]
    public void Changes_raise_the_version()
    {
        var mesh = MeshFactory.Cube();
        var before = mesh.Version;
        // Assigning the vertices it already holds counts as a change: the version rises on
        // assignment, without regard to whether the content differs.
        mesh.Vertices = mesh.Vertices;
        Assert.True(mesh.Version > before);
    }
}

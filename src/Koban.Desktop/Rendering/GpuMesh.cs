using System.Numerics;
using Raylib_cs;
using EngineMesh = Koban.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Koban.Desktop.Rendering;

/// <summary>
/// An engine mesh uploaded to the GPU: per sub-mesh, one or more Raylib meshes of at most 65,535 vertices each
/// (Raylib indexes with 16 bits, the engine with 32). Triangles are uploaded with the opposite winding, because the
/// engine's front faces are clockwise and OpenGL's counter-clockwise. Created and freed on the main thread only.
/// </summary>
internal sealed unsafe class GpuMesh : IGpuResource
{
    private const int MaxChunkVertices = ushort.MaxValue;
    private readonly RlMesh[][] _subMeshes;

    public GpuMesh(EngineMesh source)
    {
        source.Validate();
        Version = source.Version;
        var normals = source.Normals.Length == source.VertexCount ? source.Normals : source.ComputeNormals();
        _subMeshes = new RlMesh[source.SubMeshCount][];
        for (var s = 0; s < source.SubMeshCount; s++) _subMeshes[s] = Upload(source, source.GetIndices(s), normals);
    }

    /// <summary>The engine mesh version this upload holds.</summary>
    public long Version { get; }

    public long LastUsedFrame { get; set; }

    /// <summary>The Raylib meshes that draw sub-mesh <paramref name="subMesh"/> (empty when it has no triangles).</summary>
    public ReadOnlySpan<RlMesh> Chunks(int subMesh) => (uint)subMesh < (uint)_subMeshes.Length ? _subMeshes[subMesh] : [];

    private static RlMesh[] Upload(EngineMesh source, int[] indices, Vector3[] normals)
    {
        var chunks = new List<RlMesh>();
        var remap = new Dictionary<int, int>();
        var chunkVertices = new List<int>();
        var chunkIndices = new List<ushort>();
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            if (chunkVertices.Count + 3 > MaxChunkVertices)
            {
                chunks.Add(Build(source, normals, chunkVertices, chunkIndices));
                remap.Clear();
                chunkVertices.Clear();
                chunkIndices.Clear();
            }
            // Reversed winding: a, c, b.
            chunkIndices.Add(Local(indices[t]));
            chunkIndices.Add(Local(indices[t + 2]));
            chunkIndices.Add(Local(indices[t + 1]));
        }
        if (chunkIndices.Count > 0) chunks.Add(Build(source, normals, chunkVertices, chunkIndices));
        return [.. chunks];

        ushort Local(int index)
        {
            if (!remap.TryGetValue(index, out var local))
            {
                local = chunkVertices.Count;
                chunkVertices.Add(index);
                remap[index] = local;
            }
            return (ushort)local;
        }
    }

    private static RlMesh Build(EngineMesh source, Vector3[] normals, List<int> vertices, List<ushort> indices)
    {
        var mesh = new RlMesh(vertices.Count, indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var pos = mesh.VerticesAs<Vector3>();
        var nor = mesh.NormalsAs<Vector3>();
        var uv = mesh.TexCoordsAs<Vector2>();
        var hasUv = source.Uv.Length == source.VertexCount;
        for (var i = 0; i < vertices.Count; i++)
        {
            var v = vertices[i];
            pos[i] = source.Vertices[v];
            nor[i] = normals[v];
            uv[i] = hasUv ? source.Uv[v] : Vector2.Zero;
        }
        var idx = mesh.IndicesAs<ushort>();
        for (var i = 0; i < indices.Count; i++) idx[i] = indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        for (var s = 0; s < _subMeshes.Length; s++)
        {
            // UnloadMesh frees both the GPU buffers and the CPU arrays Raylib allocated for them.
            foreach (var m in _subMeshes[s]) Raylib.UnloadMesh(m);
            _subMeshes[s] = [];
        }
    }
}

using System.Numerics;

namespace Koban.Engine.Rendering;

public sealed partial class Mesh
{
    /// <summary>
    /// Builds one mesh from sub-meshes of other meshes, each moved by its matrix. Only the vertices the sub-mesh uses
    /// are copied; normals are turned with the inverse transpose, and a mirroring matrix flips the winding so front
    /// faces stay front faces. With <paramref name="mergeSubMeshes"/> the result has one sub-mesh, otherwise one per
    /// entry in list order. Indices are 32-bit, so the result may exceed 65,535 vertices.
    /// </summary>
    public static Mesh Combine(IReadOnlyList<MeshCombineEntry> entries, bool mergeSubMeshes, string name = "Combined Mesh")
    {
        ArgumentNullException.ThrowIfNull(entries);
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var subMeshes = new List<List<int>>();
        var remap = new Dictionary<int, int>();
        foreach (var entry in entries)
        {
            var source = entry.Mesh ?? throw new ArgumentException("A combine entry has no mesh.", nameof(entries));
            var indices = source.GetIndices(entry.SubMesh);
            if (!mergeSubMeshes || subMeshes.Count == 0) subMeshes.Add([]);
            var target = subMeshes[^1];
            var m = entry.Transform;
            var normalMatrix = Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : m;
            var mirrored = m.GetDeterminant() < 0f;
            var hasNormals = source.Normals.Length == source.VertexCount;
            var hasUv = source.Uv.Length == source.VertexCount;
            remap.Clear();
            for (var t = 0; t + 2 < indices.Length; t += 3)
            {
                var a = Take(indices[t]);
                var b = Take(indices[t + 1]);
                var c = Take(indices[t + 2]);
                target.Add(a);
                target.Add(mirrored ? c : b);
                target.Add(mirrored ? b : c);
            }

            int Take(int sourceIndex)
            {
                if (remap.TryGetValue(sourceIndex, out var done)) return done;
                var index = vertices.Count;
                vertices.Add(Vector3.Transform(source.Vertices[sourceIndex], m));
                normals.Add(hasNormals ? Vector3.TransformNormal(source.Normals[sourceIndex], normalMatrix).NormalizedOrZero() : Vector3.Zero);
                uvs.Add(hasUv ? source.Uv[sourceIndex] : Vector2.Zero);
                remap[sourceIndex] = index;
                return index;
            }
        }
        var mesh = new Mesh(name) { Vertices = [.. vertices], Normals = [.. normals], Uv = [.. uvs] };
        mesh.SubMeshCount = Math.Max(1, subMeshes.Count);
        for (var i = 0; i < subMeshes.Count; i++) mesh.SetIndices([.. subMeshes[i]], i);
        if (normals.Count > 0 && normals.TrueForAll(static n => n == Vector3.Zero)) mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}

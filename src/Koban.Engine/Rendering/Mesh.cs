using System.Numerics;
using Koban.Engine.Physics;

namespace Koban.Engine.Rendering;

/// <summary>
/// Triangle geometry in the mesh's local space: vertices, normals, texture coordinates and one or more sub-meshes,
/// each a list of 32-bit vertex indices (three per triangle). Front faces wind clockwise when seen from the front
/// (left-handed: the outward normal is cross(b − a, c − a)). The arrays are the mesh's own: after changing one in
/// place, assign it again (or call <see cref="MarkChanged"/>) so the renderer uploads the new data.
/// </summary>
public sealed partial class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private readonly List<int[]> _subMeshes = [[]];

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Grows with every change, so a renderer can tell when to upload the mesh again.</summary>
    public long Version { get; private set; }

    /// <summary>Vertex positions in local space.</summary>
    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            foreach (var v in value)
                if (!v.IsFinite()) throw new ArgumentException("Vertex positions must be finite.", nameof(value));
            _vertices = value;
            MarkChanged();
        }
    }

    /// <summary>Unit normals, one per vertex (or empty: the renderer then computes them).</summary>
    public Vector3[] Normals
    {
        get => _normals;
        set
        {
            _normals = value ?? throw new ArgumentNullException(nameof(value));
            MarkChanged();
        }
    }

    /// <summary>Texture coordinates, one per vertex (or empty); (0, 0) is the bottom-left of a texture.</summary>
    public Vector2[] Uv
    {
        get => _uv;
        set
        {
            _uv = value ?? throw new ArgumentNullException(nameof(value));
            MarkChanged();
        }
    }

    public int VertexCount => _vertices.Length;

    /// <summary>Box around the vertices in local space (see <see cref="RecalculateBounds"/>).</summary>
    public Bounds Bounds { get; set; }

    /// <summary>Number of sub-meshes; growing adds empty ones, shrinking drops the last ones.</summary>
    public int SubMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            while (_subMeshes.Count < value) _subMeshes.Add([]);
            if (_subMeshes.Count > value) _subMeshes.RemoveRange(value, _subMeshes.Count - value);
            MarkChanged();
        }
    }

    /// <summary>Every sub-mesh's indices one after another; setting it makes a mesh with one sub-mesh.</summary>
    public int[] Triangles
    {
        get => [.. _subMeshes.SelectMany(static s => s)];
        set
        {
            SubMeshCount = 1;
            SetIndices(value, 0);
        }
    }

    /// <summary>The indices of one sub-mesh (the mesh's own array).</summary>
    public int[] GetIndices(int subMesh)
    {
        CheckSubMesh(subMesh);
        return _subMeshes[subMesh];
    }

    /// <summary>Number of triangles in all sub-meshes.</summary>
    public int TriangleCount
    {
        get
        {
            var n = 0;
            foreach (var s in _subMeshes) n += s.Length / 3;
            return n;
        }
    }

    /// <summary>Sets the triangle list of one sub-mesh; the count must be a multiple of 3 and every index a vertex.</summary>
    public void SetIndices(int[] indices, int subMesh)
    {
        ArgumentNullException.ThrowIfNull(indices);
        CheckSubMesh(subMesh);
        if (indices.Length % 3 != 0) throw new ArgumentException($"A triangle list needs a multiple of 3 indices, not {indices.Length}.", nameof(indices));
        foreach (var i in indices)
            if ((uint)i >= (uint)_vertices.Length) throw new ArgumentException($"Index {i} is outside the {_vertices.Length} vertices of '{Name}'.", nameof(indices));
        _subMeshes[subMesh] = indices;
        MarkChanged();
    }

    /// <summary>Tells renderers that the arrays were changed in place.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Removes all geometry, leaving one empty sub-mesh.</summary>
    public void Clear()
    {
        _vertices = [];
        _normals = [];
        _uv = [];
        _subMeshes.Clear();
        _subMeshes.Add([]);
        Bounds = default;
        MarkChanged();
    }

    /// <summary>Sets <see cref="Bounds"/> to the box around the vertices.</summary>
    public void RecalculateBounds() => Bounds = Bounds.FromPoints(_vertices);

    /// <summary>
    /// Smooth normals: each vertex gets the area-weighted average of the faces that use it (vertices shared by faces
    /// are smoothed; split vertices where a hard edge is wanted).
    /// </summary>
    public void RecalculateNormals() => Normals = ComputeNormals();

    /// <summary>The normals <see cref="RecalculateNormals"/> would set, without changing the mesh; unused vertices get zero.</summary>
    public Vector3[] ComputeNormals()
    {
        var normals = new Vector3[_vertices.Length];
        foreach (var s in _subMeshes)
        {
            for (var t = 0; t + 2 < s.Length; t += 3)
            {
                var (a, b, c) = (s[t], s[t + 1], s[t + 2]);
                var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                normals[a] += n;
                normals[b] += n;
                normals[c] += n;
            }
        }
        for (var i = 0; i < normals.Length; i++) normals[i] = normals[i].NormalizedOrZero();
        return normals;
    }

    /// <summary>Throws when the arrays disagree (normals or texture coordinates neither empty nor one per vertex).</summary>
    public void Validate()
    {
        if (_normals.Length != 0 && _normals.Length != _vertices.Length)
            throw new InvalidOperationException($"Mesh '{Name}' has {_normals.Length} normals for {_vertices.Length} vertices.");
        if (_uv.Length != 0 && _uv.Length != _vertices.Length)
            throw new InvalidOperationException($"Mesh '{Name}' has {_uv.Length} texture coordinates for {_vertices.Length} vertices.");
        foreach (var s in _subMeshes)
            foreach (var i in s)
                if ((uint)i >= (uint)_vertices.Length) throw new InvalidOperationException($"Mesh '{Name}' has index {i} beyond its {_vertices.Length} vertices.");
    }

    private void CheckSubMesh(int subMesh)
    {
        if ((uint)subMesh >= (uint)_subMeshes.Count)
            throw new ArgumentOutOfRangeException(nameof(subMesh), subMesh, $"Mesh '{Name}' has {_subMeshes.Count} sub-meshes.");
    }

    public override string ToString() => Name;
}

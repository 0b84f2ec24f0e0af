using System.Numerics;

namespace Koban.Engine.Rendering;

/// <summary>One piece of a combined mesh: a sub-mesh of a source mesh placed by a local-to-target matrix (row vectors).</summary>
public readonly record struct MeshCombineEntry(Mesh Mesh, int SubMesh, Matrix4x4 Transform);

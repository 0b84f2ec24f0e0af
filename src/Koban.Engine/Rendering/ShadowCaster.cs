using System.Numerics;

namespace Koban.Engine.Rendering;

/// <summary>One sub-mesh drawn into the shadow map.</summary>
public readonly record struct ShadowCaster(Mesh Mesh, int SubMesh, Matrix4x4 LocalToWorld, bool TwoSided);

using System.Numerics;

namespace Koban.Engine.Rendering;

/// <summary>One sub-mesh to draw with one material, its placement and its resolved colours.</summary>
public readonly record struct DrawItem(
    Mesh Mesh,
    int SubMesh,
    Material Material,
    Matrix4x4 LocalToWorld,
    Color Color,
    Color Emission,
    bool ReceiveShadows,
    float Depth);

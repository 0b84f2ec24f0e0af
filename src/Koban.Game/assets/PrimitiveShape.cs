namespace Koban.Game.Assets;

/// <summary>The procedural shapes <see cref="Primitives"/> can make, each centred on its object (see MeshFactory for sizes).</summary>
public enum PrimitiveShape
{
    /// <summary>1 × 1 × 1 box.</summary>
    Cube,
    /// <summary>Sphere one unit across.</summary>
    Sphere,
    /// <summary>Capsule along y, 2 units tall and 1 across.</summary>
    Capsule,
    /// <summary>Cylinder along y, 2 units tall and 1 across.</summary>
    Cylinder,
    /// <summary>Cone along +y, 1 unit tall and 1 across.</summary>
    Cone,
    /// <summary>10 × 10 square facing +y.</summary>
    Plane,
    /// <summary>1 × 1 square facing −z.</summary>
    Quad,
}

using Koban.Engine;
using Koban.Engine.Rendering;

namespace Koban.Game.Assets;

/// <summary>One shared mesh per primitive shape for a world, made on first use (so thousands of boxes share one upload).</summary>
public sealed class PrimitiveMeshes
{
    private readonly Mesh?[] _meshes = new Mesh?[Enum.GetValues<PrimitiveShape>().Length];

    /// <summary>The world's meshes, kept in its service registry.</summary>
    public static PrimitiveMeshes For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var found = world.Services.Find<PrimitiveMeshes>();
        if (found is not null) return found;
        var made = new PrimitiveMeshes();
        world.Services.Add(made);
        return made;
    }

    /// <summary>The mesh of <paramref name="shape"/>; treat it as read-only, since every object of that shape shares it.</summary>
    public Mesh Get(PrimitiveShape shape)
    {
        var i = (int)shape;
        if ((uint)i >= (uint)_meshes.Length) throw new ArgumentOutOfRangeException(nameof(shape), shape, "Unknown shape.");
        return _meshes[i] ??= Make(shape);
    }

    /// <summary>A new mesh of <paramref name="shape"/>, owned by the caller.</summary>
    public static Mesh Make(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Cube => MeshFactory.Cube(),
        PrimitiveShape.Sphere => MeshFactory.Sphere(),
        PrimitiveShape.Capsule => MeshFactory.Capsule(),
        PrimitiveShape.Cylinder => MeshFactory.Cylinder(),
        PrimitiveShape.Cone => MeshFactory.Cone(),
        PrimitiveShape.Plane => MeshFactory.Plane(),
        PrimitiveShape.Quad => MeshFactory.Quad(),
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, "Unknown shape."),
    };
}

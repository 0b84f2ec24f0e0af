using System.Numerics;
using Koban.Engine;
using Koban.Engine.Rendering;

namespace Koban.Game.Assets;

/// <summary>Makes scene objects that draw a primitive shape with a material: a mesh filter and a mesh renderer.</summary>
public static class Primitives
{
    /// <summary>
    /// A new object in <paramref name="scene"/> (under <paramref name="parent"/> when given) at a local position, with
    /// an optional local scale and Euler rotation in degrees, drawing <paramref name="shape"/> with <paramref name="material"/>.
    /// </summary>
    public static SceneObject Create(Scene scene, PrimitiveShape shape, Material material, string name, Vector3 position,
        Vector3? scale = null, Vector3? eulerDegrees = null, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(material);
        var obj = scene.CreateObject(name);
        if (parent is not null) obj.Transform.SetParent(parent, keepWorld: false);
        obj.Transform.LocalPosition = position;
        if (scale is { } s) obj.Transform.LocalScale = s;
        if (eulerDegrees is { } e) obj.Transform.LocalEulerAngles = e;
        AddRenderer(obj, PrimitiveMeshes.For(scene.World).Get(shape), material);
        return obj;
    }

    /// <summary>Adds a mesh filter holding <paramref name="mesh"/> and a mesh renderer with <paramref name="material"/> to <paramref name="obj"/>.</summary>
    public static MeshRenderer AddRenderer(SceneObject obj, Mesh mesh, Material material)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.Add<MeshFilter>().SharedMesh = mesh;
        var renderer = obj.Add<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }
}

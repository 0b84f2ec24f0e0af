using System.Numerics;
using Koban.Engine;
using Koban.Engine.Rendering;

namespace Koban.Game.Assets;

/// <summary>Builds the parts of templates: empty children and primitive shapes placed in their parent's space.</summary>
public static class TemplateParts
{
    /// <summary>An empty child of <paramref name="parent"/> at a local position.</summary>
    public static SceneObject Empty(SceneObject parent, string name, Vector3 position)
    {
        var obj = parent.World.CreateObject(name, parent.Transform);
        obj.Transform.LocalPosition = position;
        return obj;
    }

    /// <summary>A child of <paramref name="parent"/> drawing <paramref name="shape"/> with <paramref name="material"/>, placed, scaled and turned (degrees).</summary>
    public static SceneObject Shape(SceneObject parent, string name, PrimitiveShape shape, Material material, Vector3 position,
        Vector3 scale, Vector3? euler = null)
    {
        var obj = Empty(parent, name, position);
        obj.Transform.LocalScale = scale;
        if (euler is { } e) obj.Transform.LocalEulerAngles = e;
        var renderer = Primitives.AddRenderer(obj, PrimitiveMeshes.For(parent.World).Get(shape), material);
        renderer.ShadowCastingMode = ShadowCastingMode.Off;
        return obj;
    }
}

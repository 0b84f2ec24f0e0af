using Koban.Engine;

namespace Koban.Game;

/// <summary>Layer helpers for whole hierarchies.</summary>
internal static class LayerUtility
{
    /// <summary>Puts <paramref name="root"/> and every descendant, inactive ones included, on <paramref name="layer"/>.</summary>
    public static void SetLayerRecursively(SceneObject root, int layer)
    {
        root.Layer = layer;
        foreach (var child in root.Transform.Children) SetLayerRecursively(child.SceneObject, layer);
    }
}

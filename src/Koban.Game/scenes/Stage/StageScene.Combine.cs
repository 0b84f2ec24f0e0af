using Koban.Engine;

namespace Koban.Game.Scenes;

public sealed partial class StageScene
{
    /// <summary>Merges the static level built from root <paramref name="firstRoot"/> on into one mesh per material and shadow setting when the level starts.</summary>
    private static void CombineLevel(Scene scene, int firstRoot)
    {
        var combiner = scene.CreateObject("Mesh Combiner").Add<MeshCombiner>();
        for (var i = firstRoot; i < scene.Roots.Count; i++)
            if (!ReferenceEquals(scene.Roots[i], combiner.SceneObject)) combiner.combineParents.Add(scene.Roots[i]);
    }
}

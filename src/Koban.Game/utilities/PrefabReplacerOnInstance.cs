using Koban.Engine;

namespace Koban.Game;

/// <summary>Names the template this instance is to be replaced with; data only.</summary>
public class PrefabReplacerOnInstance : Component
{
    public SceneObject? TargetPrefab;
}

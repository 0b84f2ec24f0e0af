using Koban.Engine;

namespace Koban.Game;

/// <summary>Pairs of templates, one to be replaced by the other; data only.</summary>
public class PrefabReplacer : Component
{
    /// <summary>One replacement: objects copied from <see cref="SourcePrefab"/> become copies of <see cref="TargetPrefab"/>.</summary>
    public struct ReplacementDefinition
    {
        public SceneObject? SourcePrefab;
        public SceneObject? TargetPrefab;
    }

    /// <summary>Order switch for the replacements.</summary>
    public bool switchOrder;

    public List<ReplacementDefinition> replacements = [];
}

using Koban.Engine;

namespace Koban.Game;

/// <summary>Marks an object as a copy of a template; inert at run time.</summary>
public class TemplateObject : Component
{
    /// <summary>The template this object is compatible with.</summary>
    public SceneObject? compatiblePrefab;
}

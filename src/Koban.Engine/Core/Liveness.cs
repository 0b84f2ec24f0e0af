using System.Diagnostics.CodeAnalysis;

namespace Koban.Engine;

/// <summary>
/// The one way to ask whether a reference still means something. A destroyed object or component,
/// or a component whose object is destroyed, is treated exactly like null.
/// </summary>
public static class Liveness
{
    /// <summary>True when <paramref name="obj"/> is neither null nor destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj switch
    {
        null => false,
        Component c => !c.IsDestroyed && !c.SceneObject.IsDestroyed,
        _ => !obj.IsDestroyed,
    };

    /// <summary>The reference itself while it is alive, null once destroyed: <c>m_Target.Alive()?.Hit()</c>.</summary>
    public static T? Alive<T>(this T? obj) where T : EngineObject => obj.IsAlive() ? obj : null;

    /// <summary>Removes every dead entry from a list in place; returns how many went.</summary>
    public static int RemoveDead<T>(this List<T?> list) where T : EngineObject => list.RemoveAll(x => !x.IsAlive());
}

using Koban.Engine;

namespace Koban.Game;

/// <summary>
/// Diagnostic hooks that components call after their look-ups. In the game they are silent: each returns at
/// once, logs nothing and changes nothing. <c>TO</c> is the type looked for, <c>TS</c> the type of the caller.
/// </summary>
public static class DebugUtility
{
    /// <summary>After looking up a component on <paramref name="onObject"/>.</summary>
    public static void HandleErrorIfNullGetComponent<TO, TS>(TO? component, TS source, SceneObject? onObject)
        where TO : class
    {
    }

    /// <summary>After a scene-wide search for an object of type <typeparamref name="TO"/>.</summary>
    public static void HandleErrorIfNullFindObject<TO, TS>(TO? obj, TS source)
        where TO : class
    {
    }

    /// <summary>After collecting the components of type <typeparamref name="TO"/> below <paramref name="onObject"/>.</summary>
    public static void HandleErrorIfNoComponentFound<TO, TS>(int count, TS source, SceneObject? onObject)
    {
    }

    /// <summary>After a search that expects a single object of type <typeparamref name="TO"/>.</summary>
    public static void HandleWarningIfDuplicateObjects<TO, TS>(int count, TS source, SceneObject? onObject)
    {
    }
}

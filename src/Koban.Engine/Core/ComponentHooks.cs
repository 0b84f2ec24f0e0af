/*
 * Looks up by reflection which of four hooks a component type overrides, and caches the answer per
 * type.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Koban.Engine;

/// <summary>Which per-frame hooks (and collision-begin) a component type overrides; only those phases call it.</summary>
internal sealed record ComponentHooks(bool Frame, bool AfterFrame, bool Gui, bool CollisionBegin)
{
    private static readonly ConcurrentDictionary<Type, ComponentHooks> s_cache = new();

    public static ComponentHooks Of(Type type) => s_cache.GetOrAdd(type, static t => new ComponentHooks(
        Overrides(t, nameof(Component.OnFrame)),
        Overrides(t, nameof(Component.OnAfterFrame)),
        Overrides(t, nameof(Component.OnGui)),
        Overrides(t, nameof(Component.OnCollisionBegin))));

    private static bool Overrides(Type t, string name)
    {
        // Hooks are protected internal, hence NonPublic; an override inherited from an
        // intermediate base class is found too.
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        // A method that hides the hook with "new" is its own base definition, so it doesn't count.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}

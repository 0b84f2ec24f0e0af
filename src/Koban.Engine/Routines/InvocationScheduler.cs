/*
 * Turns a method name into a cached delegate when a call is scheduled, so a wrong name throws
 * there and adds no entry. The entries form one list in scheduling order, which Tick walks against
 * the world's game clock. Cancelling, finishing or losing the owner only marks an entry; the end
 * of Tick removes the marked ones, so indexes hold while called methods schedule or cancel.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Koban.Engine;

/// <summary>
/// Delayed and repeating calls of a component's parameterless method by name, timed in game time.
/// Due calls run in the routine phase, in the order they were scheduled, at most once per frame each.
/// </summary>
public sealed class InvocationScheduler
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>> s_methods = new();
    private readonly World _world;
    private readonly List<Entry> _entries = [];

    internal InvocationScheduler(World world) => _world = world;

    private sealed class Entry
    {
        public required Component Owner;
        public required string Name;
        public required Action<Component> Call;
        public double Due;
        /// <summary>
        /// Seconds between calls; zero or less means a single call.
        /// </summary>
        public float Interval;
        public bool Cancelled;
    }

    internal void Schedule(Component owner, string methodName, float delay, float interval)
    {
        var call = Resolve(owner.GetType(), methodName);
        _entries.Add(new Entry
        {
            Owner = owner,
            Name = methodName,
            Call = call,
            Due = _world.Clock.TimeAsDouble + Math.Max(0f, delay),
            Interval = interval,
        });
    }

    internal void Cancel(Component owner, string? methodName)
    {
        foreach (var e in _entries)
            if (e.Owner == owner && (methodName is null || e.Name == methodName)) e.Cancelled = true;
    }

    internal bool IsPending(Component owner, string? methodName)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && e.Owner == owner && (methodName is null || e.Name == methodName)) return true;
        return false;
    }

    internal void Tick()
    {
        var now = _world.Clock.TimeAsDouble;
        // Fixed before the loop, so entries added by a called method wait for the next Tick even
        // with zero delay.
        var count = _entries.Count;
        for (var i = 0; i < count; i++)
        {
            var e = _entries[i];
            if (e.Cancelled) continue;
            if (!e.Owner.IsAlive())
            {
                e.Cancelled = true;
                continue;
            }
            // An inactive owner's entry stays pending and Due stands still, so an overdue call
            // runs once the object is active again.
            if (e.Due > now || !e.Owner.SceneObject.ActiveInHierarchy) continue;
            // Steps from Due, not from now, so late calls catch up one per frame: Due 1.0,
            // interval 0.5 and now 2.2 call in this frame and the next two.
            if (e.Interval > 0f) e.Due += e.Interval;
            else e.Cancelled = true;
            _world.Guarded(e.Owner, e.Name, e, static e => e.Call(e.Owner));
        }
        _entries.RemoveAll(static e => e.Cancelled);
    }

    private static Action<Component> Resolve(Type type, string name) => s_methods.GetOrAdd((type, name), static key =>
    {
        var (t, n) = key;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Climbs from the concrete type because reflection on a derived type omits its bases'
        // private methods; the most derived match wins.
        for (var cur = t; cur is not null && cur != typeof(Component); cur = cur.BaseType)
        {
            if (cur.GetMethod(n, flags, Type.EmptyTypes) is { ReturnType: var r } m && r == typeof(void))
                return (Action<Component>)s_bind.MakeGenericMethod(cur).Invoke(null, [m])!;
        }
        throw new MissingMethodException($"{t.Name} has no parameterless void method '{n}' to invoke.");
    });

    private static readonly MethodInfo s_bind =
        typeof(InvocationScheduler).GetMethod(nameof(Bind), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>
    /// Closed over the declaring type, so reflection is paid once per cached key and later calls
    /// cost a cast and a delegate call.
    /// </summary>
    private static Action<Component> Bind<T>(MethodInfo method) where T : Component
    {
        var call = method.CreateDelegate<Action<T>>();
        return c => call((T)c);
    }
}

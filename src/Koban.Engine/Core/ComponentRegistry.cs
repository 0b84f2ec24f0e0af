using System.Collections;
using System.Runtime.InteropServices;

namespace Koban.Engine;

/// <summary>
/// The live components of one type (and its subtypes) in a world, in creation order. A system makes one with
/// <see cref="WorldSystem.Track{T}"/>; the world fills it as components are added to loaded scenes (never a
/// template's) and empties it as they are destroyed, so a registry made later still sees every live component.
/// <c>foreach</c> over it uses a struct enumerator and allocates nothing; components added meanwhile wait for the
/// next walk. The world removes components only at frame boundaries, never during a system's walk.
/// </summary>
public sealed class ComponentRegistry<T> : IComponentRegistry, IEnumerable<T> where T : Component
{
    private readonly List<T?> _items = [];
    private readonly Dictionary<T, int> _index = new(ReferenceEqualityComparer.Instance);
    private readonly Action<T>? _added;
    private readonly Action<T>? _removed;
    private int _holes;

    // Made with the registry, not on its first compaction: that may come mid-fight, and must allocate nothing.
    private readonly Predicate<T?> _isHole = static x => x is null;

    internal ComponentRegistry(Action<T>? added, Action<T>? removed)
    {
        _added = added;
        _removed = removed;
    }

    /// <summary>Components held.</summary>
    public int Count => _index.Count;

    Type IComponentRegistry.ComponentType => typeof(T);

    /// <summary>The first held component that is active and enabled, or null.</summary>
    public T? FirstActive()
    {
        foreach (var item in this)
            if (item.IsActiveAndEnabled) return item;
        return null;
    }

    public Enumerator GetEnumerator() => new(_items);

    /// <summary>The held items in creation order with nulls for the removed ones, for the engine's hottest walks.</summary>
    internal ReadOnlySpan<T?> Items => CollectionsMarshal.AsSpan(_items);

    IEnumerator<T> IEnumerable<T>.GetEnumerator()
    {
        var count = _items.Count;
        for (var i = 0; i < count && i < _items.Count; i++)
            if (_items[i] is { } item) yield return item;
    }

    IEnumerator IEnumerable.GetEnumerator() => ((IEnumerable<T>)this).GetEnumerator();

    void IComponentRegistry.Add(Component component)
    {
        var item = (T)component;
        if (_index.ContainsKey(item)) return;
        _index[item] = _items.Count;
        _items.Add(item);
        _added?.Invoke(item);
    }

    void IComponentRegistry.Remove(Component component)
    {
        var item = (T)component;
        if (!_index.Remove(item, out var i)) return;
        _items[i] = null;
        if (++_holes > 32 && _holes > _items.Count / 2) Compact();
        _removed?.Invoke(item);
    }

    private void Compact()
    {
        _items.RemoveAll(_isHole);
        _index.Clear();
        for (var i = 0; i < _items.Count; i++) _index[_items[i]!] = i;
        _holes = 0;
    }

    /// <summary>Walks the components held when the walk began, in creation order.</summary>
    public ref struct Enumerator
    {
        private readonly ReadOnlySpan<T?> _items;
        private int _index;

        internal Enumerator(List<T?> items)
        {
            _items = CollectionsMarshal.AsSpan(items);
            _index = -1;
            Current = null!;
        }

        public T Current { get; private set; }

        public bool MoveNext()
        {
            while (++_index < _items.Length)
            {
                if (_items[_index] is { } item)
                {
                    Current = item;
                    return true;
                }
            }
            return false;
        }
    }
}

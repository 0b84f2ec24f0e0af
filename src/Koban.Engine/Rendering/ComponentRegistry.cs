namespace Koban.Engine.Rendering;

/// <summary>Components of one kind in registration order, with constant-time removal that keeps the order.</summary>
internal sealed class ComponentRegistry<T> where T : Component
{
    private readonly List<T?> _items = [];
    private readonly Dictionary<T, int> _index = new(ReferenceEqualityComparer.Instance);
    private int _holes;

    public void Add(T item)
    {
        if (_index.ContainsKey(item)) return;
        _index[item] = _items.Count;
        _items.Add(item);
    }

    public void Remove(T item)
    {
        if (!_index.Remove(item, out var i)) return;
        _items[i] = null;
        if (++_holes > 32 && _holes > _items.Count / 2) Compact();
    }

    public int Count => _index.Count;

    /// <summary>Calls <paramref name="action"/> for each registered item that is active and enabled.</summary>
    public void ForEachActive<TState>(TState state, Action<TState, T> action)
    {
        for (var i = 0; i < _items.Count; i++)
            if (_items[i] is { IsActiveAndEnabled: true } item) action(state, item);
    }

    /// <summary>The registered items in order (the list may hold gaps as nulls).</summary>
    public List<T?> Items => _items;

    private void Compact()
    {
        _items.RemoveAll(static x => x is null);
        _index.Clear();
        for (var i = 0; i < _items.Count; i++) _index[_items[i]!] = i;
        _holes = 0;
    }
}

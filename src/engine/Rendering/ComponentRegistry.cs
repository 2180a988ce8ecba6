namespace Engine.Rendering;

/// <summary>
/// The enabled components of one kind, kept by their own enable and disable callbacks, so that the renderer
/// never walks the scene. Removal swaps the last entry into the gap, so order is not kept.
/// </summary>
public sealed class ComponentRegistry<T>
    where T : Component
{
    private readonly List<T> _items = [];
    private readonly Dictionary<T, int> _slots = new(ReferenceEqualityComparer.Instance);

    /// <summary>How many components are registered.</summary>
    public int Count => _items.Count;

    /// <summary>The registered components (a read-only view).</summary>
    public IReadOnlyList<T> Items => _items;

    /// <summary>The registered component at <paramref name="index"/>; order changes as components leave.</summary>
    public T this[int index] => _items[index];

    /// <summary>Whether <paramref name="item"/> is registered (by reference).</summary>
    public bool Contains(T item) => _slots.ContainsKey(item);

    internal void Add(T item)
    {
        if (_slots.ContainsKey(item))
        {
            return;
        }

        _slots[item] = _items.Count;
        _items.Add(item);
    }

    internal void Remove(T item)
    {
        if (!_slots.Remove(item, out var slot))
        {
            return;
        }

        var last = _items.Count - 1;
        if (slot != last)
        {
            var moved = _items[last];
            _items[slot] = moved;
            _slots[moved] = slot;
        }

        _items.RemoveAt(last);
    }
}

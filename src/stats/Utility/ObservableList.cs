using System.Collections;
using System.Text.Json.Serialization;

namespace Plugins.Utility;

/// <summary>
/// A list that raises <see cref="Changed"/> on every change, including changes inside the model items it holds.
/// Its JSON form is an object with the single field "_list".
/// </summary>
[JsonConverter(typeof(ObservableListJsonConverter))]
public class ObservableList<T> : IList<T>
{
    private readonly List<T> _list;

    /// <summary>An empty list.</summary>
    public ObservableList() => _list = [];

    /// <summary>Copies <paramref name="items"/> in order; no <see cref="Changed"/> is raised.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="items"/> is null.</exception>
    public ObservableList(IEnumerable<T> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        _list = new List<T>(items);
        foreach (var item in _list)
        {
            Subscribe(item);
        }
    }

    /// <summary>Raised after every change of the list or of a model item in it.</summary>
    public event Action? Changed;

    /// <inheritdoc/>
    public int Count => _list.Count;

    /// <summary>Always false.</summary>
    public bool IsReadOnly => false;

    /// <summary>Setting replaces the item and raises <see cref="Changed"/>; the list follows the new item instead of the old one.</summary>
    public T this[int index]
    {
        get => _list[index];
        set
        {
            var old = _list[index];
            _list[index] = value;
            Unsubscribe(old);
            Subscribe(value);
            RaiseChangedEvent();
        }
    }

    /// <summary>Appends <paramref name="item"/> and raises <see cref="Changed"/>.</summary>
    public void Add(T item)
    {
        _list.Add(item);
        RaiseChangedEvent();
        Subscribe(item);
    }

    /// <summary>Inserts <paramref name="item"/> at <paramref name="index"/> and raises <see cref="Changed"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="index"/> is outside 0 to <see cref="Count"/>.</exception>
    public void Insert(int index, T item)
    {
        _list.Insert(index, item);
        RaiseChangedEvent();
        Subscribe(item);
    }

    /// <summary>Removes the first equal item; false (and no event) when there is none.</summary>
    public bool Remove(T item)
    {
        if (!_list.Remove(item))
        {
            return false;
        }

        RaiseChangedEvent();
        Unsubscribe(item);
        return true;
    }

    /// <summary>Removes the item at <paramref name="index"/> and raises <see cref="Changed"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="index"/> is outside the list.</exception>
    public void RemoveAt(int index)
    {
        var old = _list[index];
        _list.RemoveAt(index);
        Unsubscribe(old);
        RaiseChangedEvent();
    }

    /// <summary>Removes every item and raises <see cref="Changed"/> once.</summary>
    public void Clear()
    {
        for (var i = _list.Count - 1; i >= 0; i--)
        {
            Unsubscribe(_list[i]);
            _list.RemoveAt(i);
        }

        RaiseChangedEvent();
    }

    /// <inheritdoc/>
    public bool Contains(T item) => _list.Contains(item);

    /// <inheritdoc/>
    public int IndexOf(T item) => _list.IndexOf(item);

    /// <inheritdoc/>
    public void CopyTo(T[] array, int arrayIndex) => _list.CopyTo(array, arrayIndex);

    /// <summary>The items in order.</summary>
    public List<T>.Enumerator GetEnumerator() => _list.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _list.GetEnumerator();

    internal List<T> Items => _list;

    private void RaiseChangedEvent() => Changed?.Invoke();

    private void Subscribe(T item)
    {
        if (item is IObservableModel model)
        {
            model.PropertyChanged += RaiseChangedEvent;
        }
    }

    private void Unsubscribe(T item)
    {
        if (item is IObservableModel model)
        {
            model.PropertyChanged -= RaiseChangedEvent;
        }
    }
}

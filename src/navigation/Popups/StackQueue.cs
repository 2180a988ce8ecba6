using System.Collections;

namespace Kestrix.Navigation;

/// <summary>
/// A double-ended list: the front is the stack end, the back the queue end. Taking only from the front yields
/// pushed elements last-in-first-out, ahead of enqueued ones first-in-first-out.
/// </summary>
/// <typeparam name="T">The element type.</typeparam>
public class StackQueue<T> : IEnumerable<T>
    where T : class
{
    private readonly LinkedList<T> _list = new();

    /// <summary>The number of elements.</summary>
    public int Count => _list.Count;

    /// <summary>Inserts at the front.</summary>
    public void Push(T obj) => _list.AddFirst(obj);

    /// <summary>Inserts at the back.</summary>
    public void Enqueue(T obj) => _list.AddLast(obj);

    /// <summary>Removes and returns the front element; none when empty.</summary>
    public T? Pop()
    {
        var first = _list.First;
        if (first is null)
        {
            return null;
        }

        _list.RemoveFirst();
        return first.Value;
    }

    /// <summary>Removes and returns the back element (the most recently enqueued); none when empty.</summary>
    public T? Dequeue()
    {
        var last = _list.Last;
        if (last is null)
        {
            return null;
        }

        _list.RemoveLast();
        return last.Value;
    }

    /// <summary>The front element; none when empty.</summary>
    public T? PeekStack() => _list.First?.Value;

    /// <summary>The back element; none when empty.</summary>
    public T? PeekQueue() => _list.Last?.Value;

    /// <summary>Removes every element.</summary>
    public void Clear() => _list.Clear();

    /// <summary>True when an element equal to <paramref name="obj"/> is in the list.</summary>
    public bool CheckIfExists(T obj) => _list.Contains(obj);

    /// <summary>Front to back.</summary>
    public IEnumerator<T> GetEnumerator() => _list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

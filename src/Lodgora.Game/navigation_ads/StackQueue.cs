/*
 * Keeps its items in one linked list, where Push, Pop and PeekStack work on the front and Enqueue,
 * Dequeue and PeekQueue on the back; enumeration runs from front to back.
 */
using System.Collections;

namespace Lodgora.Game;

/// <summary>A double-ended wait list: Push adds at the front, Enqueue at the back; Pop takes the front, Dequeue the back.</summary>
public sealed class StackQueue<T> : IEnumerable<T>
{
    private readonly LinkedList<T> _list = new();

    public StackQueue() { }
    public StackQueue(IEnumerable<T> items) { foreach (var i in items) _list.AddLast(i); }

    public int Count => _list.Count;
    public void Push(T item) => _list.AddFirst(item);
    public void Enqueue(T item) => _list.AddLast(item);

    public T? Pop()
    {
        if (_list.First is null) return default;
        var v = _list.First.Value;
        _list.RemoveFirst();
        return v;
    }

    /// <summary>
    /// Takes the item enqueued last: after Enqueue of 1, 2, 3 it returns 3, while Pop returns 1. An
    /// empty list gives default, which for an int looks like a stored 0, so check Count first.
    /// </summary>
    public T? Dequeue()
    {
        if (_list.Last is null) return default;
        var v = _list.Last.Value;
        _list.RemoveLast();
        return v;
    }

    public T? PeekStack() => _list.First is null ? default : _list.First.Value;
    public T? PeekQueue() => _list.Last is null ? default : _list.Last.Value;
    public void Clear() => _list.Clear();
    public bool CheckIfExists(T item) => _list.Contains(item);

    public IEnumerator<T> GetEnumerator() => _list.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

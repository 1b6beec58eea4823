using System.Collections;

namespace Gorvane.Platform.Core;

/// <summary>
/// A read-only view of a list that a <c>foreach</c> walks without allocating (the frame loop walks
/// components and children of thousands of objects every frame).
/// </summary>
public readonly struct ListView<T> : IReadOnlyList<T>
{
    private readonly List<T> _list;

    internal ListView(List<T> list) { _list = list; }

    public int Count => _list.Count;
    public T this[int index] => _list[index];
    public List<T>.Enumerator GetEnumerator() => _list.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _list.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => _list.GetEnumerator();
}

using System.Collections;

namespace Gorvane.client;

/// <summary>
/// A list guarded by one lock; like <see cref="ThreadSafeList{T}"/> plus insert, copy and sort.
/// Its indexer also takes a negative index counted from the end (-1 is the last element).
/// </summary>
public class ConcurrentList<T> : IList<T>
{
    private readonly List<T> list = new();
    private readonly object sync = new();

    public void Add(T item)
    {
        lock (sync) list.Add(item);
    }

    public T this[int index]
    {
        get { lock (sync) return list[Resolve(index)]; }
        set { lock (sync) list[Resolve(index)] = value; }
    }

    // Called under the lock; an index still out of range fails as the inner list does.
    private int Resolve(int index) => index < 0 ? list.Count + index : index;

    public int Count
    {
        get { lock (sync) return list.Count; }
    }

    public bool IsReadOnly => false;

    public void Clear()
    {
        lock (sync) list.Clear();
    }

    public bool Contains(T item)
    {
        lock (sync) return list.Contains(item);
    }

    public int IndexOf(T item)
    {
        lock (sync) return list.IndexOf(item);
    }

    public void Insert(int index, T item)
    {
        lock (sync) list.Insert(index, item);
    }

    public bool Remove(T item)
    {
        lock (sync) return list.Remove(item);
    }

    public void RemoveAt(int index)
    {
        lock (sync) list.RemoveAt(index);
    }

    public void CopyTo(T[] array, int arrayIndex)
    {
        lock (sync) list.CopyTo(array, arrayIndex);
    }

    public void Sort()
    {
        lock (sync) list.Sort();
    }

    /// <summary>Takes every element out in one locked step, in order, leaving the list empty.</summary>
    public List<T> TakeAll()
    {
        lock (sync)
        {
            var all = new List<T>(list);
            list.Clear();
            return all;
        }
    }

    public IEnumerator<T> GetEnumerator()
    {
        T[] copy;
        lock (sync) copy = list.ToArray();
        return ((IEnumerable<T>)copy).GetEnumerator();
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

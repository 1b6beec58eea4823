using System.Collections;

namespace Gorvane.client;

/// <summary>
/// A list guarded by one lock: every operation on the elements holds it for its whole duration
/// and enumeration walks a copy, so a consumer may enumerate while producers append.
/// </summary>
public abstract class LockedList<T> : IEnumerable<T>
{
    protected readonly List<T> list = new();
    protected readonly object sync = new();

    public void Add(T value)
    {
        lock (sync) list.Add(value);
    }

    /// <summary>Appends unless the list already holds <paramref name="capacity"/> elements; false when refused.</summary>
    public bool TryAdd(T value, int capacity)
    {
        lock (sync)
        {
            if (list.Count >= capacity) return false;
            list.Add(value);
            return true;
        }
    }

    public virtual T this[int index]
    {
        get { lock (sync) return list[index]; }
        set { lock (sync) list[index] = value; }
    }

    public int Count
    {
        get { lock (sync) return list.Count; }
    }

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

    public bool Remove(T item)
    {
        lock (sync) return list.Remove(item);
    }

    public void RemoveAt(int index)
    {
        lock (sync) list.RemoveAt(index);
    }

    /// <summary>
    /// Takes the first element out in one locked step (count check, read and removal), so the
    /// hand-over stays correct even if a second consumer appears.
    /// </summary>
    public bool TryTakeFirst(out T value)
    {
        lock (sync)
        {
            if (list.Count == 0)
            {
                value = default!;
                return false;
            }
            value = list[0];
            list.RemoveAt(0);
            return true;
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

namespace Gorvane.client;

/// <summary>
/// A locked list with insert, copy and sort; its indexer also takes a negative index counted
/// from the end (-1 is the last element).
/// </summary>
public class ConcurrentList<T> : LockedList<T>, IList<T>
{
    public override T this[int index]
    {
        get { lock (sync) return list[Resolve(index)]; }
        set { lock (sync) list[Resolve(index)] = value; }
    }

    // Called under the lock; an index still out of range fails as the inner list does.
    private int Resolve(int index) => index < 0 ? list.Count + index : index;

    public bool IsReadOnly => false;

    public void Insert(int index, T item)
    {
        lock (sync) list.Insert(index, item);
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
}

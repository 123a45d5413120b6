namespace Cinderhold.Engine;

/// <summary>
/// The children or the components of an object, kept inside the object: no list object of its
/// own, and an empty one holds no array (most parts of a model have no children). A horde of
/// copies is mostly small objects that all survive, so every object a copy does not make is
/// time the collector does not spend. Use it through the object's field; a copy of the struct
/// is a snapshot of the parts at that moment.
/// </summary>
internal struct PartList<T> where T : class
{
    private T[] items;
    private int count;

    public PartList(int capacity) { items = capacity > 0 ? new T[capacity] : []; }

    public readonly int Count => count;

    public readonly T this[int i]
    {
        get
        {
            if ((uint)i >= (uint)count) throw new ArgumentOutOfRangeException(nameof(i));
            return items[i];
        }
    }

    public void Add(T item)
    {
        if (count == items.Length) Array.Resize(ref items, Math.Max(4, count * 2));
        items[count++] = item;
    }

    public readonly int IndexOf(T item)
    {
        for (int i = 0; i < count; i++) if (ReferenceEquals(items[i], item)) return i;
        return -1;
    }

    /// <summary>Removes the item, keeping the order of the rest.</summary>
    public bool Remove(T item)
    {
        int i = IndexOf(item);
        if (i < 0) return false;
        count--;
        Array.Copy(items, i + 1, items, i, count - i);
        items[count] = null!;
        return true;
    }

    public readonly ReadOnlySpan<T> AsSpan() => new(items, 0, count);

    public readonly ReadOnlySpan<T>.Enumerator GetEnumerator() => AsSpan().GetEnumerator();
}

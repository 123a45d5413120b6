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
    // > 0: the parts are items[offset .. offset + count) of an array a copy of a template shares
    // among its objects (a shared array's first cell is no object's, so 0 always means an array
    // of its own). A shared slice is only read: the first change gives the object its own array.
    private int offset;
    private int count;

    public PartList(int capacity) { items = capacity > 0 ? new T[capacity] : []; }

    /// <summary>The parts at items[offset .. offset + count) of an array shared by a copy's objects (offset ≥ 1).</summary>
    public static PartList<T> Slice(T[] shared, int offset, int count)
    {
        if (count == 0) return new PartList<T>(0);
        if (offset < 1 || offset + count > shared.Length) throw new ArgumentOutOfRangeException(nameof(offset), "a shared slice starts past the array's first cell and ends inside it");
        return new PartList<T> { items = shared, offset = offset, count = count };
    }

    public readonly int Count => count;

    public readonly T this[int i]
    {
        get
        {
            if ((uint)i >= (uint)count) throw new ArgumentOutOfRangeException(nameof(i));
            return items[offset + i];
        }
    }

    public void Add(T item)
    {
        if (offset != 0) OwnArray(count + 1);
        else if (count == items.Length) Array.Resize(ref items, Math.Max(4, count * 2));
        items[count++] = item;
    }

    public readonly int IndexOf(T item)
    {
        for (int i = 0; i < count; i++) if (ReferenceEquals(items[offset + i], item)) return i;
        return -1;
    }

    /// <summary>Removes the item, keeping the order of the rest.</summary>
    public bool Remove(T item)
    {
        int i = IndexOf(item);
        if (i < 0) return false;
        if (offset != 0) OwnArray(count);
        count--;
        Array.Copy(items, i + 1, items, i, count - i);
        items[count] = null!;
        return true;
    }

    /// <summary>Moves the parts of a shared slice into an array of the object's own, with room for at least this many.</summary>
    private void OwnArray(int room)
    {
        var own = new T[Math.Max(4, room)];
        Array.Copy(items, offset, own, 0, count);
        items = own;
        offset = 0;
    }

    public readonly ReadOnlySpan<T> AsSpan() => new(items, offset, count);

    public readonly ReadOnlySpan<T>.Enumerator GetEnumerator() => AsSpan().GetEnumerator();
}

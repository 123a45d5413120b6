using System.Collections;

namespace Cinderhold.Engine;

/// <summary>Where an item keeps its index in the one <see cref="SlotList{T,TSlot}"/> of its kind it is on.</summary>
internal interface ISlotOf<T>
{
    static abstract ref int Slot(T item);
}

/// <summary>
/// An ordered list whose items know their index, so removal is O(1): the slot is nulled and the
/// holes are squeezed out later, keeping the order. Readers through the public list interface
/// never see a hole (it compacts first); the scene's own loops read <see cref="Raw"/> and skip
/// nulls. An item is on at most one list of a given slot kind.
/// </summary>
internal sealed class SlotList<T, TSlot> : IReadOnlyList<T> where T : class where TSlot : ISlotOf<T>
{
    private T?[] items;
    private int count;
    private int holes;

    public SlotList(int capacity = 16) { items = new T?[Math.Max(4, capacity)]; }

    /// <summary>Items up to <see cref="RawCount"/>, with nulls where items left.</summary>
    internal T?[] Raw => items;
    internal int RawCount => count;

    public int Count { get { if (holes != 0) Compact(); return count; } }

    public T this[int i]
    {
        get
        {
            if (holes != 0) Compact();
            if ((uint)i >= (uint)count) throw new ArgumentOutOfRangeException(nameof(i));
            return items[i]!; // compacted: no holes below count
        }
    }

    public void Add(T item)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        TSlot.Slot(item) = count;
        items[count++] = item;
    }

    public bool Contains(T item)
    {
        int i = TSlot.Slot(item);
        return (uint)i < (uint)count && items[i] == item;
    }

    public void Remove(T item)
    {
        ref int slot = ref TSlot.Slot(item);
        int i = slot;
        if ((uint)i >= (uint)count || items[i] != item) return;
        items[i] = null;
        slot = -1;
        holes++;
        // squeezing once holes outnumber items keeps removal O(1) amortised and scans short
        if (holes > 8 && holes * 2 > count) Compact();
    }

    public void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        var a = items;
        for (int r = 0; r < count; r++)
        {
            var x = a[r];
            if (x == null) continue;
            if (w != r) { a[w] = x; TSlot.Slot(x) = w; }
            w++;
        }
        Array.Clear(a, w, count - w);
        count = w;
        holes = 0;
    }

    public void Clear()
    {
        for (int i = 0; i < count; i++) { var x = items[i]; if (x != null) TSlot.Slot(x) = -1; }
        Array.Clear(items, 0, count);
        count = 0;
        holes = 0;
    }

    public T[] ToArray()
    {
        Compact();
        return items.AsSpan(0, count).ToArray()!; // compacted: no holes below count
    }

    public Enumerator GetEnumerator() { Compact(); return new Enumerator(this); }
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<T>
    {
        private readonly SlotList<T, TSlot> list;
        private int i;
        internal Enumerator(SlotList<T, TSlot> list) { this.list = list; i = -1; }
        public T Current => list.items[i]!; // MoveNext stops only on an item
        object IEnumerator.Current => Current;
        public bool MoveNext()
        {
            while (++i < list.count) if (list.items[i] != null) return true;
            return false;
        }
        public void Reset() => i = -1;
        public void Dispose() { }
    }
}

internal struct SceneSlotOfComponent : ISlotOf<GameComponent>
{
    public static ref int Slot(GameComponent c) => ref c.sceneSlot;
}

internal struct RootSlotOfObject : ISlotOf<SceneObject>
{
    public static ref int Slot(SceneObject o) => ref o.rootSlot;
}

internal struct NameSlotOfObject : ISlotOf<SceneObject>
{
    public static ref int Slot(SceneObject o) => ref o.nameSlot;
}

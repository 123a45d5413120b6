namespace Cinderhold.Engine;

/// <summary>
/// Components that take one hook. Appends during a pass are seen from the next pass on;
/// removals null the slot and are compacted after the pass, so iteration never shifts. Each
/// component remembers its slot in every list it is on, so a removal costs O(1) however many
/// components the scene holds.
/// </summary>
internal sealed class HookList
{
    internal GameComponent?[] items = new GameComponent?[64];
    private int count;
    private int holes;
    private readonly int kind;

    /// <param name="slot">Which of a component's <see cref="GameComponent.hookSlots"/> this list uses.</param>
    public HookList(HookSlot slot) { kind = (int)slot; }

    public int Count => count;
    public GameComponent? this[int i] => items[i];

    public void Add(GameComponent c)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        c.hookSlots[kind] = count;
        items[count++] = c;
    }

    public void Remove(GameComponent c)
    {
        int i = c.hookSlots[kind];
        if ((uint)i >= (uint)count || items[i] != c) return;
        items[i] = null;
        c.hookSlots[kind] = -1;
        holes++;
    }

    public void RemoveAt(int i)
    {
        var c = items[i];
        if (c == null) return;
        items[i] = null;
        c.hookSlots[kind] = -1;
        holes++;
    }

    public void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        var a = items;
        for (int r = 0; r < count; r++)
        {
            var c = a[r];
            if (c == null) continue;
            if (w != r) { a[w] = c; c.hookSlots[kind] = w; }
            w++;
        }
        Array.Clear(a, w, count - w);
        count = w;
        holes = 0;
    }

    public void Clear()
    {
        for (int i = 0; i < count; i++) { var c = items[i]; if (c != null) c.hookSlots[kind] = -1; }
        Array.Clear(items, 0, count);
        count = 0;
        holes = 0;
    }
}

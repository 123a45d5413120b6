namespace Cinderhold.Engine;

/// <summary>
/// Components that take one hook. Appends during a pass are seen from the next pass on;
/// removals null the slot and are compacted after the pass, so iteration never shifts.
/// </summary>
internal sealed class HookList
{
    private GameComponent[] items = new GameComponent[64];
    private int count;
    private int holes;

    public int Count => count;
    public GameComponent this[int i] => items[i];

    public void Add(GameComponent c)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count++] = c;
    }

    public void Remove(GameComponent c)
    {
        for (int i = count - 1; i >= 0; i--)
        {
            if (items[i] == c) { items[i] = null; holes++; return; }
        }
    }

    public void RemoveAt(int i)
    {
        if (items[i] == null) return;
        items[i] = null;
        holes++;
    }

    public void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var c = items[r];
            if (c != null) items[w++] = c;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }

    public void Clear()
    {
        Array.Clear(items, 0, count);
        count = 0;
        holes = 0;
    }
}

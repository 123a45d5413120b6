namespace Cinderhold.Engine;

/// <summary>The mesh renderers of a scene that are enabled on active objects.</summary>
public sealed class RenderList
{
    private readonly List<MeshRenderer> items = new();

    // kept on the scene: every renderer of a copy joins it, and a weak table's lookup for each
    // was a noticeable part of an instantiate
    public static RenderList Of(Scene scene) => scene.renderList ??= new RenderList();

    public int Count => items.Count;
    public MeshRenderer this[int i] => items[i];

    internal void Add(MeshRenderer r)
    {
        r.liveList = this;
        r.liveIndex = items.Count;
        items.Add(r);
    }

    internal void Remove(MeshRenderer r)
    {
        int i = r.liveIndex;
        if (r.liveList != this || i < 0 || i >= items.Count || items[i] != r) return;
        // swap-remove keeps removal O(1) while hordes spawn and die
        int last = items.Count - 1;
        if (i != last)
        {
            var moved = items[last];
            items[i] = moved;
            moved.liveIndex = i;
        }
        items.RemoveAt(last);
        r.liveIndex = -1;
        r.liveList = null;
    }
}

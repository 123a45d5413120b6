namespace Cinderhold.Engine;

/// <summary>
/// Draws a primitive mesh at the object's transform, scaled by its world scale, in one flat-lit
/// colour. Composite models are trees of these. Unscaled sizes match the colliders' defaults:
/// "box" 1 m cube, "sphere" 1 m across, "capsule" and "cylinder" 1 m across and 2 m tall (along y),
/// "cone" 1 m across and 1 m tall (apex up), "plane" 10 × 10 m facing up; all centred on the origin.
/// </summary>
public sealed class MeshRenderer : GameComponent
{
    public string mesh = "box";
    public Color color = Color.White;
    /// <summary>Casts a shadow at quality levels that draw shadows.</summary>
    public bool castShadows = true;
    /// <summary>Emissive parts (fire, lamps) ignore lighting.</summary>
    public bool unlit;

    // Position in the scene's live list, so the renderer never scans every component.
    [NotCloned] internal int liveIndex = -1;
    [NotCloned] internal RenderList liveList;

    internal override void OnCloned() { liveIndex = -1; liveList = null; }

    internal override void OnLiveChanged(bool nowLive)
    {
        if (nowLive)
        {
            if (liveList == null && Owner?.Scene != null) RenderList.Of(Owner.Scene).Add(this);
        }
        else liveList?.Remove(this);
    }
}

/// <summary>The mesh renderers of a scene that are enabled on active objects.</summary>
public sealed class RenderList
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Scene, RenderList> lists = new();
    private readonly List<MeshRenderer> items = new();

    public static RenderList Of(Scene scene) => lists.GetValue(scene, static _ => new RenderList());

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

/// <summary>
/// A camera. The scene's main camera is the active one flagged main with the highest depth
/// (the first of equals), or the first active one: a view shown for a while (a tutorial's look
/// at the cart) covers the player's camera by a higher depth while its object is active.
/// </summary>
public sealed class Camera : GameComponent
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.1f;
    public float farClipPlane = 300f;
    public bool main = true;
    public float depth;
    public Color background = new(0.55f, 0.7f, 0.85f);

    /// <summary>The active main camera of a scene.</summary>
    public static Camera MainOf(Scene scene)
    {
        Camera first = null, best = null;
        var all = scene.AllComponents;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is Camera c && c.IsLive)
            {
                if (c.main && (best == null || c.depth > best.depth)) best = c;
                first ??= c;
            }
        }
        return best ?? first;
    }
}

/// <summary>Scene-wide look: sun, ambient light and fog.</summary>
public sealed class Environment3D : GameComponent
{
    public System.Numerics.Vector3 sunDirection = new(-0.4f, -1f, 0.3f);
    public Color sunColor = new(1f, 0.95f, 0.85f);
    public Color ambient = new(0.35f, 0.38f, 0.45f);
    public Color fogColor = new(0.55f, 0.6f, 0.65f);
    public float fogStart = 40f;
    public float fogEnd = 160f;
}

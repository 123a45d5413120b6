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
    [NotCloned] internal RenderList? liveList;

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

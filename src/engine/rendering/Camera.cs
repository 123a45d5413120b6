namespace Cinderhold.Engine;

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
    public static Camera? MainOf(Scene scene)
    {
        Camera? first = null, best = null;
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

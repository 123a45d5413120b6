namespace Cinderhold.Engine;

/// <summary>
/// Draws a primitive mesh ("box", "sphere", "capsule", "cylinder", "plane", "cone") at the object's
/// transform, scaled by its world scale, in one flat-lit colour. Composite models are trees of these.
/// </summary>
public sealed class MeshRenderer : GameComponent
{
    public string mesh = "box";
    public Color color = Color.White;
    /// <summary>Casts a shadow at quality levels that draw shadows.</summary>
    public bool castShadows = true;
    /// <summary>Emissive parts (fire, lamps) ignore lighting.</summary>
    public bool unlit;
}

/// <summary>A camera. The scene's main camera is the active one flagged main (or the first active one).</summary>
public sealed class Camera : GameComponent
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.1f;
    public float farClipPlane = 300f;
    public bool main = true;
    public Color background = new(0.55f, 0.7f, 0.85f);

    /// <summary>The active main camera of a scene.</summary>
    public static Camera MainOf(Scene scene)
    {
        Camera first = null;
        var all = scene.AllComponents;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is Camera c && c.isActiveAndEnabled)
            {
                if (c.main) return c;
                first ??= c;
            }
        }
        return first;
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

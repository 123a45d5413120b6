/*
 * Holds light and fog settings as plain fields; the default sunDirection is about 1.12 long, so
 * not a unit vector.
 */
namespace Cinderhold.Engine;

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

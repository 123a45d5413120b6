namespace Cinderhold.Engine;

/// <summary>One key of a motion clip: at <see cref="time"/> seconds the part stands at this local pose.</summary>
public sealed class MotionKey
{
    public float time;
    public System.Numerics.Vector3 position;
    public System.Numerics.Vector3 rotation;
}

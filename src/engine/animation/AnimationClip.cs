namespace Cinderhold.Engine;

/// <summary>
/// A procedural pose: while the parameter is on (bool true, or float above 0.5 for floats; always,
/// when the clip names no parameter, so that enabling the animator plays it), the
/// named part (relative path from the animator's object) blends toward the offset rotation and
/// position; with a period above 0 it swings back and forth.
/// </summary>
public sealed class AnimationClip
{
    public string? parameter;
    public string? part;
    public System.Numerics.Vector3 rotation;
    public System.Numerics.Vector3 offset;
    public float period;
    public float blendSeconds = 0.15f;
}

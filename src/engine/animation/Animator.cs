namespace Cinderhold.Engine;

/// <summary>
/// Named bool and float parameters that drive procedural poses for drawing. Parameters are
/// declared in data; setting an undeclared one is a wiring fault reported once. Disabled: the
/// pose is frozen. Animation never moves what the game reads.
/// </summary>
public sealed class Animator : GameComponent
{
    /// <summary>Declared bool parameters.</summary>
    public List<string> bools = new();
    /// <summary>Declared float parameters.</summary>
    public List<string> floats = new();
    /// <summary>Pose clips: which parameter drives which part how (see AnimationClip).</summary>
    public List<AnimationClip> clips = new();

    [NotCloned] private Dictionary<string, bool>? boolValues;
    [NotCloned] private Dictionary<string, float>? floatValues;
    [NotCloned] private HashSet<string>? reported;

    internal override void OnCloned() { boolValues = null; floatValues = null; reported = null; }

    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(boolValues), nameof(floatValues))]
    private void Ensure()
    {
        if (boolValues != null && floatValues != null) return;
        boolValues = new Dictionary<string, bool>(StringComparer.Ordinal);
        floatValues = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var b in bools) boolValues[b] = false;
        foreach (var f in floats) floatValues[f] = 0f;
    }

    public void SetBool(string name, bool value)
    {
        Ensure();
        if (!boolValues.ContainsKey(name)) { Fault(name); return; }
        boolValues[name] = value;
    }

    public bool GetBool(string name)
    {
        Ensure();
        return boolValues.TryGetValue(name, out var v) && v;
    }

    public void SetFloat(string name, float value)
    {
        Ensure();
        if (!floatValues.ContainsKey(name)) { Fault(name); return; }
        floatValues[name] = value;
    }

    public float GetFloat(string name)
    {
        Ensure();
        return floatValues.TryGetValue(name, out var v) ? v : 0f;
    }

    private void Fault(string name)
    {
        reported ??= new HashSet<string>();
        if (reported.Add(name) && Owner?.Scene != null)
            Owner.Scene.Runtime.Log.Error($"animator on '{Owner.Path}' has no parameter \"{name}\"");
    }
}

/// <summary>
/// A procedural pose: while the parameter is on (bool true, or float above 0.5 for floats), the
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

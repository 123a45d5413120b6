namespace Cinderhold.Engine;

/// <summary>
/// Named bool and float parameters that drive procedural poses for drawing. Parameters are
/// declared in data; setting an undeclared one is a wiring fault reported once. Disabled: the
/// pose is frozen. Pose clips never move what the game reads; motion clips (<see cref="motions"/>)
/// are the one exception: keyframed paths that move real transforms (a crane carrying a cart),
/// played from the moment the animator's object becomes active.
/// </summary>
public sealed class Animator : GameComponent
{
    /// <summary>Declared bool parameters.</summary>
    public List<string> bools = new();
    /// <summary>Declared float parameters.</summary>
    public List<string> floats = new();
    /// <summary>Pose clips: which parameter drives which part how (see AnimationClip).</summary>
    public List<AnimationClip> clips = new();
    /// <summary>Motion clips: keyframed local poses written to the parts' real transforms.</summary>
    public List<MotionClip> motions = new();

    [NotCloned] private float motionTime;
    [NotCloned] private SceneObject?[]? motionParts;

    [NotCloned] private Dictionary<string, bool>? boolValues;
    [NotCloned] private Dictionary<string, float>? floatValues;
    [NotCloned] private HashSet<string>? reported;

    internal override void OnCloned() { boolValues = null; floatValues = null; reported = null; motionParts = null; motionTime = 0f; }

    /// <summary>Seconds into the motion clips since the object last became active.</summary>
    public float MotionTime => motionTime;

    // every activation plays the motions again from their first key, posed at once: what the game
    // does in the frame it shows the object (the crane taking hold of a cart) must find the parts
    // where the motion starts, not where the last one ended
    internal override void OnLiveChanged(bool nowLive)
    {
        if (!nowLive) return;
        motionTime = 0f;
        Pose();
    }

    // after the game's ticks, as an engine's animation pass runs after its scripts
    protected override void lateTick()
    {
        var list = motions;
        if (list == null || list.Count == 0) return;
        motionTime += Time.Delta;
        Pose();
    }

    private void Pose()
    {
        var list = motions;
        if (list == null || list.Count == 0) return;
        if (motionParts == null || motionParts.Length != list.Count) ResolveMotionParts();
        var parts = motionParts!;
        for (int i = 0; i < list.Count; i++)
        {
            var part = parts[i];
            if (part == null || part.removed) continue;
            list[i].Sample(motionTime, out var position, out var rotation);
            part.Transform.LocalPosition = position;
            part.Transform.LocalRotation = rotation;
        }
    }

    private void ResolveMotionParts()
    {
        var resolved = new SceneObject?[motions.Count];
        motionParts = resolved;
        for (int i = 0; i < motions.Count; i++)
        {
            var clip = motions[i];
            if (clip == null || clip.keys == null || clip.keys.Count == 0) continue;
            resolved[i] = string.IsNullOrEmpty(clip.part) ? Owner : Owner.FindPath(clip.part);
            if (resolved[i] == null)
                Owner.Scene?.Runtime.Log.Error($"animator on '{Owner.Path}': motion part \"{clip.part}\" is not below it");
        }
    }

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

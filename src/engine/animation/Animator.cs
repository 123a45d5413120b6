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

    // every activation plays the motions again from their first key
    internal override void OnLiveChanged(bool nowLive)
    {
        if (nowLive) motionTime = 0f;
    }

    // after the game's ticks, as an engine's animation pass runs after its scripts
    protected override void lateTick()
    {
        var list = motions;
        if (list == null || list.Count == 0) return;
        if (motionParts == null || motionParts.Length != list.Count) ResolveMotionParts();
        motionTime += Time.Delta;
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

/// <summary>
/// A keyframed path of one part's local position and rotation (Euler degrees). Between two keys
/// the pose eases in and out; before the first key it holds the first, after the last it holds
/// the last, or with <see cref="loop"/> starts over. Keys are in ascending time.
/// </summary>
public sealed class MotionClip
{
    public string? part;
    public List<MotionKey> keys = new();
    public bool loop;

    public float Length => keys == null || keys.Count == 0 ? 0f : keys[keys.Count - 1].time;

    public void Sample(float t, out System.Numerics.Vector3 position, out System.Numerics.Quaternion rotation)
    {
        var k = keys;
        float length = Length;
        if (loop && length > 0f) t %= length;
        if (t <= k[0].time || k.Count == 1)
        {
            position = k[0].position;
            rotation = Rotations.Euler(k[0].rotation);
            return;
        }
        for (int i = 1; i < k.Count; i++)
        {
            if (t > k[i].time) continue;
            var a = k[i - 1];
            var b = k[i];
            float span = b.time - a.time;
            float u = span > 0f ? (t - a.time) / span : 1f;
            u = u * u * (3f - 2f * u);
            position = System.Numerics.Vector3.Lerp(a.position, b.position, u);
            rotation = System.Numerics.Quaternion.Slerp(Rotations.Euler(a.rotation), Rotations.Euler(b.rotation), u);
            return;
        }
        var last = k[k.Count - 1];
        position = last.position;
        rotation = Rotations.Euler(last.rotation);
    }
}

/// <summary>One key of a motion clip: at <see cref="time"/> seconds the part stands at this local pose.</summary>
public sealed class MotionKey
{
    public float time;
    public System.Numerics.Vector3 position;
    public System.Numerics.Vector3 rotation;
}

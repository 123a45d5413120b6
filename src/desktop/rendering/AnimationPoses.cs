using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Desktop.Rendering;

/// <summary>
/// Evaluates the scene's Animators for drawing. A clip's part is drawn at its real local pose
/// plus the clip's blended offset; the game's transforms are never written. The result is one
/// world-space correction per posed part: a renderer under that part is drawn at
/// <c>world · correction</c>, with corrections of inner parts applied before those of outer ones,
/// which composes nested poses exactly.
/// </summary>
public sealed class AnimationPoses
{
    private sealed class ClipState
    {
        public SceneObject? Part;
        public bool Resolved;
        public bool IsFloat;
        public float Weight;
    }

    private sealed class PoseState
    {
        public required Animator Animator;
        public ClipState[] Clips = Array.Empty<ClipState>();
        public float Time;
        public int LastSeenFrame;
    }

    private struct PartPose
    {
        public SceneObject Part;
        public Quaternion Rotation;
        public Vector3 Offset;
        public Matrix4x4 Correction;
        public bool Valid;
    }

    private readonly Dictionary<Animator, PoseState> states = new();
    private readonly List<Animator> stale = new();
    private readonly Dictionary<SceneObject, int> partIndex = new();
    private PartPose[] poses = new PartPose[64];
    private int poseCount;
    private Scene? scene;
    private int frame;
    public DebugLog? Log;

    /// <summary>Posed parts this frame (0: nothing to correct, the renderer takes its fast path).</summary>
    public int PosedParts => poseCount;

    /// <summary>Advances every active Animator by the frame's scaled delta and works out the corrections.</summary>
    public void Update(Scene s)
    {
        if (s != scene) { states.Clear(); scene = s; }
        frame++;
        partIndex.Clear();
        poseCount = 0;
        if (s == null) return;
        float dt = s.Runtime.Clock.Delta;
        var all = s.AllComponents;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not Animator a || a.Owner == null || !a.Owner.Exists || !a.Owner.ActiveInHierarchy) continue;
            if (!states.TryGetValue(a, out var st))
            {
                st = new PoseState { Animator = a };
                states[a] = st;
            }
            st.LastSeenFrame = frame;
            Evaluate(st, a.enabled ? dt : 0f);
        }
        for (int i = 0; i < poseCount; i++) Finish(ref poses[i]);
        // forget animators that left the scene, now and then rather than every frame
        if ((frame & 255) == 0) Sweep();
    }

    private void Evaluate(PoseState st, float dt)
    {
        var a = st.Animator;
        var clips = a.clips;
        if (clips == null) return;
        if (st.Clips.Length != clips.Count)
        {
            st.Clips = new ClipState[clips.Count];
            for (int i = 0; i < st.Clips.Length; i++) st.Clips[i] = new ClipState();
        }
        // a disabled animator keeps its pose: no time, no blending
        st.Time += dt;
        for (int i = 0; i < clips.Count; i++)
        {
            var clip = clips[i];
            var cs = st.Clips[i];
            if (clip == null) continue;
            if (!cs.Resolved || (cs.Part != null && !cs.Part.Exists)) Resolve(a, clip, cs);
            if (cs.Part == null) continue;
            if (dt > 0f)
            {
                // a clip without a parameter is on whenever its animator runs (a door swung open by enabling it)
                bool on = string.IsNullOrEmpty(clip.parameter)
                    || (cs.IsFloat ? a.GetFloat(clip.parameter) > 0.5f : a.GetBool(clip.parameter));
                float target = on ? 1f : 0f;
                float rate = clip.blendSeconds > 0f ? dt / clip.blendSeconds : 1f;
                cs.Weight = cs.Weight < target ? MathF.Min(target, cs.Weight + rate) : MathF.Max(target, cs.Weight - rate);
            }
            if (cs.Weight <= 0f || !cs.Part.ActiveInHierarchy) continue;
            float k = cs.Weight;
            if (clip.period > 0f) k *= MathF.Sin(MathF.Tau * st.Time / clip.period);
            Add(cs.Part, Rotations.Euler(clip.rotation * k), clip.offset * cs.Weight);
        }
    }

    private void Resolve(Animator a, AnimationClip clip, ClipState cs)
    {
        bool first = !cs.Resolved;
        cs.Resolved = true;
        cs.IsFloat = clip.parameter != null && a.floats != null && a.floats.Contains(clip.parameter) && (a.bools == null || !a.bools.Contains(clip.parameter));
        cs.Part = string.IsNullOrEmpty(clip.part) ? a.Owner : a.Owner.FindPath(clip.part);
        if (cs.Part == null && first)
            Log?.Warning($"animator on '{a.Owner.Path}': clip part \"{clip.part}\" is not below it; that clip is not drawn");
    }

    private void Add(SceneObject part, Quaternion rot, Vector3 offset)
    {
        if (partIndex.TryGetValue(part, out int i))
        {
            poses[i].Rotation = poses[i].Rotation * rot;
            poses[i].Offset += offset;
            return;
        }
        if (poseCount == poses.Length) Array.Resize(ref poses, poses.Length * 2);
        i = poseCount++;
        poses[i] = new PartPose { Part = part, Rotation = rot, Offset = offset };
        partIndex[part] = i;
    }

    private void Finish(ref PartPose p)
    {
        p.Valid = false;
        var part = p.Part;
        var t = part.Transform;
        var parent = part.Parent?.Transform;
        var localPos = t.LocalPosition + p.Offset;
        var pos = parent == null ? localPos : parent.TransformPoint(localPos);
        var rot = (parent == null ? Quaternion.Identity : parent.Rotation) * (t.LocalRotation * p.Rotation);
        var posed = Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(pos);
        if (!Matrix4x4.Invert(t.WorldMatrix, out var inv)) return;
        p.Correction = inv * posed;
        p.Valid = true;
    }

    /// <summary>The drawn world matrix of an object whose real world matrix is <paramref name="world"/>.</summary>
    public Matrix4x4 Apply(SceneObject o, in Matrix4x4 world)
    {
        var m = world;
        for (var cur = o; cur != null; cur = cur.Parent)
        {
            if (partIndex.TryGetValue(cur, out int i) && poses[i].Valid) m *= poses[i].Correction;
        }
        return m;
    }

    private void Sweep()
    {
        stale.Clear();
        foreach (var kv in states) if (kv.Value.LastSeenFrame != frame) stale.Add(kv.Key);
        for (int i = 0; i < stale.Count; i++) states.Remove(stale[i]);
    }
}

using System.Diagnostics;
using System.Numerics;

namespace Cinderhold.Engine;

/// <summary>
/// Walks its object along a path on the scene's walkable mesh. It works in `physicsTick`, in
/// step with the rigid bodies and with the game code that steers from there, so speed is in
/// metres per second of physics time. Each step it takes the object's current position (physics
/// or the game may have moved it), moves it toward the next corner by speed × step, and keeps
/// its height on the walkable surface (plus <see cref="baseOffset"/>). It plans when the
/// destination moves by more than <see cref="repathThreshold"/>, when the object strays from
/// its path, or when the mesh is re-baked; never on a plain step.
/// </summary>
public sealed class NavAgent : GameComponent
{
    /// <summary>Top speed along the path, metres per second.</summary>
    public float speed = 3.5f;
    /// <summary>Turn rate in degrees per second while <see cref="updateRotation"/> is on.</summary>
    public float angularSpeed = 120f;
    /// <summary>Metres per second squared toward the wanted velocity; 0 or less changes velocity at once.</summary>
    public float acceleration;
    /// <summary>Stop this far (along the path) short of the end.</summary>
    public float stoppingDistance;
    /// <summary>Whether the agent turns its object to face its motion.</summary>
    public bool updateRotation = true;
    /// <summary>Whether the agent moves its object; off, it only plans and reports velocity.</summary>
    public bool updatePosition = true;
    /// <summary>Halts along the path (velocity 0) without dropping it.</summary>
    public bool isStopped;
    /// <summary>Height of the object's origin above the walkable surface.</summary>
    public float baseOffset;
    /// <summary>A new destination closer than this to the planned one keeps the current path.</summary>
    public float repathThreshold = 0.1f;
    /// <summary>Straying farther than this from the path's current leg counts as losing it.</summary>
    public float pathLostDistance = 1f;

    [NotCloned] private List<Vector3> corners = new(16);
    private int next;
    private bool hasDestination;
    private Vector3 destinationValue;
    private Vector3 plannedDestination;
    private bool planPending;
    private int planVersion;
    private Vector3 agentPosition;
    private Vector3 steer;
    private Vector3 currentVelocity;
    private bool arrived;
    [NotCloned] private NavMeshSurface? surface;
    private bool warnedNoSurface;
    private long lastSearchFrame = -1;
    private bool steering;

    /// <summary>How many times this agent has planned a path.</summary>
    public int PlanCount { get; private set; }
    public NavPathStatus pathStatus { get; private set; } = NavPathStatus.Invalid;

    internal override void OnCloned()
    {
        corners = new List<Vector3>(16);
        surface = null;
        lastSearchFrame = -1;
        warnedBadPoint = false;
        hasDestination = false;
        planPending = false;
        next = 0;
        PlanCount = 0;
        steer = currentVelocity = Vector3.Zero;
    }

    /// <summary>Where the agent is going. Setting it plans only if it moved beyond the threshold or the path is gone.</summary>
    public Vector3 destination
    {
        get => destinationValue;
        set
        {
            destinationValue = value;
            if (hasDestination && corners.Count > 0 && !planPending
                && Vector3.DistanceSquared(value, plannedDestination) <= repathThreshold * repathThreshold)
                return;
            hasDestination = true;
            Plan();
        }
    }

    /// <summary>Velocity toward the next corner; zero when stopped, disabled, arrived or without a path.</summary>
    public Vector3 velocity
    {
        get
        {
            if (!IsLive || isStopped || !hasPath || arrived || speed <= 0f) return Vector3.Zero;
            return acceleration > 0f ? currentVelocity : steer * speed;
        }
    }

    /// <summary>A path to follow exists (complete or partial).</summary>
    public bool hasPath => corners.Count > 0 && !planPending;

    /// <summary>Length of the rest of the path; infinity while a destination has no path, 0 without a destination.</summary>
    public float remainingDistance
    {
        get
        {
            if (!hasDestination) return 0f;
            if (!hasPath) return float.PositiveInfinity;
            if (next >= corners.Count) return 0f;
            float d = Vector3.Distance(agentPosition, corners[next]);
            for (int i = next + 1; i < corners.Count; i++) d += Vector3.Distance(corners[i - 1], corners[i]);
            return d;
        }
    }

    /// <summary>The corners of the current path (start first) — for debug drawing.</summary>
    public IReadOnlyList<Vector3> pathCorners => corners;

    /// <summary>The end of the current path (the destination, or the closest reachable point).</summary>
    public Vector3 pathEnd => corners.Count > 0 ? corners[^1] : destinationValue;

    /// <summary>Drops the path; the agent stands until given a destination again.</summary>
    public void ResetPath()
    {
        corners.Clear();
        hasDestination = false;
        planPending = false;
        arrived = false;
        steer = currentVelocity = Vector3.Zero;
    }

    /// <summary>Puts the object at a point (snapped to the mesh) and plans again from there.</summary>
    public void Warp(Vector3 position)
    {
        var mesh = MeshOrNull();
        if (mesh != null && mesh.Nearest(position, out var q)) position = new Vector3(q.X, q.Y + baseOffset, q.Z);
        Transform.Position = position;
        if (hasDestination) Plan();
    }

    private NavMesh? MeshOrNull()
    {
        if (surface == null || !SceneObject.Alive(surface.Owner) || surface.Scene != Scene)
        {
            surface = null;
            var scene = Scene;
            if (scene == null) return null;
            // the search scans the scene: without a surface, look again only now and then
            long frame = Time.FrameCount;
            if (lastSearchFrame >= 0 && frame - lastSearchFrame < 50) return null;
            lastSearchFrame = frame;
            surface = NavMeshSurface.Find(scene);
            if (surface == null)
            {
                if (!warnedNoSurface)
                {
                    warnedNoSurface = true;
                    Log.Warning($"NavAgent on '{Owner.Path}': the scene has no NavMeshSurface; the agent stands");
                }
                return null;
            }
        }
        return surface.Mesh;
    }

    private void Plan()
    {
        // called from the game's ticks as well as from steering, which times itself
        if (steering) { PlanNow(); return; }
        long t0 = Stopwatch.GetTimestamp();
        try { PlanNow(); }
        finally { Owner?.Scene?.Runtime?.Profile.Since(ProfileSection.Navigation, t0); }
    }

    private void PlanNow()
    {
        var mesh = MeshOrNull();
        if (mesh == null) { planPending = true; corners.Clear(); return; }
        planPending = false;
        plannedDestination = destinationValue;
        planVersion = mesh.Version;
        var from = Transform.Position;
        from.Y -= baseOffset;
        if (!UsablePoints(from)) return;
        pathStatus = mesh.FindPath(from, destinationValue, corners);
        PlanCount++;
        next = corners.Count > 1 ? 1 : corners.Count;
        agentPosition = corners.Count > 0 ? corners[0] : from;
        arrived = false;
        UpdateSteer();
        if (acceleration <= 0f) currentVelocity = steer * speed;
    }

    private bool warnedBadPoint;

    // the walkable mesh is never asked about a point that is not finite or lies far outside the world
    private bool UsablePoints(Vector3 from)
    {
        bool fromOk = WorldBounds.Contains(from), toOk = WorldBounds.Contains(destinationValue);
        if (fromOk && toOk) return true;
        if (!warnedBadPoint)
        {
            warnedBadPoint = true;
            Log.Error($"NavAgent on '{Owner.Path}': " + (fromOk
                ? $"destination {WorldBounds.Describe(destinationValue)} is not finite or outside the world"
                : $"its position {WorldBounds.Describe(from)} is not finite or outside the world") + "; no path until it is");
        }
        corners.Clear();
        pathStatus = NavPathStatus.Invalid;
        arrived = false;
        steer = currentVelocity = Vector3.Zero;
        return false;
    }

    private void UpdateSteer()
    {
        steer = Vector3.Zero;
        if (next >= corners.Count) { arrived = corners.Count > 0; return; }
        if (remainingDistance <= stoppingDistance) { arrived = true; return; }
        var d = corners[next] - agentPosition;
        float len = d.Length();
        if (len > 1e-6f) steer = d / len;
    }

    protected override void physicsTick()
    {
        long t0 = Stopwatch.GetTimestamp();
        steering = true;
        try { Steer(); }
        finally
        {
            steering = false;
            Runtime.Profile.Since(ProfileSection.Navigation, t0);
        }
    }

    private void Steer()
    {
        float dt = Time.Delta;
        var mesh = MeshOrNull();
        if (mesh == null) return;
        if (!hasDestination) return;
        if (planPending || planVersion != mesh.Version) Plan();
        if (corners.Count == 0) return;

        // follow the object wherever physics or the game put it
        var p = Transform.Position;
        p.Y -= baseOffset;
        if (StrayedFromPath(p)) { Plan(); if (corners.Count == 0) return; }
        else { agentPosition = new Vector3(p.X, mesh.HeightNear(p), p.Z); AdvanceCorners(); }

        UpdateSteer();
        var wanted = (isStopped || arrived || speed <= 0f) ? Vector3.Zero : steer * speed;
        if (acceleration > 0f)
        {
            var dv = wanted - currentVelocity;
            float maxDv = acceleration * dt;
            currentVelocity = dv.LengthSquared() > maxDv * maxDv ? currentVelocity + Vector3.Normalize(dv) * maxDv : wanted;
        }
        else currentVelocity = wanted;

        if (isStopped || arrived || speed <= 0f) return;
        float budget = (acceleration > 0f ? currentVelocity.Length() : speed) * dt;
        // never run past the stopping distance
        float room = remainingDistance - stoppingDistance;
        if (budget > room) budget = MathF.Max(room, 0f);
        var moved = MoveAlong(budget);
        var pos = new Vector3(moved.X, mesh.HeightNear(moved), moved.Z);
        var motion = pos - agentPosition;
        agentPosition = pos;
        if (updatePosition) Transform.Position = new Vector3(pos.X, pos.Y + baseOffset, pos.Z);
        UpdateSteer();
        if (updateRotation)
        {
            var face = new Vector3(motion.X, 0, motion.Z);
            if (face.LengthSquared() < 1e-10f) face = new Vector3(steer.X, 0, steer.Z);
            if (face.LengthSquared() > 1e-10f)
            {
                var want = Rotations.LookRotation(face);
                Transform.Rotation = Rotations.RotateTowards(Transform.Rotation, want, angularSpeed * dt);
            }
        }
    }

    /// <summary>Moves the agent's point along the corners by up to <paramref name="budget"/> metres.</summary>
    private Vector3 MoveAlong(float budget)
    {
        var cur = agentPosition;
        while (budget > 0f && next < corners.Count)
        {
            var target = corners[next];
            float d = Vector3.Distance(cur, target);
            if (d <= budget + 1e-4f)
            {
                cur = target;
                budget -= d;
                next++;
            }
            else
            {
                cur += (target - cur) * (budget / d);
                budget = 0f;
            }
        }
        return cur;
    }

    /// <summary>Skips corners the object has reached or gone past.</summary>
    private void AdvanceCorners()
    {
        while (next < corners.Count)
        {
            var c = corners[next];
            float dx = agentPosition.X - c.X, dz = agentPosition.Z - c.Z;
            if (dx * dx + dz * dz < 1e-4f) { next++; continue; }
            if (next + 1 >= corners.Count) break;
            // past the corner along its leg
            var a = corners[next - 1];
            float lx = c.X - a.X, lz = c.Z - a.Z;
            float len2 = lx * lx + lz * lz;
            if (len2 > 1e-8f && ((agentPosition.X - a.X) * lx + (agentPosition.Z - a.Z) * lz) >= len2) { next++; continue; }
            break;
        }
    }

    private bool StrayedFromPath(Vector3 p)
    {
        if (next == 0 || next >= corners.Count) return Horizontal(p - agentPosition) > pathLostDistance;
        var a = corners[next - 1];
        var b = corners[next];
        float lx = b.X - a.X, lz = b.Z - a.Z;
        float len2 = lx * lx + lz * lz;
        float t = len2 > 1e-8f ? Math.Clamp(((p.X - a.X) * lx + (p.Z - a.Z) * lz) / len2, 0f, 1f) : 0f;
        float ox = p.X - (a.X + lx * t), oz = p.Z - (a.Z + lz * t);
        return ox * ox + oz * oz > pathLostDistance * pathLostDistance;
    }

    private static float Horizontal(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}

using System.Numerics;

namespace Cinderhold.Game.Autoplay;

/// <summary>
/// Keeps the planner from sitting on a task that gets nowhere: while a task has the controls it
/// must either come closer to its goal or change the state it waits on within the task's bound;
/// otherwise it is given up and rests for a cool-down (longer each time it is given up again).
/// </summary>
public sealed class TaskWatchdog
{
    // closer by this much counts as getting somewhere (a player pressed against a wall jitters by less)
    private const float Gain = 0.3f;
    private readonly Dictionary<AutoTask, (float Until, int Strikes)> resting = new();
    private readonly Dictionary<AutoTask, Track> tracks = new();

    private sealed class Track
    {
        public long State;
        public Vector3? Goal;
        public float Best, Stalled;
    }

    /// <summary>The task is resting after it was given up (the planner passes it over).</summary>
    public bool Resting(AutoTask task, float now) => resting.TryGetValue(task, out var r) && now < r.Until;

    /// <summary>
    /// Called each frame with the task that acts, the point the pilot walked toward this frame
    /// (null when it stood), and the frame's game time. Only the time a task
    /// has the controls counts toward its bound, so a task that other tasks keep interrupting is
    /// still given up. Returns a note when the task is given up (the planner logs it), else null.
    /// </summary>
    public string Watch(AutoTask task, AutoplaySenses s, Vector3? walkingTo, float now, float dt)
    {
        long st = task.State(s);
        var g = task.Goal(s) ?? walkingTo;
        float d = g is Vector3 at ? AutoplaySenses.Flat(s.PlayerPos, at) : 0f;
        if (!tracks.TryGetValue(task, out var t))
        {
            tracks[task] = new Track { State = st, Goal = g, Best = d };
            return null;
        }
        if (st != t.State) { t.State = st; t.Goal = g; t.Best = d; t.Stalled = 0f; return null; }
        if (g is Vector3 a && (t.Goal is not Vector3 b || AutoplaySenses.Flat(a, b) > 1f))
        {
            // a new goal: measured from here on (not progress by itself, or a task flipping between two would never be given up)
            t.Goal = g;
            t.Best = d;
        }
        else if (g != null && d < t.Best - Gain) { t.Best = d; t.Stalled = 0f; return null; }
        t.Stalled += dt;
        if (t.Stalled <= task.Patience) return null;

        resting.TryGetValue(task, out var r);
        float rest = task.CoolDown * Math.Min(1 << Math.Min(r.Strikes, 3), 8);
        resting[task] = (now + rest, r.Strikes + 1);
        tracks.Remove(task);
        task.GiveUp(s);
        return $"autoplay: gave up on {task.Machine} after {task.Patience:0} s without progress (at ({s.PlayerPos.X:0.0}, {s.PlayerPos.Z:0.0})" +
               (g is Vector3 q ? $", {d:0.0} m from its goal at ({q.X:0.0}, {q.Z:0.0})" : "") + $"); it rests {rest:0} s";
    }

    /// <summary>Seconds the task has had the controls since it last got somewhere.</summary>
    public float Stalled(AutoTask task) => task != null && tracks.TryGetValue(task, out var t) ? t.Stalled : 0f;

    /// <summary>A new game (a scene load): every task starts afresh.</summary>
    public void Clear()
    {
        tracks.Clear();
        resting.Clear();
    }
}

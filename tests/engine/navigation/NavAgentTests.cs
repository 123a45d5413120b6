/*
 * Runs navigation agents over baked ground and checks their planning, speed, turning, stopping and
 * memory use. Most tests call OpenField, which loads a level with a surface and one agent, then
 * set a destination and advance the runtime in fixed steps. PlanCount is the main witness: it
 * shows whether a path was kept or computed again. Distances are in metres with the ground at
 * height 4, so expected times and positions follow from speed times step.
 */
using System.Numerics;

namespace Cinderhold.Engine.Tests.Navigation;

public class NavAgentTests
{
    /// <summary>
    /// Seconds per frame, so 50 frames make one second; the frame counts and distances in the tests
    /// rest on it.
    /// </summary>
    private const float Step = 0.02f;

    /// <summary>
    /// Extra objects join the level before it loads, because the mesh is baked from what the level
    /// holds then. The agent is loaded beside the level and not as a child of it.
    /// </summary>
    private static (Runtime runtime, NavAgent agent) OpenField(Vector3 start, float speed = 2f, params SceneObject[] extra)
    {
        var level = new SceneObject("level");
        level.AddComponent<NavMeshSurface>();
        level.AddChild(NavTestLevel.Ground(0, 0, 30, 30));
        foreach (var e in extra) level.AddChild(e);
        var agentObject = NavTestLevel.AgentAt(start, speed);
        var runtime = NavTestLevel.Load(level, agentObject);
        return (runtime, agentObject.GetComponent<NavAgent>());
    }

    private static float RunUntilArrived(Runtime runtime, NavAgent agent, float maxSeconds)
    {
        float t = 0;
        // The && binds tighter than the ||, so the t == 0 part forces one frame even when the
        // agent starts with no velocity. After that the loop ends on arrival or timeout.
        while (t < maxSeconds && agent.velocity != Vector3.Zero || t == 0)
        {
            runtime.Frame(Step);
            t += Step;
            if (t > maxSeconds) break;
        }
        // A timeout is not reported as a failure; callers see it as a time near maxSeconds or as a
        // wrong final position.
        return t;
    }

    [Fact]
    public void An_agent_walks_to_its_destination_at_its_speed()
    {
        var (runtime, agent) = OpenField(new Vector3(5, 4, 5), speed: 2f);
        agent.destination = new Vector3(15, 4, 5);
        // No frame has run yet: setting the destination plans at once, so velocity and distance
        // can be read right away.
        Assert.Equal(new Vector3(2, 0, 0), agent.velocity);
        Assert.Equal(10f, agent.remainingDistance, 3);

        var seen = new List<float>();
        float t = 0;
        while (agent.velocity != Vector3.Zero && t < 10f)
        {
            var before = agent.Transform.Position;
            runtime.Frame(Step);
            t += Step;
            seen.Add(Vector3.Distance(before, agent.Transform.Position) / Step);
        }
        // 10 m at 2 m/s takes 5 s, give or take one step.
        Assert.InRange(t, 5f - Step, 5f + Step);
        Assert.Equal(new Vector3(15, 4, 5), agent.Transform.Position);
        Assert.Equal(0f, agent.remainingDistance, 4);
        Assert.True(agent.hasPath);
        // Leaves out the last step, which may be cut short to land on the destination.
        for (int i = 0; i < seen.Count - 1; i++) Assert.Equal(2f, seen[i], 2);
    }

    [Fact]
    public void Around_a_wall_the_time_matches_the_path_length()
    {
        // The wall starts at the ground's west edge and ends at x 20, so the only way round is the
        // east end. Through that end the trip is at least 2 * sqrt(10² + 5²), about 22.4 m,
        // against 10 m straight.
        var wall = NavTestLevel.Wall("wall", 0, 15, 20, 15);
        var (runtime, agent) = OpenField(new Vector3(10, 4, 10), speed: 4f, wall);
        agent.destination = new Vector3(10, 4, 20);
        float length = agent.remainingDistance;
        Assert.True(length > 20f, "the path goes round the wall's east end");

        float t = RunUntilArrived(runtime, agent, 30f);
        // Allows two steps (0.04 s) either way around length divided by speed.
        Assert.InRange(t, length / 4f - 2 * Step, length / 4f + 2 * Step);
        var p = agent.Transform.Position;
        Assert.Equal(10f, p.X, 3);
        Assert.Equal(20f, p.Z, 3);
        Assert.Equal(4f, p.Y);
    }

    [Fact]
    public void The_object_keeps_to_the_surface_height_and_its_offset()
    {
        // Its top is at 4.15 + 0.15 = 4.3, low enough to be walked onto, and it spans x 13 to 17.
        var kerb = NavTestLevel.Box("kerb", new Vector3(15, 4.15f, 10), new Vector3(4, 0.3f, 10));
        var (runtime, agent) = OpenField(new Vector3(5, 6, 10), speed: 5f, kerb);
        agent.baseOffset = 1f;
        agent.destination = new Vector3(15, 4, 10);
        for (int i = 0; i < 10; i++) runtime.Frame(Step);
        // After 0.2 s at 5 m/s the agent is near x 6, still on the plain ground: 4 + 1 offset = 5.
        // The starting height of 6 has no lasting effect.
        Assert.Equal(5f, agent.Transform.Position.Y, 4);
        RunUntilArrived(runtime, agent, 10f);
        // On the kerb the height is 4.3 + 1.
        Assert.Equal(5.3f, agent.Transform.Position.Y, 4);
    }

    [Fact]
    public void Stopping_distance_halts_short_of_the_end()
    {
        var (runtime, agent) = OpenField(new Vector3(5, 4, 5), speed: 3f);
        agent.stoppingDistance = 1.5f;
        agent.destination = new Vector3(15, 4, 5);
        RunUntilArrived(runtime, agent, 10f);
        // 15 less the stopping distance of 1.5.
        Assert.Equal(13.5f, agent.Transform.Position.X, 3);
        Assert.Equal(Vector3.Zero, agent.velocity);
    }

    [Fact]
    public void Plans_happen_when_the_destination_moves_not_every_step()
    {
        var (runtime, agent) = OpenField(new Vector3(5, 4, 5), speed: 1f);
        // fixed destination written every step, as steering code does
        for (int i = 0; i < 50; i++) { agent.destination = new Vector3(20, 4, 20); runtime.Frame(Step); }
        Assert.Equal(1, agent.PlanCount);

        // a target moving 0.5 m a step: a new plan each step
        int before = agent.PlanCount;
        // Each write lies 0.5 m from the one before, well past the drift that is tolerated.
        for (int i = 0; i < 20; i++) { agent.destination = new Vector3(20, 4, 20 - 0.5f * (i + 1)); runtime.Frame(Step); }
        Assert.Equal(before + 20, agent.PlanCount);

        // creeping 0.03 m a step: a plan only once it has drifted past the threshold
        before = agent.PlanCount;
        // Kept as a fixed base, because the loop overwrites the destination it is measured from.
        var from = agent.destination;
        for (int i = 0; i < 30; i++) { agent.destination = from + new Vector3(0.03f * (i + 1), 0, 0); runtime.Frame(Step); }
        // The destination drifts 0.9 m in all, so 7 to 10 plans mean one for about every 0.09 to
        // 0.13 m.
        Assert.InRange(agent.PlanCount - before, 7, 10);
    }

    [Fact]
    public void Straying_from_the_path_makes_one_new_plan()
    {
        var (runtime, agent) = OpenField(new Vector3(5, 4, 5), speed: 1f);
        agent.destination = new Vector3(25, 4, 5);
        runtime.Frame(Step);
        Assert.Equal(1, agent.PlanCount);
        // small pushes (physics nudging the body) keep the path
        agent.Transform.Position += new Vector3(0, 0, 0.3f);
        // Several frames run so that a plan made late, or repeated each frame, would show in the
        // count.
        for (int i = 0; i < 5; i++) runtime.Frame(Step);
        Assert.Equal(1, agent.PlanCount);
        // a shove far off the leg loses it
        agent.Transform.Position += new Vector3(0, 0, 4f);
        for (int i = 0; i < 5; i++) runtime.Frame(Step);
        // One more plan, not five: the new path starts from where the agent was pushed to, so it
        // is no longer astray.
        Assert.Equal(2, agent.PlanCount);
        Assert.Equal(new Vector3(25, 4, 5), agent.pathEnd);
    }

    [Fact]
    public void A_rebaked_mesh_makes_agents_plan_again_through_the_opened_gap()
    {
        // Fills x 13 to 17, exactly the opening between the two walls, so the far side starts out
        // of reach.
        var door = NavTestLevel.Box("door", new Vector3(15, 5.5f, 15), new Vector3(4, 3, 0.5f));
        var left = NavTestLevel.Wall("left", 0, 15, 13, 15);
        var right = NavTestLevel.Wall("right", 17, 15, 30, 15);
        var (runtime, agent) = OpenField(new Vector3(15, 4, 10), 2f, door, left, right);
        agent.destination = new Vector3(15, 4, 20);
        Assert.Equal(NavPathStatus.Partial, agent.pathStatus);

        door.GetComponent<BoxCollider>().enabled = false;
        // The agent is told nothing and its destination is not written again; it finds the new
        // mesh during the next frame.
        NavMeshSurface.Find(runtime.CurrentScene).Bake();
        runtime.Frame(Step);
        Assert.Equal(2, agent.PlanCount);
        Assert.Equal(NavPathStatus.Complete, agent.pathStatus);
        Assert.Equal(new Vector3(15, 4, 20), agent.pathEnd);
    }

    /// <summary>
    /// These names must match the cases of the switch below; one without a case would leave the
    /// agent walking.
    /// </summary>
    public static TheoryData<string> Holds => new() { "disabled", "stopped", "no speed" };

    [Theory]
    [MemberData(nameof(Holds))]
    public void A_held_agent_does_not_move_and_reports_no_velocity(string hold)
    {
        var (runtime, agent) = OpenField(new Vector3(5, 4, 5), speed: 2f);
        agent.destination = new Vector3(15, 4, 5);
        switch (hold)
        {
            case "disabled": agent.enabled = false; break;
            case "stopped": agent.isStopped = true; break;
            case "no speed": agent.speed = 0; break;
        }
        // Half a second, in which a free agent would cover 1 m.
        for (int i = 0; i < 25; i++) runtime.Frame(Step);
        Assert.Equal(new Vector3(5, 4, 5), agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.velocity);

        // Lifts all three holds whichever was set, since the other two already have these values.
        agent.enabled = true; agent.isStopped = false; agent.speed = 2f;
        for (int i = 0; i < 25; i++) runtime.Frame(Step);
        // 25 steps at 2 m/s give 1 m from x 5. The plan count of 1 then shows that the path
        // outlived the hold.
        Assert.Equal(6f, agent.Transform.Position.X, 3);
        Assert.Equal(1, agent.PlanCount);
    }

    [Fact]
    public void With_rotation_on_the_object_turns_toward_its_motion_at_the_turn_rate()
    {
        var (runtime, agent) = OpenField(new Vector3(5, 4, 5), speed: 1f);
        agent.angularSpeed = 90f;
        agent.destination = new Vector3(15, 4, 5); // due +x, a quarter turn from facing +z
        runtime.Frame(Step);
        // One step turns 90 * 0.02 = 1.8 degrees.
        Assert.Equal(90f * Step, Rotations.Angle(Quaternion.Identity, agent.Transform.Rotation), 2);
        // The quarter turn needs 50 steps in all. These 60 go beyond it, so the check also shows
        // that the turn stops at the heading and does not overshoot.
        for (int i = 0; i < 60; i++) runtime.Frame(Step);
        var f = agent.Transform.Forward;
        Assert.Equal(1f, f.X, 3);
        Assert.Equal(0f, f.Y, 3);
    }

    [Fact]
    public void With_rotation_off_the_heading_is_left_to_the_game()
    {
        var (runtime, agent) = OpenField(new Vector3(5, 4, 5), speed: 1f);
        agent.updateRotation = false;
        // Straight behind the agent, so any turning at all would change the rotation checked
        // below.
        agent.destination = new Vector3(5, 4, 1);
        for (int i = 0; i < 30; i++) runtime.Frame(Step);
        Assert.Equal(Quaternion.Identity, agent.Transform.Rotation);
        Assert.Equal(new Vector3(0, 0, -1), agent.velocity);
    }

    [Fact]
    public void A_blocked_zombie_pattern_stands_with_its_destination_on_itself()
    {
        var (runtime, agent) = OpenField(new Vector3(5, 4, 5), speed: 0.1f);
        agent.destination = new Vector3(15, 4, 15);
        runtime.Frame(Step);
        for (int i = 0; i < 20; i++)
        {
            agent.speed = 0;
            // The first of these writes is far from the old goal and causes the second plan. The
            // agent then stands still, so later writes name the same spot and cause none.
            agent.destination = agent.Transform.Position;
            runtime.Frame(Step);
        }
        Assert.Equal(2, agent.PlanCount);
        Assert.Equal(Vector3.Zero, agent.velocity);
        Assert.Equal(0f, agent.remainingDistance, 4);
    }

    [Fact]
    public void An_instantiated_agent_keeps_its_own_path()
    {
        var (runtime, agent) = OpenField(new Vector3(5, 4, 5), speed: 1f);
        agent.destination = new Vector3(15, 4, 5);
        var copy = runtime.CurrentScene.Instantiate(agent.Owner, new Vector3(5, 4, 20), Quaternion.Identity).GetComponent<NavAgent>();
        // The source has a path at this moment, so the copy must start without one.
        Assert.False(copy.hasPath);
        copy.destination = new Vector3(5, 4, 25);
        // Planning for the copy must not write into the path of the agent it was cloned from.
        Assert.Equal(new Vector3(15, 4, 5), agent.pathEnd);
        Assert.Equal(new Vector3(5, 4, 25), copy.pathEnd);
        for (int i = 0; i < 10; i++) runtime.Frame(Step);
        Assert.True(agent.Transform.Position.X > 5f);
        Assert.True(copy.Transform.Position.Z > 20f);
    }

    [Fact]
    public void Without_a_surface_an_agent_stands_and_says_so_once()
    {
        var agentObject = NavTestLevel.AgentAt(new Vector3(5, 4, 5));
        // The ground is loaded with no level object around it, so nothing in the scene carries a
        // surface.
        var runtime = NavTestLevel.Load(NavTestLevel.Ground(0, 0, 30, 30), agentObject);
        var agent = agentObject.GetComponent<NavAgent>();
        agent.destination = new Vector3(10, 4, 5);
        for (int i = 0; i < 10; i++) runtime.Frame(Step);
        Assert.Equal(new Vector3(5, 4, 5), agent.Transform.Position);
        Assert.False(agent.hasPath);
        // The destination write and ten frames together leave one log entry, not one per frame.
        Assert.Equal(1, runtime.Log.Count("NavAgent on 'agent': the scene has no NavMeshSurface; the agent stands"));
    }

    /// <summary>Pushes its object along the agent's heading, faster than the agent creeps (as a body would).</summary>
    private sealed class HeadingDriver : GameComponent
    {
        public NavAgent agent;
        public float pace = 3f;
        protected override void physicsTick()
        {
            var v = agent.velocity;
            // Normalizing a zero vector gives NaN, which would spoil the position for good.
            if (v == Vector3.Zero) return;
            // Takes only the direction from the agent: its 0.1 m/s is replaced by pace, which is
            // 0.06 m for a delta of 0.02 s.
            Transform.Position += Vector3.Normalize(v) * pace * Time.Delta;
        }
    }

    [Fact]
    public void An_object_pushed_along_the_agent_heading_follows_the_path_through_the_gateway()
    {
        var level = NavTestLevel.Base();
        level.AddComponent<NavMeshSurface>();
        var zombie = NavTestLevel.AgentAt(new Vector3(9f, 4, 130f), speed: 0.1f);
        var agent = zombie.GetComponent<NavAgent>();
        agent.updateRotation = false;
        zombie.AddComponent<HeadingDriver>().agent = agent;
        var runtime = NavTestLevel.Load(level, zombie);
        var walls = new List<SceneObject>();
        // Whatever is not the ground counts as an obstacle, so pieces added to the base are
        // checked too.
        foreach (var c in level.Children) if (c.Name != "ground") walls.Add(c);

        var door = new Vector3(12.5f, 4, 89f);
        float t = 0;
        // Ignores height. The 0.1 m reach is wider than one step of about 0.06 m, so the object
        // cannot jump over the goal unseen.
        while (t < 30f && Vector2.Distance(new(zombie.Transform.Position.X, zombie.Transform.Position.Z), new(door.X, door.Z)) > 0.1f)
        {
            agent.destination = door;
            runtime.Frame(Step);
            t += Step;
            var p = zombie.Transform.Position;
            foreach (var w in walls)
            {
                var col = w.GetComponent<BoxCollider>();
                // In the wall's own space a turned wall is a plain rectangle. Each axis gives the
                // excess over the half size, or 0 within it.
                var local = w.Transform.InverseTransformPoint(p);
                float dx = MathF.Max(MathF.Abs(local.X) - col.size.X / 2, 0), dz = MathF.Max(MathF.Abs(local.Z) - col.size.Z / 2, 0);
                // Looser than the 0.4 m that paths keep from walls, since a pushed object may cut
                // a bend slightly.
                Assert.True(MathF.Sqrt(dx * dx + dz * dz) > 0.3f, $"at {p} the object cut into '{w.Name}'");
            }
        }
        Assert.True(t < 30f, "the object reached the door gap");
        // about 45 m at 3 m/s, with no re-planning on the way
        Assert.InRange(t, 13f, 17f);
        Assert.Equal(1, agent.PlanCount);
    }

    [Fact]
    public void Stepping_agents_allocates_nothing_once_warm()
    {
        var level = NavTestLevel.Base();
        level.AddComponent<NavMeshSurface>();
        var objects = new List<SceneObject> { level };
        for (int i = 0; i < 10; i++) objects.Add(NavTestLevel.AgentAt(new Vector3(9 + i * 0.5f, 4, 128), speed: 3f));
        var runtime = NavTestLevel.Load(objects.ToArray());
        var agents = new List<NavAgent>();
        // The list also holds the level, which has no agent and is dropped by the pattern.
        foreach (var o in objects) if (o.GetComponent<NavAgent>() is NavAgent a) agents.Add(a);
        void Frames(int n, int from)
        {
            for (int f = from; f < from + n; f++)
            {
                // Moves 0.2 m per frame, far enough to make every agent plan each frame, so
                // planning is part of what is measured.
                var goal = new Vector3(12.5f, 4, 110f - 0.2f * f);
                foreach (var a in agents) a.destination = goal;
                runtime.Frame(Step);
            }
        }
        // Lets buffers grow to their working size before the measured frames go on from frame 5.
        Frames(5, 0);
        Assert.Equal(0, AllocationProbe.Fewest(() => Frames(50, 5)));
        // Guards the result above: zero allocation would mean little if the agents had not been
        // planning.
        Assert.True(agents[0].PlanCount >= 50);
    }
}

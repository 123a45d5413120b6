/*
 * Runs one random scene twice, once with the world's own overlap mode and once with all pairs and
 * no event filter, and requires the same log lines from both at each step. Build makes a scene
 * from a seed, MakePlan draws the moves and switches once, and Apply replays them on both scenes
 * by index into their object lists. That works only while both builds draw the same random numbers
 * and list their objects in the same order.
 */
using System.Numerics;
using Cinderhold.Engine;
using static Cinderhold.Engine.Tests.Physics.PhysicsKit;

namespace Cinderhold.Engine.Tests.Physics;

/// <summary>Hears only overlaps with objects tagged "a", and says so, so the pass may skip the rest.</summary>
[VolumeTags("a")]
internal sealed class TagARecorder : GameComponent
{
    /// <summary>
    /// Has to be set before the first event, as the handlers add to it unchecked; Build points it
    /// at the kit's log.
    /// </summary>
    public new List<string> Log;
    /// <summary>
    /// The handlers test the tag themselves, so overlaps with other tags leave no line even where
    /// the filter is off, and both scenes can log the same.
    /// </summary>
    protected override void volumeEnter(Collider other) { if (other.Owner.CompareTag("a")) Log.Add($"{Owner.Name}:a-enter:{other.Owner.Name}"); }
    protected override void volumeStay(Collider other) { if (other.Owner.CompareTag("a")) Log.Add($"{Owner.Name}:a-stay:{other.Owner.Name}"); }
    protected override void volumeExit(Collider other) { if (other.Owner.CompareTag("a")) Log.Add($"{Owner.Name}:a-exit:{other.Owner.Name}"); }
}

/// <summary>
/// The grid pass with its event filter against every pair tested in full, unfiltered: seeded
/// scenes of moving boxes, spheres and capsules (triggers and solids; static, kinematic and
/// dynamic; parts offset within their bodies), colliders and objects switched off and on mid-run.
/// Each step's events must be the same.
/// </summary>
public class OverlapOracleTests
{
    /// <summary>
    /// Objects are held as indexes, not references, so that one plan fits both scenes.
    /// </summary>
    private sealed class Plan
    {
        public readonly List<(int obj, Vector3 velocity)> Moving = new();
        public readonly List<(int step, int obj, int what)> Toggles = new();
    }

    private static readonly string[] Tags = { "Untagged", "a", "b" };

    /// <summary>The same scene from the same seed, its objects in one list in creation order.</summary>
    private static (PhysicsKit kit, List<SceneObject> objs) Build(int seed, bool oracle)
    {
        var objs = new List<SceneObject>();
        var kit = new PhysicsKit((k, s) =>
        {
            // Seeded inside the build, so both scenes draw the same sequence. Adding, dropping or
            // reordering a draw changes what follows it for that seed.
            var rng = new Random(seed);
            var floor = Obj("floor", new Vector3(0, -1, 0));
            floor.Transform.localScaleValue = new Vector3(40, 1, 40);
            floor.AddComponent<BoxCollider>();
            s.Stage(floor);
            for (int i = 0; i < 70; i++)
            {
                int kind = rng.Next(10); // 0-3 static, 4-7 kinematic, 8-9 dynamic
                var o = Obj("o" + i, new Vector3(rng.NextSingle() * 16 - 8, rng.NextSingle() * 2, rng.NextSingle() * 16 - 8));
                o.Tag = Tags[rng.Next(Tags.Length)];
                o.Transform.localRotationValue = Quaternion.Normalize(new Quaternion(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, 1));
                // A quarter of the objects get a moderate scale, and an eighth of the rest, about
                // 9% of the total, a long one of 6 to 12 by 4 to 8.
                if (rng.Next(4) == 0) o.Transform.localScaleValue = new Vector3(0.5f + rng.NextSingle() * 2, 0.5f + rng.NextSingle(), 0.5f + rng.NextSingle() * 2);
                // a few long ones, wider than the grid takes
                else if (rng.Next(8) == 0) o.Transform.localScaleValue = new Vector3(6 + rng.NextSingle() * 6, 1, 4 + rng.NextSingle() * 4);
                if (kind >= 4)
                {
                    var rb = o.AddComponent<RigidBody>();
                    rb.isKinematic = kind < 8;
                    rb.useGravity = kind >= 8;
                }
                // The first collider sits on the object itself. A second one gets a child, offset
                // by up to 0.5 sideways and 1 upwards, whose own tag can differ from its parent's.
                int parts = 1 + rng.Next(2);
                for (int p = 0; p < parts; p++)
                {
                    var holder = o;
                    if (p > 0)
                    {
                        holder = Obj(o.Name + "p" + p, new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle(), rng.NextSingle() - 0.5f), o);
                        holder.Tag = Tags[rng.Next(Tags.Length)];
                    }
                    Collider c = rng.Next(3) switch
                    {
                        0 => new BoxCollider { size = new Vector3(0.3f + rng.NextSingle() * 2, 0.3f + rng.NextSingle(), 0.3f + rng.NextSingle() * 2) },
                        1 => new SphereCollider { radius = 0.2f + rng.NextSingle() },
                        _ => new CapsuleCollider { radius = 0.2f + rng.NextSingle() * 0.4f, height = 1 + rng.NextSingle() * 2, direction = rng.Next(3) },
                    };
                    // dynamic bodies keep solids, so they rest on the floor instead of falling through
                    c.isTrigger = kind >= 8 ? p > 0 && rng.Next(2) == 0 : rng.Next(3) != 0;
                    holder.AddComponent(c);
                    // On average half of the holders get no listener here, a quarter the general
                    // recorder and a quarter the tag-filtered one.
                    int listener = rng.Next(4);
                    if (listener == 1) k.Record(holder);
                    else if (listener == 2) holder.AddComponent<TagARecorder>().Log = k.Log;
                    // Listed only after its collider is added, so each index leads to an object
                    // with a collider, which Apply relies on.
                    objs.Add(holder);
                }
                if (rng.Next(3) == 0) k.Record(o);
                s.Stage(o);
            }
        });
        // Set before Build returns, so each step the test takes runs with them.
        if (oracle)
        {
            kit.Scene.Physics.Mode = PhysicsWorld.OverlapMode.AllPairs;
            kit.Scene.Physics.FilterEvents = false;
        }
        return (kit, objs);
    }

    private static Plan MakePlan(int seed, List<SceneObject> objs, int steps)
    {
        // A generator of its own keeps the plan apart from the scene's draws. Velocities are per
        // step: up to 0.15 along X and Z, and 0.5 × 0.2 × 0.3 = 0.03 along Y. About one step in
        // three switches an object.
        var rng = new Random(seed * 7919);
        var plan = new Plan();
        for (int i = 0; i < objs.Count; i++)
        {
            var rb = objs[i].GetComponent<RigidBody>();
            if (rb != null && rb.isKinematic)
                plan.Moving.Add((i, new Vector3(rng.NextSingle() - 0.5f, (rng.NextSingle() - 0.5f) * 0.2f, rng.NextSingle() - 0.5f) * 0.3f));
        }
        for (int s = 0; s < steps; s++)
            if (rng.Next(3) == 0) plan.Toggles.Add((s, rng.Next(objs.Count), rng.Next(2)));
        return plan;
    }

    private static void Apply(Plan plan, List<SceneObject> objs, int step)
    {
        foreach (var (i, v) in plan.Moving)
        {
            var t = objs[i].Transform;
            // A point past 9 is mirrored through the origin and drawn in: x = 9.1 becomes -8.19,
            // and the unchanged velocity carries it over the area again.
            var p = t.Position + v;
            // back and forth across the area; now and then a jump
            if (MathF.Abs(p.X) > 9 || MathF.Abs(p.Z) > 9) p = -p * 0.9f;
            // Spreads the jumps over the run: index 5 jumps at steps 5, 102 and 199. A jump can
            // start or end an overlap with no gradual approach.
            if (step % 97 == i % 97) p += new Vector3(3, 0, -2);
            t.Position = p;
            t.Rotation = Quaternion.Normalize(t.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.05f));
        }
        // A switch flips the current state, so drawing the same object and kind again undoes it.
        // Kind 0 flips the collider alone, the other the whole object.
        foreach (var (s, i, what) in plan.Toggles)
        {
            if (s != step) continue;
            if (what == 0) { var c = objs[i].GetComponent<Collider>(); c.enabled = !c.enabled; }
            else objs[i].SetActive(!objs[i].ActiveSelf);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Grid_pass_and_filter_report_what_every_pair_reports_step_by_step(int seed)
    {
        const int steps = 240;
        var (grid, gridObjs) = Build(seed, oracle: false);
        var (all, allObjs) = Build(seed, oracle: true);
        var plan = MakePlan(seed, gridObjs, steps);
        int enters = 0, stays = 0, exits = 0;
        for (int s = 0; s < steps; s++)
        {
            Apply(plan, gridObjs, s);
            Apply(plan, allObjs, s);
            // Marks both logs after the plan is applied, so only lines added by the step itself
            // are compared.
            int g0 = grid.Log.Count, a0 = all.Log.Count;
            grid.Steps();
            all.Steps();
            // Sorted because the order of events within a step is not part of the comparison.
            // Repeats survive the sorting, so a line logged twice in one scene and once in the
            // other fails.
            var got = grid.Log.Skip(g0).Order(StringComparer.Ordinal).ToList();
            var want = all.Log.Skip(a0).Order(StringComparer.Ordinal).ToList();
            Assert.True(want.SequenceEqual(got),
                $"seed {seed}, step {s}: only all-pairs [{string.Join(", ", want.Except(got))}], only grid [{string.Join(", ", got.Except(want))}]");
            // Counted because two silent scenes would agree as well, and such a run would prove
            // nothing.
            enters += want.Count(l => l.Contains("enter"));
            stays += want.Count(l => l.Contains("stay"));
            exits += want.Count(l => l.Contains("exit"));
        }
        // the scenes must exercise all three kinds, the tag-filtered listener among them
        Assert.True(enters > 40 && stays > 200 && exits > 20, $"enters {enters}, stays {stays}, exits {exits}");
        Assert.Contains(all.Log, l => l.Contains(":a-enter:"));
    }
}

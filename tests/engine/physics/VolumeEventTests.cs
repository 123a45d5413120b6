/*
 * Checks which colliders hear of an overlap, on which step, and what happens when colliders,
 * bodies or parts leave, return or move. Each test builds a small scene through PhysicsKit, steps
 * it and compares the recorders' log lines with the hooks expected; Make turns a Side into the
 * matching components. The counts rest on one rule: a pair gets its enter on the first step it
 * overlaps and a stay on each later one, so three steps give one enter and two stays. Clearing the
 * log between phases keeps earlier hooks out of the next count.
 */
using System.Numerics;
using Cinderhold.Engine;
using static Cinderhold.Engine.Tests.Physics.PhysicsKit;

namespace Cinderhold.Engine.Tests.Physics;

public class VolumeEventTests
{
    public enum Side { StaticSolid, StaticTrigger, DynamicSolid, DynamicTrigger, KinematicSolid, KinematicTrigger }

    private static void Make(SceneObject o, Side side)
    {
        var box = o.AddComponent<BoxCollider>();
        box.isTrigger = side is Side.StaticTrigger or Side.DynamicTrigger or Side.KinematicTrigger;
        // A static side is simply a collider with no RigidBody. Gravity is off so that a dynamic
        // side does not fall out of the overlap during the steps.
        if (side is Side.DynamicSolid or Side.DynamicTrigger or Side.KinematicSolid or Side.KinematicTrigger)
        {
            var rb = o.AddComponent<RigidBody>();
            rb.useGravity = false;
            rb.isKinematic = side is Side.KinematicSolid or Side.KinematicTrigger;
        }
    }

    /// <summary>
    /// A pair is reported when at least one side is a trigger and at least one has a RigidBody. Two
    /// triggers do pair if one of them is on a body, while a static trigger hears neither a static
    /// solid nor another static trigger, and two solids never give volume hooks.
    /// </summary>
    public static TheoryData<Side, Side, bool> Pairs => new()
    {
        { Side.StaticTrigger, Side.DynamicSolid, true },
        { Side.StaticTrigger, Side.KinematicSolid, true },
        { Side.KinematicTrigger, Side.StaticSolid, true },
        { Side.DynamicTrigger, Side.StaticSolid, true },
        { Side.StaticTrigger, Side.KinematicTrigger, true },
        { Side.KinematicTrigger, Side.DynamicTrigger, true },
        { Side.StaticTrigger, Side.StaticSolid, false },
        { Side.StaticTrigger, Side.StaticTrigger, false },
        { Side.DynamicSolid, Side.StaticSolid, false },
        { Side.KinematicSolid, Side.DynamicSolid, false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Pair_rules_decide_who_hears_of_an_overlap(Side a, Side b, bool reported)
    {
        var kit = new PhysicsKit((k, s) =>
        {
            var oa = Obj("a", Vector3.Zero); Make(oa, a); k.Record(oa); s.Stage(oa);
            var ob = Obj("b", new Vector3(0.5f, 0, 0)); Make(ob, b); k.Record(ob); s.Stage(ob);
        });
        kit.Steps(3);
        // Three steps give one enter and two stays on each side of a reported pair, and none of
        // either otherwise. The lines are counted by name because two solids may still log
        // contacts.
        int n = reported ? 1 : 0;
        Assert.Equal(n, kit.Count("a:enter:b"));
        Assert.Equal(n, kit.Count("b:enter:a"));
        Assert.Equal(2 * n, kit.Count("a:stay:b"));
        Assert.Equal(2 * n, kit.Count("b:stay:a"));
        Assert.DoesNotContain(kit.Log, l => l.Contains("exit"));
    }

    [Fact]
    public void A_body_switched_off_leaves_its_parts_static_and_switched_on_again_takes_them_back()
    {
        // a part's trigger on a kinematic body hears a static wall; on no body, it is static
        // against static and hears nothing
        RigidBody rb = null;
        var kit = new PhysicsKit((k, s) =>
        {
            var walker = Obj("walker", Vector3.Zero);
            rb = walker.AddComponent<RigidBody>();
            rb.isKinematic = true;
            rb.useGravity = false;
            // The sensor has no RigidBody of its own, so its collider belongs to the walker's
            // body, and that makes it kinematic.
            var sensor = Obj("sensor", Vector3.Zero, walker);
            sensor.AddComponent<BoxCollider>().isTrigger = true;
            k.Record(sensor);
            s.Stage(walker);
            var wall = Obj("wall", new Vector3(0.5f, 0, 0));
            wall.AddComponent<BoxCollider>();
            s.Stage(wall);
        });
        kit.Steps(3);
        Assert.Equal(1, kit.Count("sensor:enter:wall"));
        Assert.Equal(2, kit.Count("sensor:stay:wall"));

        rb.enabled = false;
        // One step lets the switch take effect, and what it logs is dropped. The next ten steps
        // must then be silent, although sensor and wall still overlap.
        kit.Steps(1);
        kit.Log.Clear();
        kit.Steps(10);
        Assert.Empty(kit.Log);
        var sensor = rb.Owner.Children[0];
        // The collider's entry must now point at a live static body owned by the sensor, not by
        // the walker.
        var body = ((ColliderEntry)sensor.GetComponent<BoxCollider>().physicsHandle).Body;
        Assert.True(body is { Dead: false, Kind: BodyKind.Static } && body.Obj == sensor, "the part's collider is not on a static body of its own");

        rb.enabled = true;
        kit.Steps(10);
        // The pair starts afresh when the body returns: ten steps give one enter and nine stays,
        // not ten stays.
        Assert.Equal(1, kit.Count("sensor:enter:wall"));
        Assert.Equal(9, kit.Count("sensor:stay:wall"));
    }

    [Fact]
    public void Enter_on_first_step_stay_on_following_steps_exit_on_first_step_apart()
    {
        SceneObject mover = null;
        var kit = new PhysicsKit((k, s) =>
        {
            var zone = Obj("zone", Vector3.Zero); Make(zone, Side.StaticTrigger); k.Record(zone); s.Stage(zone);
            mover = Obj("mover", new Vector3(5, 0, 0)); Make(mover, Side.KinematicSolid); k.Record(mover); s.Stage(mover);
        });
        kit.Steps(2);
        Assert.Empty(kit.Log);

        mover.Transform.Position = new Vector3(0.3f, 0, 0);
        kit.Steps(1);
        // The whole log is compared, so order counts too: the zone's hook comes before the
        // mover's, and in the stays below both lines of one step come before those of the next.
        Assert.Equal(new[] { "zone:enter:mover", "mover:enter:zone" }, kit.Log);

        kit.Log.Clear();
        kit.Steps(2);
        Assert.Equal(new[] { "zone:stay:mover", "mover:stay:zone", "zone:stay:mover", "mover:stay:zone" }, kit.Log);

        kit.Log.Clear();
        mover.Transform.Position = new Vector3(5, 0, 0);
        kit.Steps(2);
        // Two steps are run but only one exit per side is expected, so the second step apart must
        // add nothing.
        Assert.Equal(new[] { "zone:exit:mover", "mover:exit:zone" }, kit.Log);
    }

    public enum Leave { DisableCollider, DeactivateObject, DestroyObject }

    [Theory]
    [InlineData(Leave.DisableCollider)]
    [InlineData(Leave.DeactivateObject)]
    [InlineData(Leave.DestroyObject)]
    public void A_collider_that_leaves_gets_no_exit_and_returns_with_an_enter(Leave how)
    {
        SceneObject body = null, other = null;
        var kit = new PhysicsKit((k, s) =>
        {
            var zone = Obj("zone", Vector3.Zero); Make(zone, Side.StaticTrigger); k.Record(zone); s.Stage(zone);
            // The zone now reaches from x -2 to 2, which takes in the body at 0.2 and the other at
            // -1.5.
            zone.GetComponent<BoxCollider>().size = new Vector3(4, 1, 1);
            body = Obj("body", new Vector3(0.2f, 0, 0)); Make(body, Side.DynamicSolid); k.Record(body); s.Stage(body);
            // a second body in the zone keeps its pair while the first leaves
            other = Obj("other", new Vector3(-1.5f, 0, 0)); Make(other, Side.KinematicSolid); s.Stage(other);
        });
        kit.Steps(2);
        Assert.Equal(1, kit.Count("zone:enter:body"));
        Assert.Equal(1, kit.Count("zone:enter:other"));

        switch (how)
        {
            case Leave.DisableCollider: body.GetComponent<BoxCollider>().enabled = false; break;
            case Leave.DeactivateObject: body.SetActive(false); break;
            case Leave.DestroyObject:
                // removal happens at the end of the frame, after that frame's step
                kit.Scene.Destroy(body);
                kit.Steps(1);
                break;
        }
        // For the first two ways no step has run since the change, so an exit sent on the next
        // step would still show up below. For a destroyed body the clear also drops the stay from
        // its last frame.
        kit.Log.Clear();
        kit.Steps(3);
        Assert.Equal(new[] { "zone:stay:other", "zone:stay:other", "zone:stay:other" }, kit.Log);
        // The contrast to leaving by switch: a collider that is still active and moves out of the
        // zone does end with an exit.
        other.Transform.Position = new Vector3(-1.5f, 0, 5);
        kit.Steps(2);
        Assert.Equal(1, kit.Count("zone:exit:other"));
        kit.Log.Clear();

        if (how == Leave.DestroyObject) return;
        if (how == Leave.DisableCollider) body.GetComponent<BoxCollider>().enabled = true;
        else body.SetActive(true);
        kit.Steps(2);
        // The body never moved, yet it gets an enter again on the first step back, then a stay.
        // The other body is still outside and adds no lines.
        Assert.Equal(new[] { "zone:enter:body", "body:enter:zone", "zone:stay:body", "body:stay:zone" }, kit.Log);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_zone_that_leaves_one_of_a_body_s_pairs_leaves_the_others_whole(int leaving)
    {
        // The zones stand at x 0, 0.3 and 0.6 and the body at 0.3, so it overlaps all three. The
        // cases remove the first, the middle and the last zone in turn, to show that dropping one
        // pair does not lose or mix up its neighbours.
        var zones = new SceneObject[3];
        SceneObject body = null;
        var kit = new PhysicsKit((k, s) =>
        {
            for (int i = 0; i < 3; i++)
            {
                zones[i] = Obj("z" + i, new Vector3(i * 0.3f, 0, 0)); Make(zones[i], Side.StaticTrigger); k.Record(zones[i]); s.Stage(zones[i]);
            }
            body = Obj("body", new Vector3(0.3f, 0, 0)); Make(body, Side.KinematicSolid); k.Record(body); s.Stage(body);
        });
        kit.Steps(2);
        zones[leaving].GetComponent<BoxCollider>().enabled = false;
        kit.Log.Clear();
        kit.Steps(1);
        for (int i = 0; i < 3; i++)
            Assert.Equal(i == leaving ? 0 : 1, kit.Count($"body:stay:z{i}"));

        // the body leaving too takes the remaining pairs with it, and one moved out ends with an exit
        var box = body.GetComponent<BoxCollider>();
        box.enabled = false;
        kit.Log.Clear();
        kit.Steps(1);
        // Switching the body off ends its two remaining pairs without any exit.
        Assert.Empty(kit.Log);
        box.enabled = true;
        // This step is needed to form the pairs again; without it the move away would have nothing
        // to end.
        kit.Steps(1);
        body.Transform.Position = new Vector3(0.3f, 0, 10);
        kit.Steps(1);
        for (int i = 0; i < 3; i++)
            Assert.Equal(i == leaving ? 0 : 1, kit.Count($"z{i}:exit:body"));

        zones[leaving].GetComponent<BoxCollider>().enabled = true;
        body.Transform.Position = new Vector3(0.3f, 0, 0);
        kit.Log.Clear();
        // With the third zone back as well, the first step gives three enters and the second three
        // stays.
        kit.Steps(2);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(1, kit.Count($"z{i}:enter:body"));
            Assert.Equal(1, kit.Count($"body:stay:z{i}"));
        }
        Assert.DoesNotContain(kit.Log, l => l.Contains("exit"));
    }

    [Fact]
    public void A_child_collider_reports_to_its_own_object_and_to_the_body_object()
    {
        var kit = new PhysicsKit((k, s) =>
        {
            var zone = Obj("zone", Vector3.Zero); Make(zone, Side.StaticTrigger); k.Record(zone); s.Stage(zone);
            // The part's local z of 3 cancels the root's -3, so the sphere sits in the zone while
            // the root's own origin is 3 away. The root has no collider and hears of the zone only
            // as the object that holds the body.
            var root = Obj("root", new Vector3(0, 0, -3));
            var rb = root.AddComponent<RigidBody>(); rb.isKinematic = true;
            k.Record(root);
            var part = Obj("part", new Vector3(0, 0, 3), root);
            part.AddComponent<SphereCollider>();
            k.Record(part);
            s.Stage(root);
        });
        kit.Steps(1);
        // The zone is told of the collider that entered, so the name it logs is the part's, not
        // the root's.
        Assert.Equal(1, kit.Count("zone:enter:part"));
        Assert.Equal(1, kit.Count("part:enter:zone"));
        Assert.Equal(1, kit.Count("root:enter:zone"));
    }

    [Fact]
    public void A_child_part_moved_by_the_game_moves_with_its_body()
    {
        SceneObject part = null;
        var kit = new PhysicsKit((k, s) =>
        {
            var zone = Obj("zone", new Vector3(0, 0, 4)); Make(zone, Side.StaticTrigger); k.Record(zone); s.Stage(zone);
            var root = Obj("root", Vector3.Zero);
            root.AddComponent<RigidBody>().isKinematic = true;
            part = Obj("part", Vector3.Zero, root);
            part.AddComponent<BoxCollider>().isTrigger = true;
            k.Record(part);
            s.Stage(root);
        });
        kit.Steps(2);
        Assert.Empty(kit.Log);
        // Only the part's local position changes and the root stays at the origin, so the
        // collider's place within the body has to be updated before the overlap test for the enter
        // to come on this step.
        part.Transform.LocalPosition = new Vector3(0, 0, 4);
        kit.Steps(1);
        Assert.Equal(1, kit.Count("zone:enter:part"));
    }

    [Fact]
    public void Colliders_of_one_body_do_not_pair_with_each_other()
    {
        var kit = new PhysicsKit((k, s) =>
        {
            var root = Obj("root", Vector3.Zero);
            root.AddComponent<RigidBody>().useGravity = false;
            root.AddComponent<BoxCollider>();
            // One recorder on the root is enough, since the object with the body also hears the
            // hooks of its parts' colliders.
            k.Record(root);
            var part = Obj("part", Vector3.Zero, root);
            part.AddComponent<BoxCollider>().isTrigger = true;
            s.Stage(root);
        });
        kit.Steps(3);
        Assert.Empty(kit.Log);
    }

    [Fact]
    public void Kinematic_body_moved_into_a_trigger_reports_by_move_position_and_by_transform()
    {
        SceneObject a = null, b = null;
        var kit = new PhysicsKit((k, s) =>
        {
            var zone = Obj("zone", Vector3.Zero);
            zone.AddComponent<BoxCollider>().isTrigger = true;
            k.Record(zone); s.Stage(zone);
            a = Obj("a", new Vector3(0, 0, 10)); Make(a, Side.KinematicSolid); s.Stage(a);
            b = Obj("b", new Vector3(0, 0, -10)); Make(b, Side.KinematicSolid); s.Stage(b);
        });
        kit.Steps(1);
        // Both start 10 away from the zone and jump into it, one through each way of moving. Each
        // must be heard on the very next step.
        a.GetComponent<RigidBody>().MovePosition(new Vector3(0, 0, 0.4f));
        b.Transform.Position = new Vector3(0, 0, -0.4f);
        kit.Steps(1);
        Assert.Equal(1, kit.Count("zone:enter:a"));
        Assert.Equal(1, kit.Count("zone:enter:b"));
        // The comparison is exact: one step carries the body all the way to the target given to
        // MovePosition.
        Assert.Equal(new Vector3(0, 0, 0.4f), a.Transform.Position);
    }

    [Fact]
    public void A_kinematic_body_of_triggers_only_reports_without_a_jitter_body_until_it_needs_one()
    {
        SceneObject a = null, b = null;
        var kit = new PhysicsKit((k, s) =>
        {
            var zone = Obj("zone", Vector3.Zero);
            // The zone is solid in this test and the moving bodies are the triggers.
            zone.AddComponent<BoxCollider>();
            k.Record(zone); s.Stage(zone);
            a = Obj("a", new Vector3(0, 0, 10)); Make(a, Side.KinematicTrigger); k.Record(a); s.Stage(a);
            b = Obj("b", new Vector3(0, 0, -10)); Make(b, Side.KinematicTrigger); k.Record(b); s.Stage(b);
        });
        kit.Steps(1);
        Assert.Equal(1, kit.Scene.Physics.BodyCount); // the static box alone
        a.GetComponent<RigidBody>().MovePosition(new Vector3(0, 0, 0.4f));
        b.Transform.Position = new Vector3(0, 0, -0.4f);
        kit.Steps(2);
        Assert.Equal(1, kit.Count("a:enter:zone"));
        Assert.Equal(1, kit.Count("b:enter:zone"));
        Assert.Equal(1, kit.Count("b:stay:zone"));
        Assert.Equal(new Vector3(0, 0, 0.4f), a.Transform.Position);

        // a solid joining one, and the other turning dynamic, give them Jitter bodies
        var solid = Obj("solid", new Vector3(0, 2, 0), a);
        solid.AddComponent<SphereCollider>().radius = 0.2f;
        var rb = b.GetComponent<RigidBody>();
        rb.isKinematic = false;
        rb.useGravity = true;
        kit.Steps(3);
        // The static box, a and b: each of the two moving bodies now counts.
        Assert.Equal(3, kit.Scene.Physics.BodyCount);
        Assert.True(b.Transform.Position.Y < 0f, "the body that turned dynamic falls");
        // Cast straight down from y 5, the ray meets the small sphere first, with its top at y
        // 2.2. This shows that the solid added later has a place in the world.
        Assert.True(kit.Scene.Physics.Raycast(new Vector3(0, 5, 0.4f), -Vector3.UnitY, 10f, out var hit));
        Assert.Equal("solid", hit.Collider.Owner.Name);
        // Getting a Jitter body must not break the overlap a already had with the zone.
        Assert.Equal(0, kit.Count("a:exit:zone"));
    }

    [Fact]
    public void Hooks_may_destroy_and_instantiate_bodies_mid_step()
    {
        SceneObject template = null;
        var kit = new PhysicsKit((k, s) =>
        {
            template = Obj("spawn", new Vector3(0, 0, 0));
            template.AddComponent<RigidBody>().useGravity = false;
            template.AddComponent<SphereCollider>();
            // Switched off, the template stays out of the zone's way although it stands at its
            // centre.
            template.SetActive(false);
            s.Stage(template);

            var zone = Obj("zone", Vector3.Zero);
            zone.AddComponent<BoxCollider>().isTrigger = true;
            var r = k.Record(zone);
            r.OnEnter = other =>
            {
                // The copy made below enters the zone too; without this check its own enter would
                // destroy it and spawn another, and so on.
                if (other.Owner.Name != "first") return;
                s.Destroy(other.Owner);
                // Destroy removes the object only at the end of the frame, so its components can
                // still be reached here, and switching the collider off takes it out of the
                // overlap at once.
                other.Owner.GetComponent<SphereCollider>().enabled = false;
                var copy = s.Instantiate(template, new Vector3(0.1f, 0, 0), Quaternion.Identity);
                // Named before it is switched on, so that its hooks are logged under the new name.
                copy.Name = "second";
                copy.SetActive(true);
            };
            s.Stage(zone);
            var first = Obj("first", new Vector3(0.2f, 0, 0));
            first.AddComponent<RigidBody>().useGravity = false;
            first.AddComponent<SphereCollider>();
            s.Stage(first);
        });
        kit.Steps(4);
        Assert.Equal(1, kit.Count("zone:enter:first"));
        Assert.Equal(1, kit.Count("zone:enter:second"));
        // The first body enters on step one, and the copy made during that step enters on step
        // two, which leaves steps three and four for its two stays.
        Assert.Equal(2, kit.Count("zone:stay:second"));
        Assert.Null(kit.Scene.Find("first"));
    }
}

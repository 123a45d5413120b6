/*
 * Runs small physics scenes through PhysicsKit and checks what the simulation does to bodies,
 * colliders and rays. Each test builds and stages its objects in the kit's callback, advances the
 * scene with Steps, then reads transforms, velocities, raycast hits or the kit's log of contact,
 * enter and exit events. The expected distances rest on a step of 0.02 s, so 50 steps make one
 * second. Changes made between steps are checked only after at least one further step.
 */
using System.Numerics;
using Cinderhold.Engine;
using static Cinderhold.Engine.Tests.Physics.PhysicsKit;

namespace Cinderhold.Engine.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// The box is 1 thick and centred half a unit below the requested height, so its upper face
    /// lies exactly at top. It is recorded as well, so the log holds the floor's side of each
    /// meeting.
    /// </summary>
    private static SceneObject Floor(PhysicsKit k, Scene s, float top = 0f)
    {
        var floor = Obj("floor", new Vector3(0, top - 0.5f, 0));
        floor.AddComponent<BoxCollider>().size = new Vector3(20, 1, 20);
        k.Record(floor);
        s.Stage(floor);
        return floor;
    }

    [Fact]
    public void A_box_falls_onto_a_static_floor_rests_on_it_and_contacts_once()
    {
        SceneObject crate = null;
        var kit = new PhysicsKit((k, s) =>
        {
            Floor(k, s);
            crate = Obj("crate", new Vector3(0, 3, 0));
            crate.AddComponent<RigidBody>();
            crate.AddComponent<BoxCollider>();
            k.Record(crate);
            s.Stage(crate);
        });
        // Ten steps are 0.2 s, too short to reach the floor from y 3, so this catches the crate in
        // mid-fall.
        kit.Steps(10);
        Assert.True(crate.Transform.Position.Y < 3f, "gravity pulls it down");
        Assert.True(crate.GetComponent<RigidBody>().velocity.Y < 0f);
        // By now 3 s have passed and the crate must be at rest, its centre half its height above
        // the floor's top at y 0.
        kit.Steps(140);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(crate.GetComponent<RigidBody>().velocity.Length(), 0f, 0.05f);
        // Both objects were recorded, so each side logs the meeting. The count stays at one
        // although the crate lies on the floor for many steps.
        Assert.Equal(1, kit.Count("crate:contact:floor"));
        Assert.Equal(1, kit.Count("floor:contact:crate"));
        Assert.DoesNotContain(kit.Log, l => l.Contains("enter"));
    }

    [Fact]
    public void Triggers_take_no_part_in_collisions()
    {
        SceneObject ball = null;
        var kit = new PhysicsKit((k, s) =>
        {
            // The floor is turned into a trigger after Floor has staged it, but still inside the
            // build callback, before any step runs.
            var floor = Floor(k, s);
            floor.GetComponent<BoxCollider>().isTrigger = true;
            ball = Obj("ball", new Vector3(0, 1, 0));
            ball.AddComponent<RigidBody>();
            ball.AddComponent<SphereCollider>();
            s.Stage(ball);
        });
        // The ball has to fall past the slab's underside at y -1 for the exit to be logged, and a
        // height below -2 shows it got clear. Only the floor is recorded, so the events are
        // counted from its side.
        kit.Steps(60);
        Assert.True(ball.Transform.Position.Y < -2f);
        Assert.DoesNotContain(kit.Log, l => l.Contains("contact"));
        Assert.Equal(1, kit.Count("floor:enter:ball"));
        Assert.Equal(1, kit.Count("floor:exit:ball"));
    }

    [Fact]
    public void Freeze_rotation_keeps_a_spun_body_upright()
    {
        SceneObject free = null, frozen = null;
        var kit = new PhysicsKit((k, s) =>
        {
            free = Obj("free", new Vector3(-3, 0, 0));
            frozen = Obj("frozen", new Vector3(3, 0, 0));
            // The two bodies get the same spin and differ only in freezeRotation, so the free one
            // proves that the spin would have turned the frozen one.
            foreach (var o in new[] { free, frozen })
            {
                var rb = o.AddComponent<RigidBody>();
                rb.useGravity = false;
                rb.angularVelocity = new Vector3(0, 3, 0);
                rb.freezeRotation = o == frozen;
                o.AddComponent<BoxCollider>();
                s.Stage(o);
            }
        });
        // 3 rad/s for 0.4 s is 1.2 rad about y, which gives a quaternion Y of sin(0.6), about
        // 0.56. The 0.3 bound leaves room for some damping.
        kit.Steps(20);
        Assert.Equal(Quaternion.Identity, frozen.Transform.Rotation);
        Assert.True(MathF.Abs(free.Transform.Rotation.Y) > 0.3f, "the free body turns");
    }

    [Fact]
    public void Velocity_field_forces_and_game_moves_reach_the_simulation()
    {
        SceneObject o = null;
        RigidBody rb = null;
        var kit = new PhysicsKit((k, s) =>
        {
            o = Obj("o", Vector3.Zero);
            rb = o.AddComponent<RigidBody>();
            rb.useGravity = false;
            rb.mass = 2f;
            o.AddComponent<SphereCollider>();
            s.Stage(o);
        });
        // At 1 m/s, 50 steps of 0.02 s carry the body 1 m. The narrow range also fails if
        // noticeable drag slows it.
        rb.velocity = new Vector3(1, 0, 0);
        kit.Steps(50);
        Assert.InRange(o.Transform.Position.X, 0.99f, 1.01f);

        rb.AddForce(new Vector3(0, 0, 4), ForceMode.Impulse); // 2 m/s on 2 kg
        kit.Steps(1);
        Assert.InRange(rb.velocity.Z, 1.99f, 2.01f);

        // a continuous force lasts one step: 10 N on 2 kg for 0.02 s = 0.1 m/s
        rb.velocity = Vector3.Zero;
        rb.AddForce(new Vector3(0, 10, 0));
        // Two steps are run on purpose: a force that carried over into the second would leave 0.2
        // m/s instead of 0.1.
        kit.Steps(2);
        Assert.InRange(rb.velocity.Y, 0.099f, 0.101f);

        // the game placing the object teleports the body
        o.Transform.Position = new Vector3(30, 0, 0);
        rb.velocity = Vector3.Zero;
        kit.Steps(1);
        Assert.InRange(o.Transform.Position.X, 29.99f, 30.01f);
    }

    [Fact]
    public void Object_scale_scales_the_shape()
    {
        var kit = new PhysicsKit((k, s) =>
        {
            var big = Obj("big", Vector3.Zero);
            big.Transform.localScaleValue = new Vector3(4, 1, 1);
            big.AddComponent<BoxCollider>().center = new Vector3(0.25f, 0, 0);
            s.Stage(big);
        });
        kit.Steps(1);
        // The ray comes from x 10 and meets the +x face at 3, hence distance 7. Were the centre
        // offset left unscaled, the face would be at 0.25 + 2 = 2.25.
        Assert.True(kit.Scene.Physics.Raycast(new Vector3(10, 0, 0), -Vector3.UnitX, 20f, ~0, out var hit));
        // box spans x = 4 * (0.25 ± 0.5) = -1 … 3
        Assert.InRange(hit.Point.X, 2.99f, 3.01f);
        Assert.InRange(hit.Normal.X, 0.99f, 1.01f);
        Assert.InRange(hit.Distance, 6.99f, 7.01f);
    }

    [Fact]
    public void Raycast_hits_the_nearest_solid_collider_on_the_mask_layers()
    {
        var kit = new PhysicsKit((k, s) =>
        {
            // Each wall is 0.2 thick, so a ray along +z meets its face 0.1 before the given z.
            void Wall(string name, float z, int layer, bool trigger)
            {
                var w = Obj(name, new Vector3(0, 0, z));
                w.Layer = layer;
                var b = w.AddComponent<BoxCollider>();
                b.size = new Vector3(4, 4, 0.2f);
                b.isTrigger = trigger;
                s.Stage(w);
            }
            Wall("volume", 2, 0, true);
            Wall("near", 4, 0, false);
            Wall("far", 8, 8, false);
        });
        kit.Steps(1);
        var phys = kit.Scene.Physics;
        // The trigger at z 2 is nearest but must be passed over, so the hit is the wall at z 4, at
        // distance 3.9.
        Assert.True(phys.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, ~0, out var hit));
        Assert.Equal("near", hit.Collider.Owner.Name);
        Assert.InRange(hit.Distance, 3.89f, 3.91f);

        // The mask has only bit 8 set, so the ray ignores the layer 0 wall in front. The direction
        // is five units long, showing that it need not be normalised.
        Assert.True(phys.Raycast(Vector3.Zero, Vector3.UnitZ * 5, 100f, 1 << 8, out hit));
        Assert.Equal("far", hit.Collider.Owner.Name);

        // The far wall's face is at 7.9, beyond a reach of 6. The next two rays fail because no
        // wall is on layer 3 and none lies behind the origin.
        Assert.False(phys.Raycast(Vector3.Zero, Vector3.UnitZ, 6f, 1 << 8, out _));
        Assert.False(phys.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, 1 << 3, out _));
        Assert.False(phys.Raycast(Vector3.Zero, -Vector3.UnitZ, 100f, ~0, out _));
    }

    [Fact]
    public void A_ray_that_starts_inside_a_collider_passes_it_and_reports_what_lies_beyond()
    {
        var kit = new PhysicsKit((k, s) =>
        {
            // a wall the ray starts in, and a second wall whose near face is at z 4.9
            var inner = Obj("inner", Vector3.Zero);
            inner.AddComponent<BoxCollider>().size = new Vector3(2, 2, 2);
            s.Stage(inner);
            var far = Obj("far", new Vector3(0, 0, 5));
            far.AddComponent<BoxCollider>().size = new Vector3(2, 2, 0.2f);
            s.Stage(far);
        });
        kit.Steps(1);
        var phys = kit.Scene.Physics;
        // The origins are off centre, close to an edge, and exactly on the face at z 1, which must
        // count as inside too. The expected distances are 4.9, 5.8 and 3.9, so the reach of 3 used
        // below falls short for each.
        foreach (var origin in new[] { new Vector3(0.5f, 0, 0), new Vector3(0, 0.9f, -0.9f), new Vector3(0, 0, 1f) })
        {
            Assert.True(phys.Raycast(origin, Vector3.UnitZ, 100f, ~0, out var hit), $"from {origin}");
            Assert.Equal("far", hit.Collider.Owner.Name);
            Assert.InRange(hit.Distance, 4.9f - origin.Z - 0.01f, 4.9f - origin.Z + 0.01f);
            Assert.InRange(hit.Normal.Z, -1.01f, -0.99f);
            // nothing beyond within reach: no hit at all, not one at the origin
            Assert.False(phys.Raycast(origin, Vector3.UnitZ, 3f, ~0, out _), $"short from {origin}");
            Assert.False(phys.Raycast(origin, -Vector3.UnitZ, float.PositiveInfinity, ~0, out _), $"back from {origin}");
        }
        // from outside, the same wall is still hit on its face
        Assert.True(phys.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, 100f, ~0, out var front));
        Assert.Equal("inner", front.Collider.Owner.Name);
        Assert.InRange(front.Distance, 3.99f, 4.01f);
    }

    /// <summary>
    /// Covers three ways to change a collider from game code: moving its body, moving a parent, and
    /// resizing the shape. Old places are probed as well as new ones.
    /// </summary>
    [Fact]
    public void What_the_game_moves_or_resizes_reaches_the_simulation_and_what_it_leaves_stays_put()
    {
        SceneObject kin = null, holder = null, wall = null, rider = null;
        var kit = new PhysicsKit((k, s) =>
        {
            kin = Obj("kin", Vector3.Zero);
            var rb = kin.AddComponent<RigidBody>();
            rb.isKinematic = true;
            kin.AddComponent<BoxCollider>();
            s.Stage(kin);
            // a static wall and a kinematic body, both moved only through a parent
            holder = Obj("holder", new Vector3(5, 0, 0));
            wall = Obj("wall", Vector3.Zero, holder);
            wall.AddComponent<BoxCollider>();
            rider = Obj("rider", new Vector3(0, 0, 5), holder);
            rider.AddComponent<RigidBody>().isKinematic = true;
            rider.AddComponent<BoxCollider>();
            s.Stage(holder);
        });
        var phys = kit.Scene.Physics;
        // Drops a ray from y 5 and returns the height of the surface it meets, after checking that
        // the named object is the one hit.
        float Top(float x, float z, string name)
        {
            Assert.True(phys.Raycast(new Vector3(x, 5, z), -Vector3.UnitY, 10f, out var hit), $"{name} at ({x}, {z})");
            Assert.Equal(name, hit.Collider.Owner.Name);
            return 5f - hit.Distance;
        }
        kit.Steps(2);
        kin.GetComponent<RigidBody>().MovePosition(new Vector3(1, 0, 0));
        kit.Steps(6);
        // moved once, then left: it stops where it was sent
        Assert.Equal(new Vector3(1, 0, 0), kin.Transform.Position);
        // After the move the box spans x 0.5 to 1.5, so 1.4 is covered only at the new place, and
        // a hit at 1.6 would mean it drifted on.
        Assert.InRange(Top(1.4f, 0, "kin"), 0.49f, 0.51f);
        Assert.False(phys.Raycast(new Vector3(1.6f, 5, 0), -Vector3.UnitY, 10f, out _));
        kin.Transform.Position = new Vector3(-1, 0, 0);
        kit.Steps(6);
        Assert.InRange(Top(-1.4f, 0, "kin"), 0.49f, 0.51f);

        // Only the parent moves. The wall has no offset and lands at z 10, while the rider keeps
        // its local 5 and lands at z 15.
        holder.Transform.Position = new Vector3(5, 0, 10);
        kit.Steps(2);
        Assert.InRange(Top(5, 10, "wall"), 0.49f, 0.51f);
        Assert.InRange(Top(5, 15, "rider"), 0.49f, 0.51f);
        Assert.False(phys.Raycast(new Vector3(5, 5, 0), -Vector3.UnitY, 10f, out _));

        // A height of 3 about an unchanged centre lifts the top from 0.5 to 1.5.
        wall.GetComponent<BoxCollider>().size = new Vector3(1, 3, 1);
        kit.Steps(1);
        Assert.InRange(Top(5, 10, "wall"), 1.49f, 1.51f);
    }
}

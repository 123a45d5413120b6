/*
 * Drives a capsule character with Move calls through small box scenes and checks where it ends up,
 * whether it counts as grounded and which events are logged. Each test builds its scene through
 * Level, which lays a floor with its top at y = 0, lets the test stage more objects, adds the
 * player and runs one step. The tests then call Move in a loop, with kit.Steps between moves where
 * the world has to run as well.
 */
using System.Numerics;
using Cinderhold.Engine;
using static Cinderhold.Engine.Tests.Physics.PhysicsKit;

namespace Cinderhold.Engine.Tests.Physics;

public class CharacterControllerTests
{
    /// <summary>
    /// The capsule is 2 high and centred 1 above the transform, so it spans y = 0 to 2 and the
    /// transform's position is at the feet: standing on the floor reads as y near 0.
    /// </summary>
    private static CharacterController Player(PhysicsKit k, Scene s, Vector3 pos)
    {
        var p = Obj("player", pos);
        var cc = p.AddComponent<CharacterController>();
        cc.center = new Vector3(0, 1, 0);
        cc.radius = 0.4f;
        cc.height = 2f;
        k.Record(p);
        s.Stage(p);
        return cc;
    }

    private static void Box(Scene s, string name, Vector3 pos, Vector3 size, bool trigger = false, Quaternion? rot = null)
    {
        var o = Obj(name, pos);
        if (rot is { } r) o.Transform.localRotationValue = r;
        var b = o.AddComponent<BoxCollider>();
        b.size = size;
        b.isTrigger = trigger;
        s.Stage(o);
    }

    private static PhysicsKit Level(out CharacterController cc, Vector3 start, Action<PhysicsKit, Scene> more = null)
    {
        // An out parameter can't be captured by a lambda, so the controller goes through a local.
        // Reading it right after the constructor relies on the callback having run by then.
        CharacterController made = null;
        var kit = new PhysicsKit((k, s) =>
        {
            Box(s, "floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            more?.Invoke(k, s);
            made = Player(k, s, start);
        });
        cc = made;
        kit.Steps(1);
        return kit;
    }

    [Fact]
    public void Falls_onto_the_floor_and_is_grounded_there()
    {
        var kit = Level(out var cc, new Vector3(0, 1, 0));
        // Asks for 3 m of descent with only 1 m to the floor, so most of the moves press against
        // it.
        for (int i = 0; i < 30; i++) cc.Move(new Vector3(0, -0.1f, 0));
        Assert.True(cc.isGrounded);
        Assert.InRange(cc.Transform.Position.Y, -0.02f, 0.03f);
        // standing still with no downward motion still counts as grounded
        cc.Move(Vector3.Zero);
        Assert.True(cc.isGrounded);

        cc.Move(new Vector3(0, 1, 0));
        Assert.False(cc.isGrounded);
    }

    [Fact]
    public void Slides_along_a_wall_instead_of_passing_or_stopping()
    {
        // wall along x at z = 2; the player pushes diagonally into it
        var kit = Level(out var cc, new Vector3(0, 0, 0), (k, s) => Box(s, "wall", new Vector3(0, 1.5f, 2.5f), new Vector3(20, 3, 1)));
        // 60 moves ask for 6 m along both X and Z. Z must end near 2 - 0.4 = 1.6, while X may lose
        // less than 0.5 m to the wall.
        for (int i = 0; i < 60; i++) cc.Move(new Vector3(0.1f, -0.05f, 0.1f));
        var p = cc.Transform.Position;
        Assert.InRange(p.Z, 1.5f, 1.61f);  // radius 0.4 off the wall face at z = 2
        Assert.True(p.X > 5.5f, $"slid along the wall to x = {p.X}");
        Assert.True(cc.isGrounded);
        Assert.True((cc.collisionFlags & CollisionFlags.Sides) != 0);
    }

    [Fact]
    public void Climbs_a_low_step_but_not_a_high_one_or_a_steep_slope()
    {
        var kit = Level(out var cc, new Vector3(0, 0, 0), (k, s) =>
        {
            // The tops are at 0.1 + 0.1 = 0.2 for the step and 0.4 + 0.4 = 0.8 for the ledge; both
            // fronts stand at z = 2.
            Box(s, "step", new Vector3(0, 0.1f, 3), new Vector3(4, 0.2f, 2));
            Box(s, "ledge", new Vector3(10, 0.4f, 3), new Vector3(4, 0.8f, 2));
            // Turned by -60° about X, the ramp rises towards +z and crosses y = 0 near z = 3.
            Box(s, "ramp", new Vector3(-10, 0, 3), new Vector3(4, 0.1f, 8), rot: Quaternion.CreateFromAxisAngle(Vector3.UnitX, -60f * MathF.PI / 180f));
        });
        for (int i = 0; i < 40; i++) { cc.Move(new Vector3(0, -0.05f, 0.1f)); kit.Steps(1); }
        Assert.InRange(cc.Transform.Position.Y, 0.17f, 0.23f);
        Assert.True(cc.Transform.Position.Z > 3f);

        cc.Transform.Position = new Vector3(10, 0, 0);
        kit.Steps(1);
        cc.Move(new Vector3(0, -0.05f, 0));
        for (int i = 0; i < 40; i++) cc.Move(new Vector3(0, -0.05f, 0.1f));
        Assert.True(cc.Transform.Position.Z < 2f, "blocked by the ledge");
        Assert.InRange(cc.Transform.Position.Y, -0.02f, 0.05f);

        cc.Transform.Position = new Vector3(-10, 0, -2);
        kit.Steps(1);
        cc.Move(new Vector3(0, -0.05f, 0));
        // Unhindered, 6 m forward would reach z = 4, where the ramp is about tan 60° = 1.7 high.
        for (int i = 0; i < 60; i++) cc.Move(new Vector3(0, -0.05f, 0.1f));
        Assert.True(cc.Transform.Position.Y < 0.6f, $"does not walk up a 60° slope (y = {cc.Transform.Position.Y})");
    }

    [Fact]
    public void Walking_into_a_trigger_zone_reports_on_both_sides_and_velocity_follows_the_move()
    {
        var kit = Level(out var cc, new Vector3(0, 0, 0), (k, s) =>
        {
            var zone = Obj("zone", new Vector3(0, 1, 5));
            zone.AddComponent<BoxCollider>().isTrigger = true;
            zone.Transform.localScaleValue = new Vector3(2, 2, 2);
            k.Record(zone);
            s.Stage(zone);
        });
        // 30 moves of 0.2 m cover 6 m, past the zone's centre at z = 5. The overlap lasts for
        // several steps, yet each side may log its enter only once.
        for (int i = 0; i < 30; i++)
        {
            cc.Move(new Vector3(0, -0.01f, 0.2f));
            kit.Steps(1);
        }
        Assert.Equal(1, kit.Count("zone:enter:player"));
        Assert.Equal(1, kit.Count("player:enter:zone"));
        Assert.True(cc.Transform.Position.Z > 5.5f, "triggers do not block the character");
        Assert.InRange(cc.velocity.Z, 9.9f, 10.1f); // 0.2 m per 0.02 s frame
    }

    [Fact]
    public void The_capsule_pushes_dynamic_bodies_and_reports_a_contact()
    {
        SceneObject ball = null;
        var kit = Level(out var cc, new Vector3(0, 0, 0), (k, s) =>
        {
            ball = Obj("ball", new Vector3(0, 0.5f, 2));
            ball.AddComponent<RigidBody>();
            ball.AddComponent<SphereCollider>();
            s.Stage(ball);
        });
        // The moves add up to 2 m, so the capsule's front gets no further than z = 2.4; the ball's
        // centre must have gone ahead of it.
        for (int i = 0; i < 40; i++) { cc.Move(new Vector3(0, -0.01f, 0.05f)); kit.Steps(1); }
        Assert.True(ball.Transform.Position.Z > 2.5f, $"pushed to z = {ball.Transform.Position.Z}");
        Assert.Equal(1, kit.Count("player:contact:ball"));
    }
}

/*
 * Checks how scene objects hold and combine position, rotation and scale, and the rotation helpers
 * behind them. Most tests build loose objects with no runtime, write a pose one way and read it
 * back another way through Near. Expected values rest on +z as forward, +y as up and angles in
 * degrees. The last test instead watches the movedAt stamp, which changes only when a write alters
 * the pose.
 */
using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by straight distance, so Euler angles do not wrap here: 359.99 read back for an
    /// expected 0 fails. Tests on angles pass a tolerance of 0.01 because they compare degrees.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
    }

    [Theory]
    // pitch, yaw, roll -> where forward (+z) points
    [InlineData(0, 90, 0, 1, 0, 0)]      // positive yaw turns forward toward +x
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(90, 0, 0, 0, -1, 0)]     // positive pitch looks down
    [InlineData(0, 0, 90, 0, 0, 1)]      // roll leaves forward alone
    public void Euler_axes(float p, float y, float r, float fx, float fy, float fz)
    {
        var o = new SceneObject();
        o.Transform.LocalEulerAngles = new Vector3(p, y, r);
        Near(new Vector3(fx, fy, fz), o.Transform.Forward);
    }

    [Fact]
    public void Roll_is_applied_first_then_pitch_then_yaw()
    {
        // roll 90 then yaw 90: right (+x) rolls to +y and stays up under the yaw
        var q = Rotations.Euler(0, 90, 90);
        // In the opposite order the yaw would take +x to -z and the roll would leave it there, so
        // this result pins roll before yaw.
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, q));
        // pitch 90 then yaw 90: up (+y) pitches to +z, then yaws to +x
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitY, Rotations.Euler(90, 90, 0)));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(0, 270, 0)]
    [InlineData(350, 45, 5)]
    [InlineData(0, 0, 0)]
    public void Euler_read_back_is_in_0_to_360(float p, float y, float r)
    {
        var e = Rotations.ToEuler(Rotations.Euler(p, y, r));
        Near(new Vector3(p, y, r), e, 1e-2f);
    }

    [Fact]
    public void Negative_angles_read_back_wrapped()
    {
        Near(new Vector3(0, 270, 0), Rotations.ToEuler(Rotations.Euler(0, -90, 0)), 1e-2f);
    }

    [Fact]
    public void Child_world_position_and_rotation_follow_the_parent()
    {
        var parent = new SceneObject("p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c");
        parent.AddChild(child);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // The local offset is scaled, then turned, then moved: (0,0,1) becomes (0,0,2), then
        // (2,0,0), then (12,0,0).
        Near(new Vector3(12, 0, 0), child.Transform.Position);  // forward of the parent is +x, scaled by 2
        Near(Vector3.UnitX, child.Transform.Forward);
        // Writing a world position solves for the local one: (10,4,0) less the parent's (10,0,0)
        // is (0,4,0), which the yaw leaves alone and the scale of 2 halves.
        child.Transform.Position = new Vector3(10, 4, 0);
        Near(new Vector3(0, 2, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_when_asked()
    {
        var a = new SceneObject("a");
        a.Transform.LocalPosition = new Vector3(1, 2, 3);
        a.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        var b = new SceneObject("b");
        b.Transform.LocalPosition = new Vector3(5, 0, 0);
        a.AddChild(b);
        var world = b.Transform.Position;
        b.SetParent(null, keepWorld: true);
        Near(world, b.Transform.Position);
        a.AddChild(b);
        // Sets the local offset again, since the detach above rewrote it to hold the world
        // position.
        b.Transform.LocalPosition = new Vector3(5, 0, 0);
        // Without keepWorld the local numbers stay as they are and, with no parent left, become
        // the world position.
        b.SetParent(null, keepWorld: false);
        Near(new Vector3(5, 0, 0), b.Transform.Position);
    }

    [Fact]
    public void Translate_in_own_axes()
    {
        var o = new SceneObject();
        o.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        // With no space given the offset is in the object's own axes, so 2 forward at yaw 90 is 2
        // along +x.
        o.Transform.Translate(new Vector3(0, 0, 2));
        Near(new Vector3(2, 0, 0), o.Transform.Position);
        o.Transform.Translate(new Vector3(0, 0, 1), Space.World);
        Near(new Vector3(2, 0, 1), o.Transform.Position);
    }

    [Theory]
    [InlineData(1, 0, 0, 0, 90, 0)]
    [InlineData(0, 0, -1, 0, 180, 0)]
    [InlineData(0, -1, 1, 45, 0, 0)]
    public void Look_rotation(float x, float y, float z, float p, float yaw, float r)
    {
        // The direction need not have unit length: (0,-1,1) is about 1.41 long and still gives a
        // 45 degree downward pitch.
        var q = Rotations.LookRotation(new Vector3(x, y, z));
        Near(Vector3.Normalize(new Vector3(x, y, z)), Vector3.Transform(Vector3.UnitZ, q));
        Near(new Vector3(p, yaw, r), Rotations.ToEuler(q), 1e-2f);
    }

    [Fact]
    public void Slerp_clamps_its_fraction()
    {
        var a = Quaternion.Identity;
        var b = Rotations.Euler(0, 90, 0);
        Near(new Vector3(0, 45, 0), Rotations.ToEuler(Rotations.Slerp(a, b, 0.5f)), 1e-2f);
        // Unclamped, a fraction of 3 would give yaw 270, which is 180 degrees away from b.
        Assert.True(Rotations.Angle(b, Rotations.Slerp(a, b, 3f)) < 0.01f);
        Assert.True(Rotations.Angle(a, Rotations.Slerp(a, b, -1f)) < 0.01f);
    }

    [Fact]
    public void Writing_the_pose_an_object_holds_marks_no_move_and_a_different_one_does()
    {
        var parent = new SceneObject();
        parent.Transform.Position = new Vector3(3f, 1f, -2f);
        parent.Transform.EulerAngles = new Vector3(0f, 37f, 0f);
        var o = new SceneObject();
        o.SetParent(parent);
        o.Transform.Position = new Vector3(40f, 40f, 40f);
        o.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.1f, 0f);
        o.Transform.LocalScale = new Vector3(2f);
        long at = o.movedAt;

        // The parent is offset and turned, so this world position goes through its transform, and
        // rounding on the way must not count as a move.
        o.Transform.Position = new Vector3(40f, 40f, 40f);
        o.Transform.LocalPosition = o.Transform.LocalPosition;
        o.Transform.LocalRotation = o.Transform.LocalRotation;
        o.Transform.LocalScale = new Vector3(2f);
        Assert.Equal(at, o.movedAt);

        o.Transform.LocalScale = new Vector3(2f, 2f, 2.001f);
        Assert.True(o.movedAt > at);
        // Takes a new baseline so that the next write has to raise the stamp by itself.
        at = o.movedAt;
        o.Transform.LocalRotation = Quaternion.Identity;
        Assert.True(o.movedAt > at);
        at = o.movedAt;
        o.Transform.Position = new Vector3(40f, 40f, 40.01f);
        Assert.True(o.movedAt > at);
    }
}

using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game.Tests.Player;

public class CameraRigTests : PlayerTestBase
{
    private const int WallLayer = 8;

    private Transform Shoulder => Host.Find("shoulder").Transform;
    private Transform SidePivot => Host.Find("sidepivot").Transform;

    [Fact]
    public void The_camera_sits_at_the_free_distance_or_just_at_a_wall_behind()
    {
        PlayStill();
        Step();
        var fix = Host.Get<camerafix>("shoulder");
        Assert.Equal(-fix.maxDistanceToCamera, ThirdCamera.Transform.LocalPosition.Z);
        Assert.Equal("-" + NumberFormat.General(fix.maxDistanceToCamera), fix.distanceFromTargetstr);

        // a wall whose face is 2 units behind the shoulder
        var back = -Rig.Forward;
        AddBox("testwall", Shoulder.Position + back * 2.25f, new Vector3(6, 6, 0.5f), WallLayer);
        Step();
        Assert.Equal(-2f, ThirdCamera.Transform.LocalPosition.Z, 4);
        Assert.Equal("-2", fix.distanceFromTargetstr);

        // not on the wall layer: ignored
        Host.Scene.Destroy(Host.Find("testwall"));
        AddBox("crate", Shoulder.Position + back * 1.25f, new Vector3(6, 6, 0.5f), 0);
        Step(2);
        Assert.Equal(-fix.maxDistanceToCamera, ThirdCamera.Transform.LocalPosition.Z);
    }

    [Fact]
    public void The_shoulder_offset_is_forced_unless_both_side_volumes_are_occupied()
    {
        PlayStill();
        // the side volumes count any collider, room volumes included: keep only the test's walls
        var rig = Host.Find("camerarig");
        foreach (var c in Host.All<Collider>())
            if (c.isTrigger && c.Owner.GetComponentInParent<scripts2>() == null && !IsUnder(c.Owner, rig)
                && c.Owner.GetComponentInParent<CharacterController>() == null)
                c.enabled = false;
        Step();
        Assert.Equal(0.74f, Shoulder.LocalPosition.X, 4);

        // a wall on the right whose face is 0.5 from the head: both volumes are inside it and the
        // side pull-in puts the shoulder at the wall
        var right = Rig.Right;
        var wall = AddBox("rightwall", SidePivot.Position + right * 1.0f, new Vector3(1f, 4, 6), WallLayer);
        wall.Transform.Rotation = Rig.Rotation;
        Step(3);
        var v1 = Host.Get<scripts2>("sidevolume1");
        var v2 = Host.Get<scripts2>("sidevolume2");
        Assert.True(v1.one1);
        Assert.True(v2.two2);
        Assert.Equal(0.5f, Shoulder.LocalPosition.X, 4);

        // only the far volume occupied: forced again (the wall is moved off: a destroyed collider
        // would leave without an exit)
        wall.Transform.Position += new Vector3(0, 50, 0);
        AddBox("post", SidePivot.Position + right * 0.85f, new Vector3(0.1f, 4, 0.1f));
        Step(3);
        Assert.False(v1.one1);
        Assert.True(v2.two2);
        Assert.Equal(0.74f, Shoulder.LocalPosition.X, 4);
    }

    [Fact]
    public void The_rig_follows_the_player()
    {
        PlayStill();
        Host.Move("Player", new Vector3(10, 4, 100));
        Step();
        Assert.Equal(PlayerBody.Position, Rig.Position);
        Assert.InRange(Vector3.Distance(new Vector3(10, 4, 100), Rig.Position), 0f, 0.01f);
    }

    private static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (; o != null; o = o.Parent) if (o == root) return true;
        return false;
    }
}

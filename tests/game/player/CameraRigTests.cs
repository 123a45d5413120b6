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
    public void In_the_play_scene_the_shoulder_offset_is_forced_in_the_open_and_yields_to_a_wall_close_on_the_right()
    {
        PlayStill();
        var v1 = Host.Get<scripts2>("sidevolume1");
        var v2 = Host.Get<scripts2>("sidevolume2");
        Look.posX = 0f;   // facing north: the right is +x

        // the middle of the yard: nothing beside the head, the offset is forced on every frame
        Host.Move("Player", new Vector3(12.5f, 4f, 108f));
        Step(3);
        for (int i = 0; i < 40; i++)
        {
            Step();
            Assert.False(v1.one1);
            Assert.False(v2.two2);
            Assert.Equal(0.7399998f, Shoulder.LocalPosition.X);
        }

        // beside the east wall (inner face at x 19.75), its face 0.4 from the head: both volumes
        // lie in the wall, and the side pull-in keeps the shoulder at the wall
        Host.Move("Player", new Vector3(19.35f, 4f, 108f));
        Step(3);
        for (int i = 0; i < 40; i++)
        {
            Step();
            Assert.True(v1.one1);
            Assert.True(v2.two2);
            Assert.Equal(0.4f, Shoulder.LocalPosition.X, 2);
        }

        // a pace to the left only the far volume is in the wall: forced again
        Host.Move("Player", new Vector3(19.05f, 4f, 108f));
        Step(3);
        for (int i = 0; i < 40; i++)
        {
            Step();
            Assert.False(v1.one1);
            Assert.True(v2.two2);
        }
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
}

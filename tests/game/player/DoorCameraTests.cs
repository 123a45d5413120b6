using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game.Tests.Player;

/// <summary>The third-person camera and the south door: a locked door stops the camera as a wall does.</summary>
public class DoorCameraTests : PlayerTestBase
{
    private const float DoorZ = 88f, DoorHalfThickness = 0.15f;

    [Fact]
    public void Facing_away_from_the_locked_door_the_camera_stays_on_the_players_side_and_once_bought_goes_through()
    {
        PlayStill();
        Host.Get<money>("GameManager").score = 5000f;
        // just north of the door's gap, facing north: the camera's place at its full distance lies beyond the door
        Host.Move("Player", new Vector3(11.9f, 4f, 89.0f));
        Look.posX = 0f;
        Step(3);
        Assert.True(Host.Find("lockedcollision").ActiveInHierarchy);
        for (int i = 0; i < 60; i++)
        {
            Step();
            Assert.True(ThirdCamera.Transform.Position.Z >= DoorZ + DoorHalfThickness - 1e-3f, // at its face at the nearest, as at a wall
                $"frame {i}: the camera at z {ThirdCamera.Transform.Position.Z} is behind the locked door");
        }

        // bought: the gap is open and the camera takes its full distance through it
        Assert.True(Host.Find("buydoorbtn").ActiveInHierarchy);
        Host.Runtime.Input.Press("K");
        Step();
        Host.Runtime.Input.Release("K");
        Step(3);
        Assert.False(Host.Find("lockedcollision").ActiveInHierarchy);
        var fix = Host.Get<camerafix>("shoulder");
        Assert.Equal(-fix.maxDistanceToCamera, ThirdCamera.Transform.LocalPosition.Z, 3);
    }
}

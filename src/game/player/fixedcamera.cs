using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>Keeps the camera rig on the player and turns the player to the rig's yaw, so the stick walks where the camera looks.</summary>
public class fixedcamera : GameComponent
{
    public SceneObject cameratrans;
    public SceneObject playertrans;
    public SceneObject thirdcamera;
    public float camerayfloat;
    public float playeryfloat;
    public Transform rt;
    public float ar;
    public float xfloat;
    public float yfloat;
    public float zfloat;

    protected override void tick()
    {
        var rig = cameratrans.Transform;
        var player = playertrans.Transform;

        var playerEuler = player.EulerAngles;
        rt.Rotation = Rotations.Euler(playerEuler.X, rig.EulerAngles.Y, playerEuler.Z);

        rig.Position = player.Position;

        playerEuler = player.EulerAngles;
        player.Rotation = Rotations.Euler(playerEuler.X, rig.LocalEulerAngles.Y, playerEuler.Z);
    }
}

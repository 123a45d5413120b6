using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>
/// Turns the turret about the vertical toward the object its range volume last reported while a
/// zombie is in range; puts the head back to its rest pose otherwise.
/// </summary>
public class turretfollowtarget : GameComponent
{
    private static readonly Quaternion RestPose = Rotations.Euler(0f, -90f, 0f);

    [FoundAtRuntime] public SceneObject target;
    public SceneObject turrethead;
    public bool inzone1;

    protected override void tick()
    {
        if (inzone1)
        {
            // a target that is gone leaves the aim where it was
            if (!SceneObject.Alive(target)) return;
            var d = target.Transform.Position - Transform.Position;
            d.Y = 0f;
            if (d == Vector3.Zero) return;
            Transform.Rotation = Rotations.Slerp(Transform.Rotation, Rotations.LookRotation(d), Time.Delta * 200f);
        }
        else if (turrethead != null)
        {
            turrethead.Transform.LocalRotation = RestPose;
        }
    }
}

using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>A highlight cube that spins about the vertical while it is shown.</summary>
public class rotationblue : GameComponent
{
    public float rotatespeed;
    public float ar;

    protected override void tick()
    {
        ar += rotatespeed * Time.Delta;
        var e = Transform.EulerAngles;
        Transform.Rotation = Rotations.Euler(e.X, ar, e.Z);
    }
}

using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>
/// Two cooperating volumes beside the camera: the first one forces the camera's side offset
/// unless both are occupied.
/// </summary>
public class scripts2 : GameComponent
{
    public SceneObject camera;
    public bool one;
    public bool one1;
    public bool two;
    public bool two2;
    public scripts2 scpts;
    public bool mod;

    protected override void tick()
    {
        if (mod && !(one1 && scpts.two2))
        {
            var t = camera.Transform;
            var p = t.LocalPosition;
            t.LocalPosition = new System.Numerics.Vector3(0.7399998f, p.Y, p.Z);
        }
    }

    protected override void volumeStay(Collider other)
    {
        if (one) one1 = true;
        if (two) two2 = true;
    }

    protected override void volumeExit(Collider other)
    {
        if (one) one1 = false;
        if (two) two2 = false;
    }
}

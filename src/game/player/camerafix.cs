using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>Pulls the third-person camera in along the depth axis to the first wall between it and the pivot.</summary>
public class camerafix : GameComponent
{
    public SceneObject camera;
    public float maxDistanceToCamera;
    public int layers;
    public float distanceFromTarget;
    public SceneObject gameobject;
    public SceneObject thirdcam;
    public string distanceFromTargetstr;

    private float textFor;
    private float readBack;

    protected override void tick()
    {
        distanceFromTarget = CameraPull.Distance(this, camera.Transform.Position, -Transform.Forward, maxDistanceToCamera, layers);
        float z = CameraPull.RoundTrip(distanceFromTarget, true, ref textFor, ref distanceFromTargetstr, ref readBack);
        var t = thirdcam.Transform;
        var p = t.LocalPosition;
        t.LocalPosition = new System.Numerics.Vector3(p.X, p.Y, z);
    }
}

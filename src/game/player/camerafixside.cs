using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>Pulls the camera in along the side axis to the first wall between it and the pivot.</summary>
public class camerafixside : GameComponent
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
        distanceFromTarget = CameraPull.Distance(this, camera.Transform.Position, Transform.Right, maxDistanceToCamera, layers);
        float x = CameraPull.RoundTrip(distanceFromTarget, false, ref textFor, ref distanceFromTargetstr, ref readBack);
        var t = thirdcam.Transform;
        var p = t.LocalPosition;
        t.LocalPosition = new System.Numerics.Vector3(x, p.Y, p.Z);
    }
}

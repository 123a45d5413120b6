using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>
/// Shakes a camera: smooth noise offsets it along its right and up axes and changes its field of
/// view, with a strength that fades along <see cref="Curve"/> over <see cref="Duration"/>. On the
/// player's camera every shot of the gun starts the shake again from full strength. The camera is
/// moved in lateTick, after the rig and the wall pull-in have placed it for the frame; with
/// <see cref="DeltaMovement"/> only the change of the offset is applied, so the pull-in's own
/// writes are kept and the offset is taken back when the shake ends.
/// </summary>
public class CameraEffects : GameComponent
{
    public Vector3 Amount = new(1f, 1f, 0f);
    public float Duration = 1f;
    public float Speed = 10f;
    public Curve Curve = Curve.EaseInOut(0f, 1f, 1f, 0f);
    public bool DeltaMovement = true;
    [FoundAtRuntime] public Camera Camera;
    protected float time;
    protected Vector3 lastPos;
    protected Vector3 nextPos;
    protected float lastFoV;
    protected float nextFoV;
    protected bool destroyAfterPlay;
    public shootingbullet sb;

    /// <summary>Seconds of shake left (0 when still).</summary>
    public float TimeLeft => time;
    /// <summary>The offset applied on the last frame, in the camera's own axes (right, up, 0).</summary>
    public Vector3 Offset => lastPos;

    protected override void created()
    {
        Camera = GetComponent<Camera>();
        Log.Debug("hell");
    }

    protected override void tick()
    {
        // a beat that stands through a pause fires nothing (the gun needs game time to fire), so
        // it must not restart the shake either: the paused view stays where the pause found it
        if (sb != null && sb.shoot && sb.isShooting && Time.Delta > 0f)
        {
            ResetCam();
            time = Duration;
        }
    }

    /// <summary>Starts a shake now, from full strength.</summary>
    public void Shake()
    {
        ResetCam();
        time = Duration;
    }

    /// <summary>
    /// Adds a shake to a camera (the scene's main camera when none is given) that removes itself
    /// when it ends.
    /// </summary>
    public static CameraEffects ShakeOnce(Scene scene, float duration = 1f, float speed = 10f, Vector3? amount = null,
        Camera camera = null, bool deltaMovement = true, Curve curve = null)
    {
        camera ??= Engine.Camera.MainOf(scene);
        if (camera == null) return null;
        var shake = camera.Owner.AddComponent<CameraEffects>();
        shake.Duration = duration;
        shake.Speed = speed;
        if (amount.HasValue) shake.Amount = amount.Value;
        if (curve != null) shake.Curve = curve;
        shake.DeltaMovement = deltaMovement;
        shake.destroyAfterPlay = true;
        shake.ResetCam();
        shake.time = shake.Duration;
        return shake;
    }

    private void ResetCam()
    {
        if (DeltaMovement) Transform.Translate(-lastPos);
        if (Camera != null) Camera.fieldOfView -= lastFoV;
        lastPos = Vector3.Zero;
        nextPos = Vector3.Zero;
        lastFoV = 0f;
        nextFoV = 0f;
    }

    protected override void lateTick()
    {
        if (time <= 0f) return;
        time -= Time.Delta;
        if (time > 0f)
        {
            float s = time * Speed;
            float k = Curve.Evaluate(1f - time / Duration);
            var t = Transform;
            // along the camera's own right and up, written in its own axes as the move is: the
            // world axes' components laid on the own axes would turn the tremble into a push
            // along the view (through a wall behind) whenever the view is not facing north
            nextPos = new Vector3((PerlinNoise.Sample(s, 2f * s) - 0.5f) * Amount.X * k,
                                  (PerlinNoise.Sample(2f * s, s) - 0.5f) * Amount.Y * k, 0f);
            nextFoV = (PerlinNoise.Sample(2f * s, 2f * s) - 0.5f) * Amount.Z * k;
            if (Camera != null) Camera.fieldOfView += nextFoV - lastFoV;
            t.Translate(DeltaMovement ? nextPos - lastPos : nextPos);
            lastPos = nextPos;
            lastFoV = nextFoV;
        }
        else
        {
            ResetCam();
            if (destroyAfterPlay) Scene.RemoveComponent(this);
        }
    }
}

using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Desktop;

/// <summary>Sways a demo zombie and walks it slowly back and forth, so every frame moves transforms.</summary>
public sealed class DemoShamble : GameComponent
{
    public float phase;
    /// <summary>Walk back and forth and sway; off, the zombie stands (only its pose and bar move).</summary>
    public bool wander = true;
    private Vector3 start;
    private bool started;
    private Animator? animator;
    private Slider? health;
    private Transform? bar, camera;

    protected override void tick()
    {
        if (!started)
        {
            start = Transform.LocalPosition; started = true;
            animator = Owner.GetComponent<Animator>();
            health = Owner.GetComponentInChildren<Slider>();
            bar = Owner.FindChild("healthcanvas")?.Transform;
            camera = Find("camera")?.Transform;
        }
        float t = Time.Time + phase;
        animator?.SetBool("walk", true);
        if (health != null) health.value = 0.55f + 0.45f * MathF.Sin(t * 0.7f);
        if (bar != null && camera != null)
        {
            // the bar turns to the camera, flattened, as the game's zombies do
            var d = camera.Position - bar.Position;
            d.Y = 0;
            if (d.LengthSquared() > 1e-6f) bar.Rotation = Rotations.LookRotation(d);
        }
        if (!wander) return;
        Transform.LocalPosition = start + new Vector3(MathF.Sin(t * 0.5f) * 0.6f, 0, MathF.Sin(t * 0.3f) * 1.5f);
        var yaw = Transform.LocalEulerAngles.Y;
        Transform.LocalEulerAngles = new Vector3(MathF.Sin(t * 3f) * 4f, yaw, MathF.Sin(t * 2.1f) * 5f);
    }
}

using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>
/// Flies a bullet along its right axis, kicks an ejected casing upward, and lets a normal bullet
/// resolve its own hit on a zombie's hit volume.
/// </summary>
public class bulletspeed : GameComponent
{
    public const float NormalDamage = 20f;

    public RigidBody rb;
    public float speed;
    public bool bullet;
    public bool bulletdrop;
    public float timer;
    [FoundAtRuntime] public SceneObject zombie;
    public new bool destroyed; // the bullet's own flag, not the destroyed hook
    public bool entered;
    public bool scene1;
    public bool normalbullet;

    // the zombie this bullet spent itself on; until the end of the frame it still flies and
    // overlaps whatever lies behind (several steps in a fast-forwarded frame), and must not hurt it
    [NotCloned] private bothealth spenton;

    /// <summary>The health record of the zombie this normal bullet has hit, or null while it is unspent.</summary>
    internal bothealth SpentOn => spenton;

    protected override void physicsTick()
    {
        float step = Time.Delta;
        if (destroyed) Destroy(Owner);
        if (bullet && rb != null) rb.velocity = Transform.Right * speed * step;
        if (bulletdrop && timer > 0f)
        {
            // the decreased value pushes, so the last step may give one small downward push
            timer -= 100f * step;
            rb?.AddForce(new Vector3(0f, timer * step, 0f));
        }
    }

    protected override void volumeEnter(Collider other)
    {
        if (!normalbullet) return;
        zombie = other.Owner;
        if (!zombie.CompareTag("enemy") || destroyed) return;
        var target = zombie.GetComponent<bullettohp>();
        if (target == null || target.bh == null) return;
        target.bh.health -= NormalDamage;
        target.bh.hit = true;
        destroyed = true;
        spenton = target.bh;
        target.hit = true;
    }
}

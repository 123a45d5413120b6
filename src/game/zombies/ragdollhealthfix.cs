using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>
/// A second hit volume that follows its zombie as a top-level object and has its own damage table.
/// </summary>
[VolumeTags("bullet", "bullet1", "bullet2", "bullet3", "bullet4", "bullet5", "bullet6", "bullet7")]
public class ragdollhealthfix : GameComponent
{
    public float health;
    public bothealth bh;
    public SceneObject zombie;

    protected override void tick()
    {
        // once detached it is no part of the zombie: a zombie removed alive would leave it behind
        if (zombie != null && !zombie.Exists)
        {
            Destroy(Owner);
            return;
        }
        if (zombie != null) Transform.Position = zombie.Transform.Position;
        Owner.SetParent(null);
        if (bh != null && bh.health <= 0f)
        {
            bh.health0 = 0f;
            Destroy(Owner);
        }
    }

    protected override void volumeEnter(Collider other)
    {
        if (bh == null) return;
        var o = other.Owner;
        if (o.CompareTag("bullet"))
        {
            // a normal bullet already spent on another zombie is only passing through
            var flight = o.GetComponent<bulletspeed>();
            if (flight == null || flight.SpentOn == null || flight.SpentOn == bh) bh.health -= bh.bulletdamage;
        }
        if (o.CompareTag("bullet1")) bh.health -= 20f;
        if (o.CompareTag("bullet2")) bh.health -= 35f;
        if (o.CompareTag("bullet3")) bh.health -= 40f;
        if (o.CompareTag("bullet4")) bh.health -= 45f;
        if (o.CompareTag("bullet5")) bh.health -= 50f;
        if (o.CompareTag("bullet6")) bh.health -= 55f;
        if (o.CompareTag("bullet7")) bh.health -= 60f;
    }
}

using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>
/// The zombie's melee volume: a blow for every full second of contact with the player (the
/// contact time carries over between contacts), and the switch to the player at the health machine.
/// </summary>
[VolumeTags("healthmachine", "Player")]
public class damagezombie : GameComponent
{
    public float zombiedamage;
    [FoundAtRuntime] public playerhealth phealth;
    public bool slasherinplayer;
    public float timer;
    public botmovement bmvment;
    public bothealth bh;
    public bool test;
    public float mainspeed;

    protected override void begin()
    {
        phealth = Find("Player")?.GetComponent<playerhealth>();
    }

    protected override void tick()
    {
        bool dead = bh.health <= 0f;
        if (dead)
        {
            // a body never hurts the player: keep the volume far under the ground
            var p = Transform.Position;
            Transform.Position = new Vector3(p.X, -100f, p.Z);
        }

        if (slasherinplayer)
        {
            // the sunk volume's exit comes with the next physics step: on the frame of the death
            // the contact still stands, and a second completed then would be a blow from the body
            if (dead) return;
            timer += Time.Delta;
            if (timer > 1f)
            {
                if (phealth != null) phealth.health -= zombiedamage;
                timer = 0f;
            }
        }
        else if (!test)
        {
            bmvment.botspeed0 = mainspeed;
            test = true;
        }
    }

    protected override void volumeEnter(Collider other)
    {
        var tag = other.Owner.Tag;
        if (tag == "healthmachine") bmvment.enabled = false;
        if (tag == "Player") slasherinplayer = true;
        if (tag == "healthmachine")
        {
            bmvment.zombiefollowplayerorno = 1f;
            bmvment.enabled = true;
        }
    }

    protected override void volumeExit(Collider other)
    {
        if (other.Owner.Tag == "Player")
        {
            slasherinplayer = false;
            test = false;
        }
    }
}

using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>
/// The airdrop spawner on "AirdropSpawner". While the ground is empty of counted zombies (after
/// the first wave) each frame has a 1 in 5 chance of a crate and 1 in 25 of a heal supply, once
/// per empty ground; the wave controller's extra drop puts a crate down every frame for 0.09 s.
/// Drops appear 20 m up over the yard. Nothing happens while the game is paused or sped up.
/// </summary>
public class airdropspawner : GameComponent
{
    public float airdropspeed;
    public float minX;
    public float minZ;
    public SceneObject airdropobj;
    public SceneObject healsupply;
    public bool spawn;
    public bool spawn0;
    public float airdropautospawner;
    public float airdropautospawner0;
    public zombierounds zr;
    public bool antizr;
    public bool antizr0;
    public float timer;
    public bool extradrop;
    public float airdropautospawner00;

    protected override void tick()
    {
        if (Time.TimeScale != 1f)
        {
            // a drop cut off here is over: its time must not shorten the next wave's drop
            extradrop = false;
            timer = 0f;
            return;
        }

        if (airdropautospawner00 == 2f) extradrop = true;
        if (extradrop)
        {
            timer += Time.Delta;
            spawn = true;
            if (timer > 0.09f)
            {
                timer = 0f;
                extradrop = false;
            }
        }

        // a crate for this empty ground (1 in 5 a frame), then a heal supply (1 in 25), each with
        // the draw of the previous frame and a fresh place
        if (EmptyGround(ref antizr, airdropautospawner, 1f)) spawn = true;
        airdropautospawner = Random.Range(0, 4);
        DrawPlace();
        if (spawn)
        {
            Drop(airdropobj);
            spawn = false;
        }

        if (EmptyGround(ref antizr0, airdropautospawner0, 10f)) spawn0 = true;
        airdropautospawner0 = Random.Range(0, 24);
        DrawPlace();
        if (spawn0)
        {
            Drop(healsupply);
            spawn0 = false;
        }
    }

    /// <summary>
    /// Whether the ground, empty of counted zombies after the first wave, earns its drop now: the
    /// last draw hit and the latch was down. Counted zombies lower the latch.
    /// </summary>
    private bool EmptyGround(ref bool latch, float lastDraw, float hit)
    {
        if (zr.zombieinground != 0f)
        {
            latch = false;
            return false;
        }
        if (latch || lastDraw != hit || zr.levels == 1f) return false;
        latch = true;
        return true;
    }

    private void Drop(SceneObject template) =>
        Instantiate(template, new Vector3(minX, 20f, minZ), Transform.Rotation);

    private void DrawPlace()
    {
        minX = Random.Range(7.86f, 16.78f);
        minZ = Random.Range(91.31f, 114.28f);
    }
}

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
            extradrop = false;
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

        bool empty = zr.zombieinground == 0f;
        if (empty && !antizr && airdropautospawner == 1f && zr.levels != 1f)
        {
            spawn = true;
            antizr = true;
        }
        if (!empty) antizr = false;

        airdropautospawner = Random.Range(0, 4);
        DrawPlace();

        if (spawn)
        {
            Instantiate(airdropobj, new Vector3(minX, 20f, minZ), Transform.Rotation);
            spawn = false;
        }

        if (empty && !antizr0 && airdropautospawner0 == 10f && zr.levels != 1f)
        {
            spawn0 = true;
            antizr0 = true;
        }
        if (!empty) antizr0 = false;

        airdropautospawner0 = Random.Range(0, 24);
        DrawPlace();

        if (spawn0)
        {
            Instantiate(healsupply, new Vector3(minX, 20f, minZ), Transform.Rotation);
            spawn0 = false;
        }
    }

    private void DrawPlace()
    {
        minX = Random.Range(7.86f, 16.78f);
        minZ = Random.Range(91.31f, 114.28f);
    }
}

/*
 * Works as a gate and a latch: while zombiespawnfloat is above 0, a tick places three copies of
 * zombieobj and sets build, which blocks the next batch until timer reaches Cooldown. zombierounds
 * rewrites zombiespawnfloat on each of its ticks, so the subtraction here lasts only until then.
 */
using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>Spawns zombies in batches of three, one batch per 9 s of cooldown, while the gate is open.</summary>
public class zombiespawn : GameComponent
{
    public const float Cooldown = 9f;

    public float zombiespawnfloat;
    public SceneObject zombiespawnpoint1;
    public SceneObject zombiespawnpoint2;
    public SceneObject zombiespawnpoint3;
    public SceneObject zombiespawnpoint4;
    public SceneObject zombiespawnpoint5;
    public SceneObject zombiespawnpoint6;
    public SceneObject zombieobj;
    public bool build;
    public float timer;

    protected override void tick()
    {
        if (zombiespawnfloat > 0f)
        {
            if (!build)
            {
                SpawnAt(zombiespawnpoint1);
                SpawnAt(zombiespawnpoint2);
                SpawnAt(zombiespawnpoint3);
                build = true;
                zombiespawnfloat -= 1f;
            }
            timer += Time.Delta;
        }
        else if (build)
        {
            // A closed gate still lets a started cooldown run out, so a gate reopened later can
            // spawn at once.
            timer += Time.Delta;
        }

        if (timer >= Cooldown)
        {
            build = false;
            timer = 0f;
        }
    }

    private void SpawnAt(SceneObject point)
    {
        var t = point.Transform;
        Instantiate(zombieobj, t.Position, t.Rotation);
    }
}

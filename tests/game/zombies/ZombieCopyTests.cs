using System.Collections;
using System.Numerics;
using System.Reflection;
using Cinderhold.Engine;

namespace Cinderhold.Game.Tests.Zombies;

/// <summary>
/// A zombie copied into a field that already holds a horde: the copy is its own (no reference
/// into the template or another zombie), it is in the world where it was put, and destroying it
/// leaves nothing behind in the physics.
/// </summary>
public class ZombieCopyTests : ZombieTestBase
{
    [Fact]
    public void A_zombie_copied_among_2000_is_its_own_is_hit_where_it_stands_and_leaves_no_body()
    {
        Field();
        var horde = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < 2000; i++)
            horde.Add(SpawnZombie(new Vector3(-20f + (i % 40) * 1.5f, 4f, 125f + (i / 40) * 1.5f)));
        Host.Step(2);
        int bodies = Host.Scene.Physics.BodyCount;

        var z = SpawnZombie(Spot);
        Host.Step(2);
        Assert.Equal(bodies + 1, Host.Scene.Physics.BodyCount); // its one solid, the capsule

        int inside = 0;
        foreach (var (where, target) in References(z))
        {
            Assert.True(target.Scene == Host.Scene, $"{where} points into the template ({target.Path})");
            var root = target;
            while (root.Parent != null) root = root.Parent;
            Assert.False(horde.Contains(root), $"{where} points into another zombie ({target.Path})");
            if (root == z) inside++;
        }
        Assert.True(inside >= 20, $"only {inside} references into the copy");

        // its capsule stands where it was put, and its bullet volume takes the hit there
        Assert.True(Host.Scene.Physics.Raycast(Spot + new Vector3(0f, 10f, 0f), -Vector3.UnitY, 20f, out var hit));
        Assert.Same(z, hit.Collider.Owner);
        var bullet = FireAt(z, "bullet").GetComponent<bulletspeed>();
        Assert.True(Host.StepUntil(() => bullet.destroyed, 0.2f));
        Assert.Equal(80f, Health(z).health);
        var shot = bullet.Owner;
        Assert.True(Host.StepUntil(() => !shot.Exists, 0.2f));

        Host.Scene.Destroy(z);
        Host.Step();
        Assert.Equal(bodies, Host.Scene.Physics.BodyCount);
        Assert.False(Host.Scene.Physics.Raycast(Spot + new Vector3(0f, 10f, 0f), -Vector3.UnitY, 20f, out hit) && OnZombie(hit.Collider.Owner));
        // a bullet through where it stood meets no volume of it (nor of any zombie)
        var stray = Host.Scene.Instantiate(Template("bullet"), Spot + new Vector3(0f, 1f, 3f),
            Quaternion.CreateFromYawPitchRoll(MathF.PI / 2f, 0f, 0f)).GetComponent<bulletspeed>();
        Host.StepSeconds(0.2f);
        Assert.False(stray.zombie != null && OnZombie(stray.zombie), $"the bullet met {stray.zombie?.Path}");
    }

    private static bool OnZombie(SceneObject o)
    {
        for (; o != null; o = o.Parent) if (o.GetComponent<zombiesonground>() != null) return true;
        return false;
    }

    /// <summary>Every object a component of the tree refers to, by field, list or array, with where it was found.</summary>
    private static IEnumerable<(string where, SceneObject target)> References(SceneObject tree)
    {
        var comps = new List<GameComponent>();
        tree.GetComponentsInChildren(comps);
        foreach (var c in comps)
            for (var t = c.GetType(); t != null && t != typeof(GameComponent); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var v = f.GetValue(c);
                    var where = $"{c.Owner.Name}.{t.Name}.{f.Name}";
                    if (v is IEnumerable items and not string)
                    {
                        foreach (var item in items)
                            if (Target(item) is { } inList) yield return (where + "[]", inList);
                    }
                    else if (Target(v) is { } one) yield return (where, one);
                }
    }

    private static SceneObject Target(object v) => v switch
    {
        SceneObject o => o,
        GameComponent gc => gc.Owner,
        Transform tr => tr.Owner,
        _ => null,
    };
}

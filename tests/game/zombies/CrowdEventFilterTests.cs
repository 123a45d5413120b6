using System.Globalization;
using System.Numerics;
using System.Text;
using Cinderhold.Engine;

namespace Cinderhold.Game.Tests.Zombies;

/// <summary>
/// The physics world's shortcuts must not change play: a crowd walking on the player plays out
/// the same, frame for frame, with each one on and off. The overlap pass skips pairs whose
/// receivers listen for neither side's tag, as the zombie components declare with [VolumeTags]
/// (a wrong declaration, a hook reacting to a tag it does not name, would show); the body sync
/// moves awake bodies inside their broad phase boxes without Jitter's setters (a missed part of
/// what the setters do would show in the crowd's pushing).
/// </summary>
public class CrowdEventFilterTests : GameTestBase
{
    private static string Run(string shortcut, bool on, out int zombies)
    {
        var host = GameScenes.CreateHeadlessHost(31);
        host.Load(GameScenes.Play);
        if (shortcut == "event filter") host.Scene.Physics.FilterEvents = on;
        else if (shortcut == "closed-form contacts") host.Scene.Physics.ClosedFormContacts = on;
        else host.Scene.Physics.PlaceInPlace = on;
        var player = host.Find("Player").Transform;
        var template = host.Get<zombiespawn>("zombiespawnpoints").zombieobj;
        float ground = host.Find("zombiespawnpoints").Transform.Position.Y;
        for (int i = 0; i < 40; i++)
        {
            var at = player.Position + new Vector3((i % 10 - 4.5f) * 1.2f, 0, 3f + (i / 10) * 1.4f);
            at.Y = ground + 0.02f;
            host.Scene.Instantiate(template, at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        }
        var trace = new StringBuilder();
        for (int f = 0; f < 30; f++)
        {
            host.Step(30);
            trace.Append(Snapshot(host)).Append('\n');
        }
        zombies = host.All<zombiesonground>().Count;
        return trace.ToString();
    }

    private static string Snapshot(HeadlessHost host)
    {
        var sb = new StringBuilder();
        var ph = host.Get<playerhealth>("Player");
        sb.Append(CultureInfo.InvariantCulture, $"player {host.Find("Player").Transform.Position} {ph.health};");
        foreach (var z in host.All<bothealth>())
        {
            var p = z.Owner.Transform.Position;
            sb.Append(CultureInfo.InvariantCulture, $" {p.X:R},{p.Z:R},{z.health:R},{z.Owner.GetComponent<stopzombiefix>()?.incollide}");
        }
        return sb.ToString();
    }

    [Theory]
    [InlineData("event filter")]
    [InlineData("bodies placed in the broad phase")]
    public void A_crowd_walking_on_the_player_plays_the_same_with_the_shortcut_on_and_off(string shortcut)
    {
        string on = Run(shortcut, true, out int zombiesOn);
        string off = Run(shortcut, false, out int zombiesOff);
        Assert.True(zombiesOn >= 40, $"{zombiesOn} zombies");
        Assert.Equal(zombiesOff, zombiesOn);
        var a = on.Split('\n');
        var b = off.Split('\n');
        for (int i = 0; i < a.Length; i++) Assert.True(a[i] == b[i], $"frame {(i + 1) * 30}: {shortcut} on\n{a[i]}\noff\n{b[i]}");
        // the crowd moved
        Assert.NotEqual(a[0], a[^2]);
    }

    /// <summary>
    /// The closed-form capsule contacts give Jitter's own contact to within its float rounding:
    /// the crowd plays the same blows, stops and deaths, every zombie within a millimetre.
    /// </summary>
    [Fact]
    public void A_crowd_walking_on_the_player_plays_the_same_with_closed_form_capsule_contacts()
    {
        var a = Run("closed-form contacts", true, out int zombiesOn).Split('\n');
        var b = Run("closed-form contacts", false, out int zombiesOff).Split('\n');
        Assert.Equal(zombiesOff, zombiesOn);
        for (int i = 0; i < a.Length; i++)
        {
            int cut = a[i].IndexOf(';');
            Assert.Equal(b[i][..Math.Max(cut, 0)], a[i][..Math.Max(cut, 0)]);
            var on = a[i][(cut + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var off = b[i][(cut + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(off.Length, on.Length);
            for (int z = 0; z < on.Length; z++)
            {
                var u = on[z].Split(',');
                var v = off[z].Split(',');
                Assert.True(u[2] == v[2] && u[3] == v[3], $"frame {(i + 1) * 30}, zombie {z}: {on[z]} against {off[z]}");
                float dx = float.Parse(u[0], CultureInfo.InvariantCulture) - float.Parse(v[0], CultureInfo.InvariantCulture);
                float dz = float.Parse(u[1], CultureInfo.InvariantCulture) - float.Parse(v[1], CultureInfo.InvariantCulture);
                Assert.True(dx * dx + dz * dz < 1e-6f, $"frame {(i + 1) * 30}, zombie {z}: {on[z]} against {off[z]}");
            }
        }
        Assert.NotEqual(a[0], a[^2]);
    }
}

using System.Globalization;
using System.Numerics;
using System.Text;
using Cinderhold.Engine;

namespace Cinderhold.Game.Tests.Zombies;

/// <summary>
/// The overlap pass skips pairs whose receivers listen for neither side's tag, as the zombie
/// components declare with [VolumeTags]. If a declaration were wrong (a hook reacting to a tag
/// it does not name), play would differ: a crowd walking on the player must play out the same,
/// frame for frame, with the filter on and off.
/// </summary>
public class CrowdEventFilterTests : GameTestBase
{
    private static string Run(bool filter, out int zombies)
    {
        var host = GameScenes.CreateHeadlessHost(31);
        host.Load(GameScenes.Play);
        host.Scene.Physics.FilterEvents = filter;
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

    [Fact]
    public void A_crowd_walking_on_the_player_plays_the_same_with_the_event_filter_on_and_off()
    {
        string on = Run(filter: true, out int zombiesOn);
        string off = Run(filter: false, out int zombiesOff);
        Assert.True(zombiesOn >= 40, $"{zombiesOn} zombies");
        Assert.Equal(zombiesOff, zombiesOn);
        var a = on.Split('\n');
        var b = off.Split('\n');
        for (int i = 0; i < a.Length; i++) Assert.True(a[i] == b[i], $"frame {(i + 1) * 30}: filtered\n{a[i]}\nunfiltered\n{b[i]}");
        // the crowd moved
        Assert.NotEqual(a[0], a[^2]);
    }
}

using System.Numerics;
using Cinderhold.Engine;
using Cinderhold.Game.Tests.Zombies;

namespace Cinderhold.Game.Tests.Defences;

/// <summary>
/// The play scene with the spawner off, and defences made from the real templates the way the
/// shop makes them: a copy carried in front of the player (a child of the player's body), then
/// detached where it stands and switched on.
/// </summary>
public abstract class DefenceTestBase : ZombieTestBase
{
    /// <summary>Open floor in the yard, north of the inner walls and clear of the speed-up pad.</summary>
    protected static readonly Vector3 Yard = new(10f, 4f, 104f);

    protected SceneObject PlayerObj => Host.Find("Player");
    protected money Wallet => Host.Get<money>("GameManager");
    protected menulastscore Stats => Host.Get<menulastscore>("GameManager");
    protected upgradesmanager Terminal => Host.Get<upgradesmanager>("upgradesensor");

    /// <summary>The play scene with the spawner off, the player parked out of the way, and the start money handed over.</summary>
    protected HeadlessHost Base()
    {
        Field();
        Host.Move("Player", new Vector3(18.5f, 4f, 92f));
        Step(5);
        return Host;
    }

    /// <summary>Walks the player to stand 1.2 m south of a defence, in short moves.</summary>
    protected void WalkUpTo(SceneObject defence)
    {
        var to = defence.Transform.Position + new Vector3(0f, 0f, -1.4f);
        var from = PlayerObj.Transform.Position;
        int n = (int)MathF.Ceiling(Vector3.Distance(from, to) / 0.2f);
        for (int i = 1; i <= n; i++)
        {
            Host.Move("Player", Vector3.Lerp(from, to, i / (float)n));
            Step();
        }
        Step(2);
    }

    /// <summary>A copy of a defence template carried by the player, 1.5 m ahead of the feet.</summary>
    protected SceneObject Carry(string template)
    {
        var player = PlayerObj;
        var at = player.Transform.Position + player.Transform.Forward * 1.5f;
        var copy = Host.Scene.Instantiate(Template(template), at, player.Transform.Rotation);
        copy.SetParent(player);
        return copy;
    }

    /// <summary>What planting does: the copy is let go where it stands and switched on.</summary>
    protected static void Plant(SceneObject copy)
    {
        copy.SetParent(null);
        var gun = copy.GetComponent<shooting>();
        if (gun != null) gun.planted = true;
        var barrier = copy.GetComponent<spikesbarriermanger>();
        if (barrier != null) barrier.planted = true;
    }

    /// <summary>A defence planted at a spot, facing <paramref name="yaw"/> degrees.</summary>
    protected SceneObject Planted(string template, Vector3 at, float yaw = 0f)
    {
        var copy = Carry(template);
        copy.Transform.Position = at;
        copy.Transform.Rotation = Rotations.Euler(0f, yaw, 0f);
        Plant(copy);
        Step();
        return copy;
    }

    /// <summary>A zombie that stands where it is put and does not die of what the test does to it.</summary>
    protected SceneObject StandingZombie(Vector3 at, float health = 100000f)
    {
        var z = SpawnZombie(at);
        Step();
        Health(z).health = health;
        return z;
    }

    /// <summary>The frames on which this turret played its shot sound.</summary>
    protected List<long> ShotFrames(SceneObject turret)
    {
        var source = turret.GetComponent<shooting>().ascannon;
        var frames = new List<long>();
        foreach (var p in Host.Audio.History)
            if (ReferenceEquals(p.Source, source) && p.Clip == "cannon") frames.Add(p.Frame);
        return frames;
    }

    /// <summary>Presses an on-screen element where it is drawn, as a mouse would, and lets go a frame later.</summary>
    protected void Tap(string element)
    {
        var at = UiSystem.ScreenRectOf(Host.Find(element)).Center;
        Host.Runtime.Input.MousePosition = at;
        Host.PointerDown(Mouse, at);
        Step();
        Host.PointerUp(Mouse, at);
        Step();
    }

    private const int Mouse = -1;

}

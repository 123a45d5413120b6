using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game.Tests.Zombies;

/// <summary>
/// Puts real zombies and bullets from the scene's templates into the play scene, away from the
/// spawner (which is switched off) and from the base.
/// </summary>
public abstract class ZombieTestBase : GameTestBase
{
    /// <summary>An open spot on the field, south-west of the base.</summary>
    protected static readonly Vector3 Spot = new(-20f, 4f, 70f);

    protected zombierounds Rounds => Host.Get<zombierounds>("zombiespawnpoints");

    /// <summary>Frames of 0.02 s, the physics step, so each frame runs one step.</summary>
    protected void Step(int frames = 1) => Host.Step(frames, 0.02f);

    /// <summary>Runs frames while a condition holds on every one of them; false at the first frame it does not.</summary>
    protected bool HoldsFor(int frames, Func<bool> condition)
    {
        for (int i = 0; i < frames; i++)
        {
            Step();
            if (!condition()) return false;
        }
        return true;
    }

    /// <summary>The play scene with the spawner off; zombies come only from <see cref="SpawnZombie"/>.</summary>
    protected HeadlessHost Field(int seed = 12345, RandomSource random = null)
    {
        templates.Clear();
        Host = GameScenes.CreateHeadlessHost(seed);
        if (random != null) Host.Runtime.Random = random;
        Host.Load(GameScenes.Play);
        Host.Get<zombiespawn>("zombiespawnpoints").enabled = false;
        return Host;
    }

    private readonly Dictionary<string, SceneObject> templates = new();

    /// <summary>A template of the scenes folder, built once per test, as the game's spawners hold them.</summary>
    protected SceneObject Template(string name)
    {
        if (templates.TryGetValue(name, out var t)) return t;
        var catalog = (YamlSceneCatalog)Host.Runtime.Scenes;
        var faults = new List<string>();
        t = catalog.LoadTemplate(name, faults);
        return templates[name] = t;
    }

    /// <summary>
    /// A zombie facing north (+z) at <paramref name="at"/>; it stands where it is put unless
    /// <paramref name="walking"/> lets its steering take it toward the player or the door.
    /// </summary>
    protected SceneObject SpawnZombie(Vector3 at, bool walking = false)
    {
        var z = Host.Scene.Instantiate(Template("zombie"), at, Quaternion.Identity);
        if (!walking) z.GetComponent<botmovement>().enabled = false;
        return z;
    }

    protected SceneObject SpawnZombie() => SpawnZombie(Spot);

    /// <summary>
    /// A bullet template placed <paramref name="distance"/> m north of the zombie at
    /// <paramref name="height"/>, its right axis (its flight axis) pointing south at the zombie.
    /// </summary>
    protected SceneObject FireAt(SceneObject zombie, string bulletTemplate, float height = 1.0f, float distance = 3f)
    {
        var at = zombie.Transform.Position + new Vector3(0f, height, distance);
        // yaw 90°: right (+x) turns to −z
        var rot = Quaternion.CreateFromYawPitchRoll(MathF.PI / 2f, 0f, 0f);
        return Host.Scene.Instantiate(Template(bulletTemplate), at, rot);
    }

    /// <summary>A bullet template that does not fly, put where it overlaps at once.</summary>
    protected SceneObject PlaceStill(string bulletTemplate, Vector3 at)
    {
        var b = Host.Scene.Instantiate(Template(bulletTemplate), at, Quaternion.Identity);
        b.GetComponent<bulletspeed>().bullet = false;
        return b;
    }

    /// <summary>A static trigger volume with a tag, the kind of thing the scene puts in zombies' way.</summary>
    protected SceneObject Volume(string tag, Vector3 at, Vector3 size, bool withBody = false)
    {
        var o = new SceneObject(tag + "volume") { Tag = tag };
        o.Transform.Position = at;
        if (withBody) o.AddComponent(new RigidBody { isKinematic = true, useGravity = false });
        o.AddComponent(new BoxCollider { isTrigger = true, size = size });
        Host.Scene.AddRootObject(o);
        return o;
    }

    protected static bothealth Health(SceneObject zombie) => zombie.GetComponent<bothealth>();

    protected static Vector3 BodyCentre(SceneObject zombie) => zombie.Transform.Position + new Vector3(0f, 1.0f, 0f);
    protected static Vector3 HeadCentre(SceneObject zombie) => zombie.Transform.Position + new Vector3(0f, 1.68f, 0.06f);

    /// <summary>A finger put on the aim stick at a point and dragged to another: the condition must hold for 30 frames; then it lets go.</summary>
    protected void HoldAimStick(Vector2 at, Vector2 to, Func<Joystick, bool> holds, string message)
    {
        var aim = Host.Get<Joystick>("aimjoystick");
        Host.PointerDown(7, at);
        Host.PointerMove(7, to);
        Assert.True(HoldsFor(30, () => holds(aim)), message);
        Host.PointerUp(7, at);
        Step(2);
    }

    /// <summary>A finger held on the fire button fires for 30 frames; then it lets go.</summary>
    protected void AssertFireButtonFires(string message)
    {
        var trigger = Host.Get<shootbtn>("firetrigger");
        var at = UiSystem.ScreenRectOf(Host.Find("shootbutton")).Center;
        Host.PointerDown(8, at);
        Assert.True(HoldsFor(30, () => trigger.shootingkey), message);
        Host.PointerUp(8, at);
        Step(2);
    }
}

using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>
/// A zombie's health record: takes the wave's health at its first frame, shows the bar while the
/// zombie is hurt, and at 0 or less turns the zombie into a body that lies until the cart takes it.
/// </summary>
[VolumeTags("desactivecube")]
public class bothealth : GameComponent
{
    /// <summary>Where the front part stands, in its parent's space, while the zombie is in the base.</summary>
    public static readonly Vector3 CubeInside = new(4.331182f, -3.517552f, -1.70121f);
    /// <summary>Where the front part is parked while the zombie is outside or dead.</summary>
    public static readonly Vector3 CubeParked = new(40f, 40f, 40f);

    public float health;
    public float health0;
    public Animator anim;
    public botmovement bmove;
    public RigidBody rb;
    public CapsuleCollider ccollider;
    public float bulletdamage;
    public SceneObject catcherdetector;
    public float timer1;
    public bool timerbool;
    [FoundAtRuntime] public zombierounds zrounds;
    public bool zombieohealthbool;
    public SceneObject turretdetector;
    public SceneObject spikesbarrierdetector;
    public SceneObject flamethrower;
    public SceneObject brain;
    public float randome;
    public bool stoprange;
    public SceneObject flasher;
    public bool mlsbool;
    [FoundAtRuntime] public menulastscore mlscore;
    public SceneObject cube;
    public NavAgent nav;
    public SceneObject capsule1;
    public bool outside;
    // the move clock when the cube was last parked by a stay (a copy starts unparked)
    [NotCloned] private long parkedAt = -1;
    public SceneObject bulletdetector;
    public SceneObject gunmesh;
    public Slider sld;
    public SceneObject sliderhealth;
    public float maxhealth;
    public bool hit;
    public float timer00;
    public bool spikeshit;
    [FoundAtRuntime] public tutomanager tm;
    public AudioSource asource;

    protected override void begin()
    {
        zrounds = Find("zombiespawnpoints")?.GetComponent<zombierounds>();
        mlscore = Find("GameManager")?.GetComponent<menulastscore>();
        maxhealth = health;
        tm = Find("tutorial")?.GetComponent<tutomanager>();
    }

    protected override void tick()
    {
        float dt = Time.Delta;

        // The window runs from the first hit: later hits inside it do not lengthen it.
        if (hit || spikeshit)
        {
            SetActive(sliderhealth, true);
            timer00 += dt;
            if (timer00 > 2f)
            {
                timer00 = 0f;
                hit = false;
                if (!spikeshit) SetActive(sliderhealth, false);
            }
        }
        else
        {
            SetActive(sliderhealth, false);
        }

        if (sld != null) sld.value = health / maxhealth;

        if (!outside && SceneObject.Alive(cube)) cube.Transform.LocalPosition = CubeInside;

        if (!zombieohealthbool)
        {
            // without a wave controller the template's health stands
            if (zrounds != null) health = zrounds.zombiehp;
            zombieohealthbool = true;
        }

        if (timerbool) timer1 += dt;

        // 0, 1 or 2; the draw of the last living frame decides the brain
        if (!stoprange) randome = Random.Range(0, 2);

        if (health > 0f) return;

        asource?.Stop();
        SetActive(sliderhealth, false);

        if (!mlsbool)
        {
            if (mlscore != null) mlscore.killedzombies += 1f;
            mlsbool = true;
            if (tm != null) tm.zombiesalive -= 1f;
        }

        if (nav != null) nav.enabled = false;
        anim?.SetBool("death", true);
        if (bmove != null) bmove.enabled = false;
        if (ccollider != null) ccollider.enabled = false;
        if (rb != null) rb.isKinematic = true;
        SetActive(catcherdetector, true);
        timerbool = true;

        if (SceneObject.Alive(turretdetector))
        {
            var td = turretdetector.Transform;
            td.Position = td.Up * 20f * dt;
        }
        if (SceneObject.Alive(spikesbarrierdetector))
        {
            var sd = spikesbarrierdetector.Transform;
            var p = sd.Position;
            sd.Position = new Vector3(p.X, p.Y + dt * 20000f, p.Z);
        }

        if (SceneObject.Alive(cube)) cube.Transform.Position = CubeParked;

        if (randome == 1f && SceneObject.Alive(brain))
        {
            brain.SetParent(null);
            brain.SetActive(true);
        }

        stoprange = true;

        Destroy(capsule1);
        Destroy(bulletdetector);
        Destroy(gunmesh);
    }

    protected override void volumeStay(Collider other)
    {
        if (!other.Owner.CompareTag("desactivecube")) return;
        outside = true;
        ParkCube();
        if (bmove != null) bmove.collidedzombie = false;
    }

    /// <summary>
    /// Puts the cube at its parked world position. Each of the zombie's parts inside the cube
    /// reports a stay every step, so after the first of them the cube is usually parked already:
    /// while neither it nor the zombie has moved since, working the position out again would
    /// only write the same value.
    /// </summary>
    private void ParkCube()
    {
        if (!SceneObject.Alive(cube)) return;
        var t = cube.Transform;
        if (parkedAt >= 0 && t.UnmovedSince(parkedAt)) return;
        t.Position = CubeParked;
        parkedAt = SceneObject.MoveClock;
    }

    protected override void volumeExit(Collider other)
    {
        if (!other.Owner.CompareTag("desactivecube")) return;
        outside = false;
        // a world position here; the next tick puts the part back as a local one
        if (SceneObject.Alive(cube)) cube.Transform.Position = CubeInside;
    }

    private static void SetActive(SceneObject o, bool value)
    {
        if (SceneObject.Alive(o)) o.SetActive(value);
    }
}

using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>
/// A zombie's steering. The agent only plans (it creeps at 0.1); the body is pushed along the
/// zombie's own forward axis and the zombie is turned to the agent's heading every physics step.
/// A blocked zombie stands, kinematic, and faces its target.
/// </summary>
[VolumeTags("room01", "room02", "room03", "outsideroom")]
public class botmovement : GameComponent
{
    [FoundAtRuntime] public SceneObject playerobj;
    public RigidBody rb;
    public float botspeed;
    public float botspeed0;
    [FoundAtRuntime] public roomsmanager rmanager;
    public float zombieroom;
    public float zombiefollowplayerorno;
    public float ar;
    public bool collidedzombie;
    public NavAgent nav;
    public bool anti1;
    public SceneObject target;
    public SceneObject canvashealth;
    [FoundAtRuntime] public SceneObject targetplayer;
    public AudioSource asourcescream;
    public string acscream;
    public bothealth bh;

    /// <summary>Seconds a walking zombie may push without headway before it plans again from where it stands.</summary>
    public const float PinnedSeconds = 1f;
    private const float Headway = 0.05f;
    private Vector3 pinnedAt;
    private float pinnedFor;

    protected override void begin()
    {
        rmanager = Find("roomsmanager")?.GetComponent<roomsmanager>();
        targetplayer = Find("thirdcameraz (2)");
        asourcescream?.Play();
    }

    protected override void physicsTick()
    {
        float dt = Time.Delta;

        if (bh.health < 1f && asourcescream != null) asourcescream.enabled = false;

        if (canvashealth != null && targetplayer != null)
            TurnToward(canvashealth.Transform, targetplayer.Transform.Position, dt);

        if (zombiefollowplayerorno == 1f && !collidedzombie && playerobj != null)
            nav.destination = playerobj.Transform.Position;
        if (zombiefollowplayerorno == 2f && !collidedzombie && playerobj != null)
            nav.destination = playerobj.Transform.Position;
        if (zombiefollowplayerorno == 0f)
            zombiefollowplayerorno = Random.Range(1, 2);

        nav.updateRotation = false;

        if (collidedzombie)
        {
            nav.speed = 0f;
            rb.isKinematic = true;
            nav.destination = Transform.Position;
            if (playerobj != null) TurnToward(Transform, playerobj.Transform.Position, dt);
            pinnedFor = 0f;
        }
        else
        {
            rb.velocity = Transform.TransformDirection(new Vector3(0f, 0f, ar)) * botspeed0 * dt;
            rb.isKinematic = false;
            nav.speed = 0.1f;
            var v = nav.velocity;
            if (v != Vector3.Zero) Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(v));
            WatchHeadway(v, dt);
        }

        if (zombiefollowplayerorno == 1f)
        {
            var player = Find("Player");
            if (playerobj != player)
            {
                playerobj = player;
                Log.Debug("player");
            }
        }
        if (zombiefollowplayerorno == 2f)
        {
            var door = Find("room4door");
            if (playerobj != door)
            {
                playerobj = door;
                Log.Debug("room4door");
            }
        }
    }

    /// <summary>
    /// The agent only lets go of a path corner once the zombie stands on it. Two zombies bound for
    /// the same corner from either side of a gateway post push into each other on it for good;
    /// a fresh path from where each stands leads past the post instead.
    /// </summary>
    private void WatchHeadway(Vector3 heading, float dt)
    {
        var here = Transform.Position;
        if (heading == Vector3.Zero || Vector3.DistanceSquared(here, pinnedAt) > Headway * Headway)
        {
            pinnedAt = here;
            pinnedFor = 0f;
            return;
        }
        pinnedFor += dt;
        if (pinnedFor < PinnedSeconds) return;
        pinnedFor = 0f;
        var destination = nav.destination;
        nav.ResetPath();
        nav.destination = destination;
    }

    /// <summary>Turns <paramref name="t"/> about the vertical toward a point (factor 200 × step, clamped).</summary>
    private static void TurnToward(Transform t, Vector3 point, float dt)
    {
        var dir = point - t.Position;
        dir.Y = 0f;
        t.Rotation = Rotations.Slerp(t.Rotation, Rotations.LookRotation(dir), 200f * dt);
    }

    protected override void volumeStay(Collider other)
    {
        var tag = other.Owner.Tag;
        if (tag == "room01") zombieroom = 1f;
        if (tag == "room02") zombieroom = 2f;
        if (tag == "room03") zombieroom = 3f;
        if (tag == "outsideroom") zombieroom = 0f;
    }
}

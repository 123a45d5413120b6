using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>
/// A zombie's hit volume: the tag of a bullet that enters says how much health it takes. Plays one
/// hit sound per frame with hits and drives the "hitted" pose.
/// </summary>
[VolumeTags("bullet0", "bullet1", "bullet2", "bullet3", "bullet4", "bullet5", "bullet6", "bullet7")]
public class bullettohp : GameComponent
{
    public bothealth bh;
    public bool hit;
    public Animator anim;
    public bool soundhit;
    public AudioSource asourcehit;
    public float randomis;
    public string achit0;
    public string achit1;
    public string achit2;
    public string achit3;

    /// <summary>Health taken by the tags "bullet0" … "bullet7".</summary>
    public static float DamageOf(string tag) => tag switch
    {
        "bullet0" => 50f,
        "bullet1" => 100f,
        "bullet2" => 150f,
        "bullet3" => 200f,
        "bullet4" => 250f,
        "bullet5" => 300f,
        "bullet6" => 350f,
        "bullet7" => 500f,
        _ => 0f,
    };

    protected override void tick()
    {
        int r = Random.Range(0, 3);
        randomis = r;
        if (r == 3) achit0 = achit3;
        if (r == 2) achit0 = achit2;
        if (r == 1) achit0 = achit1;
        if (soundhit)
        {
            asourcehit?.PlayOneShot(achit0, 1f);
            soundhit = false;
        }
        anim?.SetBool("hitted", hit);
    }

    protected override void volumeEnter(Collider other)
    {
        float damage = DamageOf(other.Owner.Tag);
        if (damage == 0f || bh == null) return;
        bh.health -= damage;
        bh.hit = true;
        soundhit = true;
    }
}

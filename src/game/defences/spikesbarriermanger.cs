using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>
/// A spike barrier: once planted it switches on its planted part, shows the model of its damage
/// level and keeps its own hit points. Nothing in the game acts on the hit points yet; the
/// hit-point table rewrites them every tick at levels 1 to 10.
/// </summary>
public class spikesbarriermanger : GameComponent
{
    public float savedlvl1;
    public float savedlvl2;
    public float savedlvl3;
    public float savedlvl4;
    public bool first;
    public string line1;
    public string line2;
    public string line3;
    public string line4;
    public float barrierhp;
    public float barrierhplvl;
    public float barrierhpregeneration;
    public float barrierhpregenerationlvl;
    public float zombiedamagebarrier;
    public float zombiedamagebarrierlvl;
    public float timer;
    public bool timerbool;
    public bool zombieinbarrier;
    public float barrierlvlfloat;
    public SceneObject barrierlvl1;
    public SceneObject barrierlvl2;
    public SceneObject barrierlvl3;
    public SceneObject barrierlvl4;
    public SceneObject barrierlvl5;
    public SceneObject barrierlvl6;
    public SceneObject barrierlvl7;
    public SceneObject barrierlvl8;
    public SceneObject barrierlvl9;
    public SceneObject barrierlvl10;
    public bool planted;
    public SceneObject spikecantplantobj;

    private static readonly float[] HitPoints = { 1000f, 1100f, 1200f, 1300f, 1400f, 1500f, 1600f, 1700f, 1800f, 2000f };
    private static readonly float[] DamageTaken = { 10f, 9.5f, 9f, 8.5f, 8f, 7.5f, 7f, 6.5f, 6f, 5f };

    // the planted part's overlap helper, switched off for good once the barrier stands
    private cantplantfix cantplant;
    private bool cantplantLooked;

    protected override void tick()
    {
        if (!planted) return;

        if (spikecantplantobj != null)
        {
            if (!cantplantLooked)
            {
                cantplant = spikecantplantobj.GetComponent<cantplantfix>();
                cantplantLooked = true;
            }
            if (cantplant != null) cantplant.enabled = false;
            spikecantplantobj.SetActive(true);
        }

        float dt = Time.Delta;
        if (!zombieinbarrier) barrierhp += barrierhpregeneration * dt;
        if (barrierhpregenerationlvl == 1f) barrierhpregeneration = 10f;
        turretupgrades.Lookup(DamageTaken, zombiedamagebarrierlvl, ref zombiedamagebarrier);
        turretupgrades.Lookup(HitPoints, barrierhplvl, ref barrierhp);

        for (int n = 1; n <= 10; n++)
        {
            if (barrierlvlfloat != n) continue;
            for (int k = 1; k <= 10; k++) Model(k)?.SetActive(k == n);
            break;
        }

        if (zombieinbarrier)
        {
            timer += dt;
            if (timer > 0.5f)
            {
                barrierhp -= zombiedamagebarrier;
                timer = 0f;
            }
        }
        else
        {
            timer = 0f;
        }
    }

    protected override void volumeEnter(Collider other) => timer = 1f;
    protected override void volumeStay(Collider other) => zombieinbarrier = true;
    protected override void volumeExit(Collider other) => zombieinbarrier = false;

    /// <summary>The model of damage level 1…10.</summary>
    public SceneObject Model(int level) => level switch
    {
        1 => barrierlvl1, 2 => barrierlvl2, 3 => barrierlvl3, 4 => barrierlvl4, 5 => barrierlvl5,
        6 => barrierlvl6, 7 => barrierlvl7, 8 => barrierlvl8, 9 => barrierlvl9, _ => barrierlvl10,
    };
}

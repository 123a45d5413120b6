using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>
/// A turret's levels: turns them into the fire interval and magazine and feeds them to its gun
/// every tick, planted or carried; spins the highlight cubes while the terminal is open on it.
/// </summary>
public class turretupgrades : GameComponent
{
    public string line1;
    public string line2;
    public string line3;
    public string line4;
    public float lvlspeedrate;
    public float lvlbulletdamage;
    public float lvldistance;
    public float lvlmaxbullets;
    public bool reloaded;
    public float speedrate;
    public float bulletdamage;
    public float distance;
    public float maxbullets;
    public shooting sting;
    public bool selected;
    public SceneObject cube1;
    public SceneObject cube2;

    // by level 1…10; a level outside keeps the last value
    private static readonly float[] SpeedRates = { 5f, 4.5f, 4f, 3.5f, 3f, 2.5f, 2f, 1.5f, 1f, 0.5f };
    private static readonly float[] Magazines = { 20f, 30f, 40f, 50f, 100f, 140f, 180f, 200f, 220f, 300f };

    protected override void tick()
    {
        if (selected)
        {
            cube1?.SetActive(true);
            cube2?.SetActive(true);
        }
        else
        {
            Rest(cube1);
            Rest(cube2);
        }

        Lookup(Magazines, lvlmaxbullets, ref maxbullets);
        bulletdamage = lvlbulletdamage;
        distance = lvldistance;
        Lookup(SpeedRates, lvlspeedrate, ref speedrate);

        sting.timebetweenbullets = speedrate;
        sting.bulletlvlfloat = bulletdamage;
        sting.cubedetector = distance;
        sting.reload = reloaded;
        if (reloaded) sting.maxbullet = maxbullets;
    }

    private static void Rest(SceneObject cube)
    {
        if (cube == null) return;
        cube.SetActive(false);
        var spin = cube.GetComponent<rotationblue>();
        if (spin != null) spin.ar = 0f;
    }

    /// <summary>The table's value when the level is one of its whole numbers; otherwise unchanged.</summary>
    internal static void Lookup(float[] table, float level, ref float value)
    {
        for (int n = 1; n <= table.Length; n++)
        {
            if (level != n) continue;
            value = table[n - 1];
            return;
        }
    }
}

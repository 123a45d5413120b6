using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>
/// The wave controller on "zombiespawnpoints": counts zombies on the ground, opens and closes the
/// spawner's gate so each wave fills to its cap, and advances the wave once the ground is clear.
/// </summary>
public class zombierounds : GameComponent
{
    public float zombieinground;
    public zombiespawn zspawn;
    public float timebetweenvagues;
    public float vagues;
    public float timer;
    public bool filled;
    public float levels;
    public float zombiemax;
    public float zombiehp;
    public money mney;
    private static float modes;
    public float zombiehpmode2;
    public TextLabel txtzombieinground;
    public airdropspawner adspawner;
    public bool antispawner;

    /// <summary>The chosen game mode (0 until a mode button was pressed). Survives scene loads.</summary>
    public static float Mode => modes;

    private float shownCount = float.NaN;

    public void mode1down()
    {
        modes = 1f;
        LoadScene("SampleScene");
    }

    public void mode2down()
    {
        modes = 2f;
        LoadScene("SampleScene");
    }

    protected override void tick()
    {
        if (zombieinground != shownCount)
        {
            txtzombieinground.text = NumberFormat.General(zombieinground);
            shownCount = zombieinground;
        }

        mney.rounds = levels;

        if (modes == 1f) ApplyModeOneTable();
        if (modes == 2f) zombiehp = zombiehpmode2;

        if (zombieinground >= zombiemax) filled = true;
        if (zombieinground == 0f)
        {
            if (filled)
            {
                levels += 1f;
                filled = false;
                zombiehpmode2 += 50f;
            }
            zspawn.zombiespawnfloat = vagues;
        }
        else
        {
            zspawn.zombiespawnfloat = filled ? 0f : vagues;
        }

        timer += Time.Delta;
        if (timer > timebetweenvagues && zombieinground < 15f) timer = 0f;
    }

    private void ApplyModeOneTable()
    {
        if (levels == 1f) zombiemax = 3f;
        if (levels == 3f) zombiemax = 6f;
        if (levels == 6f) zombiemax = 9f;
        if (levels == 9f) zombiehp = 320f;
        if (levels == 10f && !antispawner) RequestExtraDrop();
        if (levels == 12f) { zombiehp = 320f; antispawner = false; }
        if (levels == 15f) zombiehp = 320f;
        if (levels == 18f) zombiehp = 320f;
        if (levels == 20f && !antispawner) RequestExtraDrop();
        if (levels == 21f) { zombiehp = 320f; antispawner = false; }
        if (levels == 24f) zombiehp = 330f;
        if (levels == 27f) zombiehp = 340f;
        if (levels == 30f && !antispawner) { zombiehp = 350f; RequestExtraDrop(); }
        if (levels == 33f) { zombiehp = 360f; antispawner = false; }
        if (levels == 36f) zombiehp = 370f;
        if (levels == 39f) zombiehp = 380f;
        if (levels == 40f && !antispawner) RequestExtraDrop();
        if (levels == 42f) { zombiehp = 390f; antispawner = false; }
        if (levels == 45f) zombiehp = 400f;
    }

    private void RequestExtraDrop()
    {
        // The airdrop spawner may be absent (a scene without drops); the guard still arms.
        if (adspawner != null) adspawner.extradrop = true;
        antispawner = true;
    }
}

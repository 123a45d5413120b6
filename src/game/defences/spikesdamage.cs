using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>
/// A zombie's side of the spike barriers: entering a barrier model of level N slows the zombie
/// to 20 from the next tick and takes 5 × N health every 0.8 s, the first hit at once. Leaving a
/// barrier model lets the zombie go (every level at once) until it enters a model again; other
/// zombies, bullets and zones passing through the detector change nothing, or a barrier inside a
/// crowd or across a zone's edge would hold no one.
/// </summary>
[VolumeTags("barrierlvl1", "barrierlvl2", "barrierlvl3", "barrierlvl4", "barrierlvl5",
    "barrierlvl6", "barrierlvl7", "barrierlvl8", "barrierlvl9", "barrierlvl10")]
public class spikesdamage : GameComponent
{
    public bothealth bhealth;
    public botmovement bmvm;
    public bool inspikeslvl1;
    public bool inspikeslvl2;
    public bool inspikeslvl3;
    public bool inspikeslvl4;
    public bool inspikeslvl5;
    public bool inspikeslvl6;
    public bool inspikeslvl7;
    public bool inspikeslvl8;
    public bool inspikeslvl9;
    public bool inspikeslvl10;
    public float timer;
    public bool damageit;
    public bool inspikes;
    public float mainspeed;
    public bool spikedamagesound;
    public AudioSource asource;
    public string aclip;

    // The model volumes met since the zombie was last let go, with their levels. An upgrade
    // switches the barrier's old model off, which sends no exit: a zombie standing in it would go
    // on taking the old level's damage on top of the new one's (a level 4 barrier biting for
    // 5 + 10 + 15 + 20). A level's flag stays while any model of that level it met is still on,
    // so raising one of two overlapping barriers keeps the other's bite. Template values (none)
    // are all a copy needs.
    [NotCloned] private HeldModels held;
    [NotCloned] private int heldCount;
    // more models met than are kept: the flags are left as they are
    [NotCloned] private bool heldOverflow;

    private struct HeldModel { public Collider Volume; public int Level; }

    [System.Runtime.CompilerServices.InlineArray(16)]
    private struct HeldModels { private HeldModel first; }

    private static readonly string[] LevelTags =
    {
        "barrierlvl1", "barrierlvl2", "barrierlvl3", "barrierlvl4", "barrierlvl5",
        "barrierlvl6", "barrierlvl7", "barrierlvl8", "barrierlvl9", "barrierlvl10",
    };

    protected override void volumeEnter(Collider other)
    {
        int n = LevelOf(other.Owner.Tag);
        if (n == 0) return;
        Flag(n) = true;
        Hold(other, n);
        timer = 1f;
    }

    protected override void volumeExit(Collider other)
    {
        if (LevelOf(other.Owner.Tag) == 0) return;
        for (int n = 1; n <= 10; n++) Flag(n) = false;
        inspikes = false;
        for (int i = 0; i < heldCount; i++) held[i] = default;
        heldCount = 0;
        heldOverflow = false;
    }

    private void Hold(Collider model, int level)
    {
        for (int i = 0; i < heldCount; i++)
            if (ReferenceEquals(held[i].Volume, model)) return;
        if (heldCount == 16) { heldOverflow = true; return; }
        held[heldCount++] = new HeldModel { Volume = model, Level = level };
    }

    /// <summary>Some model of this level that the zombie met is still switched on.</summary>
    private bool StillIn(int level)
    {
        if (heldOverflow) return true;
        for (int i = 0; i < heldCount; i++)
            if (held[i].Level == level && held[i].Volume.IsLive) return true;
        return false;
    }

    protected override void tick()
    {
        if (spikedamagesound)
        {
            spikedamagesound = false;
            asource?.PlayOneShot(aclip, 1f);
        }

        if (inspikes)
        {
            bmvm.botspeed0 = 20f;
            bhealth.spikeshit = true;
        }
        else
        {
            bmvm.botspeed0 = mainspeed;
            bhealth.spikeshit = false;
        }

        bool any = false;
        for (int n = 1; n <= 10; n++)
        {
            ref bool flag = ref Flag(n);
            if (flag && !StillIn(n)) flag = false;
            any |= flag;
        }
        if (any)
        {
            inspikes = true;
        }
        else if (!inspikes)
        {
            timer = 0f;
            return;
        }

        timer += Time.Delta;
        if (timer <= 0.8f) return;
        for (int n = 1; n <= 10; n++)
        {
            if (!Flag(n)) continue;
            bhealth.health -= 5f * n;
            timer = 0f;
            spikedamagesound = true;
        }
    }

    /// <summary>The barrier level a tag names (1 to 10), or 0 for anything else.</summary>
    private static int LevelOf(string tag) => Array.IndexOf(LevelTags, tag) + 1;

    private ref bool Flag(int level)
    {
        switch (level)
        {
            case 1: return ref inspikeslvl1;
            case 2: return ref inspikeslvl2;
            case 3: return ref inspikeslvl3;
            case 4: return ref inspikeslvl4;
            case 5: return ref inspikeslvl5;
            case 6: return ref inspikeslvl6;
            case 7: return ref inspikeslvl7;
            case 8: return ref inspikeslvl8;
            case 9: return ref inspikeslvl9;
            default: return ref inspikeslvl10;
        }
    }
}

using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>
/// The cannot-plant detector at the carry point: notices planted turrets ("turretobj") and
/// barriers ("spikesobj") under the carried copy and shows the marker over the plant button.
/// </summary>
[VolumeTags("turretobj", "spikesobj")]
public class plantdetector : GameComponent
{
    public buyobjects bo;
    public bool turret;
    public bool spike;
    public bool cantplantturret;
    public bool cantplantspike;
    public SceneObject canplantui;
    public bool scnd;
    public plantdetector second;
    public SceneObject plantbtnobj;

    // Physics steps so far, and the last step in which a planted turret or barrier stayed. A step
    // reports its stays before its exits, so leaving one defence while still over another that
    // overlaps it cleared the mark for a frame, and a tap then planted the copy on the other.
    private long step;
    private long turretStayed = -1;
    private long spikeStayed = -1;

    protected override void physicsTick() => step++;

    protected override void volumeStay(Collider other)
    {
        var o = other.Owner;
        if (InHand(o)) return;
        string tag = o.Tag;
        if (tag == "turretobj" && turret)
        {
            cantplantturret = true;
            turretStayed = step;
        }
        if (tag == "spikesobj" && spike && plantbtnobj.ActiveInHierarchy)
        {
            cantplantspike = true;
            spikeStayed = step;
            Log.Debug("stay0");
        }
    }

    protected override void volumeExit(Collider other)
    {
        var o = other.Owner;
        if (InHand(o)) return;
        string tag = o.Tag;
        // another of the kind still under the detector this step keeps the mark
        if (tag == "turretobj" && turret && turretStayed != step) cantplantturret = false;
        if (tag == "spikesobj" && spike)
        {
            // A barrier left with nothing in hand still clears: otherwise the mark of the one
            // just planted would stay and block every later plant, wherever it is made.
            if (plantbtnobj.ActiveInHierarchy) Log.Debug("exit0");
            if (spikeStayed != step) cantplantspike = false;
        }
    }

    /// <summary>
    /// A copy still at the carry point is not a planted defence, whatever its volumes say (a
    /// defence may keep its tagged volume on while it is carried).
    /// </summary>
    private bool InHand(SceneObject o)
    {
        var a = bo.objectspawnpointturret;
        var b = bo.objectspawnpointspikes;
        for (var p = o.Parent; p != null; p = p.Parent)
            if (p == a || p == b) return true;
        return false;
    }

    protected override void tick()
    {
        if (cantplantspike) canplantui.SetActive(true);
        else if (!cantplantturret) canplantui.SetActive(false);
        else if (bo.handled) canplantui.SetActive(true);
    }
}

using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>
/// The cannot-plant detector at the carry point: notices planted turrets ("turretobj") and
/// barriers ("spikesobj") under the carried copy and shows the marker over the plant button.
/// </summary>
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

    protected override void volumeStay(Collider other)
    {
        string tag = other.Owner.Tag;
        if (tag == "turretobj" && turret) cantplantturret = true;
        if (tag == "spikesobj" && spike && plantbtnobj.ActiveInHierarchy)
        {
            cantplantspike = true;
            Log.Debug("stay0");
        }
    }

    protected override void volumeExit(Collider other)
    {
        string tag = other.Owner.Tag;
        if (tag == "turretobj" && turret) cantplantturret = false;
        if (tag == "spikesobj" && spike && plantbtnobj.ActiveInHierarchy)
        {
            cantplantspike = false;
            Log.Debug("exit0");
        }
    }

    protected override void tick()
    {
        if (cantplantspike) canplantui.SetActive(true);
        else if (!cantplantturret) canplantui.SetActive(false);
        else if (bo.handled) canplantui.SetActive(true);
    }
}

using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>Two flags kept by a turret's volume; nothing reads them.</summary>
public class turretlvl3bullet : GameComponent
{
    public bool reloaded;
    public bool antispam;

    protected override void volumeStay(Collider other) => reloaded = true;

    protected override void volumeExit(Collider other)
    {
        reloaded = false;
        antispam = false;
    }
}

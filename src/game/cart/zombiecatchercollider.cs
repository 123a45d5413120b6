using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>The cart's catching volume: counts every dead zombie body it meets.</summary>
public class zombiecatchercollider : GameComponent
{
    public cartscripts cscript;

    protected override void volumeEnter(Collider other)
    {
        if (other.Owner.Tag == "deadenemy1") cscript.zombiesincart += 1f;
    }
}

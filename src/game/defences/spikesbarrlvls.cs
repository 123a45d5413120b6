using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>A spike barrier's three upgrade levels, copied into its manager every tick.</summary>
public class spikesbarrlvls : GameComponent
{
    public spikesbarriermanger sbm;
    public float barrierhplvl;
    public float barrierdamagelvl;
    public float barrierdefencelvl;

    protected override void tick()
    {
        sbm.barrierhplvl = barrierhplvl;
        sbm.barrierlvlfloat = barrierdamagelvl;
        sbm.zombiedamagebarrierlvl = barrierdefencelvl;
    }
}

using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>A crate's openable part (tag "airdroptag"): hands the open and double requests to its crate.</summary>
public class airdropsphere : GameComponent
{
    public bool isopened;
    public bool doubl;
    public airdropscript ads;

    protected override void tick()
    {
        ads.doubl = doubl;
        ads.isopened = isopened;
    }
}

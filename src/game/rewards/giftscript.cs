using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>The gift machine's inner volume: counts the gift boxes inside it.</summary>
[VolumeTags("gift")]
public class giftscript : GameComponent
{
    public float activegift;
    public TextLabel txt;

    protected override void tick() => txt.SetNumber(activegift);

    protected override void volumeEnter(Collider other)
    {
        if (other.Owner.Tag == "gift") activegift += 1f;
    }

    protected override void volumeExit(Collider other)
    {
        if (other.Owner.Tag == "gift") activegift -= 1f;
    }
}

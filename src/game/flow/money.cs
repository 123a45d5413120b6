using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>The wallet: the player's money for this game, plus its short text form for big amounts.</summary>
public class money : GameComponent
{
    public float score;
    public float zombiekilled;
    public float rounds;
    public string shortscore;

    private float shortFor = float.NaN;

    protected override void tick()
    {
        // The short form only changes with the score; rebuild the text only then.
        if (score == shortFor) return;
        if (score > 99999f && score < 1000000f)
        {
            shortscore = NumberFormat.Zero(score / 1000f) + "k";
            shortFor = score;
        }
        if (score > 999999f)
        {
            shortscore = NumberFormat.Zero(score / 1000000f) + "m";
            shortFor = score;
        }
    }
}

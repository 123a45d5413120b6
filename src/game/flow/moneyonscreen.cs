/*
 * Rewrites each label only when its value has changed, comparing the wallet with copies kept from
 * the last write.
 */
using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>Shows the wallet's money and the wave number.</summary>
public class moneyonscreen : GameComponent
{
    public money mney;
    public TextLabel scoretxt;
    public TextLabel rounds;

    /// <summary>
    /// NaN equals nothing, so the first tick fills the label even for a score of zero.
    /// </summary>
    private float shownScore = float.NaN;
    private string shownShort;
    private float shownRound = float.NaN;

    protected override void tick()
    {
        float score = mney.score;
        if (score <= 99999f)
        {
            if (score != shownScore || shownShort != null)
            {
                scoretxt.text = NumberFormat.Zero(score) + "$";
                shownScore = score;
                // Null marks the full amount as displayed, so any short text the wallet holds
                // later counts as new.
                shownShort = null;
            }
        }
        else if (score > 99999f)
        {
            // the short form may lag a frame behind the score; show whatever the wallet has
            if (!ReferenceEquals(mney.shortscore, shownShort) || float.IsNaN(shownScore) || shownScore <= 99999f)
            {
                // The wallet builds a new string per score change, so comparing references
                // suffices; 150000 reads "150k$".
                scoretxt.text = mney.shortscore + "$";
                shownShort = mney.shortscore;
                shownScore = score;
            }
        }

        if (mney.rounds != shownRound)
        {
            rounds.text = "Rd" + NumberFormat.General(mney.rounds);
            shownRound = mney.rounds;
        }
    }
}

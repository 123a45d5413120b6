using System.Numerics;

namespace Cinderhold.Game.Autoplay;

/// <summary>
/// Upgrades a planted defence: stands beside it, opens the terminal with its use key, presses the
/// first line's plus key that no marker blocks, then closes the menu.
/// </summary>
public sealed class TerminalTask : AutoTask
{
    public const float Reserve = 1500f;
    private readonly List<Vector3> planted;
    private int next, wait, unpaid;
    private float moneyBefore = float.NaN;
    // none of the defences offered the terminal: leave it a while
    private float restUntil;

    public TerminalTask(List<Vector3> plantedSpots) { planted = plantedSpots; }

    public override string Machine => "terminal";
    public override bool Exists(AutoplaySenses s) => s.Has("upgradeusebtn") && s.Has("upgradesmenuframe");

    // (a loaded cart is burned first: the burn is what ends a wave, and the terminal's rounds
    // between its rests kept a last body in the cart for the rest of a game)
    public override float Want(AutoplaySenses s) =>
        s.Defences.Count > 0 && (s.CartLoad == null || s.CartLoad.zombiesincart == 0f) && s.Scene!.Runtime.Clock.Time >= restUntil && s.Alive.Count == 0 && s.Money >= Reserve + ErrandTask.Reserve ? 4.3f : (s.Shows("upgradesmenuframe") && s.Scene!.Runtime.Clock.Time >= restUntil ? 4.3f : 0f);

    public override long State(AutoplaySenses s) =>
        Pack(next, s.Money, (s.Shows("upgradesmenuframe") ? 1 : 0) + (s.Shows("upgradeusebtn") ? 2 : 0));

    public override bool Act(AutoplaySenses s, AutoplayPilot p)
    {
        if (s.Shows("upgradesmenuframe"))
        {
            p.Controls.Move(Vector2.Zero);
            if (!float.IsNaN(moneyBefore) && s.Money < moneyBefore)
            {
                moneyBefore = float.NaN;
                unpaid = 0;
                p.Press("upgradeclosebtn");
                next++;
                return true;
            }
            if (wait++ % 30 != 0) return false;
            // a plus that takes no money after a few presses (its key stopped, the menu left open
            // from elsewhere) counts as nothing to buy
            for (int line = 1; line <= 3 && unpaid < 3; line++)
            {
                if (!s.Pressable($"plusbtnline{line}") || s.Shows($"croisline{line}") || s.Shows($"maxlevelobjline{line}")) continue;
                moneyBefore = s.Money;
                unpaid++;
                p.Press($"plusbtnline{line}");
                return false;
            }
            unpaid = 0;
            // nothing to buy here: close, try the next defence after a while
            p.Press("upgradeclosebtn");
            next++;
            restUntil = s.Scene!.Runtime.Clock.Time + 45f;
            return false;
        }
        if (s.Defences.Count == 0) return false;
        var spot = s.Defences[next % s.Defences.Count];
        // (a use button under another machine's panel, the health machine's by the gateway, takes no press: walk on)
        bool there = p.WalkTo(spot, 0.9f);
        bool pressable = s.Pressable("upgradeusebtn"); // one hit test a frame: presses land next frame
        if (!there && !pressable) return false;
        p.Controls.Move(Vector2.Zero);
        if (pressable && wait++ % 30 == 0) p.Press("upgradeusebtn");
        else if (!pressable && wait++ > 180) { next++; wait = 0; if (next % s.Defences.Count == 0) restUntil = s.Scene!.Runtime.Clock.Time + 60f; }
        return false;
    }
}

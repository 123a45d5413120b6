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
    private int next, wait;
    private float moneyBefore = float.NaN;

    public TerminalTask(List<Vector3> plantedSpots) { planted = plantedSpots; }

    public override string Machine => "terminal";
    public override bool Exists(AutoplaySenses s) => s.Has("upgradeusebtn") && s.Has("upgradesmenuframe");

    public override float Want(AutoplaySenses s) =>
        planted.Count > 0 && s.Alive.Count == 0 && s.Money >= Reserve + ErrandTask.Reserve ? 4.3f : (s.Shows("upgradesmenuframe") ? 4.3f : 0f);

    public override bool Act(AutoplaySenses s, AutoplayPilot p)
    {
        if (s.Shows("upgradesmenuframe"))
        {
            p.Controls.Move(Vector2.Zero);
            if (!float.IsNaN(moneyBefore) && s.Money < moneyBefore)
            {
                moneyBefore = float.NaN;
                p.Press("upgradeclosebtn");
                next++;
                return true;
            }
            if (wait++ % 30 != 0) return false;
            for (int line = 1; line <= 3; line++)
            {
                if (!s.Shows($"plusbtnline{line}") || s.Shows($"croisline{line}") || s.Shows($"maxlevelobjline{line}")) continue;
                moneyBefore = s.Money;
                p.Press($"plusbtnline{line}");
                return false;
            }
            // nothing to buy here: close and try the next defence
            p.Press("upgradeclosebtn");
            next++;
            return false;
        }
        if (planted.Count == 0) return false;
        var spot = planted[next % planted.Count];
        // beside it, a step toward the yard's middle
        var stand = spot + Vector3.Normalize(new Vector3(12.5f - spot.X + 0.01f, 0f, 0f)) * 1.1f;
        if (!p.WalkTo(stand, 0.3f) && !s.Shows("upgradeusebtn")) return false;
        p.Controls.Move(Vector2.Zero);
        if (s.Shows("upgradeusebtn") && wait++ % 30 == 0) p.Press("upgradeusebtn");
        else if (!s.Shows("upgradeusebtn") && wait++ > 180) { next++; wait = 0; }
        return false;
    }
}

using System.Numerics;

namespace Cinderhold.Game.Autoplay;

/// <summary>
/// A walk to a machine's spot and a key press once its button shows and no marker blocks it.
/// The base of the furnace upgrade, the health machine's refill and the shop's purchases.
/// </summary>
public abstract class ErrandTask : AutoTask
{
    /// <summary>Money kept back for the next wave's needs: a refill of the health machine, whose emptying kills the player.</summary>
    public const float Reserve = healthmachine.RefillPrice;
    private int pressWait;

    protected abstract Vector3 Spot { get; }
    protected abstract string Button { get; }
    /// <summary>Markers that block the button (not enough money, full, cannot).</summary>
    protected virtual string[] Blockers => System.Array.Empty<string>();
    protected virtual float Within => 0.5f;

    /// <summary>Worth doing now (enough money, a need).</summary>
    protected abstract bool Worth(AutoplaySenses s);
    /// <summary>After a press: did it take (price paid, level raised)?</summary>
    protected abstract bool Took(AutoplaySenses s);
    protected virtual void BeforePress(AutoplaySenses s) { }
    protected virtual float Priority => 2f;

    public override float Want(AutoplaySenses s) => Worth(s) ? Priority : 0f;
    public override long State(AutoplaySenses s) => Pack(s.Money, s.Shows(Button) ? 1f : 0f);

    public override bool Act(AutoplaySenses s, AutoplayPilot p)
    {
        if (Took(s)) return true;
        bool there = s.Cart != null && s.Cart.sticked ? p.DriveTo(Spot, Within) : p.WalkTo(Spot, Within);
        bool pressable = s.Pressable(Button); // one hit test a frame: presses land next frame
        if (!there && !pressable) return false;
        p.Controls.Move(Vector2.Zero);
        if (!pressable) return false;
        foreach (var b in Blockers) if (s.Shows(b)) return false;
        if (pressWait++ % 30 == 0) { BeforePress(s); p.Press(Button); }
        return false;
    }
}

public sealed class FurnaceUpgradeTask : ErrandTask
{
    private furnaceuprade up;
    private float levelSeen = float.NaN;

    public override string Machine => "furnaceupgrade";
    public override bool Exists(AutoplaySenses s) => (up = s.Named("upgradezone")?.GetComponent<furnaceuprade>()) != null && s.Has("furnaceupgradebtn");
    protected override Vector3 Spot => new(13.6f, 4f, 90.5f);
    protected override string Button => "furnaceupgradebtn";
    protected override string[] Blockers => new[] { "cantupgrade" };
    protected override float Within => 0.6f;
    protected override float Priority => 4.5f;
    protected override bool Worth(AutoplaySenses s) => up != null && s.Alive.Count == 0 && s.Money >= up.moneytopurshace + Reserve;
    protected override void BeforePress(AutoplaySenses s) => levelSeen = up.furnacelvl;
    protected override bool Took(AutoplaySenses s)
    {
        if (float.IsNaN(levelSeen) || up.furnacelvl == levelSeen) return false;
        levelSeen = float.NaN;
        return true;
    }
}

public sealed class HealthRefillTask : ErrandTask
{
    private healthmachine hm;
    private float healthSeen = float.NaN;

    public override string Machine => "healthmachine";
    public override bool Exists(AutoplaySenses s) => (hm = s.Named("healthmachine")?.GetComponent<healthmachine>()) != null && s.Has("refillbtn");
    protected override Vector3 Spot => new(11.6f, 4f, 114.8f);
    protected override string Button => "refillbtn";
    protected override string[] Blockers => new[] { "nomoneyrefill", "machinefullpanel" };
    // refill well before the machine runs dry: its health is the player's life. Three more
    // zombies at it would empty it: then the refill comes before any fight
    protected override float Priority => hm != null && hm.machinehealth <= 30f ? 11f : 7f;
    // (topped up from any dent once the money is plentiful)
    protected override bool Worth(AutoplaySenses s) =>
        hm != null && ((hm.machinehealth <= healthmachine.Full - 20f && s.Money >= healthmachine.RefillPrice) ||
                       (hm.machinehealth < healthmachine.Full && s.Money >= healthmachine.RefillPrice + 3000f && s.Alive.Count == 0));
    protected override void BeforePress(AutoplaySenses s) => healthSeen = hm.machinehealth;
    protected override bool Took(AutoplaySenses s)
    {
        if (float.IsNaN(healthSeen) || hm.machinehealth <= healthSeen) return false;
        healthSeen = float.NaN;
        return true;
    }
}

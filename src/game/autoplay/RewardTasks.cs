using System.Numerics;

namespace Cinderhold.Game.Autoplay;

/// <summary>Buys the door at its spot inside the south wall (the prize panel is claimed by the planner).</summary>
public sealed class DoorTask : ErrandTask
{
    private door1 door;

    public override string Machine => "door";
    public override bool Exists(AutoplaySenses s) => (door = s.Named("doorvolume")?.GetComponent<door1>()) != null && s.Has("buydoorbtn");
    protected override Vector3 Spot => new(11.45f, 4f, 89.3f);
    protected override string Button => "buydoorbtn";
    protected override string[] Blockers => new[] { "cantbuydoor" };
    public const float Price = 1000f;
    // ahead of the terminal's upgrades, which would otherwise spend every coin above their own
    // reserve and leave the door shut for the whole game; a refill's worth stays in the wallet
    protected override float Priority => 4.35f;
    protected override bool Worth(AutoplaySenses s) => door != null && !door.dooropened && s.Alive.Count == 0 && s.Money >= Price + Reserve;
    protected override bool Took(AutoplaySenses s) => door.dooropened;
}

/// <summary>Walks to a landed airdrop and opens it with the panel's open key; the claim is the planner's.</summary>
public sealed class AirdropTask : AutoTask
{
    private int wait;

    public override string Machine => "airdrop";
    public override bool Exists(AutoplaySenses s) => s.Has("airdropopenbtn") && s.Named("AirdropSpawner")?.GetComponent<airdropspawner>() != null;
    public override float Want(AutoplaySenses s) => s.Airdrops.Count > 0 && s.Alive.Count == 0 ? 4.8f : 0f;
    public override long State(AutoplaySenses s) => Pack(s.Airdrops.Count, s.Shows("airdropopenbtn") ? 1f : 0f);

    public override bool Act(AutoplaySenses s, AutoplayPilot p)
    {
        if (!AutoplaySenses.NearestPoint(s.Airdrops, s.PlayerPos, out var at)) return false;
        at.Y = s.PlayerPos.Y;
        bool carting = s.Cart != null && s.Cart.sticked;
        if (!s.Shows("airdropopenbtn"))
        {
            if (carting) p.DriveTo(at, 0.7f); else p.WalkTo(at, 0.7f);
            return false;
        }
        p.Controls.Move(Vector2.Zero);
        if (wait++ % 30 == 0) p.Press("airdropopenbtn");
        return false;
    }
}

/// <summary>
/// The gift machine: picks up brains lying about, drops them as gift boxes at the machine's drop
/// place, raises its two upgrade lines there (they cost nothing), pulls its lever at the lever
/// place once the green light is on, and the planner collects the payout.
/// </summary>
public sealed class GiftTask : AutoTask
{
    // the money-range and reset-time tables end at level 5
    private const float TopLevel = 5f;
    private boxmachine machine;
    private Vector3 dropPlace, leverPlace;
    private int wait, chaseFrames;
    private Engine.SceneObject chasing;

    public override string Machine => "giftmachine";
    public override bool Exists(AutoplaySenses s)
    {
        machine = s.Named("zombiegiftboxes")?.GetComponent<boxmachine>();
        if (machine?.zone == null || machine.gs == null || machine.greenlightcanvas == null || !s.Has("dropgiftbtn") || !s.Has("giftleverbtn")) return false;
        var lever = machine.Owner.FindPath("leverplace");
        if (lever == null) return false;
        dropPlace = machine.zone.Transform.Position;
        leverPlace = lever.Transform.Position;
        return true;
    }

    private bool Holding => machine.giftinpocket > 0f;
    private bool ReadyToPull => machine.gs.activegift > 0f && machine.greenlightcanvas.ActiveSelf && !machine.pulled;
    private bool Upgradable => machine.moneyrangelvl < TopLevel || machine.timeresetlvl < TopLevel;

    public override long State(AutoplaySenses s) =>
        Pack(machine.giftinpocket, s.Brains.Count, machine.gs.activegift, machine.moneyrangelvl + 10f * machine.timeresetlvl, s.Money);

    public override void GiveUp(AutoplaySenses s) => chasing = null;

    // money only: it waits while bodies lie about or ride in the cart (burning them is what ends a
    // wave), unless a pocketful makes the trip worth it; a brain close by is picked up on the way
    public override float Want(AutoplaySenses s)
    {
        if (s.Alive.Count > 0) return 0f;
        bool idle = s.Bodies.Count == 0 && (s.CartLoad == null || s.CartLoad.zombiesincart == 0f);
        if (Holding || ReadyToPull) return idle || machine.giftinpocket >= 3f || machine.gs.activegift >= 3f ? 4.7f : 2.5f;
        if (!AutoplaySenses.NearestPoint(s.Brains, s.PlayerPos, out var b)) return 0f;
        return AutoplaySenses.Flat(b, s.PlayerPos) < 8f ? 3.2f : 2.4f;
    }

    public override bool Act(AutoplaySenses s, AutoplayPilot p)
    {
        bool carting = s.Cart != null && s.Cart.sticked;
        if (!Holding && !ReadyToPull)
        {
            // over the nearest brain; one that is not taken within ten seconds is left alone
            if (!AutoplaySenses.NearestPoint(s.Brains, s.PlayerPos, out var b)) return false;
            var obj = s.BrainObjects[s.Brains.IndexOf(b)];
            if (obj != chasing) { chasing = obj; chaseFrames = 0; }
            if (chaseFrames++ > 600) { s.SkippedBrains.Add(obj); return false; }
            b.Y = s.PlayerPos.Y;
            if (carting) p.DriveTo(b, 0.2f); else p.WalkTo(b, 0.2f);
            return false;
        }
        bool drop = Holding;
        var at = drop ? dropPlace : leverPlace;
        var spot = new Vector3(at.X, s.PlayerPos.Y, at.Z);
        string button = drop ? "dropgiftbtn" : "giftleverbtn";
        bool there = carting ? p.DriveTo(spot, 0.4f) : p.WalkTo(spot, 0.4f);
        if (!there && !s.Shows(button)) return false;
        p.Controls.Move(Vector2.Zero);
        if (wait++ % 20 != 0) return false;
        if (drop && Upgradable && (s.Shows("giftupgradepanel") || s.Shows("giftupgradesbtn")))
        {
            // the upgrade panel opens from the drop button's side; each plus raises its line a level
            if (!s.Shows("giftupgradepanel")) p.Press("giftupgradesbtn");
            else p.Press(machine.moneyrangelvl < TopLevel ? "moneyrangeplusbtn" : "timeresetplusbtn");
            return false;
        }
        if (s.Shows("giftupgradepanel")) { p.Press("giftupgradeclosebtn"); return false; }
        if (s.Shows(button)) p.Press(button);
        return false;
    }
}

/// <summary>
/// A heal supply from the sky is the only thing that gives the player's health back: a hurt player
/// walks into one that has come down (it counts for no machine of the closing line).
/// </summary>
public sealed class HealTask : AutoTask
{
    public override string Machine => "heal";
    public override bool Exists(AutoplaySenses s) => s.Health != null && s.Named("AirdropSpawner") != null;
    public override long State(AutoplaySenses s) => Pack(s.Heals.Count, s.Health.health);

    public override float Want(AutoplaySenses s)
    {
        if (s.Heals.Count == 0 || s.Health.health > 90f) return 0f;
        // badly hurt: before a fight that is not at arm's length
        return s.Health.health <= 60f ? 9.5f : 4.9f;
    }

    public override bool Act(AutoplaySenses s, AutoplayPilot p)
    {
        if (!AutoplaySenses.NearestPoint(s.Heals, s.PlayerPos, out var at)) return false;
        at.Y = s.PlayerPos.Y;
        if (s.Cart != null && s.Cart.sticked) p.DriveTo(at, 0.2f); else p.WalkTo(at, 0.2f);
        return false;
    }
}

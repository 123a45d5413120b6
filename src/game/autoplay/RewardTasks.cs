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
    protected override float Priority => 4.2f;
    protected override bool Worth(AutoplaySenses s) => door != null && !door.dooropened && s.Alive.Count == 0 && s.Money >= 1000f + 2f * Reserve;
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
/// place, pulls its lever and collects the payout (the collect panel is the planner's).
/// </summary>
public sealed class GiftTask : AutoTask
{
    private boxmachine machine;
    private Vector3 dropPlace;
    private int wait, chaseFrames, pulls;
    private float restUntil;
    private Engine.SceneObject chasing;

    public override string Machine => "giftmachine";
    public override bool Exists(AutoplaySenses s)
    {
        machine = s.Named("zombiegiftboxes")?.GetComponent<boxmachine>();
        if (machine?.zone == null || !s.Has("dropgiftbtn") || !s.Has("giftleverbtn")) return false;
        dropPlace = machine.zone.Transform.Position;
        return true;
    }

    public override long State(AutoplaySenses s) =>
        Pack(machine.giftinpocket, s.Brains.Count, pulls, (s.Shows("giftleverbtn") ? 1 : 0) + (s.Shows("dropgiftbtn") ? 2 : 0), s.Money);

    public override void GiveUp(AutoplaySenses s) { chasing = null; pulls = 0; }

    public override float Want(AutoplaySenses s)
    {
        if (s.Alive.Count > 0 || s.Scene!.Runtime.Clock.Time < restUntil) return 0f;
        if (machine.giftinpocket > 0f || s.Shows("giftleverbtn")) return 4.7f;
        return s.Brains.Count > 0 ? 3.5f : 0f;
    }

    public override bool Act(AutoplaySenses s, AutoplayPilot p)
    {
        bool carting = s.Cart != null && s.Cart.sticked;
        if (machine.giftinpocket <= 0f && !s.Shows("giftleverbtn"))
        {
            // over the nearest brain; one that is not taken within ten seconds is left alone
            if (!AutoplaySenses.NearestPoint(s.Brains, s.PlayerPos, out var b)) return false;
            int k = s.Brains.IndexOf(b);
            var obj = s.BrainObjects[k];
            if (obj != chasing) { chasing = obj; chaseFrames = 0; }
            if (chaseFrames++ > 600) { s.SkippedBrains.Add(obj); return false; }
            b.Y = s.PlayerPos.Y;
            if (carting) p.DriveTo(b, 0.2f); else p.WalkTo(b, 0.2f);
            return false;
        }
        var spot = new Vector3(dropPlace.X, s.PlayerPos.Y, dropPlace.Z);
        bool there = carting ? p.DriveTo(spot, 0.5f) : p.WalkTo(spot, 0.5f);
        if (!there && !s.Shows("dropgiftbtn") && !s.Shows("giftleverbtn")) return false;
        p.Controls.Move(Vector2.Zero);
        if (wait++ % 30 != 0) return false;
        if (machine.giftinpocket > 0f && s.Shows("dropgiftbtn")) p.Press("dropgiftbtn");
        else if (s.Shows("giftleverbtn"))
        {
            // the lever pays once its reset timer has run; pulled without a payout, come back later
            if (pulls++ >= 3) { pulls = 0; restUntil = s.Scene!.Runtime.Clock.Time + 30f; return true; }
            p.Press("giftleverbtn");
        }
        return false;
    }
}

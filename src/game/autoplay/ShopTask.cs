using System.Numerics;

namespace Cinderhold.Game.Autoplay;

/// <summary>
/// Buys a turret or a spike barrier at its purchase spot (the GET button's key) and plants it
/// (the PLANT button's key) at the next free place inside the gateway, up to the shop's cap.
/// </summary>
public sealed class ShopTask : AutoTask
{
    public const float Price = buyobjects.Price;
    private readonly bool turret;
    private maxspawner caps;
    private bool carrying;
    private int planted, wait, carryFrames;

    // turrets flank the yard, barriers lie across the zombies' way in; all clear of the health
    // machine's zone, whose panel would cover the plant button there. The copy is carried ahead:
    // the player faces south to plant, so it lands on the yard's side.
    private static readonly Vector3[] TurretSpots = { new(9.5f, 4f, 111.5f), new(15.5f, 4f, 111.5f), new(8.0f, 4f, 107.5f), new(17.0f, 4f, 107.5f), new(10.0f, 4f, 104.0f), new(15.0f, 4f, 104.0f) };
    private static readonly Vector3[] SpikeSpots = { new(12.5f, 4f, 111.5f), new(11.0f, 4f, 111.5f), new(14.0f, 4f, 111.5f), new(12.5f, 4f, 108.5f) };

    private readonly List<Vector3> plantedSpots;

    public ShopTask(bool turret, List<Vector3> plantedSpots) { this.turret = turret; this.plantedSpots = plantedSpots; }

    public override string Machine => turret ? "turret" : "spikes";
    public override bool Exists(AutoplaySenses s) =>
        (caps = s.Named("shopspots")?.GetComponent<maxspawner>()) != null && s.Has(turret ? "turretpurchase" : "spikespurchase") && s.Has("getbtn");

    private Vector3 Shop => turret ? new Vector3(7.9f, 4f, 96.8f) : new Vector3(7.9f, 4f, 92.2f);

    private bool Capped => turret ? caps.maxedturret0 : caps.maxedspike0;

    public override long State(AutoplaySenses s) =>
        Pack(carrying ? 1f : 0f, planted, (s.Shows("getbtn") ? 1 : 0) + (s.Shows("plantbtn") ? 2 : 0), s.Money);

    public override float Want(AutoplaySenses s)
    {
        if (carrying) return 5f;
        if (Capped || s.Alive.Count > 0) return 0f;
        // a turret first, then barriers, each when the money is there beyond a refill
        float need = Price + ErrandTask.Reserve + (turret ? 0f : 1000f);
        return s.Money >= need ? (turret ? 4.6f : 4.4f) : 0f;
    }

    public override bool Act(AutoplaySenses s, AutoplayPilot p)
    {
        // the cart would be in the way of both spots
        if (s.Cart != null && s.Cart.sticked && s.CartLoad.zombiesincart == 0f && s.Shows("cartusebtn")) { p.Press("cartusebtn"); return false; }
        if (!carrying)
        {
            if (!p.WalkTo(Shop, 0.4f) && !s.Shows("getbtn")) return false;
            p.Controls.Move(Vector2.Zero);
            if (s.Shows("plantbtn")) { carrying = true; wait = 0; carryFrames = 0; return false; }
            if (s.Shows("getbtn") && !s.Shows("cantgetbtn") && wait++ % 30 == 0) p.Press("getbtn");
            return false;
        }
        var spots = turret ? TurretSpots : SpikeSpots;
        // past the chosen places (taken, or refused), the next free-looking place on a grid over the yard
        int k = planted - spots.Length;
        var spot = k < 0 ? spots[planted] : new Vector3(8.5f + (k * 2.3f) % 8.5f, 4f, 102.5f + (k * 1.9f) % 9f);
        // the carried copy can hold the player a little short of the spot
        if (!p.WalkTo(spot, 0.4f) && (AutoplaySenses.Flat(s.PlayerPos, spot) > 1.2f || carryFrames++ < 180)) return false;
        p.Controls.Move(Vector2.Zero);
        p.TurnTo(180f);
        if (!s.Shows("plantbtn"))
        {
            // planted: the button went away with the carried copy
            carrying = false;
            planted++;
            plantedSpots.Add(s.PlayerPos);
            return true;
        }
        if (!s.Shows("canplantui") && wait++ % 30 == 0) p.Press("plantbtn");
        else if (s.Shows("canplantui") && wait++ > 120) { planted++; wait = 0; }
        return false;
    }
}

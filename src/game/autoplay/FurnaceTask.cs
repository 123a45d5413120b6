using System.Numerics;

namespace Cinderhold.Game.Autoplay;

/// <summary>
/// The body run: boards the cart (its Enter button's key), drives it over the bodies, brings it
/// into the furnace and pulls the lever (its key). Used once a pull paid out.
/// </summary>
public sealed class FurnaceTask : AutoTask
{
    // the player walks east along this line so the cart, on the right, rides into the furnace's mouth
    private static readonly Vector3 FurnaceLineStart = new(14.6f, 4f, 97.35f);
    private static readonly Vector3 FurnaceLineEnd = new(18.4f, 4f, 97.35f);
    private bool onLine;
    private float paidBefore = float.NaN;
    private int leverWait;
    private bothealth target;
    private int chaseFrames;

    public override string Machine => "furnace";
    public override bool Exists(AutoplaySenses s) => s.Cart != null && s.CartLoad != null && s.Has("leverbtn") && s.Has("cartusebtn");

    private static bool Full(AutoplaySenses s) => s.CartLoad.zombiesincart >= 4f;

    public override float Want(AutoplaySenses s)
    {
        float load = s.CartLoad.zombiesincart;
        if (load > 0f && (Full(s) || s.Bodies.Count == 0)) return 4f;
        if (s.Bodies.Count > 0) return 3f;
        return 0f;
    }

    public override bool Act(AutoplaySenses s, AutoplayPilot p)
    {
        var pos = s.PlayerPos;
        if (!s.Cart.sticked)
        {
            onLine = false;
            // the driving place is on the cart's left; face the cart from there and press Enter
            var cart = s.Cart.Owner.Transform;
            var seat = cart.Position - cart.Right * AutoplayPilot.CartReach;
            if (p.WalkTo(seat, 0.35f))
            {
                float err = p.TurnTo(AutoplayPilot.YawTo(pos, cart.Position));
                if (MathF.Abs(err) < 20f && s.Shows("cartusebtn")) p.Press("cartusebtn");
            }
            else p.TurnTo(AutoplayPilot.YawTo(pos, cart.Position));
            return false;
        }

        float load = s.CartLoad.zombiesincart;
        if (load > 0f && (Full(s) || s.Bodies.Count == 0)) return Burn(s, p);
        onLine = false;

        // collect: put the cart (on the right) over the nearest body
        var body = s.Nearest(s.Bodies, pos);
        if (body == null) return false;
        if (body != target) { target = body; chaseFrames = 0; }
        var b = body.Owner.Transform.Position;
        // a body the cart keeps missing (against a wall, by the gateway) is tried from another side every 10 s
        int side = chaseFrames++ / 600;
        float yaw = AutoplayPilot.YawTo(pos, b) + side * 90f;
        float r = yaw * MathF.PI / 180f;
        var right = new Vector3(MathF.Cos(r), 0f, -MathF.Sin(r));
        var ahead = new Vector3(MathF.Sin(r), 0f, MathF.Cos(r));
        // the pair (player, cart on the right) goes through the gateway centred on it
        float gateX = b.Z > pos.Z ? AutoplayPilot.GateX - 1.05f : AutoplayPilot.GateX + 1.05f;
        var aim = b - right * AutoplayPilot.CartReach;
        if (AutoplaySenses.Flat(pos, aim) < 1.2f)
            // there: drive on past it so the cart sweeps over it
            p.DriveTo(aim + ahead * 2.5f, 0.1f, gateX);
        else
            p.DriveTo(aim - ahead * (side > 0 ? 2f : 0f), 0.3f, gateX);
        return false;
    }

    private bool Burn(AutoplaySenses s, AutoplayPilot p)
    {
        var pos = s.PlayerPos;
        if (float.IsNaN(paidBefore)) paidBefore = s.Money;
        if (!onLine)
        {
            if (p.DriveTo(FurnaceLineStart, 0.45f, AutoplayPilot.GateX + 1.05f)) onLine = true;
            return false;
        }
        if (s.Shows("leverbtn"))
        {
            p.Controls.Move(Vector2.Zero);
            p.TurnTo(90f);
            if (leverWait++ % 20 == 0) p.Press("leverbtn");
            return false;
        }
        leverWait = 0;
        // along the line, facing east
        float err = p.TurnTo(90f);
        if (MathF.Abs(err) > 15f) { p.Controls.Move(Vector2.Zero); return false; }
        if (pos.X >= FurnaceLineEnd.X) { onLine = false; return false; }
        float dz = FurnaceLineStart.Z - pos.Z;
        p.Controls.Move(new Vector2(Math.Clamp(-dz * 2f, -0.5f, 0.5f), 0.6f));
        return false;
    }

    /// <summary>Called by the planner each frame: a pull that emptied the cart and paid counts as a use.</summary>
    public bool Paid(AutoplaySenses s)
    {
        if (float.IsNaN(paidBefore) || s.CartLoad.zombiesincart > 0f) return false;
        bool paid = s.Money > paidBefore;
        paidBefore = float.NaN;
        onLine = false;
        return paid;
    }
}

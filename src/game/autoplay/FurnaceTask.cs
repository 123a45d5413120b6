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
    private const float BackedOutX = 11.4f;
    private int leverWait, backFrames, dryPasses;
    private bool backingOut;
    private bothealth target;

    public override string Machine => "furnace";
    public override bool Exists(AutoplaySenses s) => s.Cart != null && s.CartLoad != null && s.Has("leverbtn") && s.Has("cartusebtn");

    private bothealth avoid;

    public override long State(AutoplaySenses s) =>
        Pack(s.CartLoad.zombiesincart, s.Bodies.Count, s.Cart.sticked ? 1f : 0f, (sweeping ? 1 : 0) + (onLine ? 2 : 0) + (backingOut ? 4 : 0), s.Money);
    public override float Patience => 30f;
    public override float CoolDown => 5f;

    public override void GiveUp(AutoplaySenses s)
    {
        // the body it could not get over is left for later if there is another
        avoid = target;
        target = null;
        planned = sweeping = onLine = backingOut = false;
        tries = 0;
    }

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
                float facing = p.TurnTo(AutoplayPilot.YawTo(pos, cart.Position));
                if (MathF.Abs(facing) < 20f && s.Shows("cartusebtn")) { p.Press("cartusebtn"); backingOut = true; }
            }
            else p.TurnTo(AutoplayPilot.YawTo(pos, cart.Position));
            return false;
        }

        float load = s.CartLoad.zombiesincart;
        if (backingOut && load == 0f)
        {
            // back out west, facing east, before turning: turning by the furnace would swing the cart
            // (on the right) into the crane's drop zone north of the mouth, which lets go of a driven
            // cart for good (it stays where it fell while the player walks off with it "boarded")
            if (pos.X > BackedOutX && AutoplaySenses.Flat(pos, FurnaceLineStart) < 6f && pos.Z < 99f && backFrames++ < 900)
            {
                float e = p.TurnTo(90f);
                p.Controls.Move(MathF.Abs(e) < 15f ? new Vector2(0f, -0.6f) : Vector2.Zero);
                return false;
            }
            backingOut = false;
            backFrames = 0;
        }
        if (load > 0f && (Full(s) || s.Bodies.Count == 0)) return Burn(s, p);
        onLine = false;

        // collect: the cart rides on the right, so the player passes the body 1.83 m to its left,
        // on a line that is open along its length (a body against a wall is swept along the wall)
        // stay with the body chosen until it is in the cart (switching to whichever is nearest makes the cart dither between two)
        var body = target != null && s.Bodies.Contains(target) && tries < 8 ? target : NearestBut(s, pos, avoid);
        if (body == null) return false;
        if (body != target) { target = body; tries = 0; sweeping = false; PlanSweep(body, pos); }
        if (!planned) { tries++; PlanSweep(body, pos); if (!planned) return false; }
        if (!sweeping)
        {
            if (p.DriveTo(start, 0.4f)) sweeping = true;
            if (sweepFrames++ > 1800) { tries++; planned = false; } // 30 s and not there: another way
            return false;
        }
        // along the line, heading held
        float err = p.TurnTo(heading);
        if (MathF.Abs(err) > 8f) { p.Controls.Move(Vector2.Zero); return false; }
        var ahead = Ahead(heading);
        var toEnd = end - pos;
        float along = Vector3.Dot(toEnd, ahead);
        var side = Vector3.Cross(ahead, Vector3.UnitY); // the player's left
        float off = Vector3.Dot(toEnd, -side);
        if (along < 0.2f)
        {
            // passed it and it is still there: another heading
            sweeping = false; tries++; planned = false;
            return false;
        }
        p.Controls.Move(new Vector2(Math.Clamp(off * 2f, -0.35f, 0.35f), 0.6f));
        return false;
    }

    private static bothealth NearestBut(AutoplaySenses s, Vector3 from, bothealth skip)
    {
        bothealth best = null;
        float bd = float.MaxValue;
        foreach (var z in s.Bodies)
        {
            float d = AutoplaySenses.Flat(z.Owner.Transform.Position, from);
            if (z != skip && d < bd) { bd = d; best = z; }
        }
        return best ?? s.Nearest(s.Bodies, from);
    }

    private Vector3 start, end;
    private float heading;
    private bool planned, sweeping;
    private int tries, sweepFrames;

    private static Vector3 Ahead(float yaw)
    {
        float r = yaw * MathF.PI / 180f;
        return new Vector3(MathF.Sin(r), 0f, MathF.Cos(r));
    }

    /// <summary>Picks the heading of the pass: the player's line must be open, the nearest start first; each retry takes the next.</summary>
    private void PlanSweep(bothealth body, Vector3 from)
    {
        var b = body.Owner.Transform.Position;
        b.Y = from.Y;
        Span<(float Cost, float Yaw)> options = stackalloc (float, float)[8];
        int n = 0;
        for (int k = 0; k < 8; k++)
        {
            float yaw = k * 45f;
            var ahead = Ahead(yaw);
            var right = new Vector3(ahead.Z, 0f, -ahead.X);
            var line = b - right * AutoplayPilot.CartReach;
            var s0 = line - ahead * 2.2f;
            var e0 = line + ahead * 1.6f;
            if (!BasePlan.OpenLine(s0, e0)) continue;
            options[n++] = (AutoplaySenses.Flat(from, s0), yaw);
        }
        planned = n > 0;
        if (!planned) return;
        // sort by distance; the retry count walks down the list
        for (int i = 1; i < n; i++)
            for (int j = i; j > 0 && options[j].Cost < options[j - 1].Cost; j--) (options[j], options[j - 1]) = (options[j - 1], options[j]);
        heading = options[tries % n].Yaw;
        var a = Ahead(heading);
        var line0 = b - new Vector3(a.Z, 0f, -a.X) * AutoplayPilot.CartReach;
        start = line0 - a * 2.2f;
        end = line0 + a * 1.6f;
        sweepFrames = 0;
        sweeping = false;
    }

    private bool Burn(AutoplaySenses s, AutoplayPilot p)
    {
        var pos = s.PlayerPos;
        if (float.IsNaN(paidBefore)) paidBefore = s.Money;
        if (!onLine)
        {
            // come to the line from its west end, heading south (the cart on the west), and only then
            // turn east: arriving any other way swings the cart through the crane's drop zone
            if (p.DriveTo(new Vector3(BackedOutX, pos.Y, FurnaceLineStart.Z), 0.45f)) onLine = true;
            return false;
        }
        if (s.Shows("leverbtn"))
        {
            dryPasses = 0;
            p.Controls.Move(Vector2.Zero);
            p.TurnTo(90f);
            if (leverWait++ % 20 == 0) p.Press("leverbtn");
            backingOut = true;
            return false;
        }
        leverWait = 0;
        // along the line, facing east
        float err = p.TurnTo(90f);
        if (MathF.Abs(err) > 15f) { p.Controls.Move(Vector2.Zero); return false; }
        if (pos.X >= FurnaceLineEnd.X)
        {
            onLine = false;
            // down the line again and again without the lever showing: the cart sits askew beside
            // its driver and misses the mouth every pass (each pass looks like progress, so no bound
            // stops it); stepping off and boarding afresh seats it square again
            if (++dryPasses >= 3 && s.Shows("cartusebtn")) { dryPasses = 0; p.Press("cartusebtn"); }
            return false;
        }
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

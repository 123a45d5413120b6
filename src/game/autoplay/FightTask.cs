using System.Numerics;

namespace Cinderhold.Game.Autoplay;

/// <summary>
/// Shoots the nearest live zombie: turns the view onto it with look drags and holds the fire
/// button's key while the aim is on. Stands its ground in the yard facing the gateway; backs off a
/// zombie that gets within arm's reach.
/// </summary>
public sealed class FightTask : AutoTask
{
    public const float Range = 80f;
    // just outside the gateway: zombies coming for the player stop short of the health machine's zone
    public static readonly Vector3 Guard = new(12.5f, 4f, 118.6f);
    private bothealth target;
    private float targetHealth;
    private int sinceHit, exitWait;
    private const float AimTolerance = 4f;

    /// <summary>Away from the zombies within reach (their weighted middle), turned off to either side until the line is open; null when none is.</summary>
    private static Vector3? Away(AutoplaySenses s, Vector3 me)
    {
        var push = Vector3.Zero;
        foreach (var z in s.Alive)
        {
            var at = z.Owner.Transform.Position;
            float d = AutoplaySenses.Flat(at, me);
            if (d >= 4.5f || d < 1e-3f) continue;
            push += new Vector3(me.X - at.X, 0f, me.Z - at.Z) / (d * d);
        }
        if (push.LengthSquared() < 1e-8f) return null;
        push = Vector3.Normalize(push);
        // a driven cart goes the same way beside the player (and stops at walls): its line must be open too
        Vector3? cart = s.Cart != null && s.Cart.sticked ? s.Cart.Owner.Transform.Position : null;
        for (int k = 0; k < 7; k++)
        {
            float turn = (k + 1) / 2 * 40f * (k % 2 == 0 ? 1f : -1f) * MathF.PI / 180f;
            float c = MathF.Cos(turn), sn = MathF.Sin(turn);
            var dir = new Vector3(push.X * c + push.Z * sn, 0f, -push.X * sn + push.Z * c);
            if (BasePlan.OpenLine(me, me + dir * 2f) && (cart is not Vector3 c0 || BasePlan.OpenLine(c0, c0 + dir * 2f, 0.7f))) return dir;
        }
        return null;
    }

    public override string Machine => "gun";
    public override bool Exists(AutoplaySenses s) => s.Look != null;

    public override Vector3? Goal(AutoplaySenses s) => target != null && target.Owner != null ? target.Owner.Transform.Position : null;
    public override long State(AutoplaySenses s) => Pack(s.Alive.Count, target?.health ?? 0f, s.Bodies.Count);
    public override float CoolDown => 8f;
    public override void GiveUp(AutoplaySenses s) { target = null; sinceHit = 0; }

    public override float Want(AutoplaySenses s)
    {
        var z = s.Nearest(s.Alive, s.PlayerPos, Range);
        if (z == null) return 0f;
        // a zombie inside the walls or close by comes before any errand
        float d = AutoplaySenses.Flat(z.Owner.Transform.Position, s.PlayerPos);
        return d < 12f || z.Owner.Transform.Position.Z < AutoplayPilot.GateZ ? 10f : 6f;
    }

    public override bool Act(AutoplaySenses s, AutoplayPilot p)
    {
        var z = s.Nearest(s.Alive, s.PlayerPos, Range);
        if (z == null) return false;
        if (z != target || z.health < targetHealth) { target = z; targetHealth = z.health; sinceHit = 0; }
        else sinceHit++;
        var at = z.Owner.Transform.Position;
        var me = s.PlayerPos;
        float d = AutoplaySenses.Flat(at, me);
        float err = p.TurnTo(AutoplayPilot.YawTo(me, at));
        // tighter aim for far zombies, a rough one for near ones
        float tol = MathF.Max(AimTolerance, MathF.Atan2(0.35f, MathF.Max(d, 0.5f)) * 180f / MathF.PI);
        if (MathF.Abs(err) < tol) p.Controls.Hold("Space");
        bool carting = s.Cart != null && s.Cart.sticked;
        if (carting && s.CartLoad != null && s.CartLoad.zombiesincart == 0f && d < 12f && s.Pressable("cartusebtn") && exitWait++ % 20 == 0)
        {
            // an empty cart is only in the way of a fight (it stops at walls and pins its driver):
            // it is left where it stands, for the body run to board again
            p.Press("cartusebtn");
            carting = false;
        }
        if (d < 3f)
        {
            // step away from the zombies close by without turning from the aim, along an open line
            // (straight back pinned the player, cart and all, against the gift machine)
            if (Away(s, me) is Vector3 dir) p.Strafe(dir);
            else
            {
                p.Controls.Move(new Vector2(0f, -1f));
                // pinned with the cart (it stops at walls): step off it; the body run boards it again later
                if (carting && s.Shows("cartusebtn") && exitWait++ % 20 == 0) p.Press("cartusebtn");
            }
            return true;
        }
        bool outside = at.Z > AutoplayPilot.GateZ;
        if (sinceHit > 240)
        {
            // four seconds without a hit: something stands between; go closer, from one side then the other
            var away = Vector3.Normalize(new Vector3(me.X - at.X, 0, me.Z - at.Z));
            var side = new Vector3(away.Z, 0, -away.X) * ((sinceHit / 300) % 2 == 0 ? 2.5f : -2.5f);
            var spot = at + away * 5f + side;
            if (carting) p.DriveTo(spot, 1f); else p.WalkTo(spot, 1f);
            if (sinceHit > 1200) sinceHit = 0;
            return true;
        }
        if (outside && AutoplaySenses.Flat(me, Guard) > 1.5f && d > 5f)
        {
            // zombies on the field are met at the gateway, before they reach the health machine
            if (carting) { p.Controls.Move(Vector2.Zero); p.DriveTo(Guard, 1f); }
            else p.WalkTo(Guard, 1f);
            p.TurnTo(AutoplayPilot.YawTo(me, at));
        }
        else p.Controls.Move(Vector2.Zero);
        return true;
    }
}

using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game.Autoplay;

/// <summary>
/// The crane: with a load to burn and the player out on the field, it drives the cart onto the
/// crane's pad north of the wall, steps off (the use button's key) and walks in while the crane
/// lifts the cart over the wall into the furnace hall; the body run boards it there and burns.
/// Used once the crane has let go of the cart in its drop zone.
/// </summary>
public sealed class GrabberTask : AutoTask
{
    public static readonly Vector3 Pad = new(16f, 4f, 120f);
    // the pad's limit volume takes the cart's ear within about 0.6 m of its middle
    private const float PadReach = 0.4f;
    // where the player waits while the crane carries: west of the drop zone, clear of where the cart falls
    private static readonly Vector3 Wait = new(12.2f, 4f, 101.5f);
    private grabberlimitcollider limit;
    private SceneObject limitObj, crane;
    private bool lined, carried;
    private int wait;

    public override string Machine => "grabber";

    public override bool Exists(AutoplaySenses s)
    {
        limitObj = s.Named("cartgrablimit");
        limit = limitObj?.GetComponent<grabberlimitcollider>();
        crane = s.Named("cranerun");
        return limit != null && crane != null && s.Cart != null && s.CartLoad != null && s.Has("cartusebtn");
    }

    private bool Carrying => limit.grabberlimittouch || crane.ActiveSelf;

    // lining up again is no progress: a cart that never sits on the pad is given up
    public override long State(AutoplaySenses s) => Pack(s.Cart.sticked ? 1f : 0f, Carrying ? 1f : 0f, carried ? 1f : 0f);

    public override void GiveUp(AutoplaySenses s) => lined = false;

    public override float Want(AutoplaySenses s)
    {
        if (Carrying || carried) return 4.2f;
        if (!s.Cart.sticked || !limitObj.ActiveSelf) return 0f;
        float load = s.CartLoad.zombiesincart;
        bool burn = load >= 4f || (load > 0f && s.Bodies.Count == 0);
        // out on the field and nothing alive close by: the crane saves the drive round through the gateway
        return burn && s.PlayerPos.Z > AutoplayPilot.GateZ + 0.3f && s.Nearest(s.Alive, s.PlayerPos, 10f) == null ? 4.2f : 0f;
    }

    public override bool Act(AutoplaySenses s, AutoplayPilot p)
    {
        var pos = s.PlayerPos;
        if (Carrying)
        {
            carried = true;
            lined = false;
            p.WalkTo(Wait with { Y = pos.Y }, 0.5f);
            return false;
        }
        if (carried)
        {
            // the crane let go of it in its drop zone: the body run takes it from here
            carried = false;
            return true;
        }
        // south of the pad, where the cart (1.83 m on the right) lines up with it facing north
        if (!lined)
        {
            if (p.DriveTo(new Vector3(Pad.X - AutoplayPilot.CartReach, pos.Y, Pad.Z - 1.6f), 0.3f)) lined = true;
            wait = 0;
            return false;
        }
        float e = p.TurnTo(0f);
        if (MathF.Abs(e) > 4f) { p.Controls.Move(Vector2.Zero); return false; }
        // then on, steered by where the cart really rides (a cart the crane dropped may sit a little ahead or behind)
        var cart = s.Cart.Owner.Transform.Position;
        if (cart.Z < Pad.Z - 0.1f)
        {
            p.Controls.Move(new Vector2(Math.Clamp((Pad.X - cart.X) * 2f, -0.3f, 0.3f), 0.4f));
            return false;
        }
        p.Controls.Move(Vector2.Zero);
        if (AutoplaySenses.Flat(cart, Pad) > PadReach) { lined = false; return false; }
        if (wait++ % 20 == 0) p.Press("cartusebtn");
        return false;
    }
}

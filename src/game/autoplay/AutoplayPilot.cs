using System.Numerics;

namespace Cinderhold.Game.Autoplay;

/// <summary>
/// Steering through the controls: walks to a point with the movement stick (in the player's own
/// frame, through the gateway or the yard's gap when a wall is in the way) and turns the view
/// with look drags. Also knows the base's plan, in world units.
/// </summary>
public sealed class AutoplayPilot
{
    public const float GateZ = 117.2f, GateX = 12.5f, InnerZ = 100f;
    public const float CartReach = 1.83f;
    // driving through the gateway, the player keeps this far to the side of its middle, away from
    // the cart, so the pair fits (the cart stops at walls)
    public const float CartLane = 1.05f;

    public readonly AutoplayControls Controls;
    private readonly AutoplaySenses s;
    private Vector2 lastPos;
    private Vector3? crossing;
    private float turnWay;
    public Vector3 LastWaypoint;
    /// <summary>The waypoint walked or driven toward this frame (null when the player only turned or stood).</summary>
    public Vector3? Toward { get; private set; }

    /// <summary>Before the plan runs each frame.</summary>
    public void BeginFrame() => Toward = null;
    private int stuckFrames;

    public AutoplayPilot(AutoplaySenses senses, AutoplayControls controls) { s = senses; Controls = controls; }

    public static float YawTo(Vector3 from, Vector3 to) => MathF.Atan2(to.X - from.X, to.Z - from.Z) * 180f / MathF.PI;

    public static float Wrap(float deg)
    {
        deg %= 360f;
        if (deg > 180f) deg -= 360f;
        if (deg < -180f) deg += 360f;
        return deg;
    }

    public float LookYaw => s.Look?.posX ?? 0f;

    /// <summary>Presses the named on-screen button by its own hotkey (read from the button, so a changed key still works).</summary>
    public bool Press(string button)
    {
        var key = s.Named(button)?.GetComponent<Engine.Button>()?.hotkey;
        if (string.IsNullOrEmpty(key)) return false;
        Controls.Tap(key);
        return true;
    }

    /// <summary>Turns the view toward a yaw; returns what is left to turn, in degrees.</summary>
    public float TurnTo(float yaw)
    {
        float err = Wrap(yaw - LookYaw);
        // turning about: keep the way already chosen (near 180 degrees the shorter way flips from frame to frame)
        if (MathF.Abs(err) > 150f && turnWay != 0f) err = turnWay * MathF.Abs(err);
        turnWay = MathF.Abs(err) > 150f ? MathF.Sign(err) : 0f;
        float sens = s.Look != null && s.Look.sensitivity > 0.01f ? s.Look.sensitivity : 0.25f;
        // about half the error per frame, no more than a fast flick
        float dx = Math.Clamp(err * 0.5f / sens, -60f, 60f);
        Controls.Look(MathF.Abs(err) < 0.5f ? 0f : dx);
        return err;
    }

    // the base's outer walls, with the player's and the cart's width around them
    private const float BaseW = 4.3f, BaseE = 20.7f, BaseS = 87.4f, BaseN = 117.6f;

    public static bool OutsideBase(Vector3 p) => p.Z > GateZ || p.Z < BaseS + 0.4f || p.X < BaseW + 0.4f || p.X > BaseE - 0.4f;

    private static bool Crosses(Vector3 a, Vector3 b)
    {
        // does the segment a-b pass over the base's rectangle? (sampled: the base is big next to a step)
        for (int i = 1; i < 20; i++)
        {
            var q = Vector3.Lerp(a, b, i / 20f);
            if (q.X > BaseW && q.X < BaseE && q.Z > BaseS && q.Z < BaseN) return true;
        }
        return false;
    }

    /// <summary>Outside the walls, on the way round the base: the corner to head for, or null when the way is clear.</summary>
    private static Vector3? AroundBase(Vector3 p, Vector3 t)
    {
        if (!Crosses(p, t)) return null;
        Vector3? best = null;
        float bd = float.MaxValue;
        foreach (var c in new[] { new Vector3(BaseW - 1.5f, p.Y, BaseN + 1.5f), new Vector3(BaseE + 1.5f, p.Y, BaseN + 1.5f), new Vector3(BaseW - 1.5f, p.Y, BaseS - 1.5f), new Vector3(BaseE + 1.5f, p.Y, BaseS - 1.5f) })
        {
            if (Crosses(p, c) || AutoplaySenses.Flat(p, c) < 1.5f) continue;
            // a corner from which the target is still behind the base costs a further leg round it
            float d = AutoplaySenses.Flat(p, c) + AutoplaySenses.Flat(c, t) + (Crosses(c, t) ? 40f : 0f);
            if (d < bd) { bd = d; best = c; }
        }
        return best;
    }

    /// <summary>
    /// Pressed against an outer wall from outside (a crowd or the cart pushed the player there),
    /// where every way round the base looks blocked from so close: first a step straight out.
    /// </summary>
    private static Vector3? AgainstWallOutside(Vector3 p)
    {
        const float Wall = 0.25f, Out = 1.2f;
        if (p.X > 20f + Wall && p.X < BaseE + 0.2f && p.Z > 87.5f && p.Z < 117.5f) return new Vector3(BaseE + Out, p.Y, p.Z);
        if (p.X < 5f - Wall && p.X > BaseW - 0.2f && p.Z > 87.5f && p.Z < 117.5f) return new Vector3(BaseW - Out, p.Y, p.Z);
        if (p.Z < 88f - Wall && p.Z > BaseS - 0.2f && p.X > 4.5f && p.X < 20.5f) return new Vector3(p.X, p.Y, BaseS - Out);
        if (p.Z > 117f + Wall && p.Z < BaseN + 0.2f && (p.X < 10.8f || p.X > 14.2f) && p.X > 4.5f && p.X < 20.5f) return new Vector3(p.X, p.Y, BaseN + Out);
        return null;
    }

    private static bool InGateway(Vector3 p) => MathF.Abs(p.Z - GateZ) <= 0.8f && p.X > 10.5f && p.X < 14.5f;

    private static int Side(float z) => z > GateZ + 0.6f ? 1 : z < GateZ - 0.6f ? -1 : 0;

    /// <summary>The next point on the way to <paramref name="target"/>: through the gateway or the yard's gap if a wall is between.</summary>
    public Vector3 Waypoint(Vector3 target)
    {
        var p = s.PlayerPos;
        // with the cart on (walked or driven), the pair must fit the gateway
        bool driving = s.Cart != null && s.Cart.sticked;
        // a started crossing of the gateway is finished first, whatever the target does meanwhile,
        // unless the player was pushed out of the gateway's lane (it would walk into the wall for good)
        if (crossing is Vector3 going && MathF.Abs(p.X - going.X) > 2f) crossing = null;
        if (crossing is Vector3 going2 && AutoplaySenses.Flat(p, going2) > 0.7f) return going2;
        crossing = null;
        if (AgainstWallOutside(p) is Vector3 off && AutoplaySenses.Flat(p, target) > 2f) return off;
        // beside or behind the base (not the field north of it): the way in or out is round to the gateway
        bool pBack = OutsideBase(p) && Side(p.Z) < 1 && !InGateway(p), tBack = OutsideBase(target) && Side(target.Z) < 1 && !InGateway(target);
        // out through the gateway northward the cart rides on the east: the player keeps west
        var gateOut = new Vector3(driving ? GateX - CartLane : GateX, p.Y, GateZ + 3f);
        if (pBack || tBack)
        {
            bool pIn = !OutsideBase(p) || InGateway(p), tIn = !OutsideBase(target) || InGateway(target);
            if (pIn) target = gateOut;                    // inside, bound behind: out through the gateway first
            else if (tIn) target = gateOut;               // behind, bound inside: round to the gateway first
            if (!pIn && AroundBase(p, target) is Vector3 corner) return corner;
            if (!pIn) return target;
        }
        else if (OutsideBase(p) && OutsideBase(target) && AroundBase(p, target) is Vector3 c) return c;
        int ps = Side(p.Z), ts = Side(target.Z);
        float gateX = !driving ? GateX : ts > 0 || (ts == 0 && ps < 0) ? GateX - CartLane : GateX + CartLane;
        if (ps * ts == -1 || (ps == 0 && ts != 0 && MathF.Abs(p.X - gateX) > 0.8f))
        {
            // line up in front of the gateway, then go straight through it (and keep going once started)
            float near = GateZ + 2.4f * (ps == 0 ? -ts : ps);
            var far = new Vector3(gateX, p.Y, GateZ + 3f * ts);
            if (crossing is Vector3 c0 && AutoplaySenses.Flat(p, c0) > 0.7f) return c0;
            crossing = null;
            // the cart rides on the right and the pair is only a little narrower than the gateway: line up closely
            bool lined = MathF.Abs(p.X - gateX) < 0.25f && MathF.Abs(p.Z - near) < 0.5f;
            if (lined) { crossing = far; return far; }
            return new Vector3(gateX, p.Y, near);
        }
        crossing = null;
        if (ps < 0 && (p.Z > InnerZ) != (target.Z > InnerZ) && (p.X < 8.6f || p.X > 16.4f || target.X < 8.6f || target.X > 16.4f))
        {
            // the gap between the inner walls, with room for a cart on the right
            float x = Math.Clamp(p.X, 9.5f, 15f);
            float near = p.Z > InnerZ ? InnerZ + 1.5f : InnerZ - 1.5f;
            float far = p.Z > InnerZ ? InnerZ - 1.5f : InnerZ + 1.5f;
            bool lined = MathF.Abs(p.X - x) < 0.6f && (p.Z - near) * MathF.Sign(far - near) > -1f;
            return new Vector3(x, p.Y, lined ? far : near);
        }
        return target;
    }

    /// <summary>Walks toward a point without turning (the stick in the player's frame). True once within <paramref name="within"/>.</summary>
    public bool WalkTo(Vector3 target, float within = 0.5f)
    {
        var p = s.PlayerPos;
        if (AutoplaySenses.Flat(p, target) <= within) { Controls.Move(Vector2.Zero); return true; }
        var w = Waypoint(target);
        Toward = w;
        float speed = AutoplaySenses.Flat(p, target) < 1.5f ? 0.6f : 1f;
        Controls.Move(StickAlong(new Vector3(w.X - p.X, 0, w.Z - p.Z), speed));
        return false;
    }

    /// <summary>The stick that walks along a world direction without turning (in the player's frame), at a pace.</summary>
    private Vector2 StickAlong(Vector3 worldDir, float pace)
    {
        var local = s.Player.Transform.InverseTransformDirection(Vector3.Normalize(worldDir));
        return Unstick(new Vector2(local.X, local.Z) * pace);
    }

    /// <summary>Walks along a world direction without turning (the stick in the player's frame).</summary>
    public void Strafe(Vector3 worldDir)
    {
        Toward = s.PlayerPos + worldDir;
        Controls.Move(StickAlong(worldDir, 1f));
    }

    /// <summary>Turns toward the point and walks forward (driving the cart). True once within <paramref name="within"/>.</summary>
    public bool DriveTo(Vector3 target, float within = 0.6f)
    {
        var p = s.PlayerPos;
        if (AutoplaySenses.Flat(p, target) <= within) { Controls.Move(Vector2.Zero); return true; }
        var w = Waypoint(target);
        LastWaypoint = w;
        Toward = w;
        if (crossing is Vector3 c)
        {
            // through the gateway: heading held straight north or south, small corrections sideways
            float heading = c.Z > p.Z ? 0f : 180f;
            float e = TurnTo(heading);
            float side = Math.Clamp((c.X - p.X) * 2.5f * (heading == 0f ? 1f : -1f), -0.35f, 0.35f);
            Controls.Move(MathF.Abs(e) < 6f ? new Vector2(side, 0.7f) : Vector2.Zero);
            return false;
        }
        if (AutoplaySenses.Flat(p, w) < 3f && w != target && MathF.Abs(MathF.Abs(w.Z - GateZ) - 2.4f) < 0.01f)
        {
            // near the gateway's mouth: square to it and slide onto its lane without turning toward
            // the lane point (a turn there swings the cart into the wall, which stops the pair)
            float e = TurnTo(w.Z < GateZ ? 0f : 180f);
            float pace = AutoplaySenses.Flat(p, w) < 0.6f ? 0.3f : 0.6f;
            Controls.Move(MathF.Abs(e) < 30f ? StickAlong(new Vector3(w.X - p.X, 0f, w.Z - p.Z), pace) : Vector2.Zero);
            return false;
        }
        float err = TurnTo(YawTo(p, w));
        float ahead = MathF.Abs(err) < 25f ? 1f : MathF.Abs(err) < 60f ? 0.4f : 0f;
        Controls.Move(Unstick(new Vector2(0f, ahead)));
        return false;
    }

    // a body or a corner can hold the player: after a second without moving, step sideways a little
    private Vector2 Unstick(Vector2 stick)
    {
        var p = new Vector2(s.PlayerPos.X, s.PlayerPos.Z);
        if (stick.LengthSquared() > 0.01f && Vector2.Distance(p, lastPos) < 0.005f) stuckFrames++;
        else stuckFrames = 0;
        lastPos = p;
        if (stuckFrames > 60) return new Vector2(((stuckFrames / 40) % 2 == 0) ? 1f : -1f, -0.3f);
        return stick;
    }
}

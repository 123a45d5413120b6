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

    public readonly AutoplayControls Controls;
    private readonly AutoplaySenses s;
    private Vector2 lastPos;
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

    /// <summary>Turns the view toward a yaw; returns what is left to turn, in degrees.</summary>
    public float TurnTo(float yaw)
    {
        float err = Wrap(yaw - LookYaw);
        float sens = s.Look != null && s.Look.sensitivity > 0.01f ? s.Look.sensitivity : 0.25f;
        // about half the error per frame, no more than a fast flick
        float dx = Math.Clamp(err * 0.5f / sens, -60f, 60f);
        Controls.Look(MathF.Abs(err) < 0.5f ? 0f : dx);
        return err;
    }

    /// <summary>The next point on the way to <paramref name="target"/>: through the gateway or the yard's gap if a wall is between.</summary>
    public Vector3 Waypoint(Vector3 target, float gateX = GateX)
    {
        var p = s.PlayerPos;
        bool pOut = p.Z > GateZ, tOut = target.Z > GateZ;
        if (pOut != tOut)
        {
            float near = pOut ? GateZ + 2.2f : GateZ - 2.2f, far = pOut ? GateZ - 2.2f : GateZ + 2.2f;
            var a = new Vector3(gateX, p.Y, near);
            bool lined = MathF.Abs(p.X - gateX) < 0.6f && (pOut ? p.Z < near + 0.8f : p.Z > near - 0.8f);
            return lined ? new Vector3(gateX, p.Y, far) : a;
        }
        if (!pOut && (p.Z > InnerZ) != (target.Z > InnerZ) && (p.X < 8.6f || p.X > 16.4f || target.X < 8.6f || target.X > 16.4f))
        {
            float x = Math.Clamp(p.X, 9f, 16f);
            float near = p.Z > InnerZ ? InnerZ + 1.5f : InnerZ - 1.5f;
            float far = p.Z > InnerZ ? InnerZ - 1.5f : InnerZ + 1.5f;
            bool lined = MathF.Abs(p.X - x) < 0.6f && MathF.Abs(p.Z - near) < 1f;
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
        var d = new Vector3(w.X - p.X, 0, w.Z - p.Z);
        var local = s.Player.Transform.InverseTransformDirection(Vector3.Normalize(d));
        float speed = AutoplaySenses.Flat(p, target) < 1.5f ? 0.6f : 1f;
        Controls.Move(Unstick(new Vector2(local.X, local.Z) * speed));
        return false;
    }

    /// <summary>Turns toward the point and walks forward (driving the cart). True once within <paramref name="within"/>.</summary>
    public bool DriveTo(Vector3 target, float within = 0.6f, float gateX = GateX)
    {
        var p = s.PlayerPos;
        if (AutoplaySenses.Flat(p, target) <= within) { Controls.Move(Vector2.Zero); return true; }
        var w = Waypoint(target, gateX);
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

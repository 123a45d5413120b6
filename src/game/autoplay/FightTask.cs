using System.Numerics;

namespace Cinderhold.Game.Autoplay;

/// <summary>
/// Shoots the nearest live zombie: turns the view onto it with look drags and holds the fire
/// button's key while the aim is on. Stands its ground in the yard facing the gateway; backs off a
/// zombie that gets within arm's reach.
/// </summary>
public sealed class FightTask : AutoTask
{
    public const float Range = 30f;
    public static readonly Vector3 Guard = new(12.5f, 4f, 109f);
    private const float AimTolerance = 4f;

    public override string Machine => "gun";
    public override bool Exists(AutoplaySenses s) => s.Look != null;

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
        var at = z.Owner.Transform.Position;
        float d = AutoplaySenses.Flat(at, s.PlayerPos);
        float err = p.TurnTo(AutoplayPilot.YawTo(s.PlayerPos, at));
        // tighter aim for far zombies, a rough one for near ones
        float tol = MathF.Max(AimTolerance, MathF.Atan2(0.35f, MathF.Max(d, 0.5f)) * 180f / MathF.PI);
        if (MathF.Abs(err) < tol) p.Controls.Hold("Space");
        bool carting = s.Cart != null && s.Cart.sticked;
        if (d < 3f)
        {
            // step back from it, in the player's frame straight backwards
            p.Controls.Move(new Vector2(0f, -1f));
        }
        else if (!carting && AutoplaySenses.Flat(s.PlayerPos, Guard) > 2.5f && d > 6f) p.WalkTo(Guard, 1f);
        else p.Controls.Move(Vector2.Zero);
        return true;
    }
}

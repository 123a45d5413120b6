namespace Cinderhold.Game.Autoplay;

/// <summary>
/// One thing the autoplayer can do with the base. Each frame the planner asks every task that
/// exists in the scene how much it wants the controls, and lets the keenest one act.
/// </summary>
public abstract class AutoTask
{
    /// <summary>The machine's word in the closing line ("furnace", "shop", ...).</summary>
    public abstract string Machine { get; }

    /// <summary>The scene has this machine (its objects are there).</summary>
    public abstract bool Exists(AutoplaySenses s);

    /// <summary>0: nothing to do now; higher wins.</summary>
    public abstract float Want(AutoplaySenses s);

    /// <summary>Acts for one frame. Returns true once the machine was really used (paid, pulled, planted).</summary>
    public abstract bool Act(AutoplaySenses s, AutoplayPilot p);

    /// <summary>What it is closing in on, when that is not where it walks (a zombie it waits for); coming closer is progress.</summary>
    public virtual System.Numerics.Vector3? Goal(AutoplaySenses s) => null;

    /// <summary>What the task waits on, as a number that changes when a step of it is done; a change is progress.</summary>
    public virtual long State(AutoplaySenses s) => 0;

    /// <summary>Seconds with the controls and no progress before the task is given up.</summary>
    public virtual float Patience => 20f;

    /// <summary>Seconds a given-up task rests (doubled each time it is given up again, up to eight times).</summary>
    public virtual float CoolDown => 45f;

    /// <summary>Given up: forget the way chosen, so the next try plans afresh.</summary>
    public virtual void GiveUp(AutoplaySenses s) { }

    /// <summary>Packs small counts into one state number.</summary>
    protected static long Pack(float a, float b = 0f, float c = 0f, float d = 0f, float e = 0f)
    {
        long h = 17;
        h = h * 1000003 + (long)MathF.Round(a * 10f);
        h = h * 1000003 + (long)MathF.Round(b * 10f);
        h = h * 1000003 + (long)MathF.Round(c * 10f);
        h = h * 1000003 + (long)MathF.Round(d * 10f);
        return h * 1000003 + (long)MathF.Round(e * 10f);
    }
}

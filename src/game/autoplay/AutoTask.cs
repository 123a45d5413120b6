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
}

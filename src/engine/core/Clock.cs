namespace Cinderhold.Engine;

/// <summary>Frame time. Inside physicsTick and volume hooks, Delta is the physics step.</summary>
public sealed class Clock
{
    public const float DefaultFixedDelta = 0.02f;
    /// <summary>One frame at 60 frames a second: the headless runs' step and a window's first frame.</summary>
    public const float StandardFrameDelta = 1f / 60f;

    internal float frameDelta;
    internal float unscaledDelta;
    internal bool inPhysics;

    /// <summary>Scale applied to real time: 1 normal, 0 paused, 5 during the speed-up.</summary>
    public float TimeScale = 1f;
    public float FixedDelta = DefaultFixedDelta;
    /// <summary>Longest real delta taken in one frame (a hitch does not become a leap).</summary>
    public float MaxDelta = 0.1f;
    /// <summary>
    /// Longest real delta game time follows in one frame. A slower frame lets game time lag (slow
    /// motion) instead of running more physics steps, whose cost would make the next frame slower
    /// still. The window sets it to 1/30 s: at normal speed a frame runs at most two steps, so the
    /// game keeps real time down to 30 fps, half the window's target, and a machine slower than
    /// that plays slowly but steadily. Unbounded elsewhere: tests and the headless run drive time
    /// themselves and keep the frame's own delta (up to <see cref="MaxDelta"/>).
    /// </summary>
    public float MaxGameDelta = float.PositiveInfinity;
    /// <summary>Most physics steps run in one frame (a backstop; the rest of the backlog is dropped).</summary>
    public int MaxStepsPerFrame = 8;

    public float Delta => inPhysics ? FixedDelta : frameDelta;
    public float UnscaledDelta => unscaledDelta;
    public float Time { get; internal set; }
    public float UnscaledTime { get; internal set; }
    public long FrameCount { get; internal set; }
    internal float physicsBacklog;

    public void Reset()
    {
        TimeScale = 1f; FixedDelta = DefaultFixedDelta; frameDelta = 0; unscaledDelta = 0;
        Time = 0; UnscaledTime = 0; FrameCount = 0; physicsBacklog = 0; inPhysics = false;
    }
}

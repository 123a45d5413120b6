using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Cinderhold.Engine;

/// <summary>Where a frame's time goes; the sections do not overlap.</summary>
public enum ProfileSection
{
    /// <summary>The game's moves carried into Jitter and dynamic poses written back.</summary>
    Sync,
    /// <summary>Jitter's own step.</summary>
    Library,
    /// <summary>The trigger-volume overlap pass.</summary>
    Overlap,
    /// <summary>Contact and volume hooks called after the step.</summary>
    Events,
    /// <summary>Navigation agents' steering and path planning.</summary>
    Navigation,
    /// <summary>Every other hook: begin, tick, physicsTick, lateTick, destroy.</summary>
    Ticks,
    /// <summary>The 3D view (host).</summary>
    Draw3D,
    /// <summary>Pointer routing, layout and drawing of the interface.</summary>
    Interface,
    /// <summary>Handing the frame to the screen (host).</summary>
    Present,
}

/// <summary>
/// A per-system frame profile: sections add Stopwatch ticks to the running frame, each frame is
/// folded into two windows of averages, one the F3 overlay reads and clears twice a second, one a
/// measured run reads at its end. Nothing is allocated except by the text.
/// </summary>
public sealed class FrameProfile
{
    public const int Count = (int)ProfileSection.Present + 1;
    private static readonly string[] Names = { "sync", "library", "overlap", "events", "navigation", "ticks", "3D", "interface", "present" };

    private readonly long[] current = new long[Count];
    private readonly long[] overlay = new long[Count];
    private readonly long[] run = new long[Count];
    private int overlayFrames, runFrames;

    public void Add(ProfileSection s, long ticks) => current[(int)s] += ticks;

    /// <summary>Ticks added to a section so far this frame (the tick pass takes its navigation share out).</summary>
    public long Current(ProfileSection s) => current[(int)s];

    /// <summary>Adds the time since <paramref name="start"/> (a Stopwatch timestamp) and returns now.</summary>
    public long Since(ProfileSection s, long start)
    {
        long now = Stopwatch.GetTimestamp();
        current[(int)s] += now - start;
        return now;
    }

    /// <summary>Closes the running frame (called at the start of the next one, so a host's present counts).</summary>
    public void EndFrame()
    {
        for (int i = 0; i < Count; i++)
        {
            overlay[i] += current[i];
            run[i] += current[i];
            current[i] = 0;
        }
        overlayFrames++;
        runFrames++;
    }

    /// <summary>Starts the measured run's window afresh.</summary>
    public void ResetRun()
    {
        Array.Clear(run);
        runFrames = 0;
    }

    public double RunMs(ProfileSection s) => Ms(run[(int)s], runFrames);

    /// <summary>The measured run's averages as one line.</summary>
    public string RunText() => Text(run, runFrames, ", ");

    /// <summary>The overlay window's averages (then cleared), two lines.</summary>
    public string TakeOverlayText()
    {
        var s = Text(overlay, overlayFrames, "\n");
        Array.Clear(overlay);
        overlayFrames = 0;
        return s;
    }

    private static double Ms(long ticks, int frames) => frames > 0 ? ticks * 1000.0 / Stopwatch.Frequency / frames : 0;

    private static string Text(long[] sums, int frames, string split)
    {
        var c = CultureInfo.InvariantCulture;
        double P(ProfileSection s) => Ms(sums[(int)s], frames);
        double physics = P(ProfileSection.Sync) + P(ProfileSection.Library) + P(ProfileSection.Overlap) + P(ProfileSection.Events);
        var sb = new StringBuilder();
        sb.Append(c, $"physics {physics:0.00} ms (overlap {P(ProfileSection.Overlap):0.00}, events {P(ProfileSection.Events):0.00}, library {P(ProfileSection.Library):0.00}, sync {P(ProfileSection.Sync):0.00})");
        sb.Append(split);
        for (int i = (int)ProfileSection.Navigation; i < Count; i++)
        {
            if (i > (int)ProfileSection.Navigation) sb.Append(", ");
            sb.Append(c, $"{Names[i]} {Ms(sums[i], frames):0.00}");
        }
        sb.Append(" ms");
        return sb.ToString();
    }
}

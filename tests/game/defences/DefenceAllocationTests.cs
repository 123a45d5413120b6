/*
 * Settles a scene with a planted turret, a zombie held on a barrier and the upgrade menu open,
 * then measures the bytes allocated over three equal runs of frames.
 */
using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game.Tests.Defences;

/// <summary>Planted defences and the open terminal build nothing per frame once settled.</summary>
public class DefenceAllocationTests : DefenceTestBase
{
    [Fact]
    public void The_open_terminal_a_planted_turret_and_a_barrier_holding_a_zombie_allocate_nothing_per_frame()
    {
        Base();
        var turret = Planted("turret", Yard);
        var barrier = Planted("spikesbarrier", new Vector3(17f, 4f, 111f));
        var z = StandingZombie(barrier.Transform.Position);
        // the player beside the turret with its menu open
        Host.Move("Player", Yard + new Vector3(0f, 0f, -1.4f));
        Step(5);
        Host.TapKey("T");
        Assert.True(Shown("upgradesmenuframe"));
        Step(120);
        Assert.True(z.FindChild("spikesdetector").GetComponent<spikesdamage>().inspikes);
        Assert.Empty(ShotFrames(turret));

        const int frames = 100;
        var windows = new long[3];
        for (int w = 0; w < windows.Length; w++)
        {
            // This counter covers the calling thread and only grows, so a collection during the
            // window does not lower the difference.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Step(frames);
            windows[w] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // One quiet window is enough, so a one-off allocation in the others is forgiven. Under 100
        // bytes in 100 frames rules out even one small object per frame.
        long quietest = Math.Min(windows[0], Math.Min(windows[1], windows[2]));
        Assert.True(quietest < frames, $"{string.Join(", ", windows)} bytes in three windows of {frames} frames");
    }
}

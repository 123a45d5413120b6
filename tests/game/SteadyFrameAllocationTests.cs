using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game.Tests;

/// <summary>
/// The frame loop is hot: once a state has settled, the game's components build no strings,
/// closures or lists per frame. Each state here is free of engine-side allocations too, so any
/// byte counted comes from a component.
/// </summary>
public class SteadyFrameAllocationTests : CoreTestBase
{
    public static TheoryData<string> States => new() { "idle", "death panel", "cart boarded", "wall behind" };

    [Theory]
    [MemberData(nameof(States))]
    public void A_settled_state_allocates_nothing_per_frame(string state)
    {
        Base();
        switch (state)
        {
            case "death panel":
                Health.health = 0f;
                break;
            case "cart boarded":
                Board();
                break;
            case "wall behind":
                // backed against the north wall: the camera is pulled in and its distance text stands
                Host.Move("Player", new Vector3(8f, 4f, 116.3f));
                Face(180f);
                break;
        }
        Step(120);
        if (state == "wall behind")
        {
            var pull = Host.Get<camerafix>("shoulder");
            Assert.True(pull.distanceFromTarget < pull.maxDistanceToCamera, "the wall pulls the camera in");
        }

        // three windows of frames: a per-frame allocation shows in every one, while a one-off
        // (a first call, a list reaching its next capacity) lands in one window only
        const int frames = 100;
        var windows = new long[3];
        for (int w = 0; w < windows.Length; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Step(frames);
            windows[w] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        long quietest = Math.Min(windows[0], Math.Min(windows[1], windows[2]));
        Assert.True(quietest < frames, $"{state}: {string.Join(", ", windows)} bytes in three windows of {frames} frames");
    }
}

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
    public static TheoryData<string> States => new() { "idle", "death panel", "cart boarded", "wall behind", "defences" };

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
            case "defences":
                // a planted turret with its terminal open beside it, a barrier holding a zombie out of its range
                PlantAt("turret", new Vector3(10f, 4f, 104f));
                var barrier = PlantAt("spikesbarrier", new Vector3(17f, 4f, 111f));
                var z = SpawnZombie(barrier.Transform.Position);
                Step();
                z.GetComponent<bothealth>().health = 1e9f;
                Host.Move("Player", new Vector3(10f, 4f, 102.6f));
                Step(5);
                Host.Press("upgradeusebtn");
                break;
        }
        Step(120);
        if (state == "defences")
        {
            Assert.True(Host.Find("upgradesmenuframe").ActiveInHierarchy);
            Assert.Equal(0, Host.Audio.Count("cannon"));
            Assert.True(Host.Audio.Count("spikes") > 0, "the spikes are biting");
        }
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

    /// <summary>A defence template planted where it stands, as the shop leaves it.</summary>
    private SceneObject PlantAt(string template, Vector3 at)
    {
        var copy = Host.Scene.Instantiate(Template(template), at, Quaternion.Identity);
        var gun = copy.GetComponent<shooting>();
        if (gun != null) gun.planted = true;
        var spikes = copy.GetComponent<spikesbarriermanger>();
        if (spikes != null) spikes.planted = true;
        return copy;
    }
}

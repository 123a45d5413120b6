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
    public static TheoryData<string> States => new() { "idle", "death panel", "cart boarded", "wall behind", "defences", "crowd of 60" };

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
            case "crowd of 60":
                // the measuring crowd, in view and walking on the player
                TestCrowd.Place(Host.Runtime, Host.Scene, 60, still: false);
                break;
        }
        Step(state == "crowd of 60" ? 600 : 120);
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
        // bytes inside Jitter's step are counted apart (the library's island and contact
        // bookkeeping grows with a crowd's contacts; it is reported, not ours to fix)
        const int frames = 100;
        var windows = new long[3];
        long library = 0;
        var physics = Host.Scene.Physics;
        for (int w = 0; w < windows.Length; w++)
        {
            // the crowd's blows wear the player down; topped up as the health machine would,
            // the health label's texts come round again (each is built once)
            if (state == "crowd of 60") Health.health = 100f;
            long lib = physics.LibraryBytes;
            long before = GC.GetAllocatedBytesForCurrentThread();
            Step(frames);
            long inside = physics.LibraryBytes - lib;
            windows[w] = GC.GetAllocatedBytesForCurrentThread() - before - inside;
            library += inside;
        }
        if (state == "crowd of 60") Assert.True(Health.health < 100f, "the crowd's blows landed in the last window");
        long quietest = Math.Min(windows[0], Math.Min(windows[1], windows[2]));
        Assert.True(quietest < frames, $"{state}: {string.Join(", ", windows)} bytes in three windows of {frames} frames (and {library} inside the physics library)");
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

using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Engine.Tests.Animation;

public class MotionClipTests
{
    private static MotionClip Lift() => new()
    {
        part = "arm",
        keys =
        {
            new MotionKey { time = 1f, position = new Vector3(0, 0, 0) },
            new MotionKey { time = 3f, position = new Vector3(0, 4, 0), rotation = new Vector3(0, 90, 0) },
        },
    };

    [Fact]
    public void A_motion_moves_the_real_part_holds_its_ends_and_eases_between_keys()
    {
        SceneObject crane = null, arm = null, load = null;
        var rt = CodeSceneCatalog.Start(s =>
        {
            crane = new SceneObject("crane");
            crane.Transform.Position = new Vector3(10, 0, 0);
            arm = new SceneObject("arm");
            crane.AddChild(arm);
            load = new SceneObject("load");
            load.Transform.LocalPosition = new Vector3(0, -1, 0);
            arm.AddChild(load);
            crane.AddComponent(new Animator { motions = { Lift() } });
            s.Stage(crane);
        });

        var at = new List<float>();
        for (int i = 0; i < 200; i++)
        {
            rt.Frame(0.02f);
            at.Add(arm.Transform.LocalPosition.Y);
        }
        // before the first key it holds the first; after the last, the last
        Assert.Equal(0f, at[40]);
        Assert.Equal(4f, at[199], 4);
        Assert.Equal(90f, arm.Transform.LocalEulerAngles.Y, 2);
        // half way in time is half way, with a slow start and end
        Assert.Equal(2f, at[99], 1);
        Assert.True(at[54] - at[49] < at[102] - at[97], "eases in");
        // the game reads where the part is: a child goes with it
        Assert.Equal(new Vector3(10, 3, 0), load.Transform.Position, new Vec3Near(1e-3f));
    }

    [Fact]
    public void Showing_the_object_again_plays_the_motion_from_the_start_and_a_loop_starts_over()
    {
        SceneObject crane = null, arm = null;
        var clip = Lift();
        var rt = CodeSceneCatalog.Start(s =>
        {
            crane = new SceneObject("crane");
            arm = new SceneObject("arm");
            crane.AddChild(arm);
            crane.AddComponent(new Animator { motions = { clip } });
            s.Stage(crane);
        });
        for (int i = 0; i < 200; i++) rt.Frame(0.02f);
        crane.SetActive(false);
        rt.Frame(0.02f);
        Assert.Equal(4f, arm.Transform.LocalPosition.Y, 4);
        // posed at its start the moment it shows, before any frame: what is hung on the arm in
        // that frame hangs where the motion starts (the crane's second cart flew off with the offset)
        crane.SetActive(true);
        Assert.Equal(0f, arm.Transform.LocalPosition.Y);
        rt.Frame(0.02f);
        Assert.Equal(0f, arm.Transform.LocalPosition.Y);

        clip.loop = true;
        clip.Sample(3f + 2f, out var p, out _);
        clip.Sample(2f, out var q, out _);
        Assert.Equal(q, p);
        Assert.Equal(2f, p.Y, 3);
    }

    private sealed class Vec3Near : IEqualityComparer<Vector3>
    {
        private readonly float eps;
        public Vec3Near(float eps) { this.eps = eps; }
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
        public int GetHashCode(Vector3 v) => 0;
    }
}

/*
 * Checks how AnimationPoses lays a clip's pose over an animator's parts at drawing time. Each test
 * builds a Rig, a small tree of body, model, arm and hand with one clip on the root's Animator,
 * then switches a parameter or the animator, runs frames and reads where the arm and hand would be
 * drawn. Rig.Frame steps the runtime before it updates the poses, so positions read afterwards
 * belong to the frame just run. SwingDegrees turns the drawn hand into an angle by measuring it
 * against the arm's own, unposed transform.
 */
using System.Numerics;
using Cinderhold.Desktop.Rendering;
using Cinderhold.Engine;

namespace Cinderhold.Desktop.Tests.Rendering;

/// <summary>Animator poses as the renderer draws them: blended, swinging, frozen, never written back.</summary>
public class AnimationPoseTests
{
    /// <summary>
    /// The root is moved and turned 90° about y, so a pose worked out along world axes instead of
    /// the arm's own would give wrong angles. The hand hangs 0.6 straight below the arm and shows
    /// the arm's rotation as a movement.
    /// </summary>
    private sealed class Rig
    {
        public Runtime Rt;
        public Scene Scene;
        public Animator Animator;
        public SceneObject Arm, Hand;
        public readonly AnimationPoses Poses = new();

        public Rig(AnimationClip clip, string parameter = "walk", bool isFloat = false)
        {
            Rt = new Runtime { Scenes = new DesktopSceneCatalog(null) };
            Scene = Rt.LoadSceneNow(DemoScenes.Marker);
            var root = new SceneObject("body");
            root.Transform.LocalPosition = new Vector3(5, 0, 0);
            root.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
            Arm = new SceneObject("arm");
            Arm.Transform.LocalPosition = new Vector3(0.4f, 1.3f, 0);
            Hand = new SceneObject("hand");
            Hand.Transform.LocalPosition = new Vector3(0, -0.6f, 0);
            Arm.AddChild(Hand);
            var model = new SceneObject("model");
            model.AddChild(Arm);
            root.AddChild(model);
            Animator = new Animator();
            // The parameter goes into one list only, matching the setter the test will use. A clip
            // that names no parameter is not driven by it.
            if (isFloat) Animator.floats.Add(parameter); else Animator.bools.Add(parameter);
            Animator.clips.Add(clip);
            root.AddComponent(Animator);
            Scene.AddRootObject(root);
        }

        /// <summary>Runs a game frame and evaluates the poses for it, as a drawn frame does.</summary>
        public void Frame(float dt = Clock.StandardFrameDelta)
        {
            Rt.Frame(dt);
            Poses.Update(Scene);
        }

        /// <summary>
        /// Takes the hand's plain world matrix through Poses.Apply, so with nothing posed this is
        /// just the transform's own position.
        /// </summary>
        public Vector3 DrawnHand => Poses.Apply(Hand, Hand.Transform.WorldMatrix).Translation;
        public Vector3 DrawnArm => Poses.Apply(Arm, Arm.Transform.WorldMatrix).Translation;
    }

    /// <summary>Angle of the drawn hand about the arm's pivot, from straight down, in the arm's swing plane.</summary>
    private static float SwingDegrees(Rig r)
    {
        // The direction is brought into the arm's unposed frame, which cancels the root's turn. A
        // clip rotation of -60 about x takes the hand from (0, -0.6, 0) to about (0, -0.3, 0.52),
        // and Atan2(0.52, 0.3) gives +60, so the sign is opposite to the clip's.
        var pivot = r.Arm.Transform.Position;
        var local = r.Arm.Transform.InverseTransformDirection(r.DrawnHand - pivot);
        return MathF.Atan2(local.Z, -local.Y) * 180f / MathF.PI;
    }

    [Fact]
    public void APoseBlendsInOverItsTimeAndTheGameTransformsStayPut()
    {
        var r = new Rig(new AnimationClip { parameter = "walk", part = "model/arm", rotation = new(-60, 0, 0), blendSeconds = 0.5f });
        var armLocal = r.Arm.Transform.LocalRotation;
        var handWorld = r.Hand.Transform.Position;

        r.Frame();
        Assert.Equal(0, r.Poses.PosedParts); // parameter off: nothing posed, the fast path
        Assert.True(Vector3.Distance(handWorld, r.DrawnHand) < 1e-5f);

        r.Animator.SetBool("walk", true);
        for (int i = 0; i < 15; i++) r.Frame(); // 0.25 s: half way
        Assert.InRange(SwingDegrees(r), 25f, 35f);
        // Together with the first 15 frames this makes 0.75 s, past the 0.5 s blend, so the full
        // 60° must be reached and held.
        for (int i = 0; i < 30; i++) r.Frame();
        Assert.InRange(SwingDegrees(r), 59f, 61f);
        // the pivot itself does not move, the hand swings forward (+z of the arm) and up
        Assert.True(Vector3.Distance(r.DrawnArm, r.Arm.Transform.Position) < 1e-4f);
        // Exact equality is meant here: the pose lives only in the drawing, so the game's
        // transforms must not change even by rounding.
        Assert.Equal(armLocal, r.Arm.Transform.LocalRotation);
        Assert.Equal(handWorld, r.Hand.Transform.Position);

        r.Animator.SetBool("walk", false);
        // 40 frames are about 0.67 s, longer than the 0.5 s the pose needs to fade out.
        for (int i = 0; i < 40; i++) r.Frame();
        Assert.True(Vector3.Distance(handWorld, r.DrawnHand) < 1e-4f, "the pose blends back out");
    }

    [Fact]
    public void AClipWithoutAParameterPlaysWhileItsAnimatorIsEnabledAndHoldsWhenDisabled()
    {
        // a door: its animator starts disabled, and enabling it swings the door open
        var r = new Rig(new AnimationClip { part = "model/arm", rotation = new(-60, 0, 0), blendSeconds = 0.5f });
        // Disabled before the first frame, so the blend has had no chance to start.
        r.Animator.enabled = false;
        for (int i = 0; i < 30; i++) r.Frame();
        Assert.InRange(SwingDegrees(r), -0.01f, 0.01f);

        r.Animator.enabled = true;
        for (int i = 0; i < 15; i++) r.Frame();
        r.Animator.enabled = false;
        // Read without a frame in between, so it is the pose of the last enabled frame, about half
        // of 60°.
        float held = SwingDegrees(r);
        Assert.InRange(held, 25f, 35f);
        for (int i = 0; i < 30; i++) r.Frame();
        Assert.Equal(held, SwingDegrees(r), 3);
        r.Animator.enabled = true;
        // The blend goes on from the held half, so these frames are more than enough to finish it.
        for (int i = 0; i < 40; i++) r.Frame();
        Assert.InRange(SwingDegrees(r), 59f, 61f);
    }

    [Fact]
    public void ASwingGoesBetweenMinusAndPlusItsRotationAndAFloatAboveHalfTurnsItOn()
    {
        var r = new Rig(new AnimationClip { parameter = "speed", part = "model/arm", rotation = new(40, 0, 0), period = 1f, blendSeconds = 0f },
            "speed", isFloat: true);
        r.Animator.SetFloat("speed", 0.4f);
        r.Frame();
        Assert.Equal(0, r.Poses.PosedParts);

        r.Animator.SetFloat("speed", 0.9f);
        float lo = float.MaxValue, hi = float.MinValue;
        // 120 frames cover two full periods of 1 s, so both ends of the swing are passed. The
        // lower limit of 38 leaves room for a peak that falls between two frames.
        for (int i = 0; i < 120; i++)
        {
            r.Frame();
            float a = SwingDegrees(r);
            lo = MathF.Min(lo, a); hi = MathF.Max(hi, a);
        }
        Assert.InRange(hi, 38f, 40.01f);
        Assert.InRange(lo, -40.01f, -38f);
    }

    [Fact]
    public void ADisabledAnimatorFreezesItsPoseAndAnOffsetMovesThePart()
    {
        var r = new Rig(new AnimationClip { parameter = "walk", part = "model/arm", rotation = new(30, 0, 0), offset = new(0, 0.2f, 0), period = 0.8f, blendSeconds = 0.1f });
        r.Animator.SetBool("walk", true);
        // 20 frames outlast the 0.1 s blend, so the offset is at its full 0.2 when it is measured
        // below.
        for (int i = 0; i < 20; i++) r.Frame();
        var frozen = r.DrawnHand;
        // the offset is in the parent's frame: the arm is drawn 0.2 higher
        Assert.InRange(r.DrawnArm.Y - r.Arm.Transform.Position.Y, 0.199f, 0.201f);

        r.Animator.enabled = false;
        // 17 frames are about 0.28 s, not a whole number of 0.8 s periods, so a swing that ran on
        // unseen would end at a different place and be noticed.
        for (int i = 0; i < 17; i++) r.Frame();
        Assert.True(Vector3.Distance(frozen, r.DrawnHand) < 1e-4f, "a disabled animator keeps its pose");
        r.Animator.enabled = true;
        r.Frame();
        Assert.True(Vector3.Distance(frozen, r.DrawnHand) > 1e-3f, "and moves on once enabled again");
    }

    [Fact]
    public void AClipNamingAMissingPartIsReportedOnceAndDrawsNothing()
    {
        var r = new Rig(new AnimationClip { parameter = "walk", part = "model/tail", rotation = new(30, 0, 0) });
        r.Poses.Log = r.Rt.Log;
        var lines = new List<string>();
        r.Rt.Log.Sink = (_, line) => lines.Add(line);
        r.Animator.SetBool("walk", true);
        // Several frames are run because a report made per frame would give five lines, and
        // Assert.Single accepts exactly one. The line must name both the missing path and the
        // animator's object.
        for (int i = 0; i < 5; i++) r.Frame();
        Assert.Equal(0, r.Poses.PosedParts);
        Assert.Single(lines, l => l.Contains("model/tail") && l.Contains("body"));
    }
}

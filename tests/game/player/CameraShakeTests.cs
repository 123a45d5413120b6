using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game.Tests.Player;

/// <summary>The player's camera trembles while the gun fires and settles when it stops.</summary>
public class CameraShakeTests : PlayerTestBase
{
    private CameraEffects Shake => ThirdCamera.GetComponent<CameraEffects>();
    private Camera Lens => ThirdCamera.GetComponent<Camera>();
    /// <summary>Where the rig and the wall pull-in put the camera: x and y 0 under the shoulder, z from the pull-in.</summary>
    private Vector2 SideAndHeight => new(ThirdCamera.Transform.LocalPosition.X, ThirdCamera.Transform.LocalPosition.Y);
    private Vector2 FireButtonCentre => UiSystem.ScreenRectOf(Host.Find("shootbutton")).Center;

    [Fact]
    public void Firing_keeps_the_view_trembling_within_half_a_unit_and_letting_go_settles_it_where_the_rig_puts_it()
    {
        PlayStill();
        Assert.Equal(1, Host.Log.Count("hell"));
        Step(5);
        float fov = Lens.fieldOfView;
        float pulledZ = ThirdCamera.Transform.LocalPosition.Z;
        Assert.Equal(Vector2.Zero, SideAndHeight);

        Host.PointerDown(-1, FireButtonCentre);
        float widest = 0f, lowest = 1f;
        for (int i = 0; i < 150; i++)
        {
            Step();
            var o = SideAndHeight;
            // the default strength: ±0.5 along each axis at most, and no change of the field of view
            Assert.InRange(o.X, -0.5f, 0.5f);
            Assert.InRange(o.Y, -0.5f, 0.5f);
            Assert.Equal(fov, Lens.fieldOfView);
            // the pull-in still owns the depth
            Assert.Equal(pulledZ, ThirdCamera.Transform.LocalPosition.Z, 3);
            // a shot every 0.1 s restarts a 1 s shake: it never fades while firing
            if (i > 10) Assert.InRange(Shake.TimeLeft, 0.85f, 1f);
            widest = MathF.Max(widest, o.Length());
            if (i > 10) lowest = MathF.Min(lowest, Shake.TimeLeft);
        }
        Assert.True(widest > 0.05f, $"the camera hardly moved ({widest})");
        // only the frames with a shot restart it: in between it runs down
        Assert.True(lowest < 0.95f, $"restarted on every frame the button was held ({lowest})");

        Host.PointerUp(-1, FireButtonCentre);
        Assert.True(Host.StepUntil(() => Shake.TimeLeft <= 0f, 1.2f, 0.02f));
        for (int i = 0; i < 60; i++)
        {
            Step();
            Assert.True(SideAndHeight.Length() < 1e-4f, $"settled back, off by {SideAndHeight}");
            Assert.Equal(fov, Lens.fieldOfView);
        }
    }

    // (view yaw, view pitch, where the player stands): the tremble goes along the camera's own
    // right and up whichever way the view looks, and the depth stays the pull-in's
    [Theory]
    [InlineData(90f, 0f, 5.95f)]    // facing east, the west wall 0.7 behind the shoulder
    [InlineData(-90f, 0f, 12.5f)]   // facing west in the open yard
    [InlineData(0f, -60f, 12.5f)]   // facing north, looking down
    public void Firing_trembles_the_view_along_its_own_right_and_up_and_leaves_its_depth_to_the_pull_in(float yaw, float pitch, float x)
    {
        PlayStill();
        Host.Get<zombiespawn>("zombiespawnpoints").enabled = false;
        Look.posX = yaw;
        Look.posY = pitch;
        Host.Move("Player", new Vector3(x, 4f, 106f));
        Step(5);
        var fix = Host.Get<camerafix>("shoulder");
        float pulledZ = ThirdCamera.Transform.LocalPosition.Z;

        Host.PointerDown(7, FireButtonCentre);
        float widest = 0f;
        for (int i = 0; i < 150; i++)
        {
            Step();
            // the camera stands where this frame's pull-in put it, give or take the tremble's tilt of its ray
            Assert.Equal(-fix.distanceFromTarget, ThirdCamera.Transform.LocalPosition.Z, 4);
            Assert.InRange(ThirdCamera.Transform.LocalPosition.Z, pulledZ - 0.1f, pulledZ + 1e-3f);
            widest = MathF.Max(widest, SideAndHeight.Length());
        }
        Host.PointerUp(7, FireButtonCentre);
        Assert.True(widest > 0.05f, $"the view hardly trembled ({widest})");
        Assert.True(Host.StepUntil(() => Shake.TimeLeft <= 0f, 1.2f, 0.02f));
        Step();
        // (a turned rig moves the camera through world positions: a little rounding stays)
        Assert.True(SideAndHeight.Length() < 1e-3f, $"settled back, off by {SideAndHeight}");
    }

    [Fact]
    public void One_shake_fades_along_the_curve_and_a_quarter_second_frame_ends_it_on_the_fourth()
    {
        PlayStill();
        Shake.Amount = new Vector3(1f, 1f, 8f);
        float fov = Lens.fieldOfView;

        // strength never above the curve's value at that point of the shake: 1 − 3u² + 2u³
        Shake.Shake();
        float early = 0f;
        while (true)
        {
            Step();
            if (Shake.TimeLeft <= 0f) break;
            float u = 1f - Shake.TimeLeft / Shake.Duration;
            float k = 1f - 3f * u * u + 2f * u * u * u;
            var o = SideAndHeight;
            Assert.True(MathF.Abs(o.X) <= 0.5f * k + 1e-4f && MathF.Abs(o.Y) <= 0.5f * k + 1e-4f, $"offset {o} above the curve {k} at {u}");
            Assert.True(MathF.Abs(Lens.fieldOfView - fov) <= 4f * k + 1e-3f);
            if (u < 0.3f) early = MathF.Max(early, o.Length());
        }
        Assert.True(early > 0.05f);
        Assert.True(SideAndHeight.Length() < 1e-4f);
        Assert.Equal(fov, Lens.fieldOfView, 4);

        // at the default speed a 0.25 s frame samples the noise at whole and half steps
        Assert.Equal(10f, Shake.Speed);
        Host.Clock.MaxDelta = 0.25f;
        Shake.Shake();
        var moved = new List<bool>();
        for (int i = 0; i < 4; i++)
        {
            Host.Step(1, 0.25f);
            moved.Add(SideAndHeight.Length() > 1e-3f);
            Assert.Equal(moved[i], Shake.TimeLeft > 0f);
        }
        Assert.Equal(new[] { true, true, true, false }, moved);
        Assert.True(SideAndHeight.Length() < 1e-4f);
    }

    [Fact]
    public void A_pause_freezes_a_running_shake_with_its_offset_in_place()
    {
        PlayStill();
        Shake.Shake();
        Step(10);
        var held = ThirdCamera.Transform.LocalPosition;
        float left = Shake.TimeLeft;
        Assert.True(new Vector2(held.X, held.Y).Length() > 0f);
        Host.Clock.TimeScale = 0f;
        for (int i = 0; i < 60; i++)
        {
            Step();
            Assert.Equal(held, ThirdCamera.Transform.LocalPosition);
            Assert.Equal(left, Shake.TimeLeft);
        }
        Host.Clock.TimeScale = 1f;
        Assert.True(Host.StepUntil(() => Shake.TimeLeft <= 0f, 1.2f, 0.02f));
    }

    [Fact]
    public void Paused_on_a_beat_with_the_fire_key_held_the_trembling_view_stays_where_the_pause_found_it()
    {
        PlayStill();
        var input = Host.Runtime.Input;
        void Key(string key) { input.Press(key); Step(); input.Release(key); }
        input.Press("Space");   // the fire button's key, held through the pause
        Assert.True(Host.StepUntil(() => Gun.shoot, 1f, 0.02f));
        // the pause's key on each frame of the cadence in turn, until one falls on a beat: that frame
        // fires, and the beat then stands through the paused frames, which fire nothing
        bool onBeat = false;
        for (int phase = 0; phase < 12 && !onBeat; phase++)
        {
            do Step(); while (!Gun.shoot);
            for (int i = 0; i < phase; i++) Step();
            Key("Escape");
            var held = ThirdCamera.Transform.LocalPosition;
            float left = Shake.TimeLeft;
            onBeat = Gun.shoot;
            for (int i = 0; i < 60; i++)
            {
                Step();
                Assert.Equal(0f, Host.Clock.Delta);
                Assert.Equal(onBeat, Gun.shoot && Gun.isShooting);
                Assert.Equal(held, ThirdCamera.Transform.LocalPosition);
                Assert.Equal(left, Shake.TimeLeft);
            }
            Key("Escape");
        }
        Assert.True(onBeat, "no pause fell on a beat");
        input.Release("Space");
    }

    [Fact]
    public void Shake_once_shakes_the_main_camera_and_removes_itself_keeping_the_sum_of_offsets_when_not_taken_back()
    {
        PlayStill();
        Step(3);
        var once = CameraEffects.ShakeOnce(Host.Scene, duration: 0.5f, deltaMovement: false);
        Assert.Same(ThirdCamera, once.Owner);
        Assert.Same(Lens, once.Camera);
        Assert.Equal(2, Host.Log.Count("hell"));
        var sum = Vector2.Zero;
        while (once.TimeLeft > 0f)
        {
            Step();
            if (once.TimeLeft > 0f) sum += new Vector2(once.Offset.X, once.Offset.Y);
        }
        Step();
        Assert.Null(once.Owner);
        Assert.Single(ThirdCamera.Components, c => c is CameraEffects);
        Assert.True(sum.Length() > 0.01f);
        Assert.True(Vector2.Distance(sum, SideAndHeight) < 1e-3f, $"displaced by {SideAndHeight}, offsets summed to {sum}");
    }

    [Fact]
    public void A_shake_once_with_its_own_strength_speed_and_curve_turns_the_field_of_view_by_the_noise_along_that_curve()
    {
        PlayStill();
        Step(3);
        float fov = Lens.fieldOfView;
        var still = SideAndHeight;
        var half = Curve.EaseInOut(0f, 0.5f, 1f, 0f);
        var once = CameraEffects.ShakeOnce(Host.Scene, duration: 0.5f, speed: 7f, amount: new Vector3(0f, 0f, 10f), curve: half);
        int frames = 0;
        float widest = 0f;
        while (true)
        {
            Step();
            float t = once.TimeLeft;
            if (t <= 0f) break;
            // the Part's formula: (noise(2s, 2s) − 0.5) × Amount.z × curve(1 − time / Duration), s = time × Speed
            float s = t * 7f;
            float expected = (PerlinNoise.Sample(2f * s, 2f * s) - 0.5f) * 10f * half.Evaluate(1f - t / 0.5f);
            Assert.Equal(expected, Lens.fieldOfView - fov, 3);
            Assert.Equal(still, SideAndHeight); // no strength along the right and up axes
            widest = MathF.Max(widest, MathF.Abs(Lens.fieldOfView - fov));
            frames++;
        }
        Assert.InRange(frames, 23, 25); // 0.5 s of 0.02 s frames
        Assert.True(widest > 0.05f, $"the view hardly turned ({widest})");
        Assert.Equal(fov, Lens.fieldOfView, 4);

        // a camera named in the call is the one shaken, main or not (here one the tutorial keeps hidden)
        var other = Host.Find("cartcam").GetComponent<Camera>();
        var there = CameraEffects.ShakeOnce(Host.Scene, camera: other);
        Assert.Same(other.Owner, there.Owner);
    }
}

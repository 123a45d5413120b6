using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game.Tests.Player;

public class LookTests : PlayerTestBase
{
    private static readonly Vector2 Start = new(1000, 360);

    [Theory]
    [InlineData(-1, 0)]  // the mouse
    [InlineData(3, 0)]   // an identifier past the touch list also follows the mouse
    [InlineData(0, 1)]   // a finger: the touch at that index
    public void A_drag_turns_the_yaw_one_frame_after_the_pointer_moves(int pointerId, int touches)
    {
        PlayStill();
        // the look takes its sensitivity from the settings panel's slider every frame
        Host.Scene.FindByPath("settingshud/parametrepanel/panel/looksensitivity/slider").GetComponent<Slider>().value = 0.5f;
        float yaw0 = Look.posX;
        var input = Host.Runtime.Input;

        void PointAt(Vector2 p)
        {
            input.MousePosition = p;
            input.ClearTouches();
            for (int i = 0; i < touches; i++) input.AddTouch(new Touch(i, p, Vector2.Zero, PointerPhase.Move));
        }

        PointAt(Start);
        Host.PointerDown(pointerId, Start);
        Step();
        Assert.True(Look.Pressed);

        // 100 px right and 80 px up: the frame that sees the move only measures it
        PointAt(Start + new Vector2(100, -80));
        Host.PointerMove(pointerId, Start + new Vector2(100, -80));
        Step();
        Assert.Equal(yaw0, Look.posX);
        Step();
        Assert.Equal(yaw0 + 50f, Look.posX);
        Assert.Equal(0f, Look.posY);
        Assert.Equal(Rotations.Wrap360(yaw0 + 50f), Rig.EulerAngles.Y, 3);
        // the player faces where the camera looks
        Step();
        Assert.Equal(Rig.EulerAngles.Y, PlayerBody.EulerAngles.Y, 3);

        Host.PointerUp(pointerId, Start + new Vector2(100, -80));
        Step(2);
        Assert.False(Look.Pressed);
        Assert.Equal(Vector2.Zero, Look.TouchDist);
        Assert.Equal(yaw0 + 50f, Look.posX);
    }

    [Theory]
    [InlineData(45f, 30f, 330f)]   // looking up 30° at most
    [InlineData(-100f, -70f, 70f)] // looking down 70° at most
    [InlineData(10f, 10f, 350f)]
    public void The_pitch_is_clamped_and_stored_back(float posY, float stored, float rigPitch)
    {
        PlayStill();
        Look.posY = posY;
        Step();
        Assert.Equal(stored, Look.posY);
        Assert.Equal(stored, Look.newnewposy);
        Assert.Equal(rigPitch, Rig.EulerAngles.X, 2);
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.7f, false)]
    public void A_double_tap_held_fires_until_it_is_released(float gap, bool fires)
    {
        PlayStill();
        Host.PointerDown(0, Start);
        Step();
        Host.PointerUp(0, Start);
        Step();
        Host.StepSeconds(gap - 0.04f, 0.02f);
        Host.PointerDown(0, Start);
        Step();
        Assert.False(Trigger.shootingkey);   // the trigger follows one frame later
        for (int i = 0; i < 25; i++)
        {
            Step();
            Assert.Equal(fires, Trigger.shootingkey);
            Assert.Equal(fires, Gun.isShooting);
        }

        // the frame of the release still fires; the next one does not
        Host.PointerUp(0, Start);
        Step();
        Assert.False(Look.isfire);
        Assert.Equal(fires, Trigger.shootingkey);
        Assert.Equal(fires, Gun.isShooting);
        for (int i = 0; i < 30; i++)
        {
            Step();
            Assert.False(Trigger.shootingkey);
            Assert.False(Gun.isShooting);
        }
    }

    [Fact]
    public void Holding_the_first_press_does_not_count_as_a_second_tap()
    {
        PlayStill();
        Host.PointerDown(0, Start);
        Host.StepSeconds(0.4f, 0.02f);
        Assert.False(Look.isfire);
        Host.StepSeconds(0.3f, 0.02f);
        Assert.Equal(0f, Look.timer); // the window closed
    }

    [Fact]
    public void The_turn_around_button_turns_the_view_once_and_hides()
    {
        PlayStill();
        float yaw0 = Look.posX;
        Host.Click("rotatebtn");
        Assert.Equal(yaw0 + 180f, Look.posX);
        Assert.False(Host.Find("rotatebtn").ActiveInHierarchy);
    }
}

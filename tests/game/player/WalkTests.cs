/*
 * Checks how the player walks in the running play scene: direction and speed, footstep sounds, the
 * floor under foot, and which finger owns which stick. Tests push the stick through the host or
 * with real pointers, step frames of 0.02 s, and compare body positions or the audio history
 * before and after. Speed comes from a text label that is read as the game runs, so a changed
 * label needs a frame before it counts.
 */
using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game.Tests.Player;

public class WalkTests : PlayerTestBase
{
    /// <summary>
    /// Frame numbers of the footsteps played since the audio history was last cleared, in the order
    /// of the history; the prefix covers stone and grass alike.
    /// </summary>
    private List<long> StepFrames()
    {
        var frames = new List<long>();
        foreach (var p in Host.Audio.History)
            if (p.Clip.StartsWith("footstep_", StringComparison.Ordinal)) frames.Add(p.Frame);
        return frames;
    }

    [Fact]
    public void The_stick_walks_where_the_camera_looks()
    {
        PlayStill();
        var from = PlayerBody.Position;
        Host.SetJoystick("movejoystick", new Vector2(0, 1));
        Host.StepSeconds(1f, 0.02f);
        var moved = PlayerBody.Position - from;
        // The ground covered in one second is the speed times 0.02: a speed of 200 gives 4 units,
        // so 3.6 to 4.2 pass below. The wider lower margin leaves room for getting under way.
        float perSecond = Walk.movementSpeed * 0.02f;
        Assert.InRange(moved.Z, perSecond * 0.9f, perSecond * 1.05f);
        Assert.InRange(MathF.Abs(moved.X), 0f, 0.05f);
        Assert.True(Host.Get<Animator>("Player").GetBool("isMoving"));

        // turn the view a quarter to the right: the same push walks east
        Look.posX += 90f;
        Step(2);
        from = PlayerBody.Position;
        Host.StepSeconds(0.5f, 0.02f);
        moved = PlayerBody.Position - from;
        // Half a second should give about half of perSecond; at speed 200 that is 2 units, with
        // 1.6 to 2.2 accepted.
        Assert.InRange(moved.X, perSecond * 0.4f, perSecond * 0.55f);

        Host.SetJoystick("movejoystick", Vector2.Zero);
        Step(2);
        Assert.False(Host.Get<Animator>("Player").GetBool("isMoving"));
    }

    [Fact]
    public void Footsteps_come_every_seventeen_steps_and_not_when_walking_straight()
    {
        PlayStill();
        Walk.stepsbetween = 3f;
        Host.Audio.Clear();

        Host.SetJoystick("movejoystick", new Vector2(0, 1));
        Step(40);
        Assert.Empty(StepFrames());

        // A sideways push of only 0.01 is enough to bring the footsteps on.
        Host.SetJoystick("movejoystick", new Vector2(0.01f, 1));
        // The number of the first frame that the next Step will run.
        long pushed = Host.Clock.FrameCount + 1;
        // Steps are due at pushed + 1, + 18 and + 35, so 60 frames hold the three that are read
        // below.
        Step(60);
        var frames = StepFrames();
        // the first physics step still sees the centred value; the next plays at once
        Assert.Equal(pushed + 1, frames[0]);
        Assert.Equal(17, frames[1] - frames[0]);
        Assert.Equal(17, frames[2] - frames[1]);

        // a stop parks the clock; the next push plays on its first step with input
        Host.SetJoystick("movejoystick", Vector2.Zero);
        Step(5);
        // Cleared after the stop, so the first entry belongs to the new push.
        Host.Audio.Clear();
        Host.SetJoystick("movejoystick", new Vector2(-0.5f, 0));
        pushed = Host.Clock.FrameCount + 1;
        Step(3);
        Assert.Equal(pushed + 1, StepFrames()[0]);
    }

    [Fact]
    public void Footsteps_change_between_stone_and_grass()
    {
        PlayStill();
        Step(2);
        Assert.True(Walk.indoor);          // the player starts on the base floor
        Assert.Equal("footstep_stone", Walk.aclip0);

        // The name of the clip has to follow the indoor flag both ways, so the player is taken out
        // of the base and then back in.
        Host.Move("Player", new Vector3(12.5f, 4f, 130f));
        Step(30);
        Assert.False(Walk.indoor);
        Assert.Equal("footstep_grass", Walk.aclip0);

        Host.Move("Player", new Vector3(12.5f, 4f, 106f));
        Step(2);
        Assert.True(Walk.indoor);
        Assert.Equal("footstep_stone", Walk.aclip0);
    }

    [Theory]
    [InlineData("150", 150f)]
    [InlineData("abc", 200f)]
    [InlineData("", 200f)]
    public void The_speed_label_sets_the_walking_speed(string text, float expected)
    {
        PlayStill();
        // Gives the label a valid speed first, and a frame to be read. Text that is no number must
        // leave that 200 in force, while "150" replaces it.
        Host.Get<TextLabel>("playerspeedtxt").text = "200";
        Step();
        Host.Get<TextLabel>("playerspeedtxt").text = text;
        Step();
        Assert.Equal(expected, Walk.movementSpeed);
    }

    [Fact]
    public void Scripted_mode_moves_the_body_by_its_fixed_inputs()
    {
        PlayStill();
        Walk.scene2 = true;
        Walk.ar0 = 0f;
        Walk.ae0 = 1f;
        // Here the speed is in units per second: 3 covers about 3 units in the second below, where
        // the stick's rule of speed times 0.02 would give only 0.06.
        Host.Get<TextLabel>("playerspeedtxt").text = "3";
        Step();
        var from = PlayerBody.Position;
        Host.StepSeconds(1f, 0.02f);
        Assert.InRange(PlayerBody.Position.Z - from.Z, 2.7f, 3.1f);
        Assert.Equal(1f, Walk.ae);
    }

    [Fact]
    public void Both_sticks_take_the_finger_that_drags_them_and_neither_drag_turns_the_view_as_a_look_drag()
    {
        PlayStill();
        var look = Host.Get<touchfield>("lookarea");

        // the move stick: a finger dragged up from its centre walks the player
        var move = At("movejoystick");
        var from = PlayerBody.Position;
        Host.PointerDown(2, move);
        // Dragged well past the rim, the stick's value stops at 1, as the Vertical check shows.
        Host.PointerMove(2, move + new Vector2(0, -200));
        Step(25);
        Assert.Same(Host.Find("movejoystick"), Host.Scene.Ui.PressedBy(2));
        Assert.Equal(1f, Host.Get<Joystick>("movejoystick").Vertical, 3);
        Assert.True(Vector3.Distance(from, PlayerBody.Position) > 0.5f);
        Host.PointerUp(2, move + new Vector2(0, -200));
        Step();
        // Lifting the finger centres the stick within one frame.
        Assert.Equal(Vector2.Zero, Host.Get<Joystick>("movejoystick").Value);

        // the aim stick: a small push fires without turning, and the look area never sees the finger
        var aim = At("aimjoystick");
        float yaw = look.posX;
        Host.Runtime.Input.MousePosition = aim;
        Host.PointerDown(3, aim);
        // Fifteen pixels are enough to fire but too few to turn, so the yaw must stay exactly as
        // it was.
        Host.PointerMove(3, aim + new Vector2(15, 0));
        Host.Runtime.Input.MousePosition = aim + new Vector2(15, 0);
        Step(10);
        Assert.False(look.Pressed);
        Assert.True(Gun.isShooting);
        Assert.Equal(yaw, look.posX);
        // pushed to the rim it turns the view at its own rate
        Host.PointerMove(3, aim + new Vector2(300, 0));
        Step(10);
        Assert.True(look.posX > yaw);
        Host.PointerUp(3, aim + new Vector2(300, 0));
        Step(2);
        Assert.False(Gun.isShooting);
    }
}

using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game.Tests.Cart;

public class CartTests : CoreTestBase
{
    private string UseLabel => Stick.txtusebtn.text;

    [Fact]
    public void The_use_button_boards_and_leaves_once_per_press_and_the_cart_rides_at_the_right()
    {
        Base();
        Assert.False(Host.Find("cartusebtn").ActiveInHierarchy);
        Assert.Equal("Enter", UseLabel);

        Board();
        Assert.Equal("Exit", UseLabel);
        // the view took the cart's heading on the first boarded frame; the cart rides 1.83 m to the right
        Assert.Equal(90f, Look.posX, 3);
        Assert.Same(PlayerObj, Cart.Parent);
        Assert.Equal(1.83f, Cart.Transform.LocalPosition.X, 3);

        Face(0f);
        WalkTo(new Vector3(12f, 4f, 104f));
        var expected = PlayerObj.Transform.Position + PlayerObj.Transform.Right * 1.83f;
        Assert.Equal(expected.X, Cart.Transform.Position.X, 1);
        Assert.Equal(expected.Z, Cart.Transform.Position.Z, 1);

        // holding the button after the press changes nothing; the next press leaves
        Host.Press("cartusebtn");
        Step(3);
        Assert.False(Stick.sticked);
        Host.Release("cartusebtn");
        Step(2);
        Assert.Null(Cart.Parent);
        Assert.Equal("Enter", UseLabel);
        var left = Cart.Transform.Position;
        WalkTo(new Vector3(9f, 4f, 108f));
        Assert.Equal(left, Cart.Transform.Position);
    }

    [Fact]
    public void A_finger_held_on_the_use_button_toggles_once_per_press_however_long_it_stays()
    {
        Base();
        Host.Move("Player", DrivingPlace);
        Face(180f);
        Step(3);
        var use = UiSystem.ScreenRectOf(Host.Find("cartusebtn")).Center;
        foreach (bool boarded in new[] { true, false, true })
        {
            Assert.True(Host.Find("cartusebtn").ActiveInHierarchy);
            Host.PointerDown(5, use);
            Assert.True(HoldsFor(60, () => Stick.sticked == boarded), $"held, boarded should stay {boarded}");
            Host.PointerUp(5, use);
            Assert.True(HoldsFor(10, () => Stick.sticked == boarded));
        }
        Assert.Same(PlayerObj, Cart.Parent);
    }

    [Fact]
    public void A_health_of_exactly_zero_keeps_the_cart_and_a_drain_below_zero_puts_it_back_unboarded()
    {
        Base();
        Board();
        Face(0f);
        WalkTo(new Vector3(12f, 4f, 104f));

        CartManager.carthealth = 0f;
        Step(2);
        Assert.True(Stick.sticked);
        Assert.Same(PlayerObj, Cart.Parent);

        // a zombie standing in the cart's volume wears it down at 2 a second
        CartManager.carthealth = 0.01f;
        SpawnZombie(Cart.Transform.Position);
        Assert.True(Host.StepUntil(() => !Stick.sticked, 1f, 0.02f));
        Step(2);
        Assert.Equal("Enter", UseLabel);
        Assert.Null(Cart.Parent);
        var home = Host.Find("cartrespawnpoint").Transform;
        Assert.True(Vector3.Distance(home.Position, Cart.Transform.Position) < 0.01f);
        Assert.True(Quaternion.Dot(home.Rotation, Cart.Transform.Rotation) > 0.9999f, "it faces the way its point does");
        Assert.True(CartManager.carthealth >= 10f - 0.1f && CartManager.carthealth <= 10.01f);
        // the driver walks on without it
        WalkTo(new Vector3(12f, 4f, 108f), 0.3f);
        Assert.True(HoldsFor(30, () => Cart.Parent == null && Vector3.Distance(home.Position, Cart.Transform.Position) < 0.01f && UseLabel == "Enter"));
    }

    [Theory]
    [InlineData(true)]  // driving: the player taps Exit as the cart gives out
    [InlineData(false)] // standing at a cart left in the field: the player taps Enter
    public void A_tap_on_the_use_button_just_after_the_cart_is_put_back_leaves_it_at_its_point(bool boarded)
    {
        Base();
        Board();
        Face(0f);
        WalkTo(new Vector3(12f, 4f, 104f));
        if (!boarded)
        {
            Host.Click("cartusebtn");
            Step(3);
            Assert.False(Stick.sticked);
            Assert.True(Shown("cartusebtn"), "the player still stands at the driving place");
        }
        var use = UiSystem.ScreenRectOf(Host.Find("cartusebtn")).Center;

        CartManager.carthealth = 0.01f;
        SpawnZombie(Cart.Transform.Position);
        var home = Host.Find("cartrespawnpoint").Transform.Position;
        Assert.True(Host.StepUntil(() => Vector3.Distance(home, Cart.Transform.Position) < 0.01f, 1f, 0.02f), "the cart is put back");
        // the very next frame, a finger comes down where the button was
        Host.PointerDown(5, use);
        Step();
        Host.PointerUp(5, use);
        Assert.True(HoldsFor(120, () => !Stick.sticked && Cart.Parent == null && Vector3.Distance(home, Cart.Transform.Position) < 0.01f),
            $"the cart at {Cart.Transform.Position}, boarded {Stick.sticked}, the player at {PlayerObj.Transform.Position}");

        // walked up to, it boards as ever
        Board();
        Assert.Same(PlayerObj, Cart.Parent);
        Assert.Equal(1.83f, Cart.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void The_first_boarded_frame_turns_the_view_to_the_carts_heading_and_the_cart_joins_on_the_second()
    {
        Base();
        Host.Move("Player", DrivingPlace);
        Face(180f);
        Step(3);
        var parked = Cart.Transform.Position;
        var use = UiSystem.ScreenRectOf(Host.Find("cartusebtn")).Center;
        Host.PointerDown(5, use);
        Step();
        Assert.True(Stick.sticked);
        Assert.Equal(90f, Look.posX, 3);
        Assert.Null(Cart.Parent);
        Assert.Equal(parked, Cart.Transform.Position);
        Step();
        Assert.Same(PlayerObj, Cart.Parent);
        Assert.Equal(1.83f, Cart.Transform.LocalPosition.X, 3);
        Host.PointerUp(5, use);
        Step();
        Assert.True(Stick.sticked);
    }

    [Fact]
    public void A_health_of_exactly_zero_seen_by_frames_without_a_physics_step_leaves_the_cart_standing()
    {
        Base();
        var parked = Cart.Transform.Position;
        CartManager.carthealth = 0f;
        // short frames: the first four tick with no physics step, so nothing can raise the health
        Host.Step(4, 0.004f);
        Assert.Equal(0f, CartManager.carthealth);
        Assert.Equal(parked, Cart.Transform.Position);
        // the zones and floor it stands in let it recover; it never drops below 0 by itself
        Assert.True(HoldsFor(300, () => CartManager.carthealth >= 0f && Cart.Transform.Position == parked));
    }

    [Fact]
    public void Two_bodies_entering_together_with_three_aboard_count_five_show_four_and_close_the_catcher()
    {
        Base();
        var a = DeadZombie(new Vector3(8f, 4f, 110f));
        var b = DeadZombie(new Vector3(8.4f, 4f, 110f));
        CartBodies.zombiesincart = 3f;
        Step();
        Assert.True(Host.Find("seat3").ActiveSelf);
        Assert.False(Host.Find("seat4").ActiveSelf);

        // the cart is put down over both bodies at once
        Cart.Transform.Position = new Vector3(8.2f, 4f, 110f);
        Step(3);
        Assert.Equal(5f, CartBodies.zombiesincart);
        Assert.False(a.Exists);
        Assert.False(b.Exists);
        // and so it stays: all four seats shown, the catcher off, frame after frame
        string[] seats = { "seat1", "seat2", "seat3", "seat4" };
        Assert.True(HoldsFor(120, () => CartBodies.zombiesincart == 5f && !Host.Find("catcher").ActiveSelf
            && seats.All(seat => Host.Find(seat).ActiveSelf)));
    }

    [Fact]
    public void A_use_button_that_hides_under_the_finger_lets_go_so_the_next_press_boards()
    {
        Base();
        Board();
        // a finger leaves the cart and, still held, walks off the driving place: the button hides
        var use = UiSystem.ScreenRectOf(Host.Find("cartusebtn")).Center;
        Host.PointerDown(6, use);
        Step();
        Assert.False(Stick.sticked);
        WalkTo(DrivingPlace + new Vector3(0f, 0f, 4f), 0.3f);
        Assert.False(Host.Find("cartusebtn").ActiveInHierarchy);
        Step(2);
        Assert.False(CartManager.clicked);
        Host.PointerUp(6, use);
        Step();

        Host.Move("Player", DrivingPlace);
        Face(180f);
        Step(3);
        Assert.True(Host.Find("cartusebtn").ActiveInHierarchy);
        var again = UiSystem.ScreenRectOf(Host.Find("cartusebtn")).Center;
        Host.PointerDown(6, again);
        Host.PointerUp(6, again);
        Step(2);
        Assert.True(Stick.sticked);
    }
}

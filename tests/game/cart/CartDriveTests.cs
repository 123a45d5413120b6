using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game.Tests.Cart;

/// <summary>The cart driven the way play drives it: the movement stick walks the player, the cart rides at the right.</summary>
public class CartDriveTests : CoreTestBase
{
    private static readonly Vector3 Pad = new(16f, 4f, 120f);

    /// <summary>Holds the stick forward, asserting on every frame that the cart keeps to the driver's right.</summary>
    private void DriveAndHold(int frames)
    {
        var from = PlayerObj.Transform.Position;
        Host.SetJoystick("movejoystick", new Vector2(0f, 1f));
        for (int i = 0; i < frames; i++)
        {
            Step();
            var beside = PlayerObj.Transform.Position + PlayerObj.Transform.Right * 1.83f;
            var cart = Cart.Transform.Position;
            float off = Vector2.Distance(new Vector2(beside.X, beside.Z), new Vector2(cart.X, cart.Z));
            Assert.True(off < 0.2f, $"frame {i}: the cart at {cart} is {off:0.00} m off the driver's right {beside}");
        }
        Host.SetJoystick("movejoystick", Vector2.Zero);
        Assert.True(Vector3.Distance(from, PlayerObj.Transform.Position) > 3f, "the stick walked the player");
    }

    [Fact]
    public void Driven_by_the_stick_up_the_cranes_drop_square_beside_the_furnace_the_cart_keeps_to_the_drivers_right()
    {
        Base();
        Board();
        Face(0f); // north from the driving place: the cart, on the right, runs up the drop square (x 14.5-17.5, z 96.6-99.8)
        DriveAndHold(60);
        Assert.True(Cart.GetComponent<RigidBody>().isKinematic, "a driven cart is carried, not left to physics");
    }

    [Theory]
    [InlineData(14.2f, 93.5f, 0f)]    // north up the square, the cart on the east
    [InlineData(18.6f, 96.2f, 270f)]  // west across it from the lever, the cart on the north
    public void Driven_across_the_cranes_drop_square_in_the_speed_up_the_cart_keeps_its_place_beside_the_driver(float x, float z, float yaw)
    {
        Base();
        Board();
        Face(0f);
        WalkTo(new Vector3(12.5f, 4f, 102f), 0.2f);
        Face(yaw);
        WalkTo(new Vector3(x, 4f, z), 0.2f);
        Step(3);
        Assert.Equal(0f, Cart.Transform.LocalPosition.Z, 3);
        Host.Clock.TimeScale = 5f;
        Host.SetJoystick("movejoystick", new Vector2(0f, 1f));
        // through the square and out of it (the crane's drop once let go of a driven cart for the rest of
        // the frame's steps, and the driver walked on without it: it rode behind its place from then on)
        Assert.True(Host.StepUntil(() => Host.Find("cartgrablimit").ActiveSelf == false, 2f, 0.02f), "it enters the square");
        Assert.True(Host.StepUntil(() => Host.Find("cartgrablimit").ActiveSelf, 4f, 0.02f), "and leaves it");
        Host.SetJoystick("movejoystick", Vector2.Zero);
        Host.Clock.TimeScale = 1f;
        Assert.True(HoldsFor(60, () => MathF.Abs(Cart.Transform.LocalPosition.Z) < 0.01f && Cart.Parent == PlayerObj),
            $"the cart at {Cart.Transform.LocalPosition} from its driver");
    }

    [Fact]
    public void A_cart_the_crane_has_dropped_is_driven_by_the_stick_again()
    {
        Base();
        Board();
        Face(0f);
        WalkTo(new Vector3(12.5f, 4f, 96f), 0.2f);
        WalkTo(new Vector3(12.5f, 4f, 119f), 0.3f);
        WalkTo(Pad - new Vector3(1.83f, 0f, 0f), 0.1f);
        Step(2);
        Host.Click("cartusebtn"); // stepped off on the pad: the crane takes it
        var body = Cart.GetComponent<RigidBody>();
        var hook = Host.Find("cranerun").FindPath("trolley/hook");
        Assert.True(Host.StepUntil(() => Cart.Parent == hook, 0.5f, 0.02f), "the crane takes it");
        Assert.True(Host.StepUntil(() => !body.isKinematic, 20f, 0.02f), "the crane drops it in the furnace hall");
        Assert.True(Host.StepUntil(() => Cart.Transform.Position.Y < 4.05f, 3f, 0.02f), "it falls to the ground");
        Step(50);

        // board it where it stands, as a player walks up to it
        var t = Cart.Transform;
        Host.Move("Player", new Vector3(t.Position.X - t.Right.X * 1.83f, 4f, t.Position.Z - t.Right.Z * 1.83f));
        Face(MathF.Atan2(t.Right.X, t.Right.Z) * 180f / MathF.PI);
        Step(3);
        Host.TapAt("cartusebtn");
        Step(2);
        Assert.True(Stick.sticked);
        Face(270f); // west, out of the drop zone across the furnace hall
        Step(2);
        DriveAndHold(50);
    }

    [Theory]
    [InlineData("east wall, pushed sideways", 1f, 0f, 0f)]
    [InlineData("north wall, head on", 0f, 1f, 0f)]
    [InlineData("north-east corner", 1f, 1f, 0f)]
    [InlineData("north wall, backing up", 0f, -1f, 180f)] // facing south, the cart on the west, its back first
    public void Driven_into_a_wall_the_cart_stops_at_its_face_frame_after_frame(string wall, float right, float ahead, float yaw)
    {
        Base();
        Board();
        Face(0f);
        WalkTo(new Vector3(12.5f, 4f, 96f), 0.2f);
        WalkTo(new Vector3(15.5f, 4f, 110f), 0.2f);
        Face(yaw); // north: the cart rides east of the driver (south: west of him)
        Step(5);

        // the finger drags the movement stick and holds it there
        var stick = UiSystem.ScreenRectOf(Host.Find("movejoystick"));
        Host.PointerDown(3, stick.Center);
        Host.PointerMove(3, stick.Center + new Vector2(right, -ahead) * stick.Width);
        var t = Cart.Transform;
        for (int i = 0; i < 400; i++)
        {
            Step();
            // the cart's corners stay inside the walls' inner faces (x 19.75, z 116.75)
            for (int c = 0; c < 4; c++)
            {
                var corner = t.TransformPoint(new Vector3(c % 2 == 0 ? 0.55f : -0.55f, 0.6f, c < 2 ? 0.9f : -1.0f));
                Assert.True(corner.X < 19.8f && corner.Z < 116.8f, $"{wall}, frame {i}: a corner of the cart at {corner} is in the wall");
            }
        }
        Host.PointerUp(3, stick.Center);
        Step(2);
        Assert.True(Stick.sticked);
        var p = PlayerObj.Transform.Position;
        // it did drive up to the wall
        Assert.True((right > 0f && t.Position.X > 18.8f) || (right == 0f && p.Z > 115.2f), $"{wall}: the cart stopped at {t.Position}, short of the wall");
    }

    [Theory]
    [InlineData(12.5f, 1f)]  // south down the middle of the gap, the cart on the west meeting the wall beside it
    [InlineData(12.5f, 5f)]  // the same in the speed-up
    [InlineData(11.6f, 5f)]  // nearer the gap's west post
    public void Driven_at_the_locked_doors_gap_neither_the_cart_nor_its_driver_gets_through(float x, float timeScale)
    {
        const float yaw = 180f;
        Base();
        Board();
        Face(0f);
        WalkTo(new Vector3(12.5f, 4f, 93f), 0.2f);
        Face(yaw);
        WalkTo(new Vector3(x, 4f, 91f), 0.2f);
        Step(3);
        Host.Clock.TimeScale = timeScale;
        // the finger holds the stick forward, toward the door
        var stick = UiSystem.ScreenRectOf(Host.Find("movejoystick"));
        Host.PointerDown(3, stick.Center);
        Host.PointerMove(3, stick.Center - new Vector2(0f, stick.Width));
        var t = Cart.Transform;
        bool atDoor = false;
        for (int i = 0; i < 300; i++)
        {
            Step();
            // the locked door fills the gap at z 87.85-88.15: the wall stop once took the gap for the
            // gateway and eased the driver into it, cart and all, out into the backyard
            var p = PlayerObj.Transform.Position;
            Assert.True(p.Z > 88.1f, $"frame {i}: the driver at {p}");
            for (int c = 0; c < 4; c++)
            {
                var corner = t.TransformPoint(new Vector3(c % 2 == 0 ? 0.55f : -0.55f, 0.6f, c < 2 ? 0.9f : -1.0f));
                Assert.True(corner.Z > 88.1f, $"frame {i}: a corner of the cart at {corner}, the driver at {p}");
            }
            atDoor |= p.Z < 89.6f;
        }
        Host.PointerUp(3, stick.Center);
        Host.Clock.TimeScale = 1f;
        Assert.True(atDoor, "it drove up to the door");
        Assert.True(Stick.sticked);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(5f)] // the speed-up
    public void Backed_past_the_furnaces_corner_the_driver_is_never_eased_through_the_hall_walls(float timeScale)
    {
        Base();
        Board();
        // facing west beside the furnace, the cart on the north, the stick pulled back and left:
        // the driver backs south-east into the furnace's mouth and the cart comes round the block's
        // corner (eased blind, he was pushed 3 m south in a frame and on through the south wall)
        Face(277.6f);
        Host.Clock.TimeScale = timeScale;
        Host.SetJoystick("movejoystick", Vector2.Normalize(new Vector2(-0.276f, -0.961f)));
        for (int i = 0; i < 150; i++)
        {
            Step();
            var p = PlayerObj.Transform.Position;
            bool inHall = p.Z > 88.2f && p.X < 19.5f && p.X > 5.2f;
            bool inFurnace = p.X > 18.5f && p.Z > 92.2f && p.Z < 95.8f;
            Assert.True(inHall && !inFurnace, $"frame {i}: the driver at {p}, the cart at {Cart.Transform.Position}");
        }
        Host.SetJoystick("movejoystick", Vector2.Zero);
        Host.Clock.TimeScale = 1f;
        Assert.True(Stick.sticked);
    }

    [Fact]
    public void Once_the_door_is_bought_the_cart_is_driven_out_through_its_gap()
    {
        Base();
        Host.Get<door1>("doorvolume").dooropened = true;
        Step(5);
        Assert.False(Host.Find("lockedcollision").ActiveSelf);
        Board();
        Face(0f);
        WalkTo(new Vector3(12.5f, 4f, 93f), 0.2f);
        Face(180f);
        WalkTo(new Vector3(12.5f, 4f, 91f), 0.2f);
        Step(3);
        var stick = UiSystem.ScreenRectOf(Host.Find("movejoystick"));
        Host.PointerDown(3, stick.Center);
        Host.PointerMove(3, stick.Center - new Vector2(0f, stick.Width));
        Assert.True(Host.StepUntil(() => Cart.Transform.Position.Z < 86.5f, 10f, 0.02f), $"the cart at {Cart.Transform.Position}");
        Host.PointerUp(3, stick.Center);
        Assert.True(Stick.sticked);
    }

    [Theory]
    [InlineData(11.45f)] // lined up: driver and cart take 2.8 m of the gateway's 3
    [InlineData(12.5f)]  // down the middle: the cart tucks in beside the driver
    [InlineData(13.2f)]  // off to the east: tucked in, the driver is eased west along the post
    public void Driven_north_from_inside_the_gateways_width_the_cart_goes_out_through_it(float x)
    {
        Base();
        Board();
        Face(0f);
        WalkTo(new Vector3(12.5f, 4f, 96f), 0.2f);
        WalkTo(new Vector3(x, 4f, 110f), 0.2f);
        Face(0f);
        Step(5);
        var stick = UiSystem.ScreenRectOf(Host.Find("movejoystick"));
        Host.PointerDown(3, stick.Center);
        Host.PointerMove(3, stick.Center - new Vector2(0f, stick.Width));
        var t = Cart.Transform;
        Assert.True(Host.StepUntil(() => PlayerObj.Transform.Position.Z > 119.5f, 20f, 0.02f), $"the driver stopped at {PlayerObj.Transform.Position}");
        Host.PointerUp(3, stick.Center);
        Step(2);
        Assert.True(Stick.sticked);
        Assert.True(t.Position.Z > 119f, $"the cart at {t.Position}");
        // out in the field it rides at its full distance again
        Assert.Equal(1.83f, t.LocalPosition.X, 2);
    }

    [Theory]
    [InlineData(13.55f)] // facing south the cart rides west: lined up with the gateway
    [InlineData(12.5f)]
    [InlineData(11.8f)]  // the cart would meet the west post: the driver is eased east
    public void Backed_north_from_inside_the_gateways_width_the_cart_goes_out_through_it(float x)
    {
        Base();
        Board();
        Face(0f);
        WalkTo(new Vector3(12.5f, 4f, 96f), 0.2f);
        WalkTo(new Vector3(x, 4f, 110f), 0.2f);
        Face(180f);
        Step(5);
        var stick = UiSystem.ScreenRectOf(Host.Find("movejoystick"));
        Host.PointerDown(3, stick.Center);
        Host.PointerMove(3, stick.Center + new Vector2(0f, stick.Width));
        var t = Cart.Transform;
        bool through = Host.StepUntil(() => PlayerObj.Transform.Position.Z > 119.5f, 20f, 0.02f);
        Assert.True(through, $"the driver stopped at {PlayerObj.Transform.Position}");
        Host.PointerUp(3, stick.Center);
        Step(2);
        Assert.True(Stick.sticked);
        Assert.True(t.Position.Z > 119f, $"the cart at {t.Position}");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(5f)] // the speed-up
    public void Driven_by_the_stick_to_the_back_of_the_furnace_the_cart_stays_in_it_and_the_lever_pays(float timeScale)
    {
        Base();
        CartBodies.zombiesincart = 2f;
        Board();
        Face(90f);
        WalkTo(new Vector3(12.5f, 4f, FurnaceLaneZ));
        Host.Clock.TimeScale = timeScale;

        // the finger holds the stick forward, east into the furnace, long after the cart meets its back
        var stick = UiSystem.ScreenRectOf(Host.Find("movejoystick"));
        Host.PointerDown(3, stick.Center);
        Host.PointerMove(3, stick.Center - new Vector2(0f, stick.Width));
        var detector = Host.Get<cartinfurnacedetector>("furnacevolume");
        Assert.True(Host.StepUntil(() => detector.cartinfurnace && Shown("leverbtn"), 10f, 0.02f), "it gets into the furnace");
        var t = Cart.Transform;
        Assert.True(HoldsFor(300, () => detector.cartinfurnace && Shown("leverbtn") && t.Position.X < 18.8f),
            $"the cart at {t.Position}, the driver at {PlayerObj.Transform.Position}");
        Host.PointerUp(3, stick.Center);
        Step(2);
        Assert.True(HoldsFor(30, () => detector.cartinfurnace && Shown("leverbtn")));

        float before = Wallet.score;
        Tap("leverbtn");
        Assert.Equal(before + 200f, Wallet.score);
        Assert.Equal(0f, CartBodies.zombiesincart);
    }
}

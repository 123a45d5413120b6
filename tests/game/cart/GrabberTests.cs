using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game.Tests.Cart;

public class GrabberTests : CoreTestBase
{
    // the pad outside the north wall and the drop zone in the furnace hall, both on x 16
    private static readonly Vector3 Pad = new(16f, 4f, 120f);
    private static readonly Vector3 DropZone = new(16f, 4f, 98.2f);

    private grabberlimitcollider Limit => Host.Get<grabberlimitcollider>("cartgrablimit");
    private cartstickwithgrabber Holder => Host.Get<cartstickwithgrabber>("holder");
    private grabberscript Display => Host.Get<grabberscript>("holder");
    private RigidBody CartBody => Cart.GetComponent<RigidBody>();
    private SceneObject Hook => Host.Find("cranerun").FindPath("trolley/hook");

    private static bool InDropZone(Vector3 p) =>
        MathF.Abs(p.X - DropZone.X) < 1.5f && MathF.Abs(p.Z - DropZone.Z) < 1.6f;

    /// <summary>Boarded, faces north and walks out through the gateway until the cart (1.83 m to the right) stands on the pad.</summary>
    private void DriveOntoPad()
    {
        Face(0f);
        WalkTo(new Vector3(12.5f, 4f, 96f), 0.2f);
        WalkTo(new Vector3(12.5f, 4f, 119f), 0.3f);
        WalkTo(Pad - new Vector3(1.83f, 0f, 0f), 0.1f);
        Step(2);
    }

    /// <summary>Walks to the cart's driving place wherever it stands, faces it and presses the use button.</summary>
    private void BoardWhereItStands()
    {
        var t = Cart.Transform;
        var right = t.Right;
        Host.Move("Player", new Vector3(t.Position.X - right.X * 1.83f, 4f, t.Position.Z - right.Z * 1.83f));
        Face(MathF.Atan2(right.X, right.Z) * 180f / MathF.PI);
        Step(3);
        Assert.True(Host.Find("cartusebtn").ActiveInHierarchy, "the use button shows at the driving place");
        Host.Click("cartusebtn");
        Step(2);
        Assert.True(Stick.sticked);
    }

    [Fact]
    public void A_cart_left_on_the_pad_is_carried_over_the_wall_and_dropped_to_rest_in_the_drop_zone()
    {
        Base();
        // the player walking through the drop zone changes nothing
        WalkTo(DropZone, 0.3f);
        WalkTo(new Vector3(12.5f, 4f, 104f), 0.3f);
        Assert.True(Host.Find("cartgrablimit").ActiveSelf);
        Assert.True(Holder.enabled);

        Board();
        DriveOntoPad();
        Assert.False(Limit.grabberlimittouch, "the crane does not take a cart that is being driven");
        Host.Click("cartusebtn");
        Assert.True(Host.StepUntil(() => Cart.Parent == Hook, 0.5f, 0.02f), "stepping off leaves the cart to the crane");
        Assert.True(Host.Find("cranerun").ActiveSelf);
        Assert.False(Host.Find("cranepark").ActiveSelf);
        Assert.False(Display.enabled);

        // held on the claw, kinematic, every frame until the drop zone; over the wall with room to spare
        bool overWall = false;
        int frames = 0;
        while (CartBody.isKinematic && frames++ < 900)
        {
            Step();
            if (!CartBody.isKinematic) break;
            Assert.Same(Hook, Cart.Parent);
            var p = Cart.Transform.Position;
            if (MathF.Abs(p.Z - 117f) < 0.5f) { overWall = true; Assert.True(p.Y > 7.2f, $"the cart clears the wall ({p})"); }
        }
        Assert.True(overWall, "it crossed the north wall");
        Assert.False(CartBody.isKinematic, "let go in the drop zone");
        Assert.Null(Cart.Parent);
        Assert.False(Limit.grabberlimittouch);
        Assert.False(Host.Find("cartgrablimit").ActiveSelf);
        Assert.False(Holder.enabled);
        Assert.True(Display.enabled);
        Assert.False(Host.Find("cranerun").ActiveSelf);
        Assert.True(Host.Find("cranepark").ActiveSelf);
        float releasedAt = Cart.Transform.Position.Y;
        Assert.True(releasedAt > 4.5f, $"released above the ground ({releasedAt})");

        // it falls under gravity and rests on the ground inside the zone
        Assert.True(Host.StepUntil(() => Cart.Transform.Position.Y < 4.05f, 3f, 0.02f), $"it falls ({Cart.Transform.Position})");
        Step(25);
        bool rests = HoldsFor(150, () => MathF.Abs(Cart.Transform.Position.Y - 4f) < 0.05f && InDropZone(Cart.Transform.Position));
        Assert.True(rests, $"it rests on the ground in the zone ({Cart.Transform.Position})");

        // the player walking into the zone and out again leaves the machine unarmed
        WalkTo(DropZone + new Vector3(-1f, 0f, 1.3f), 0.3f);
        WalkTo(new Vector3(12.5f, 4f, 104f), 0.3f);
        Assert.True(HoldsFor(30, () => !Host.Find("cartgrablimit").ActiveSelf && !Holder.enabled));

        // driven out of the zone, the machine is armed again
        BoardWhereItStands();
        Face(270f);
        WalkTo(new Vector3(9f, 4f, 98f), 0.2f);
        Step(3);
        Assert.True(Host.Find("cartgrablimit").ActiveSelf);
        Assert.True(Holder.enabled);
        Assert.Same(PlayerObj, Cart.Parent);
        // falling free since the drop, the cart still rides at the driver's right on the ground
        Face(0f);
        WalkTo(new Vector3(9f, 4f, 108f), 0.1f);
        Step(5);
        var beside = PlayerObj.Transform.Position + PlayerObj.Transform.Right * 1.83f;
        Assert.True(Vector3.Distance(beside with { Y = 4f }, Cart.Transform.Position) < 0.15f, $"{Cart.Transform.Position} vs {beside}");
    }

    [Fact]
    public void A_driver_who_boards_the_cart_on_the_claw_is_put_off_and_the_crane_keeps_it_every_frame()
    {
        Base();
        Board();
        DriveOntoPad();
        Host.Click("cartusebtn");
        Assert.True(Host.StepUntil(() => Cart.Parent == Hook, 0.5f, 0.02f));

        // the driver steps back on while the claw closes: the crane's hold comes later in every
        // frame than the player's carry, so it stands, and the driver is off again at once
        Host.Press("cartusebtn");
        Step();
        Host.Release("cartusebtn");
        Assert.True(Host.StepUntil(() => !Stick.sticked, 0.1f, 0.02f));
        Step(2);
        Assert.Equal("Enter", Stick.txtusebtn.text);
        int frames = 0;
        while (CartBody.isKinematic && frames++ < 900)
        {
            Step();
            if (!CartBody.isKinematic) break;
            Assert.Same(Hook, Cart.Parent);
            Assert.False(Stick.sticked);
        }
        Assert.False(CartBody.isKinematic, "the cart reached the drop zone and was let go");
        Assert.True(InDropZone(Cart.Transform.Position), $"carried to the zone ({Cart.Transform.Position})");
        Assert.True(Host.StepUntil(() => MathF.Abs(Cart.Transform.Position.Y - 4f) < 0.05f, 3f, 0.02f), $"{Cart.Transform.Position}");
    }

    [Fact]
    public void A_cart_worn_out_by_zombies_at_the_pad_is_put_back_once_the_crane_lets_it_go()
    {
        Base();
        Board();
        DriveOntoPad();
        // zombies crowd the pad: standing in the cart's volume, they wear it out while the claw closes
        SpawnZombie(Pad + new Vector3(0.3f, 0f, 0.4f));
        SpawnZombie(Pad + new Vector3(-0.3f, 0f, -0.4f));
        Host.Click("cartusebtn");
        Host.Move("Player", new Vector3(12.5f, 4f, 110f));
        Assert.True(Host.StepUntil(() => Cart.Parent == Hook, 0.5f, 0.02f), "the crane takes it");

        // the crane finishes its trip and lets go in the drop zone; only then is the cart put back
        // (put back while held, it was taken up again where it stood and hung off the claw for good,
        // south of the base, with the crane never let go)
        Assert.True(Host.StepUntil(() => !Limit.grabberlimittouch, 20f, 0.02f), "the crane lets go");
        Step(3);
        var home = Host.Find("cartrespawnpoint").Transform.Position;
        Assert.Null(Cart.Parent);
        Assert.True(Vector3.Distance(home, Cart.Transform.Position) < 0.05f, $"put back at its respawn point ({Cart.Transform.Position})");
        Assert.Equal(10f, CartManager.carthealth, 1);
        Assert.False(Host.Find("cranerun").ActiveSelf);
        Assert.True(Host.Find("cartgrablimit").ActiveSelf, "the crane is ready again");
        Assert.True(Holder.enabled);

        // and it is the player's again: boarded where it stands, it rides at the driver's right
        Board();
        Face(0f);
        WalkTo(new Vector3(12.5f, 4f, 104f), 0.1f);
        Step(3);
        var beside = PlayerObj.Transform.Position + PlayerObj.Transform.Right * 1.83f;
        Assert.True(Vector3.Distance(beside with { Y = 4f }, Cart.Transform.Position) < 0.15f, $"{Cart.Transform.Position} vs {beside}");
    }

    [Fact]
    public void The_crane_carries_the_cart_over_the_wall_again_on_a_second_trip()
    {
        Base();
        Board();
        for (int trip = 1; trip <= 2; trip++)
        {
            DriveOntoPad();
            Host.Click("cartusebtn");
            Assert.True(Host.StepUntil(() => Cart.Parent == Hook, 0.5f, 0.02f), $"trip {trip}: taken");
            // the hook starts from the pad each time (the second cart once hung 21.8 m north of
            // it, where the last run had left the hook when the cart was taken)
            int frames = 0;
            while (CartBody.isKinematic && frames++ < 900)
            {
                Step();
                var p = Cart.Transform.Position;
                if (!CartBody.isKinematic) break;
                Assert.True(p.Z < 120.5f && p.Z > 96f && MathF.Abs(p.X - 16f) < 0.3f, $"trip {trip}: on the crane's line ({p})");
            }
            Assert.False(CartBody.isKinematic, $"trip {trip}: let go");
            Assert.True(Host.StepUntil(() => MathF.Abs(Cart.Transform.Position.Y - 4f) < 0.05f, 3f, 0.02f), $"trip {trip}: {Cart.Transform.Position}");
            Assert.True(InDropZone(Cart.Transform.Position), $"trip {trip}: in the drop zone ({Cart.Transform.Position})");
            BoardWhereItStands();
            Face(270f);
            WalkTo(new Vector3(9f, 4f, 98f), 0.2f);
            Step(3);
        }
    }

    [Fact]
    public void A_cart_still_falling_from_the_claw_takes_no_driver_and_is_boarded_on_the_ground()
    {
        Base();
        Board();
        DriveOntoPad();
        Host.Click("cartusebtn");
        Assert.True(Host.StepUntil(() => Cart.Parent == Hook, 0.5f, 0.02f));
        Assert.True(Host.StepUntil(() => !CartBody.isKinematic, 20f, 0.02f), "let go in the drop zone");

        // the player waits at the falling cart's driving place and taps Enter the moment it shows
        var t = Cart.Transform;
        Host.Move("Player", new Vector3(t.Position.X - t.Right.X * 1.83f, 4f, t.Position.Z - t.Right.Z * 1.83f));
        Face(MathF.Atan2(t.Right.X, t.Right.Z) * 180f / MathF.PI);
        Assert.True(Host.StepUntil(() => Shown("cartusebtn"), 1f, 0.02f));
        Assert.True(t.Position.Y > 4.3f, $"still in the air ({t.Position})");
        Tap("cartusebtn");
        // nobody boards it: it lands and stays on the ground, not held up in the air by a driver
        // (boarded there, it rode 1.3 m up for good)
        Assert.True(HoldsFor(100, () => !Stick.sticked && Cart.Parent == null), $"the cart at {t.Position}, boarded {Stick.sticked}");
        Assert.True(HoldsFor(30, () => MathF.Abs(t.Position.Y - 4f) < 0.05f), $"{t.Position}");

        // boarded on the ground, it is driven at the ground
        BoardWhereItStands();
        Face(270f);
        WalkTo(new Vector3(9f, 4f, 98f), 0.2f);
        Assert.True(HoldsFor(30, () => Stick.sticked && Cart.Parent == PlayerObj && MathF.Abs(t.Position.Y - 4f) < 0.05f), $"{t.Position}");
    }
}

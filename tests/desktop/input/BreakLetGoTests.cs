using System.Numerics;
using Cinderhold.Desktop.Input;
using Cinderhold.Engine;
using Cinderhold.Game;

namespace Cinderhold.Desktop.Tests.Input;

/// <summary>
/// An advert card (or a message panel) takes the input while it is up: the pad button that closed
/// it, still held when the game gets the input back, must not press the game's button under it.
/// </summary>
public class BreakLetGoTests
{
    private sealed class HeldPad : IGamepad
    {
        public bool Connected => true;
        public readonly HashSet<PadButton> Held = new();
        public float Axis(PadAxis axis) => axis is PadAxis.LeftTrigger or PadAxis.RightTrigger ? -1f : 0f;
        public bool Down(PadButton button) => Held.Contains(button);
    }

    private const float Dt = Clock.StandardFrameDelta;
    private readonly HeldPad pad = new();
    private readonly PadInput padInput = new();
    private HeadlessHost host;

    // the window's loop: the pad is read before each frame, except while a card is up
    private void Frames(int n, bool cardUp = false)
    {
        for (int i = 0; i < n; i++)
        {
            if (!cardUp) padInput.Update(host.Runtime, pad, Dt);
            host.Step(1, Dt);
        }
    }

    [Fact]
    public void The_A_that_closed_an_advert_card_boards_nothing_until_it_is_pressed_again()
    {
        host = GameScenes.CreateHeadlessHost(7);
        host.Load(GameScenes.Play);
        host.Get<zombiespawn>("zombiespawnpoints").enabled = false;
        host.Move("Player", new Vector3(14.6f, 4f, 95.83f)); // the cart's driving place
        host.Get<touchfield>("lookarea").posX = 180f;          // facing the cart
        Frames(5);
        Assert.True(host.Find("cartusebtn").ActiveInHierarchy);
        var cart = host.Get<stickwithplayer>("cart");

        padInput.LetGo(host.Runtime.Input);  // a card comes up
        pad.Held.Add(PadButton.South);       // A closes it ...
        Frames(3, cardUp: true);
        Frames(10);                          // ... and is still held when the game has the pad again
        Assert.False(cart.sticked, "the card's A boarded the cart");
        Assert.False(host.Runtime.Input.GetKey("E"));

        pad.Held.Remove(PadButton.South);
        Frames(2);
        pad.Held.Add(PadButton.South);      // a new press is the game's
        Frames(3);
        Assert.True(cart.sticked);
    }
}

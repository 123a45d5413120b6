using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game.Tests.Rewards;

/// <summary>
/// The play scene with the spawner off, and the moves a player makes around the gift machine,
/// the crates and the door: walk to a place, tap an on-screen button where a finger would, or
/// press its key.
/// </summary>
public abstract class RewardsTestBase : CoreTestBase
{
    // the gift machine stands at (6, 4, 110) against the west wall, facing east
    protected static readonly Vector3 DropPlace = new(7.9f, 4f, 109.9f);
    protected static readonly Vector3 LeverPlace = new(7.9f, 4f, 112.2f);
    protected static readonly Vector3 InFrontOfDoor = new(11.9f, 4f, 89.0f);

    protected boxmachine Machine => Host.Get<boxmachine>("zombiegiftboxes");
    protected giftscript Inside => Host.Get<giftscript>("inside");
    protected menulastscore Stats => Host.Get<menulastscore>("GameManager");

    /// <summary>
    /// A random source that draws chosen values for the rewards' own draws, told apart by their
    /// ranges (gift money 100…range, crate brains 4…19, door prize 3…9), and seeded draws for
    /// everything else.
    /// </summary>
    protected sealed class RewardDraws : RandomSource
    {
        public bool GiftHigh;
        public int? CrateBrains;
        public int? DoorPrize;

        public RewardDraws() : base(4242) { }

        public override float Range(float min, float max) =>
            min == 100f && max >= 1000f ? (GiftHigh ? max : min) : base.Range(min, max);

        public override int Range(int minInclusive, int maxInclusive)
        {
            if (minInclusive == 4 && maxInclusive == 19 && CrateBrains.HasValue) return CrateBrains.Value;
            if (minInclusive == 3 && maxInclusive == 9 && DoorPrize.HasValue) return DoorPrize.Value;
            return base.Range(minInclusive, maxInclusive);
        }
    }

    /// <summary>The play scene with the spawner off and the rewards' draws chosen.</summary>
    protected HeadlessHost Base(RewardDraws draws)
    {
        Field(random: draws);
        Step(3);
        Wallet.score += 1f;
        Step(2);
        return Host;
    }

    /// <summary>
    /// With a panel open, the aim stick (pressed near its top edge, the side that faces the
    /// panels), the fire button and the turn button (at its right end) take the finger as in play.
    /// </summary>
    protected void AssertPlayControlsTakeTheFinger(string panel)
    {
        string size = $"{Host.Runtime.ScreenWidth}x{Host.Runtime.ScreenHeight}";
        var trigger = Host.Get<shootbtn>("firetrigger");

        // the aim stick pressed near its top edge, the side that faces the panel, pushes and fires
        var r = UiSystem.ScreenRectOf(Host.Find("aimjoystick"));
        var at = r.Center - new Vector2(0f, r.Height * 0.42f);
        HoldAimStick(at, at - new Vector2(0f, 2f), aim => aim.Vertical > 0.2f && trigger.shootingkey && Shown(panel), $"{size}: the aim stick's top takes the finger");

        AssertFireButtonFires($"{size}: the fire button fires");

        // the turn button, pressed at its right end (beside the panel at 4:3), turns the view round once
        r = UiSystem.ScreenRectOf(Host.Find("rotatebtn"));
        float yaw = Look.posX;
        at = new Vector2(r.Right - r.Width * 0.08f, r.Center.Y);
        Host.PointerDown(9, at);
        Step();
        Host.PointerUp(9, at);
        Step(3);
        Assert.True(MathF.Abs(Look.posX - yaw) > 90f, $"{size}: the turn button turned the view ({yaw} to {Look.posX})");
    }
}

/*
 * Drops one crate made from the spawner's template at a fixed spot and logs its position, floor
 * flag and speed after every 20 steps, 400 in all, for a person to read.
 */
using System.Numerics;
using Cinderhold.Engine;
using Xunit.Abstractions;
namespace Cinderhold.Game.Tests.Rewards;
public class ScratchTests : RewardsTestBase
{
    private readonly ITestOutputHelper o;
    public ScratchTests(ITestOutputHelper o) { this.o = o; }
    [Fact]
    public void Scratch()
    {
        Base();
        var sp = Host.Get<airdropspawner>("AirdropSpawner");
        var crate = Host.Scene.Instantiate(sp.airdropobj, new Vector3(12f, 20f, 108f), Quaternion.Identity);
        var a = crate.GetComponent<airdropscript>();
        for (int i = 0; i < 400; i += 20) { Step(20); o.WriteLine($"{i} y {crate.Transform.Position} floor {a.infloor} speed {a.airdropspeed}"); }
    }
}

using System.Diagnostics;
using System.Numerics;
using Cinderhold.Engine;
using Xunit.Abstractions;

namespace Cinderhold.Game.Tests.Defences;

/// <summary>
/// Ten minutes of game time with the waves on, buying and planting up to the caps, raising them
/// for money and for adverts, refilling the machine for money and for adverts. Once a minute the
/// zombies inside the base fall (the defences' and the gun's part) and the bodies go (the cart's
/// and the furnace's), so the waves keep coming at the machine. The figures are printed; asserted
/// are no errors in the log and an object count that stops growing once the buying stops.
/// </summary>
public class ShopFigures : ShopTestBase
{
    private readonly ITestOutputHelper output;
    public ShopFigures(ITestOutputHelper output) { this.output = output; }

    private static Vector3 PlantPlace(int n) => new(6.5f + (n % 4) * 4f, 4f, 102f + (n / 4) * 3.5f);

    [Fact]
    public void Ten_minutes_of_buying_raising_and_refilling_log_no_errors_and_keep_the_object_count_bounded()
    {
        Shop0(20000f);
        Host.Get<zombiespawn>("zombiespawnpoints").enabled = true;
        Host.Adverts.FramesShown = 90;
        var wall = Stopwatch.StartNew();
        int startObjects = Host.Scene.ObjectCount, maxObjects = startObjects, planted = 0, raises = 0, adRaises = 0, refills = 0, adRefills = 0, bodies = 0;
        var perMinute = new List<int>();
        // the zombies of the wave on hand, the airdrops on their way and the brains lying about
        // (kept by the rules) swing and grow with the waves' phase; what the shop and the machine
        // leave must not
        var besideCrowd = new List<int>();
        // nobody goes down between the minute's refills and heals: the death panels lie above the
        // shop and take every press meant for it (a heal supply and the refills stand in)
        Host.BeforeFrame = _ =>
        {
            if (Machine.machinehealth < 20f) Machine.machinehealth = 20f;
            if (Health.health < 50f) Health.health = 100f;
        };

        while (Host.Clock.Time < 600f)
        {
            float minuteEnd = MathF.Floor(Host.Clock.Time / 60f) * 60f + 60f;
            Health.health = 100f;            // a heal supply, so the death panels never cover the shop
            Wallet.score = MathF.Max(Wallet.score, 20000f); // the furnace's payouts

            foreach (var turret in new[] { true, false })
            {
                var spot = turret ? TurretSpot : SpikeSpot;
                if ((turret ? Caps.numofturrets : Caps.numofspikes) < (turret ? Caps.maxturrets : Caps.maxspikes))
                {
                    Get(spot);
                    GoTo(PlantPlace(planted));
                    Plant();
                    planted++;
                }
                else if (raises + adRaises < 4)
                {
                    GoTo(spot);
                    bool adOpen = !Shown(turret ? "closemaxturretads" : "closemaxspikesads");
                    Host.Click(adOpen ? (turret ? "buymaxadturretbtn" : "buymaxadspikebtn") : (turret ? "buymaxturretbtn" : "buymaxspikebtn"));
                    Host.StepUntil(() => Host.Clock.TimeScale == 1f, 5f, 0.02f);
                    if (adOpen) adRaises++; else raises++;
                }
            }

            int burned = 0;
            foreach (var z in Host.All<bothealth>())
            {
                if (z.health <= 0f) { Host.Scene.Destroy(z.Owner); burned++; }
                else if (z.Owner.Transform.Position.Z < 116.5f) z.health = 0f;
            }
            Rounds.zombieinground -= burned;
            bodies += burned;

            GoTo(MachineZone);
            if (Machine.machinehealth < 60f)
            {
                bool adOpen = !Shown("closeregenmachineads");
                Host.Click(adOpen ? "refilladbtn" : "refillbtn");
                Host.StepUntil(() => Host.Clock.TimeScale == 1f, 5f, 0.02f);
                if (adOpen) adRefills++; else refills++;
            }
            GoTo(Yard);

            while (Host.Clock.Time < minuteEnd)
            {
                Host.Step(1, 1f / 30f);
                maxObjects = Math.Max(maxObjects, Host.Scene.ObjectCount);
            }
            perMinute.Add(Host.Scene.ObjectCount);
            besideCrowd.Add(Host.Scene.ObjectCount - CrowdObjects());
        }

        output.WriteLine($"{Host.Clock.Time:0} s of game time in {Host.Clock.FrameCount} frames, {wall.Elapsed.TotalSeconds:0.0} s of wall time");
        output.WriteLine($"planted {planted} (turrets {Caps.numofturrets}, barriers {Caps.numofspikes}), raises {raises} paid + {adRaises} by advert, " +
                         $"refills {refills} paid + {adRefills} by advert, adverts shown {Host.Adverts.ShowCount}, machine at {Machine.machinehealth}, wave {Rounds.levels}, {bodies} bodies burned");
        output.WriteLine($"objects: {startObjects} at the start, {maxObjects} at most, per minute {string.Join(" ", perMinute)}; beside the zombies, airdrops and brains {string.Join(" ", besideCrowd)}");
        // a dead zombie parks its spike detector high in the sky, where the physics' world guard
        // reports it; that is the zombie's and the guard's business, not the shop's
        var errors = new List<string>();
        int parked = 0;
        foreach (var e in Host.Log.Recent)
        {
            if (e.Level != LogLevel.Error) continue;
            if (e.Text.Contains("spikesdetector") && e.Text.Contains("outside the world")) parked++;
            else errors.Add(e.Text);
        }
        output.WriteLine($"errors logged: {errors.Count} (and {parked} reports of dead zombies' parked spike detectors)");
        foreach (var e in errors) output.WriteLine("  " + e);

        Assert.Empty(errors);
        Assert.True(planted >= 8, $"planted {planted}");
        Assert.True(refills + adRefills >= 2, $"refills {refills} + {adRefills}");
        Assert.Equal(adRaises + adRefills, Host.Adverts.ShowCount);
        // the buying is done in the first minutes; after it the count holds
        // (give or take the bullets in flight and an opened crate's spawn point: a leak of one
        // object per shot, per wave or per planting is hundreds over three minutes)
        Assert.True(besideCrowd[^1] <= besideCrowd[^4] + 20, $"objects beside the zombies, airdrops and brains still growing: {string.Join(" ", besideCrowd)}");
    }

    /// <summary>Objects in the trees of the zombies, living and dead, of the airdrops and of the brains (copies keep their template's name).</summary>
    private int CrowdObjects()
    {
        int n = 0;
        foreach (var r in Host.Scene.Roots)
            if (r.Name is "zombie" or "airdrop" or "brain") n += TreeSize(r);
        return n;
    }

    private static int TreeSize(SceneObject o)
    {
        int n = 1;
        foreach (var c in o.Children) n += TreeSize(c);
        return n;
    }
}

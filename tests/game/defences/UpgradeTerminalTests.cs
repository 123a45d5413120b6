/*
 * Drives the upgrade terminal the way a player does and checks what it shows, what it charges and
 * which level it raises. Tests call Base first, plant a defence at Yard, and in most cases use
 * Open to walk up and bring up the menu. Purchases then go in by tapping a plus button or pressing
 * the line's number key. Results are read back from four places that have to agree: the labels and
 * markers on screen, the Wallet, the Stats total, and the level component on the planted defence.
 * Wallet.score is set by hand after opening, so each test decides exactly which prices are within
 * reach.
 */
using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game.Tests.Defences;

public class UpgradeTerminalTests : DefenceTestBase
{
    /// <summary>
    /// Indexed by current level minus one: entry 0 is the 2000 that takes a line from level 1 to 2,
    /// entry 9 the 200000 that takes it from 10 to 11. The ten prices add up to 777000.
    /// </summary>
    private static readonly float[] Prices = { 2000, 5000, 10000, 20000, 40000, 80000, 100000, 140000, 180000, 200000 };

    private void Key(string key) => Host.TapKey(key);

    /// <summary>
    /// Needs the menu to be closed beforehand, because the use button is hidden while the menu is
    /// open and the first loop would fail. A test that opens a second defence therefore closes the
    /// first menu with X. On return the menu is open and one frame has run, so the labels can be
    /// read.
    /// </summary>
    private void Open(SceneObject defence)
    {
        WalkUpTo(defence);
        for (int i = 0; i < 20; i++)
        {
            Step();
            Assert.True(Shown("upgradeusebtn"), "the use button stays while the player stands there");
        }
        Tap("upgradeusebtn");
        Step();
        Assert.True(Shown("upgradesmenuframe"));
        Assert.False(Shown("upgradeusebtn"));
    }

    private void AssertLine(int n, string caption, string level, string price)
    {
        Assert.Equal(caption, Host.Label($"line{n}txt"));
        Assert.Equal(level, Host.Label($"lvl{n}txt"));
        if (price != null) Assert.Equal(price, Host.Label($"moneyline{n}"));
    }

    [Fact]
    public void At_a_turret_the_terminal_shows_its_lines_sells_a_level_marks_what_is_too_dear_and_spins_the_highlight()
    {
        Base();
        var turret = Planted("turret", Yard);
        var levels = turret.GetComponent<turretupgrades>();
        Assert.False(Shown("upgradeusebtn"));
        Open(turret);

        AssertLine(1, "FIRE RATE", "1", "2000$");
        AssertLine(2, "BULLET DAMAGE", "1", "2000$");
        AssertLine(3, "RANGE", "1", "2000$");
        AssertLine(4, "MAGAZINE", "1", null);
        Assert.True(levels.selected);
        var cube = turret.FindChild("cube1");
        Assert.True(cube.ActiveSelf && turret.FindChild("cube2").ActiveSelf);
        var spin = cube.GetComponent<rotationblue>();
        // Read before stepping so that only the change counts: ten frames of 0.02 s are 0.2 s,
        // which should add a fifth of rotatespeed to the angle. The comparison is to two decimals
        // because the angle builds up in floats.
        float yaw = spin.ar;
        Step(10);
        // the cubes spin at their speed in degrees per second
        Assert.Equal(yaw + spin.rotatespeed * 10 * 0.02f, spin.ar, 2);

        Wallet.score = 2500f;
        // moneypayed is a running total, so the sale is checked as a rise of 2000 over this value
        // rather than as an absolute amount.
        float paid = Stats.moneypayed;
        Step();
        Assert.False(Shown("croisline1"));
        Tap("plusbtnline1");
        Assert.Equal(500f, Wallet.score);
        Assert.Equal(paid + 2000f, Stats.moneypayed);
        Assert.Equal(2f, levels.lvlspeedrate);
        Assert.Equal(1, Host.Audio.Count("upgrade"));
        Step();
        AssertLine(1, "FIRE RATE", "2", "5000$");
        // Level 2 means 4.5 s between shots, the same pair the fire rate table in TurretTests
        // expects. It is read after a Step, once the new level has been turned into an interval.
        Assert.Equal(4.5f, levels.speedrate);
        // the price is more than the wallet holds: the marker lies over the plus button and takes the press
        for (int i = 0; i < 30; i++)
        {
            Step();
            Assert.True(Shown("croisline1") && Shown("croisline2") && Shown("croisline3"));
        }
        Tap("plusbtnline1");
        Step(5);
        Assert.Equal(500f, Wallet.score);
        Assert.Equal(2f, levels.lvlspeedrate);

        // enough money again: the key of line 3 buys a range level, and the turret's range follows
        Wallet.score = 10000f;
        Step();
        Assert.False(Shown("croisline3"));
        Key("3");
        Assert.Equal(2f, levels.lvldistance);
        Assert.Equal(8000f, Wallet.score);
        Step(2);
        Assert.True(turret.FindChild("range2").ActiveSelf && !turret.FindChild("range1").ActiveSelf);

        // closed: the highlight goes, the use button comes back while the player stays
        Tap("upgradeclosebtn");
        Step(2);
        Assert.False(Shown("upgradesmenuframe"));
        Assert.False(levels.selected);
        Assert.False(cube.ActiveSelf);
        // The angle must be back at 0 once the cube is hidden, not left where the spin stopped.
        Assert.Equal(0f, cube.GetComponent<rotationblue>().ar);
        Assert.True(Shown("upgradeusebtn"));
    }

    [Fact]
    public void At_a_spike_barrier_the_terminal_shows_the_barrier_lines_and_a_damage_level_changes_the_model()
    {
        Base();
        var barrier = Planted("spikesbarrier", Yard);
        var levels = barrier.GetComponent<spikesbarrlvls>();
        var manager = barrier.GetComponent<spikesbarriermanger>();
        Open(barrier);
        AssertLine(1, "HIT POINTS", "1", "2000$");
        AssertLine(2, "SPIKE DAMAGE", "1", "2000$");
        AssertLine(3, "DEFENCE", "1", "2000$");
        AssertLine(4, "REGENERATION", "1", null);

        Wallet.score = 100000f;
        Step();
        Tap("plusbtnline2");
        Key("2");
        Key("1");
        Step(2);
        Assert.Equal(3f, levels.barrierdamagelvl);
        Assert.Equal(2f, levels.barrierhplvl);
        Assert.Equal(100000f - 2000f - 5000f - 2000f, Wallet.score);
        AssertLine(2, "SPIKE DAMAGE", "3", "10000$");
        AssertLine(1, "HIT POINTS", "2", "5000$");
        Assert.True(manager.Model(3).ActiveSelf && !manager.Model(1).ActiveSelf);
        Assert.Equal(1100f, manager.barrierhp);

        // closing on a barrier changes nothing else
        Key("X");
        Assert.False(Shown("upgradesmenuframe"));
        Assert.Equal(3f, levels.barrierdamagelvl);
        Assert.True(manager.Model(3).ActiveSelf);
    }

    [Fact]
    public void A_line_climbs_the_price_table_to_level_11_where_the_max_marker_stops_it()
    {
        Base();
        var turret = Planted("turret", Yard);
        var levels = turret.GetComponent<turretupgrades>();
        Open(turret);
        // More than the whole table costs: 1000000 - 777000 leaves 223000, still above the last
        // price of 200000. When the final tap is refused at level 11, lack of money cannot be the
        // reason.
        Wallet.score = 1000000f;
        Step();
        float spent = 0f;
        for (int level = 1; level <= 10; level++)
        {
            // No Step stands between the key press of one round and this check in the next, so the
            // labels must already show the new level when TapKey returns.
            AssertLine(2, "BULLET DAMAGE", level.ToString(), Prices[level - 1] + "$");
            Assert.False(Shown("maxlevelobjline2"));
            Key("2");
            spent += Prices[level - 1];
            Assert.Equal(1000000f - spent, Wallet.score);
        }
        Step();
        // There is no eleventh price, so the label keeps the last one, 200000$, while the level
        // reads 11.
        AssertLine(2, "BULLET DAMAGE", "11", "200000$");
        Assert.Equal(11f, levels.lvlbulletdamage);
        for (int i = 0; i < 30; i++)
        {
            Step();
            Assert.True(Shown("maxlevelobjline2"));
        }
        Assert.Equal(200000f, Terminal.line2money);
        // past the table the turret keeps its last bullet
        Assert.Equal("bullet7", turret.GetComponent<shooting>().bulletobj.Name);
        Tap("plusbtnline2");
        Step(3);
        Assert.Equal(11f, levels.lvlbulletdamage);
        Assert.Equal(1000000f - spent, Wallet.score);
    }

    /// <summary>
    /// Pins the boundary of the affordability check. With a price of 2000, a wallet of 2000 shows
    /// no marker and 1999.5 does, so the marker means the price is strictly greater than the money.
    /// </summary>
    [Fact]
    public void A_price_equal_to_the_money_is_affordable()
    {
        Base();
        var turret = Planted("turret", Yard);
        Open(turret);
        Wallet.score = 2000f;
        Step(2);
        Assert.False(Shown("croisline1"));
        Wallet.score = 1999.5f;
        Step();
        Assert.True(Shown("croisline1"));
    }

    [Fact]
    public void Two_planted_defences_keep_their_own_levels()
    {
        Base();
        var first = Planted("turret", Yard);
        var second = Planted("turret", Yard + new Vector3(-4f, 0f, 6f));
        Open(first);
        Wallet.score = 100000f;
        Step();
        Key("1");
        Key("1");
        // The menu has to be closed here, or Open(second) would not find the use button.
        Key("X");
        Assert.Equal(3f, first.GetComponent<turretupgrades>().lvlspeedrate);

        Open(second);
        AssertLine(1, "FIRE RATE", "1", "2000$");
        Assert.True(second.GetComponent<turretupgrades>().selected);
        Assert.False(first.GetComponent<turretupgrades>().selected);
        Assert.False(first.FindChild("cube1").ActiveSelf);
        Key("X");

        Open(first);
        AssertLine(1, "FIRE RATE", "3", "10000$");
    }

    [Fact]
    public void A_menu_opened_at_one_turret_and_closed_at_the_next_leaves_neither_highlighted()
    {
        Base();
        var first = Planted("turret", Yard);
        var second = Planted("turret", Yard + new Vector3(-4f, 0f, 6f));
        Open(first);
        WalkUpTo(second); // the menu stays open on the way, and the target follows the sensor
        Assert.True(Shown("upgradesmenuframe"));
        // The terminal's target is the turret's turretcantplantobj child, not its root object, so
        // the comparison has to go through FindChild.
        Assert.Same(second.FindChild("turretcantplantobj"), Terminal.objecttarget);
        Key("X");
        // Closing happens with the second turret as target, yet the first was highlighted when the
        // menu opened, so both are checked. Running 60 frames also catches a highlight that comes
        // back later.
        for (int i = 0; i < 60; i++)
        {
            Step();
            foreach (var t in new[] { first, second })
            {
                Assert.False(t.GetComponent<turretupgrades>().selected, $"frame {i}: {t.Name} selected");
                Assert.False(t.FindChild("cube1").ActiveSelf || t.FindChild("cube2").ActiveSelf, $"frame {i}: {t.Name} highlighted");
            }
        }
    }

    [Fact]
    public void A_zombie_held_in_a_barrier_through_its_damage_upgrades_takes_the_new_level_s_damage_alone()
    {
        Base();
        var barrier = Planted("spikesbarrier", Yard);
        var z = StandingZombie(Yard + new Vector3(0f, 0f, 8f));
        Host.Move(z.Name, Yard + new Vector3(1.2f, 0f, 0f));
        Step(5);
        Open(barrier);
        Wallet.score = 100000f;
        Step();
        // Three presses cost 2000 + 5000 + 10000 and take the damage level from 1 to 4, swapping
        // the barrier's model each time while the zombie stands inside it.
        Key("2");
        Key("2");
        Key("2");
        Step(3);
        Assert.Equal(4f, barrier.GetComponent<spikesbarrlvls>().barrierdamagelvl);
        Assert.True(barrier.GetComponent<spikesbarriermanger>().Model(4).ActiveSelf);

        // the zombie never left the spikes: level 4 bites for 20, not for every model it stood in
        float last = Health(z).health;
        // Collects each drop in health over 150 frames, or 3 s. Three or four drops mean about one
        // bite a second. If an earlier model were still biting, there would be extra drops, or a
        // single drop larger than 20 when two landed in the same frame.
        var hits = new List<float>();
        for (int i = 0; i < 150; i++)
        {
            Step();
            float now = Health(z).health;
            if (now < last) hits.Add(last - now);
            last = now;
        }
        Assert.InRange(hits.Count, 3, 4);
        Assert.All(hits, d => Assert.Equal(20f, d));
    }

    /// <summary>The level a line raises: fire rate, bullet, range on a turret; hit points, damage, defence on a barrier.</summary>
    private static float LevelOf(SceneObject defence, int line)
    {
        // A barrier carries no turretupgrades, so a null here selects the barrier's component. Any
        // line other than 1 or 2 reads the third level.
        var t = defence.GetComponent<turretupgrades>();
        if (t != null) return line == 1 ? t.lvlspeedrate : line == 2 ? t.lvlbulletdamage : t.lvldistance;
        var b = defence.GetComponent<spikesbarrlvls>();
        return line == 1 ? b.barrierhplvl : line == 2 ? b.barrierdamagelvl : b.barrierdefencelvl;
    }

    [Theory]
    [InlineData("turret", 1)]
    [InlineData("turret", 2)]
    [InlineData("turret", 3)]
    [InlineData("spikesbarrier", 1)]
    [InlineData("spikesbarrier", 2)]
    [InlineData("spikesbarrier", 3)]
    public void Each_line_sells_its_own_level_for_exactly_the_money_held_and_moves_its_labels_on(string template, int line)
    {
        Base();
        var defence = Planted(template, Yard);
        Open(defence);
        Wallet.score = 2000f;
        // the price equals the money: the line is affordable, frame after frame
        for (int i = 0; i < 20; i++)
        {
            Step();
            Assert.False(Shown($"croisline{line}"), $"frame {i}");
        }
        float paid = Stats.moneypayed;
        Tap($"plusbtnline{line}");
        Assert.Equal(0f, Wallet.score);
        Assert.Equal(paid + 2000f, Stats.moneypayed);
        // Checks the two lines that were not bought as well, so a sale that raised the wrong level
        // or several levels would fail.
        for (int k = 1; k <= 3; k++) Assert.Equal(k == line ? 2f : 1f, LevelOf(defence, k));
        Step();
        Assert.Equal("2", Host.Label($"lvl{line}txt"));
        Assert.Equal("5000$", Host.Label($"moneyline{line}"));
        for (int k = 1; k <= 3; k++)
        {
            if (k == line) continue;
            Assert.Equal("1", Host.Label($"lvl{k}txt"));
            Assert.Equal("2000$", Host.Label($"moneyline{k}"));
        }
        for (int i = 0; i < 20; i++)
        {
            // The wallet is now at 0, so the bought line at 5000 and the other two at 2000 must
            // all be marked as too dear.
            Step();
            for (int k = 1; k <= 3; k++) Assert.True(Shown($"croisline{k}"), $"line {k} at 0 money"); // 2000 > 0 as well
        }
    }

    [Theory]
    [InlineData("turret")]
    [InlineData("spikesbarrier")]
    public void Walking_off_a_defence_takes_its_use_button_away_and_a_plus_pressed_from_afar_charges_but_raises_no_level(string template)
    {
        Base();
        var defence = Planted(template, Yard);
        var away = Yard + new Vector3(0f, 0f, -6f);
        WalkUpTo(defence);
        Assert.True(Shown("upgradeusebtn"));
        Host.Move("Player", away);
        for (int i = 0; i < 30; i++)
        {
            Step();
            Assert.False(Shown("upgradeusebtn"), $"frame {i}");
        }

        Open(defence);
        Wallet.score = 50000f;
        Step();
        Host.Move("Player", away);
        Step(3);
        // Both flags are down although the menu is still on screen, which sets up the next press:
        // it is made with no defence in reach. The wallet goes from 50000 to 48000 and the level
        // stays at 1.
        Assert.False(Terminal.inturret || Terminal.inspikes);
        Assert.True(Shown("upgradesmenuframe"));
        Key("1");
        Assert.Equal(48000f, Wallet.score);
        Assert.Equal(1f, LevelOf(defence, 1));
    }

    [Fact]
    public void Standing_at_a_barrier_and_a_turret_at_once_shows_the_turret_over_the_barrier_and_sells_to_it_alone()
    {
        Base();
        var barrier = Planted("spikesbarrier", Yard);
        // The turret stands 2.6 m south of the barrier, so a player 1.4 m south of the barrier is
        // 1.2 m from the turret and within reach of both.
        var turret = Planted("turret", Yard + new Vector3(0f, 0f, -2.6f));
        Open(barrier); // 1.4 m south of the barrier is inside the turret's volume as well
        Assert.True(Terminal.inspikes && Terminal.inturret);
        for (int i = 0; i < 10; i++)
        {
            Step();
            AssertLine(1, "FIRE RATE", "1", "2000$");
            AssertLine(4, "MAGAZINE", "1", null);
        }
        // Exactly one level's price, so the sale empties the wallet and the two level checks show
        // which defence received it.
        Wallet.score = 2000f;
        Step();
        Tap("plusbtnline1");
        Assert.Equal(0f, Wallet.score);
        // the sale goes to the one target, the last defence the sensor reported
        Assert.Equal(2f, turret.GetComponent<turretupgrades>().lvlspeedrate);
        Assert.Equal(1f, barrier.GetComponent<spikesbarrlvls>().barrierhplvl);
        Step();
        AssertLine(1, "FIRE RATE", "2", "5000$");
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void With_the_terminal_open_the_sticks_and_the_fire_button_take_the_finger(int width, int height)
    {
        Base();
        Host.Runtime.ScreenWidth = width;
        Host.Runtime.ScreenHeight = height;
        var turret = Planted("turret", Yard);
        Open(turret);
        var trigger = Host.Get<shootbtn>("firetrigger");
        // Scales the drag with the screen width so it is the same share of each screen: 25 pixels
        // at 800, 40 at 1280 and 60 at 1920.
        float push = 40f * width / 1280f;

        // the aim stick is pushed and fires, frame after frame, with the terminal still open
        var at = UiSystem.ScreenRectOf(Host.Find("aimjoystick")).Center;
        HoldAimStick(at, at + new Vector2(push, 0f), aim => aim.Horizontal > 0.2f && trigger.shootingkey && Shown("upgradesmenuframe"), $"{width}x{height}: the aim stick is pushed and fires");
        // The trigger must be released before the fire button is tried, otherwise a trigger left
        // on by the stick would make that check pass by itself.
        Assert.False(trigger.shootingkey);

        // the fire button holds the trigger while it is held
        AssertFireButtonFires($"{width}x{height}: the fire button fires");
        Assert.False(trigger.shootingkey);

        // the movement stick takes its drag (walking off the defence may close the terminal)
        var move = Host.Get<Joystick>("movejoystick");
        at = UiSystem.ScreenRectOf(move.Owner).Center;
        // The press, the drag and the release share pointer id 9, and the press has to land on the
        // stick's centre before the drag. Moving by a negative y is up the screen, which the stick
        // reports as a positive Vertical.
        Host.PointerDown(9, at);
        Host.PointerMove(9, at + new Vector2(0f, -push));
        Assert.True(HoldsFor(30, () => move.Vertical > 0.2f), $"{width}x{height}: the movement stick is pushed");
        Host.PointerUp(9, at);
    }
}

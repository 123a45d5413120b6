using System.Text;
using Cinderhold.Engine;

namespace Cinderhold.Game.Autoplay;

/// <summary>
/// Plays the game through the player's controls: a small planner that asks each task of the
/// base's machines (those the loaded scene has) how much it wants the controls this frame and
/// lets the keenest act. In the menu it picks the mode with the mode buttons' keys; after a death
/// it declines the respawn offer and plays again. Call <see cref="BeforeFrame"/> before every frame.
/// </summary>
public sealed class Autoplayer
{
    /// <summary>The machines of the closing line, in its order.</summary>
    public static readonly string[] Machines = { "furnace", "shop", "turret", "spikes", "terminal", "healthmachine", "giftmachine", "airdrop", "door", "grabber" };

    private readonly Runtime rt;
    private readonly AutoplaySenses senses = new();
    private readonly AutoplayControls controls;
    private readonly AutoplayPilot pilot;
    private readonly FurnaceTask furnace = new();
    private AutoTask acting;
    private readonly TaskWatchdog watchdog = new();
    private readonly List<AutoTask> tasks;
    private readonly List<AutoTask> present = new();
    private readonly HashSet<string> used = new(StringComparer.Ordinal);
    private readonly HashSet<string> seen = new(StringComparer.Ordinal);
    // game seconds spent on each task, for the closing notes
    private readonly Dictionary<string, float> spent = new(StringComparer.Ordinal);
    private Scene scene;
    private bool wasDead;
    private float lastLoad, moneyBeforeLoad;
    private float killsThisGame;

    public int Mode { get; }
    public int Deaths { get; private set; }
    /// <summary>Tasks given up for making no progress.</summary>
    public int GaveUp { get; private set; }
    public float BestWave { get; private set; }
    public float Kills { get; private set; }
    public int FurnaceUpgrades { get; private set; }
    public float GameSeconds { get; private set; }
    public float Money => senses.Money;
    public float Wave => senses.Rounds?.levels ?? 0f;
    public string CurrentTask { get; private set; } = "";
    public IReadOnlyCollection<string> Used => used;
    /// <summary>Where its notes go (a task given up); the runtime's debug log unless set.</summary>
    public Action<string> Log { get; set; }

    public Autoplayer(Runtime runtime, int mode)
    {
        if (mode != 1 && mode != 2) throw new ArgumentOutOfRangeException(nameof(mode), mode, "the game has modes 1 and 2");
        rt = runtime;
        Mode = mode;
        controls = new AutoplayControls(rt);
        pilot = new AutoplayPilot(senses, controls);
        Log = line => rt.Log.Debug(line);
        var planted = new List<System.Numerics.Vector3>();
        tasks = new List<AutoTask>
        {
            new FightTask(), furnace, new FurnaceUpgradeTask(), new HealthRefillTask(),
            new ShopTask(turret: true, planted), new ShopTask(turret: false, planted), new TerminalTask(planted),
            new DoorTask(), new AirdropTask(), new GiftTask(), new GrabberTask(), new HealTask(),
        };
    }

    public void BeforeFrame()
    {
        if (stopped) return;
        var now = rt.CurrentScene;
        if (now == null) return;
        if (now != scene) Enter(now);
        senses.Refresh(now);
        controls.BeginFrame();
        if (now.Name == GameScenes.Menu) Menu();
        else if (senses.InPlay) Play();
        controls.EndFrame();
        if (senses.InPlay && CurrentTask.Length > 0)
        {
            spent.TryGetValue(CurrentTask, out float t);
            spent[CurrentTask] = t + (rt.Clock.UnscaledDelta > 0 ? rt.Clock.UnscaledDelta : Clock.StandardFrameDelta);
        }
    }

    /// <summary>Lets go of every key, the stick and the look drag (the end of a run, the attract mode's end).</summary>
    /// <summary>Adds a task of its own to those it plans with (from the next scene it enters).</summary>
    public void Add(AutoTask task) => tasks.Add(task);

    public void Stop()
    {
        controls.ReleaseAll();
        stopped = true;
    }

    private bool stopped;
    private int claimWait;
    private (string Button, string Machine)? pendingClaim;
    // a door prize of 7 to 9 offers no claim button, only the double one (without it the panel
    // would stay over the airdrop's claim for good)
    private static readonly (string Button, string Machine)[] Claims =
    {
        ("airdropclaimbtn", "airdrop"), ("doorprizeclaimbtn", "door"), ("doorprizedoublebtn", "door"), ("giftcollectbtn", "giftmachine"),
    };

    private void Enter(Scene now)
    {
        controls.ReleaseAll();
        Kills += killsThisGame;
        killsThisGame = 0;
        scene = now;
        wasDead = false;
        watchdog.Clear();
        lastLoad = 0;
        senses.Refresh(now);
        present.Clear();
        if (!senses.InPlay) return;
        foreach (var t in tasks) if (t.Exists(senses)) present.Add(t);
        foreach (var t in present)
        {
            seen.Add(t.Machine);
            if (t.Machine is "turret" or "spikes") seen.Add("shop");
        }
    }

    private void Menu()
    {
        string modeButton = Mode == 1 ? "mode1btn" : "mode2btn";
        if (senses.Shows(modeButton)) pilot.Press(modeButton);
        else if (senses.Shows("startbtn")) pilot.Press("startbtn");
    }

    private void Play()
    {
        float dt = rt.Clock.UnscaledDelta > 0 ? rt.Clock.UnscaledDelta : Clock.StandardFrameDelta;
        GameSeconds += dt;
        pilot.BeginFrame();
        var health = senses.Health;
        if (health != null && health.dead && !wasDead)
        {
            Deaths++;
            var machine = senses.Named("healthmachine")?.GetComponent<healthmachine>();
            Log?.Invoke($"autoplay: died in wave {Wave:0} at {GameSeconds:0} s: {(machine != null && machine.machinehealth <= 0f ? "the health machine ran empty" : "zombies wore the player down")} " +
                        $"(money {senses.Money:0}, {senses.Alive.Count} alive, {senses.Defences.Count} defences planted)");
        }
        wasDead = health != null && health.dead;
        if (senses.Rounds != null) BestWave = MathF.Max(BestWave, senses.Rounds.levels);
        var stats = senses.Scene.Find("GameManager")?.GetComponent<menulastscore>();
        if (stats != null) killsThisGame = stats.killedzombies;

        if (senses.Shows("nothanksbtn")) { CurrentTask = "death"; pilot.Press("nothanksbtn"); return; }
        if (senses.Shows("playagainbtn")) { CurrentTask = "death"; pilot.Press("playagainbtn"); return; }
        // reward panels: claim what they hand out (no advert doubling; the autoplayer takes the plain prize)
        if (pendingClaim != null && !senses.Shows(pendingClaim.Value.Button))
        {
            // the panel went away after the press: the prize was taken
            used.Add(pendingClaim.Value.Machine);
            pendingClaim = null;
        }
        foreach (var claim in Claims)
        {
            // a panel over another's claim button (the door prize's over an airdrop's) is claimed first
            if (!senses.Pressable(claim.Button)) continue;
            CurrentTask = claim.Machine;
            controls.Move(System.Numerics.Vector2.Zero);
            if (claimWait++ % 20 == 0 && pilot.Press(claim.Button)) pendingClaim = claim;
            return;
        }

        // the furnace paid: the cart's load went to 0 and the wallet grew
        float load = senses.CartLoad?.zombiesincart ?? 0f;
        if (load > 0f && lastLoad == 0f) moneyBeforeLoad = senses.Money;
        if (load == 0f && lastLoad > 0f && senses.Money > moneyBeforeLoad) used.Add("furnace");
        if (load > lastLoad) moneyBeforeLoad = Math.Min(moneyBeforeLoad, senses.Money);
        lastLoad = load;

        AutoTask best = null;
        float bestWant = 0f;
        foreach (var t in present)
        {
            if (watchdog.Resting(t, GameSeconds)) continue;
            float w = t.Want(senses);
            if (w > bestWant) { bestWant = w; best = t; }
        }
        if (best == null)
        {
            CurrentTask = "wait";
            controls.Look(0f);
            if (!(senses.Cart?.sticked ?? false)) pilot.WalkTo(FightTask.Guard, 1f);
            else controls.Move(System.Numerics.Vector2.Zero);
            return;
        }
        CurrentTask = best.Machine;
        acting = best;
        if (best.Act(senses, pilot))
        {
            if (best.Machine == "furnaceupgrade") FurnaceUpgrades++;
            else if (best.Machine != "gun") used.Add(best.Machine);
            if (best.Machine is "turret" or "spikes") used.Add("shop");
        }
        if (watchdog.Watch(best, senses, pilot.Toward, GameSeconds, dt) is { } note)
        {
            GaveUp++;
            Log?.Invoke($"{note} ({GameSeconds:0} s into the run)");
            controls.Move(System.Numerics.Vector2.Zero);
        }
    }

    /// <summary>One line of what it is doing (the verbose log, every few seconds).</summary>
    public string Describe()
    {
        if (!senses.InPlay) return $"autoplay: in \"{scene?.Name}\"";
        var p = senses.PlayerPos;
        return $"autoplay: {GameSeconds:0} s hp {senses.Health?.health:0} machine {senses.Named("healthmachine")?.GetComponent<healthmachine>()?.machinehealth:0} wave {Wave:0} count {senses.Rounds?.zombieinground:0} alive {senses.Alive.Count} bodies {senses.Bodies.Count} " +
               $"cart {senses.CartLoad?.zombiesincart:0}{(senses.Cart?.sticked == true ? " (driving)" : "")} money {senses.Money:0} task {CurrentTask} ({watchdog.Stalled(acting):0} s without progress) at ({p.X:0.0}, {p.Z:0.0}) yaw {pilot.LookYaw:0} via ({pilot.LastWaypoint.X:0.0}, {pilot.LastWaypoint.Z:0.0}) look {(senses.Look?.Pressed == true ? "held" : "free")}" +
               (senses.Nearest(senses.Bodies, p) is { } b ? $" body at ({b.Owner.Transform.Position.X:0.0}, {b.Owner.Transform.Position.Z:0.0})" : "") +
               (senses.Nearest(senses.Alive, p) is { } z ? $" zombie at ({z.Owner.Transform.Position.X:0.0}, {z.Owner.Transform.Position.Z:0.0})" : "");
    }

    /// <summary>The closing line.</summary>
    public string Report()
    {
        var sb = new StringBuilder();
        foreach (var m in Machines) if (used.Contains(m)) sb.Append(sb.Length > 0 ? " " : "").Append(m);
        return $"autoplay: mode {Mode} reached wave {BestWave:0} in {GameSeconds / 60f:0.0} min of game time; used: {(sb.Length > 0 ? sb.ToString() : "nothing")}; deaths {Deaths}";
    }

    /// <summary>What the line leaves out: machines the scene has that went unused, and those it does not have.</summary>
    public string Notes()
    {
        var unused = new List<string>();
        var absent = new List<string>();
        foreach (var m in Machines)
        {
            if (used.Contains(m)) continue;
            if (seen.Contains(m)) unused.Add(m); else absent.Add(m);
        }
        return $"autoplay: furnace upgrades {FurnaceUpgrades}; tasks given up {GaveUp}; kills {Kills + killsThisGame:0}; unused: {(unused.Count > 0 ? string.Join(" ", unused) : "none")}; " +
               $"not in the scene: {(absent.Count > 0 ? string.Join(" ", absent) : "none")}";
    }

    public float TotalKills => Kills + killsThisGame;

    /// <summary>Where the game time went: the tasks by share, largest first.</summary>
    public string TimeSpent()
    {
        float total = 0f;
        foreach (var v in spent.Values) total += v;
        var parts = new List<KeyValuePair<string, float>>(spent);
        parts.Sort((a, b) => b.Value.CompareTo(a.Value));
        var sb = new StringBuilder("autoplay: time on ");
        for (int i = 0; i < parts.Count; i++)
            sb.Append(i > 0 ? ", " : "").Append(parts[i].Key).Append(' ').Append((100f * parts[i].Value / MathF.Max(total, 1e-3f)).ToString("0", System.Globalization.CultureInfo.InvariantCulture)).Append('%');
        return sb.ToString();
    }
}

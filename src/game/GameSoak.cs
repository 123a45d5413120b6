using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>
/// A long seeded monkey run of the whole game under the headless host: the <see cref="Monkey"/>
/// presses whatever the interface shows (menu, mode buttons, the HUD, machines, the dead panel's
/// play-again and menu), and the run adds what random presses rarely do: aimed shots at zombies
/// (real bullets from the game's template, so waves advance) and now and then a death. It samples
/// objects, managed memory and errors as it goes; <see cref="Problems"/> says whether it held.
/// </summary>
public sealed partial class GameSoak
{
    public readonly record struct Sample(double GameMinutes, string Scene, int Objects, long ManagedBytes,
        int HookErrors, int Errors, int Waves, int Deaths, int SceneLoads);

    public const float Delta = Clock.StandardFrameDelta;

    private readonly int seed;
    private readonly Random rng;
    private readonly Monkey monkey;
    private SceneObject bullet;
    private Scene seenScene;
    private zombierounds rounds;
    private playerhealth health;
    private float lastWave;
    private bool wasDead;
    private long frames;
    private double nextShot, nextDeath, nextFurnace;
    private int runWait;

    public HeadlessHost Host { get; private set; }
    public readonly List<Sample> Samples = new();
    /// <summary>The first few hook errors, for the report.</summary>
    public readonly List<string> HookErrorLines = new();
    public readonly List<string> ErrorLines = new();

    public int HookErrors { get; private set; }
    public int Errors { get; private set; }
    public int Waves { get; private set; }
    public int Deaths { get; private set; }
    public int SceneLoads { get; private set; }
    public int PlaySessions { get; private set; }
    public int Shots { get; private set; }
    /// <summary>Times a quit button ended the game and the run started it again.</summary>
    public int Restarts { get; private set; }
    public Monkey Monkey => monkey;
    public double GameMinutes => frames * (double)Delta / 60.0;

    public GameSoak(int seed)
    {
        this.seed = seed;
        rng = new Random(seed ^ 0x5eed);
        monkey = new Monkey(seed);
        Start();
    }

    private void Start()
    {
        Host = GameScenes.CreateHeadlessHost(seed + Restarts);
        Host.Log.Observer = Observe;
        Host.Load(GameScenes.Menu);
        seenScene = null;
    }

    private void Observe(LogLevel level, string line)
    {
        if (level != LogLevel.Error) return;
        Errors++;
        if (ErrorLines.Count < 20) ErrorLines.Add($"[{GameMinutes:0.00} min] {line}");
        // a hook's fault: "Type.hook on 'path' failed: Exception: message"
        if (!line.Contains("' failed: ", StringComparison.Ordinal)) return;
        HookErrors++;
        if (HookErrorLines.Count < 20) HookErrorLines.Add($"[{GameMinutes:0.00} min] {line}");
    }

    /// <summary>Runs <paramref name="minutes"/> of game time, sampling every <paramref name="sampleMinutes"/>.</summary>
    public void Run(double minutes, double sampleMinutes, Action<Sample> onSample = null)
    {
        long end = frames + (long)Math.Ceiling(minutes * 60.0 / Delta);
        long every = Math.Max(1, (long)Math.Round(sampleMinutes * 60.0 / Delta));
        while (frames < end)
        {
            Frame();
            if (frames % every == 0)
            {
                var s = TakeSample();
                Samples.Add(s);
                onSample?.Invoke(s);
            }
        }
    }

    private void Frame()
    {
        var rt = Host.Runtime;
        if (rt.HasQuit)
        {
            monkey.LetGo(rt);
            monkey.MakeRarer(monkey.LastButtonPath); // most likely the quit button
            Restarts++;
            Start();
            rt = Host.Runtime;
        }
        Notice(rt.CurrentScene);
        // the furnace run plays alone; the monkey waits for it
        if (furnaceRun != null)
        {
            // each step says how many frames it takes before the next
            if (runWait > 0) runWait--;
            else if (furnaceRun.MoveNext()) runWait = furnaceRun.Current - 1;
            else furnaceRun = null;
        }
        else monkey.BeforeFrame(rt);
        if (rounds != null) Play(rt);
        rt.Frame(Delta);
        frames++;
    }

    /// <summary>How play sessions ended other than by a death: the last button the monkey pressed, and how often.</summary>
    public readonly Dictionary<string, int> LeftPlayBy = new(StringComparer.Ordinal);

    /// <summary>Game minutes without a scene change after which the run counts as stuck (deaths come every few minutes).</summary>
    public const double StuckMinutes = 20;
    /// <summary>Each stretch without a scene change longer than <see cref="StuckMinutes"/>: when, where, and what the screen offered.</summary>
    public readonly List<string> Stuck = new();
    private double lastChange;
    private bool stuckTold;

    private void CheckStuck(Scene scene)
    {
        if (stuckTold || GameMinutes - lastChange < StuckMinutes || scene == null) return;
        stuckTold = true;
        var shown = new List<string>();
        scene.Ui.UpdateLayout();
        foreach (var c in scene.AllComponents)
        {
            if (c is not Button b || !b.IsLive || !b.interactable || !b.Owner.ActiveInHierarchy) continue;
            var at = UiSystem.ScreenRectOf(b.Owner).Center;
            var top = scene.Ui.HitTest(at);
            shown.Add(top == b.Owner ? b.Owner.Name : $"{b.Owner.Name} (covered by {top?.Name ?? "nothing"})");
        }
        Stuck.Add($"[{GameMinutes:0.0} min] no scene change for {StuckMinutes:0} minutes in \"{scene.Name}\"" +
                  (health != null && health.dead ? " with the player dead" : "") + "; buttons shown: " + string.Join(", ", shown));
    }

    private void Notice(Scene scene)
    {
        CheckStuck(scene);
        if (scene == seenScene) return;
        lastChange = GameMinutes;
        stuckTold = false;
        if (rounds != null && health != null && !health.dead)
        {
            string by = monkey.LastButton ?? "(nothing pressed)";
            LeftPlayBy[by] = LeftPlayBy.GetValueOrDefault(by) + 1;
            // sessions must last long enough for waves; deaths still bring the round trips
            monkey.MakeRarer(monkey.LastButtonPath);
        }
        seenScene = scene;
        SceneLoads++;
        rounds = null;
        health = null;
        furnaceRun = null;
        if (scene == null || scene.Name != GameScenes.Play) return;
        PlaySessions++;
        foreach (var c in scene.AllComponents)
        {
            if (c is zombierounds z) rounds = z;
            else if (c is playerhealth h) health = h;
        }
        lastWave = rounds?.levels ?? 0;
        cartParkRotation = scene.Find("cart")?.Transform.Rotation ?? Quaternion.Identity;
        wasDead = false;
        double now = GameMinutes * 60;
        nextShot = now + 2;
        nextFurnace = now + 10;
        nextDeath = now + 20 + rng.NextDouble() * 60;
    }

    private void Play(Runtime rt)
    {
        if (rounds.levels > lastWave) Waves += (int)(rounds.levels - lastWave);
        lastWave = rounds.levels;
        if (health != null && health.dead != wasDead)
        {
            if (health.dead) Deaths++;
            wasDead = health.dead;
        }
        double now = GameMinutes * 60;
        if (now >= nextShot)
        {
            nextShot = now + 0.5 + rng.NextDouble() * 3;
            Shoot(rt.CurrentScene);
        }
        // not while the game is paused (the monkey opened a panel): it is the monkey's to close
        if (furnaceRun == null && health != null && !health.dead && now >= nextFurnace && rt.Clock.TimeScale > 0f)
        {
            nextFurnace = now + 8 + rng.NextDouble() * 20;
            furnaceRun = FurnaceRun(rt).GetEnumerator();
            monkey.LetGo(rt);
        }
        if (health != null && !health.dead && now >= nextDeath)
        {
            // the horde gets through now and then: the dead panel's buttons are the monkey's to press
            health.health = 0;
            nextDeath = now + 60 + rng.NextDouble() * 150;
        }
    }

    private readonly List<SceneObject> targets = new();

    /// <summary>A real bullet from three metres, at a zombie standing in the world.</summary>
    private void Shoot(Scene scene)
    {
        targets.Clear();
        foreach (var c in scene.AllComponents)
            if (c is zombiesonground z && z.IsLive && z.Owner.ActiveInHierarchy && WorldBounds.Contains(z.Owner.Transform.Position))
                targets.Add(z.Owner);
        if (targets.Count == 0) return;
        if (bullet == null && Host.Runtime.Scenes is YamlSceneCatalog catalog) bullet = catalog.LoadTemplate("bullet7");
        if (bullet == null) return;
        var zombie = targets[rng.Next(targets.Count)];
        var at = zombie.Transform.Position + new Vector3(0f, 1f, 3f);
        // the bullet flies along its right axis: yaw 90° turns it to −z, at the zombie
        scene.Instantiate(bullet, at, Quaternion.CreateFromYawPitchRoll(MathF.PI / 2f, 0f, 0f));
        Shots++;
    }

    private Sample TakeSample() => new(GameMinutes, Host.Scene?.Name ?? "(none)", Host.Scene?.ObjectCount ?? 0,
        GC.GetTotalMemory(forceFullCollection: true), HookErrors, Errors, Waves, Deaths, SceneLoads);

    /// <summary>
    /// Why the run did not hold, or nothing: a hook error; objects or managed memory that keep
    /// growing (the last third's peak well above the peak before it); no wave advanced.
    /// </summary>
    public List<string> Problems(int maxObjects = 5000)
    {
        var p = new List<string>();
        if (HookErrors > 0) p.Add($"{HookErrors} hook errors, first: {HookErrorLines[0]}");
        foreach (var stuck in Stuck) p.Add("stuck: " + stuck);
        if (Waves == 0) p.Add($"no wave advanced in {PlaySessions} play sessions ({Shots} shots)");
        if (Samples.Count >= 3)
        {
            int cut = Samples.Count * 2 / 3;
            int objEarly = 0, objLate = 0;
            long memEarly = 0, memLate = 0;
            for (int i = 0; i < Samples.Count; i++)
            {
                var s = Samples[i];
                if (i < cut) { objEarly = Math.Max(objEarly, s.Objects); memEarly = Math.Max(memEarly, s.ManagedBytes); }
                else { objLate = Math.Max(objLate, s.Objects); memLate = Math.Max(memLate, s.ManagedBytes); }
            }
            if (Math.Max(objEarly, objLate) > maxObjects) p.Add($"{Math.Max(objEarly, objLate)} objects in one scene (bound {maxObjects})");
            if (objLate > objEarly * 3 / 2 + 200) p.Add($"objects keep growing: peak {objEarly} before, {objLate} in the last third");
            if (memLate > memEarly * 3 / 2 + (32L << 20)) p.Add($"managed memory keeps growing: peak {memEarly >> 20} MB before, {memLate >> 20} MB in the last third");
        }
        return p;
    }
}

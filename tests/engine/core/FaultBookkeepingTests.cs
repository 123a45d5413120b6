/*
 * Runs components that throw or play sounds, then checks the log's counts and that destroyed
 * objects and unloaded scenes can be collected. The leak tests hold their subjects only through
 * weak references, create them in helpers that are not inlined, and force a collection before
 * looking. The log test needs no scene and drives DebugLog past its capacities directly.
 */
using System.Runtime.CompilerServices;
using Cinderhold.Engine;

namespace Cinderhold.Engine.Tests.Core;

/// <summary>Long runs with faulty components: reports stay true, nothing dead stays reachable.</summary>
public class FaultBookkeepingTests
{
    private sealed class Faulty : GameComponent
    {
        protected override void tick() => throw new InvalidOperationException("broken part");
    }

    /// <summary>Every frame makes a faulty object and destroys the one before it.</summary>
    private sealed class Churn : GameComponent
    {
        public SceneObject Template;
        public SceneObject Last;
        public readonly List<WeakReference> Made = new();
        protected override void tick()
        {
            if (Last != null) Destroy(Last);
            Last = Instantiate(Template);
            // A strong reference here would itself keep the component alive and spoil the test.
            Made.Add(new WeakReference(Last.GetComponent<Faulty>()));
        }
    }

    /// <summary>
    /// Inlined, the locals of this method could stay reachable from the test's own stack frame
    /// during the collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (Runtime, Churn) StartChurn()
    {
        var template = Obj.With<Faulty>("faulty");
        Churn churn = null;
        var rt = CodeSceneCatalog.Start(s =>
        {
            var o = Obj.With<Churn>("churn");
            churn = o.GetComponent<Churn>();
            churn.Template = template;
            s.Stage(o);
        });
        return (rt, churn);
    }

    [Fact]
    public void Destroyed_faulty_components_are_reported_once_each_and_not_kept()
    {
        var (rt, churn) = StartChurn();
        for (int i = 0; i < 300; i++) rt.Frame(Clock.StandardFrameDelta);

        // one report per faulty component (each threw every frame it lived), counted truly
        Assert.Equal(churn.Made.Count - 1, rt.Log.ErrorCount);
        // The first collection queues objects with finalizers, and the second frees what these
        // still held.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        int alive = 0;
        // The last two are left out: churn.Last still holds the newest, and the one before it was
        // destroyed only in the final frame.
        for (int i = 0; i < churn.Made.Count - 2; i++) if (churn.Made[i].IsAlive) alive++;
        Assert.Equal(0, alive);
    }

    [Fact]
    public void The_error_count_counts_every_error_also_folded_and_old_ones()
    {
        var log = new DebugLog();
        for (int i = 0; i < 20_000; i++) log.Error("the same fault");
        Assert.Equal(20_000, log.ErrorCount);
        Assert.Equal(20_000, log.Count("the same fault"));
        // Three times the capacity pushes older errors out of the recent lines, and the total must
        // still include them.
        for (int i = 0; i < 3 * DebugLog.RecentCapacity; i++) log.Error("fault " + i);
        log.Warning("not an error");
        Assert.Equal(20_000 + 3 * DebugLog.RecentCapacity, log.ErrorCount);
        // distinct lines are counted one by one only up to a bound
        for (int i = 0; i < DebugLog.CountedTextsCapacity * 2; i++) log.Debug("line " + i);
        // The last text arrives long after the bound is reached, so it has no count of its own and
        // gives 0.
        Assert.Equal(0, log.Count("line " + (DebugLog.CountedTextsCapacity * 2 - 1)));
        log.Clear();
        Assert.Equal(0, log.ErrorCount);
    }

    private sealed class Noisy : GameComponent
    {
        /// <summary>
        /// Plays one looping clip and one single shot, which become the two history entries
        /// expected at the end.
        /// </summary>
        protected override void begin()
        {
            var a = Owner.GetComponent<AudioSource>();
            a.Play();
            a.PlayOneShot("bang");
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference LoadNoisyScene(HeadlessHost host)
    {
        host.Load("noisy");
        host.Step(3);
        return new WeakReference(host.Scene);
    }

    [Fact]
    public void The_headless_sound_recorder_does_not_keep_old_scenes_alive()
    {
        var host = new HeadlessHost(new CodeSceneCatalog(s =>
        {
            // Only the noisy scene gets an object, so loading "quiet" adds no sounds.
            if (s.Name != "noisy") return;
            var o = new SceneObject("radio");
            o.AddComponent(new AudioSource { clip = "hum", loop = true });
            o.AddComponent<Noisy>();
            s.Stage(o);
        }));
        var old = LoadNoisyScene(host);
        Assert.Equal(1, host.Audio.Count("bang"));
        host.Load("quiet");
        host.Step(3);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(old.IsAlive, "the recorder keeps the old scene alive");
        Assert.Equal(2, host.Audio.History.Count);
        // The entry outlives its scene, but its reference to the source must be gone, since that
        // would lead back to the scene.
        Assert.Null(host.Audio.History[0].Source);
    }
}

/*
 * Checks the lists a scene keeps of its roots, names, components and canvases while objects come
 * and go. Counter records how often its hooks ran and can fail or run a callback on demand. The
 * tests make copies, remove some, run a frame so that the removals take effect, and then compare
 * order and counts with what was left.
 */
using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Engine.Tests.Core;

/// <summary>
/// The scene's lists remove in O(1) by slot; these check that order, lookups and fault handling
/// survive removals from the middle, faults in a row and a teardown from inside a tick.
/// </summary>
public class SceneListsTests
{
    /// <summary>
    /// Counts are raised before the throw, so they include failing calls. In tick the callback also
    /// runs before the throw, which lets a test quit the engine and then fail within the same call.
    /// </summary>
    private sealed class Counter : GameComponent
    {
        public int Ticks, Lates, Physics;
        public bool Throw;
        public Action OnTick;
        protected override void tick()
        {
            Ticks++;
            OnTick?.Invoke();
            if (Throw) throw new InvalidOperationException("boom");
        }
        protected override void lateTick() { Lates++; if (Throw) throw new InvalidOperationException("late boom"); }
        protected override void physicsTick() { Physics++; if (Throw) throw new InvalidOperationException("physics boom"); }
    }

    [Fact]
    public void Faults_in_a_row_are_each_reported_and_every_other_component_still_runs()
    {
        var cs = new Counter[6];
        var rt = CodeSceneCatalog.Start(s =>
        {
            for (int i = 0; i < cs.Length; i++)
            {
                // Items 1 and 2 fail one after the other and 5 fails at the very end, the places
                // where resuming after a fault could skip or repeat a neighbour.
                cs[i] = new Counter { Throw = i is 1 or 2 or 5 };
                var o = new SceneObject("c" + i);
                o.AddComponent(cs[i]);
                s.Stage(o);
            }
        });
        for (int f = 0; f < 3; f++) rt.Frame(0.02f);
        // Each 0.02 s frame holds one physics step, so three frames give three calls of every
        // hook, for failing and healthy components alike.
        foreach (var c in cs) Assert.Equal((3, 3, 3), (c.Ticks, c.Lates, c.Physics));
        var errors = rt.Log.Recent.Where(e => e.Level == LogLevel.Error).Select(e => e.Text).ToList();
        Assert.Equal(9, errors.Count); // three throwers × three hooks, each once
        Assert.Contains(errors, t => t.Contains("Counter.physicsTick on 'c5'"));
        Assert.Contains(errors, t => t.Contains("Counter.lateTick on 'c2'"));
    }

    [Fact]
    public void A_tick_that_quits_and_then_throws_is_reported_and_nothing_after_it_ticks()
    {
        var cs = new Counter[3];
        Runtime rt = null;
        rt = CodeSceneCatalog.Start(s =>
        {
            for (int i = 0; i < cs.Length; i++)
            {
                cs[i] = new Counter();
                var o = new SceneObject("c" + i);
                o.AddComponent(cs[i]);
                s.Stage(o);
            }
        });
        // A normal frame first, so that all three have ticked once before the quit.
        rt.Frame(0.005f);
        cs[1].Throw = true;
        // Quit is called directly rather than requested, so the scene goes away while its tick
        // walk is still running.
        cs[1].OnTick = () => rt.Quit();
        rt.Frame(0.005f);
        // c0 ticks before the quit and c1 counts its own tick before quitting, so both reach 2; c2
        // comes later and stays at 1.
        Assert.Equal((2, 2, 1), (cs[0].Ticks, cs[1].Ticks, cs[2].Ticks));
        Assert.Contains(rt.Log.Recent, e => e.Level == LogLevel.Error && e.Text.Contains("Counter.tick on 'c1'"));
    }

    [Fact]
    public void Removals_from_the_middle_keep_roots_names_and_components_in_order()
    {
        var rt = CodeSceneCatalog.Start(_ => { });
        var scene = rt.CurrentScene;
        var template = new SceneObject("z");
        template.AddComponent(new Counter());
        template.AddChild(new SceneObject("part")).AddComponent(new Counter());
        var made = new List<SceneObject>();
        for (int i = 0; i < 40; i++) made.Add(scene.Instantiate(template, new Vector3(i, 0, 0), Quaternion.Identity));
        // every other one goes, then the first few: the holes outnumber the items at some point
        for (int i = 0; i < 40; i += 2) scene.Destroy(made[i]);
        rt.Frame(0.005f);
        for (int i = 1; i < 12; i += 2) scene.Destroy(made[i]);
        rt.Frame(0.005f);

        var left = made.Where(o => o.Exists).ToList();
        // Forty copies lose the 20 even ones, then 1, 3, 5, 7, 9 and 11, which leaves the 14 odd
        // ones from 13 to 39.
        Assert.Equal(14, left.Count);
        Assert.Equal(left, scene.Roots);
        Assert.Same(left[0], scene.Find("z"));
        Assert.Same(left[0].Children[0], scene.Find("part"));
        var found = new List<SceneObject>();
        scene.FindAllWithName("z", found);
        Assert.Equal(left, found);
        var owners = scene.AllComponents.Select(c => c.Owner).ToList();
        // Components follow tree order: a copy's own counter, then its child's, then the next
        // copy's.
        Assert.Equal(left.SelectMany(o => new[] { o, o.Children[0] }), owners);
        // The copies were made between frames, so the survivors ticked in both frames that
        // followed.
        Assert.All(left, o => Assert.Equal(2, o.GetComponent<Counter>().Ticks));

        // a rename moves the object to the end of the other name's list
        left[0].Name = "y";
        left[1].Name = "y";
        // Two renamed objects have left the "z" list, so the third survivor is now its first.
        Assert.Same(left[2], scene.Find("z"));
        Assert.Same(left[0], scene.Find("y"));
        // An inactive object keeps its name but is passed over, so the lookup falls to the next
        // "y".
        left[0].SetActive(false);
        Assert.Same(left[1], scene.Find("y"));
    }

    [Fact]
    public void A_copys_children_and_components_keep_their_order_through_removals_and_growth()
    {
        var rt = CodeSceneCatalog.Start(_ => { });
        var scene = rt.CurrentScene;
        var template = new SceneObject("z");
        for (int i = 0; i < 3; i++) template.AddComponent(new Counter());
        foreach (var n in new[] { "a", "b", "c", "d" }) template.AddChild(new SceneObject(n));
        // a copy's lists are made at their exact sizes: removals shift, additions grow them
        var copy = scene.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        // A snapshot, so the removed component can still be checked after it has left the live
        // list.
        var comps = copy.Components.ToArray();
        scene.Destroy(copy.FindChild("b"));
        scene.RemoveComponent(comps[1]);
        rt.Frame(0.005f);
        // Takes c out at once, which leaves a and d; e and f are then added behind them.
        copy.FindChild("c").SetParent(null);
        copy.AddChild(new SceneObject("e"));
        copy.AddComponent(new Counter());
        copy.AddChild(new SceneObject("f"));

        Assert.Equal(new[] { "a", "d", "e", "f" }, copy.Children.Select(c => c.Name));
        Assert.Equal(new[] { comps[0], comps[2] }, copy.Components.Take(2));
        // Three at the start, one removed and one added.
        Assert.Equal(3, copy.Components.Count);
        Assert.Null(comps[1].Scene);
        rt.Frame(0.005f);
        // comps[1] was removed before the first frame and never ticked. The other two ran in both
        // frames, and the counter added between the frames ran in one.
        Assert.Equal(new[] { 2, 0, 2 }, comps.Select(c => ((Counter)c).Ticks));
        Assert.Equal(1, ((Counter)copy.Components[2]).Ticks);
    }

    [Fact]
    public void The_interface_rescans_for_canvas_trees_only_and_keeps_tree_order()
    {
        var rt = CodeSceneCatalog.Start(s =>
        {
            var hud = new SceneObject("hud");
            hud.AddComponent(new Canvas());
            hud.AddChild(new SceneObject("label"));
            s.Stage(hud);
        });
        var scene = rt.CurrentScene;
        var bullet = new SceneObject("bullet");
        bullet.AddComponent(new Counter());
        var bar = new SceneObject("zombie");
        // The canvas sits on a child rather than the root, so the scene has to look through the
        // whole tree to notice it.
        bar.AddChild(new SceneObject("hpbar")).AddComponent(new Canvas { renderMode = CanvasRenderMode.WorldSpace });

        int v = scene.UiVersion;
        var b = scene.Instantiate(bullet, Vector3.Zero, Quaternion.Identity);
        scene.Destroy(b);
        rt.Frame(0.005f);
        // Neither adding nor removing a tree without a canvas counts as an interface change, so
        // frequent spawns like this cause no rescan.
        Assert.Equal(v, scene.UiVersion);

        var first = scene.Instantiate(bar, Vector3.Zero, Quaternion.Identity);
        var second = scene.Instantiate(bar, Vector3.One, Quaternion.Identity);
        Assert.NotEqual(v, scene.UiVersion);
        // Brings the canvas list up to date with the tree before it is read.
        scene.Ui.UpdateLayout();
        Assert.Equal(new[] { "hud", "hpbar", "hpbar" }, scene.Ui.Canvases.Select(c => c.Canvas.Owner.Name));
        Assert.Same(first, scene.Ui.Canvases[1].Canvas.Owner.Parent);

        // a part moved under the interface shows up; the first bar leaving keeps the rest in order
        v = scene.UiVersion;
        var extra = new SceneObject("extra");
        scene.AddRootObject(extra);
        // As a plain root, extra has no canvas above or below it and the version holds. Moving it
        // under hud makes it part of an interface tree and the version changes.
        Assert.Equal(v, scene.UiVersion);
        extra.SetParent(scene.FindAny("hud"));
        Assert.NotEqual(v, scene.UiVersion);
        scene.Destroy(first);
        rt.Frame(0.005f);
        scene.Ui.UpdateLayout();
        Assert.Equal(new[] { "hud", "hpbar" }, scene.Ui.Canvases.Select(c => c.Canvas.Owner.Name));
        // With the first bar gone the second moves up to index 1, still behind hud.
        Assert.Same(second, scene.Ui.Canvases[1].Canvas.Owner.Parent);
        Assert.Contains(scene.Ui.Canvases[0].Elements, e => e.Object == extra);
    }
}

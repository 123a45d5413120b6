/*
 * Checks that hooks stay in order and reach the right components when a hook itself changes the
 * tree, loads a scene or makes a copy. Rec writes "id:hook" into a list owned by the test and then
 * runs an optional callback, where the tree change under test takes place. The tests drive frames
 * by hand, pick out the entries that matter by prefix or suffix, and compare their order or count.
 */
using Cinderhold.Engine;

namespace Cinderhold.Engine.Tests.Core;

// Lifecycle hooks that change the tree while the engine walks it.
public class LifecycleCombinationTests
{
    /// <summary>
    /// The entry is written before the callback runs, so whatever the callback triggers appears
    /// after it in the list.
    /// </summary>
    private sealed class Rec : GameComponent
    {
        // a delegate, not the list: a copy of a template gets copies of its lists
        public Action<string> Say;
        public List<string> Calls { set => Say = value.Add; }
        public string Id = "";
        public Action<Rec> OnCreated, OnTick, OnDestroyed;
        protected override void created() { Say(Id + ":created"); OnCreated?.Invoke(this); }
        protected override void begin() => Say(Id + ":begin");
        protected override void tick() { Say(Id + ":tick"); OnTick?.Invoke(this); }
        protected override void destroyed() { Say(Id + ":destroyed"); OnDestroyed?.Invoke(this); }
        /// <summary>
        /// Together with Load, this gives callbacks written outside the class a public way to
        /// instantiate and to request a scene.
        /// </summary>
        public SceneObject Make(SceneObject template) => Instantiate(template);
        public void Load(string name) => LoadScene(name);
    }

    /// <summary>
    /// Three ways for an object to become active: its own flag is switched on, or it moves from an
    /// inactive parent to an active one by SetParent or by AddChild.
    /// </summary>
    public enum Wake { SetActive, ParentedUnderActive, AddedAsChild }

    [Theory]
    [InlineData(Wake.SetActive)]
    [InlineData(Wake.ParentedUnderActive)]
    [InlineData(Wake.AddedAsChild)]
    public void An_object_first_activated_by_a_tick_runs_created_at_once_and_before_its_begin(Wake how)
    {
        var calls = new List<string>();
        SceneObject hidden = null, holder = null;
        var rt = CodeSceneCatalog.Start(s =>
        {
            hidden = new SceneObject("hidden"); hidden.AddComponent(new Rec { Id = "h", Calls = calls });
            holder = new SceneObject("holder");
            // With SetActive the object is a root that is itself switched off. In the other cases
            // its own flag is untouched and only the inactive holder keeps it asleep.
            if (how == Wake.SetActive) hidden.SetActive(false);
            else { holder.SetActive(false); holder.AddChild(hidden); }
            s.Stage(holder);
            if (how == Wake.SetActive) s.Stage(hidden);
            var waker = new SceneObject("waker");
            waker.AddComponent(new Rec
            {
                Id = "w", Calls = calls,
                OnTick = r =>
                {
                    // Acts in one frame only. Waking in the second of four frames leaves the third
                    // and fourth, which accounts for the one begin and two ticks expected below.
                    if (r.Scene.Runtime.Clock.FrameCount != 2) return;
                    if (how == Wake.SetActive) hidden.SetActive(true);
                    else if (how == Wake.ParentedUnderActive) hidden.SetParent(r.Owner);
                    else r.Owner.AddChild(hidden);
                    // Written after the activating call has returned, so an h:created ahead of it
                    // proves that created ran inside that call.
                    calls.Add("woken");
                },
            });
            s.Stage(waker);
        });
        for (int i = 0; i < 4; i++) rt.Frame(0.016f);
        var h = calls.Where(c => c.StartsWith("h:") || c == "woken").ToList();
        Assert.Equal(new[] { "h:created", "woken", "h:begin", "h:tick", "h:tick" }, h);
    }

    [Fact]
    public void A_created_hook_that_deactivates_a_later_object_holds_its_created_until_it_is_active()
    {
        var calls = new List<string>();
        SceneObject second = null;
        var rt = CodeSceneCatalog.Start(s =>
        {
            var first = new SceneObject("first");
            // Runs while the scene is starting, after second has been staged but before its own
            // created has been called.
            first.AddComponent(new Rec { Id = "a", Calls = calls, OnCreated = _ => second.SetActive(false) });
            second = new SceneObject("second"); second.AddComponent(new Rec { Id = "b", Calls = calls });
            s.Stage(first); s.Stage(second);
        });
        rt.Frame(0.016f);
        Assert.DoesNotContain("b:created", calls);
        // The held created is not lost: once the object is active it runs, ahead of begin and
        // tick.
        second.SetActive(true);
        rt.Frame(0.016f);
        Assert.Equal(new[] { "b:created", "b:begin", "b:tick" }, calls.Where(c => c.StartsWith("b:")));
    }

    [Theory]
    [InlineData(0)] // the child whose hook runs moves itself out
    [InlineData(1)]
    [InlineData(2)]
    public void Destroyed_hooks_that_move_a_child_out_of_the_dying_tree_still_reach_every_other_child(int mover)
    {
        var calls = new List<string>();
        SceneObject root = null, keeper = null;
        var rt = CodeSceneCatalog.Start(s =>
        {
            root = new SceneObject("root");
            keeper = new SceneObject("keeper");
            for (int i = 0; i < 3; i++)
            {
                var c = new SceneObject("c" + i);
                c.AddComponent(new Rec { Id = "c" + i, Calls = calls });
                root.AddChild(c);
            }
            // the mover takes the first child out as it goes (itself when it is the first)
            var first = root.Children[0];
            // The child moved is always c0, while mover picks whose hook does it. With 0 the list
            // shrinks under the child being visited; with 1 or 2 a child already visited leaves,
            // which would shift the later ones down if the walk went by live index.
            root.Children[mover].GetComponent<Rec>().OnDestroyed = _ => first.SetParent(keeper);
            s.Stage(root); s.Stage(keeper);
        });
        rt.Frame(0.016f);
        rt.CurrentScene.Destroy(root);
        rt.Frame(0.016f);
        Assert.Equal(3, calls.Count(c => c.EndsWith(":destroyed")));
        // Three entries in total and three distinct ids together mean that no child was skipped or
        // visited twice.
        Assert.Equal(new[] { "c0", "c1", "c2" }, calls.Where(c => c.EndsWith(":destroyed")).Select(c => c[..2]).Distinct());
        Assert.False(root.Exists);
    }

    [Fact]
    public void A_scene_whose_destroyed_hooks_ask_for_a_load_loads_what_was_asked_once_and_then_stays()
    {
        var calls = new List<string>();
        var built = new List<string>();
        var rt = new Runtime
        {
            Scenes = new CodeSceneCatalog(s =>
            {
                built.Add(s.Name);
                var o = new SceneObject("o");
                // Every scene built here asks for "menu" as it dies, including "menu" itself. If a
                // request made during the teardown survived the load, menu would be torn down and
                // rebuilt again and again.
                o.AddComponent(new Rec { Id = s.Name, Calls = calls, OnDestroyed = r => r.Load("menu") });
                s.Stage(o);
            }),
        };
        rt.LoadSceneNow("play");
        rt.RequestSceneLoad("menu");
        rt.Frame(0.016f);
        // Extra frames give a leftover request time to act; the list of builds must still hold
        // just two names.
        for (int i = 0; i < 10; i++) rt.Frame(0.016f);
        Assert.Equal(new[] { "play", "menu" }, built);
        Assert.Equal("menu", rt.CurrentScene.Name);
        Assert.Null(rt.PendingSceneLoad);

        // closing leaves nothing loaded, however the hooks ask on the way out
        rt.CloseScene();
        // The closing scene's hook has asked for menu once more, and this frame would carry out
        // that request if it were still pending.
        rt.Frame(0.016f);
        Assert.Null(rt.CurrentScene);
    }

    [Fact]
    public void A_copy_made_by_a_destroyed_hook_during_a_teardown_gets_neither_created_nor_destroyed_and_does_not_stay()
    {
        var calls = new List<string>();
        var template = new SceneObject("late");
        template.AddComponent(new Rec { Id = "late", Calls = calls });
        var rt = CodeSceneCatalog.Start(s =>
        {
            var o = new SceneObject("o");
            o.AddComponent(new Rec { Id = "o", Calls = calls, OnDestroyed = r => r.Make(template) });
            s.Stage(o);
        });
        // Held in a local so that the scene can still be inspected after the runtime has closed
        // it.
        var scene = rt.CurrentScene;
        rt.Frame(0.016f);
        rt.CloseScene();
        Assert.DoesNotContain(calls, c => c.StartsWith("late:"));
        // The copy is made after the teardown has begun, so these checks show it is cleared away
        // too, though it never received a hook.
        Assert.Equal(0, scene.ObjectCount);
        Assert.Empty(scene.Roots);
    }
}

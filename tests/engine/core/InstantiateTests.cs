/*
 * Checks that instantiating a template gives an independent copy of its whole tree. References
 * that lead into the template must lead to the matching part of the copy, while references to
 * anything else stay as they are. Wiring holds the kinds of reference to follow, and Mark with
 * Parts and Tree turns a tree into one line of text, so a change anywhere in it shows as a string
 * difference. Templates are built detached and copied into an otherwise empty or nearly empty
 * scene.
 */
using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Engine.Tests.Core;

public class InstantiateTests
{
    /// <summary>
    /// Covers the kinds of field a copy has to treat differently: an object in the tree, a
    /// component in the tree, an object outside it, a list of objects and an array of plain values.
    /// </summary>
    private sealed class Wiring : GameComponent
    {
        public SceneObject part;
        public Wiring sibling;
        public SceneObject outside;
        public List<SceneObject> parts = new();
        public float[] numbers = { 1, 2 };
    }

    [Fact]
    public void A_copy_points_at_its_own_parts_and_keeps_outside_references()
    {
        var outside = new SceneObject("outside");
        var root = new SceneObject("zombie") { Tag = "slasher", Layer = 3 };
        var arm = root.AddChild(new SceneObject("arm"));
        arm.SetActive(false);
        var w = new Wiring { part = arm, outside = outside };
        w.parts.Add(arm);
        root.AddComponent(w);
        // Points upwards, from the arm to the root, while w points down to the arm and to w2.
        // Links in both directions have to be matched, whichever object is copied first.
        var w2 = new Wiring { part = root };
        arm.AddComponent(w2);
        w.sibling = w2;

        var rt = CodeSceneCatalog.Start(s => s.Stage(outside));
        var copy = rt.CurrentScene.Instantiate(root, new Vector3(1, 2, 3), Rotations.Euler(0, 90, 0));
        var cw = copy.GetComponent<Wiring>();
        var carm = copy.FindChild("arm");
        Assert.NotSame(arm, carm);
        Assert.Same(carm, cw.part);
        // The list is a new one and its elements are redirected too, not just the list itself.
        Assert.Same(carm, cw.parts[0]);
        Assert.Same(carm.GetComponent<Wiring>(), cw.sibling);
        Assert.Same(copy, cw.sibling.part);
        Assert.Same(outside, cw.outside);
        // Sharing the array would let a write in one copy change the template and the other
        // copies.
        Assert.NotSame(w.numbers, cw.numbers);
        Assert.Equal("slasher", copy.Tag);
        Assert.Equal(3, copy.Layer);
        Assert.False(carm.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.Null(root.Scene); // the template stays detached
        // The template has the same name but belongs to no scene, so the lookup can only give the
        // copy.
        Assert.Same(copy, rt.CurrentScene.Find("zombie"));
    }

    [Fact]
    public void A_template_changed_between_copies_is_copied_as_it_stands()
    {
        var root = new SceneObject("zombie");
        var arm = root.AddChild(new SceneObject("arm"));
        var w = new Wiring { part = arm };
        root.AddComponent(w);
        var rt = CodeSceneCatalog.Start(_ => { });
        var scene = rt.CurrentScene;
        // The result is dropped on purpose: this copy comes before the edits, so the later copies
        // show that nothing from the template's earlier shape is carried over.
        scene.Instantiate(root, Vector3.Zero, Quaternion.Identity);

        // a new part, a component on it and a field rewired to it; then the arm moved under it
        var leg = root.AddChild(new SceneObject("leg"));
        var legWiring = new Wiring { part = root };
        leg.AddComponent(legWiring);
        w.part = leg;
        w.sibling = legWiring;
        var copy = scene.Instantiate(root, Vector3.Zero, Quaternion.Identity);
        var cleg = copy.FindChild("leg");
        Assert.NotNull(cleg);
        Assert.Same(cleg, copy.GetComponent<Wiring>().part);
        Assert.Same(cleg.GetComponent<Wiring>(), copy.GetComponent<Wiring>().sibling);
        Assert.Same(copy, cleg.GetComponent<Wiring>().part);

        arm.SetParent(leg);
        var third = scene.Instantiate(root, Vector3.Zero, Quaternion.Identity);
        // Moving the arm under the leg leaves the root with one child; the arm is then reached
        // through the leg.
        Assert.Single(third.Children);
        Assert.NotNull(third.FindChild("leg")?.FindChild("arm"));

        // a field rewired while the tree stays as it was: the copy follows the field
        w.part = root;
        legWiring.part = null;
        var fourth = scene.Instantiate(root, Vector3.Zero, Quaternion.Identity);
        Assert.Same(fourth, fourth.GetComponent<Wiring>().part);
        Assert.Null(fourth.FindChild("leg").GetComponent<Wiring>().part);
    }

    private sealed class Mark : GameComponent
    {
        public string label = "";
    }

    /// <summary>
    /// Describes one object as name[labels](children), for example c2[d,e](g). Components other
    /// than Mark are left out.
    /// </summary>
    private static string Parts(SceneObject o)
    {
        var comps = string.Join(",", o.Components.OfType<Mark>().Select(m => m.label));
        var kids = string.Join(",", o.Children.Select(c => c.Name));
        return $"{o.Name}[{comps}]({kids})";
    }

    /// <summary>
    /// Walks depth first, parent before children and siblings in order, so the text pins down order
    /// as well as content.
    /// </summary>
    private static string Tree(SceneObject o) =>
        Parts(o) + string.Concat(o.Children.Select(c => " " + Tree(c)));

    [Fact]
    public void Changing_the_parts_of_one_object_of_a_copy_leaves_the_rest_of_the_copy_the_next_copy_and_the_template_as_they_were()
    {
        // a copy's objects keep their parts side by side in arrays they share: a change to one
        // object's parts must stay that object's
        var root = new SceneObject("root");
        root.AddComponent(new Mark { label = "a" });
        root.AddComponent(new Mark { label = "b" });
        var c1 = root.AddChild(new SceneObject("c1"));
        c1.AddComponent(new Mark { label = "c" });
        var c2 = root.AddChild(new SceneObject("c2"));
        c2.AddComponent(new Mark { label = "d" });
        c2.AddComponent(new Mark { label = "e" });
        c2.AddChild(new SceneObject("g")).AddComponent(new Mark { label = "f" });
        const string whole = "root[a,b](c1,c2) c1[c]() c2[d,e](g) g[f]()";
        Assert.Equal(whole, Tree(root));

        var rt = CodeSceneCatalog.Start(_ => { });
        var scene = rt.CurrentScene;
        var copy = scene.Instantiate(root, Vector3.Zero, Quaternion.Identity);
        // Made before the first copy is changed, so it would show any edit that leaks from one
        // copy to another.
        var next = scene.Instantiate(root, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(whole, Tree(copy));

        var cc1 = copy.FindChild("c1");
        var cc2 = copy.FindChild("c2");
        // c1 has a single component and c2's parts follow it. Growing c1 over the end of its own
        // range would damage c2's d and e.
        cc1.AddComponent(new Mark { label = "x" });
        Assert.Equal("root[a,b](c1,c2) c1[c,x]() c2[d,e](g) g[f]()", Tree(copy));
        scene.RemoveComponent(copy.Components[0]);
        cc2.AddChild(new SceneObject("h"));
        rt.Frame(Clock.StandardFrameDelta);
        Assert.Equal("root[b](c1,c2) c1[c,x]() c2[d,e](g,h) g[f]() h[]()", Tree(copy));
        scene.Destroy(cc1);
        // g goes to the end of the root's children with its label intact. Once the frame has
        // removed c1, the root reads (c2,g).
        cc2.FindChild("g").SetParent(copy);
        rt.Frame(Clock.StandardFrameDelta);
        Assert.Equal("root[b](c2,g) c2[d,e](h) h[]() g[f]()", Tree(copy));

        Assert.Equal(whole, Tree(next));
        Assert.Equal(whole, Tree(root));
        // A fresh copy is made last, to show that the template still produces the full tree after
        // an earlier copy was edited.
        Assert.Equal(whole, Tree(scene.Instantiate(root, Vector3.Zero, Quaternion.Identity)));
    }

    [Fact]
    public void Find_by_name_returns_only_active_objects()
    {
        SceneObject hidden = null;
        var rt = CodeSceneCatalog.Start(s => { hidden = new SceneObject("x"); hidden.SetActive(false); s.Stage(hidden); });
        Assert.Null(rt.CurrentScene.Find("x"));
        // Activation and renaming both take effect on lookups at once, with no frame in between.
        hidden.SetActive(true);
        Assert.Same(hidden, rt.CurrentScene.Find("x"));
        hidden.Name = "y";
        Assert.Null(rt.CurrentScene.Find("x"));
        Assert.Same(hidden, rt.CurrentScene.Find("y"));
    }
}

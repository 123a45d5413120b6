using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Engine.Tests.Core;

public class InstantiateTests
{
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
        var w2 = new Wiring { part = root };
        arm.AddComponent(w2);
        w.sibling = w2;

        var rt = CodeSceneCatalog.Start(s => s.Stage(outside));
        var copy = rt.CurrentScene.Instantiate(root, new Vector3(1, 2, 3), Rotations.Euler(0, 90, 0));
        var cw = copy.GetComponent<Wiring>();
        var carm = copy.FindChild("arm");
        Assert.NotSame(arm, carm);
        Assert.Same(carm, cw.part);
        Assert.Same(carm, cw.parts[0]);
        Assert.Same(carm.GetComponent<Wiring>(), cw.sibling);
        Assert.Same(copy, cw.sibling.part);
        Assert.Same(outside, cw.outside);
        Assert.NotSame(w.numbers, cw.numbers);
        Assert.Equal("slasher", copy.Tag);
        Assert.Equal(3, copy.Layer);
        Assert.False(carm.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.Null(root.Scene); // the template stays detached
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
        Assert.Single(third.Children);
        Assert.NotNull(third.FindChild("leg")?.FindChild("arm"));

        // a field rewired while the tree stays as it was: the copy follows the field
        w.part = root;
        legWiring.part = null;
        var fourth = scene.Instantiate(root, Vector3.Zero, Quaternion.Identity);
        Assert.Same(fourth, fourth.GetComponent<Wiring>().part);
        Assert.Null(fourth.FindChild("leg").GetComponent<Wiring>().part);
    }

    [Fact]
    public void Find_by_name_returns_only_active_objects()
    {
        SceneObject hidden = null;
        var rt = CodeSceneCatalog.Start(s => { hidden = new SceneObject("x"); hidden.SetActive(false); s.Stage(hidden); });
        Assert.Null(rt.CurrentScene.Find("x"));
        hidden.SetActive(true);
        Assert.Same(hidden, rt.CurrentScene.Find("x"));
        hidden.Name = "y";
        Assert.Null(rt.CurrentScene.Find("x"));
        Assert.Same(hidden, rt.CurrentScene.Find("y"));
    }
}

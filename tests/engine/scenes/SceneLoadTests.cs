/*
 * Loads one sample scene and its two templates through a real catalog and checks the objects that
 * come out. The three texts at the top are the shared input: Good places crate twice and also
 * names it once as a value, and Crate nests tagplate. Each test writes them to a temporary folder
 * of its own, so the one that rewrites a template can't disturb the others. Expected values are
 * read off these texts, so an edit there must be matched in the asserts.
 */
using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Engine.Tests.Scenes;

public class SceneLoadTests
{
    /// <summary>
    /// The root's Linker points down to the lid and the lid's points back up, so references are
    /// tested in both directions. Keep the text "hp: 5" as it stands, because a test below replaces
    /// it to imitate an edit on disk.
    /// </summary>
    private const string Crate = """
        # a crate whose parts point at each other
        name: crate
        components:
          - type: Part
            hp: 5
          - type: Linker
            partner: {ref: crate/lid}
            home: {ref: crate}
        children:
          - name: lid
            components:
              - type: Part
              - {type: Linker, partner: {ref: crate}, home: {ref: .}}
          - template: tagplate
            name: tag
        """;

    // the one-entry `objects:` form of a template file
    private const string TagPlate = """
        objects:
          - name: tagplate
            components: [{type: Part, hp: 1}, {type: Linker, partner: {ref: tagplate}, home: {ref: tagplate/text}}]
            children: [{name: text}]
        """;

    /// <summary>
    /// crateA changes its copy in several ways (merged hp, added Values, overridden lid, renamed
    /// text, extra child), while crateB changes only name and rotation. That makes crateB the
    /// control: whatever leaks from crateA's overrides into the template shows up there.
    /// </summary>
    private const string Good = """
        # comments are allowed everywhere
        objects:
          - name: Root          # a root object
            tag: Player
            layer: 3
            position: [1, 2, 3]
            rotation: [0, 90, 0]
            scale: 2
            components:
              - type: Values
                speed: 1.5
                big: 2.25
                count: -7
                flag: true
                label: "hello # not a comment"
                pace: Fast
                v2: [1, 2]
                v3: [1, 2.5, -3]
                rot: [90, 0, 0]
                tint: "#ff000080"
                tint2: [0.5, 0.25, 1]
                numbers: [1, 2.5]
                names: [a, b]
                clip: {parameter: walk, part: legs, rotation: [10, 0, 0], period: 0.5}
                clips:
                  - {parameter: a}
                  - {parameter: b, blendSeconds: 1}
                enabled: false
            children:
              - name: child
                active: false
                scale: [1, 2, 3]
                components: [{type: Part, hp: 10}]
          - name: Multi
            components: [{type: Part}, {type: SpecialPart}]
          - name: Links
            components:
              - type: Links
                obj: {ref: Root/child}
                part: {ref: Root/child}
                special: {ref: Multi, component: SpecialPart}
                anchor: {ref: Root}
                self: {ref: .}
                objs: [{ref: Root}, {ref: ./sub}, {ref: crateA/lid}]
                parts: [{ref: Multi}, {ref: crateB/lid}]
                spawn: {template: crate}
                onHit: {ref: Root/child, component: Part, operation: ping}
                onDown: [{ref: Multi, component: SpecialPart, operation: ping}]
                route: [{at: {ref: Root}, wait: 2}]
            children: [{name: sub}]
          - template: crate
            name: crateA
            position: [5, 0, 0]
            components:
              - type: Part        # merged into the template's Part
                hp: 50
              - type: Values      # added
                count: 3
            override:
              - path: lid
                active: false
                components: [{type: Part, hp: 7}]
              - path: tag/text
                name: caption
            children:
              - name: extra
          - {template: crate, name: crateB, rotation: [0, 180, 0]}
        """;

    /// <summary>
    /// The caller owns the folder returned here and has to dispose it.
    /// </summary>
    private static SceneFolder GoodFolder() =>
        new SceneFolder().Scene("Sample Scene 1", Good).Template("crate", Crate).Template("tagplate", TagPlate);

    [Fact]
    public void Objects_transforms_and_values_of_every_kind()
    {
        using var folder = GoodFolder();
        var (_, scene, catalog) = folder.Load("Sample Scene 1");
        Assert.True(catalog.Has("Sample Scene 1"));
        // Links.player is never set in the text and still isn't listed, because that field is
        // marked FoundAtRuntime.
        Assert.Empty(catalog.WiringFaults);
        // Roots keep the order in which the file lists them.
        Assert.Equal(new[] { "Root", "Multi", "Links", "crateA", "crateB" }, scene.Roots.Select(r => r.Name));

        var root = scene.FindByPath("Root");
        Assert.Equal("Player", root.Tag);
        Assert.Equal(3, root.Layer);
        Assert.Equal(new Vector3(1, 2, 3), root.Transform.LocalPosition);
        // A single number for scale applies to all three axes, so "scale: 2" is (2, 2, 2).
        Assert.Equal(new Vector3(2), root.Transform.LocalScale);
        // Compared by distance because the rotated vector carries rounding error.
        Assert.True(Vector3.Distance(Vector3.UnitX, root.Transform.Forward) < 1e-5f, "yaw 90 turns forward to +x");
        var child = scene.FindByPath("Root/child");
        // The path lookup finds the child although it is inactive.
        Assert.False(child.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), child.Transform.LocalScale);
        Assert.Equal("Untagged", child.Tag);

        var v = root.GetComponent<Values>();
        Assert.Equal(1.5f, v.speed);
        Assert.Equal(2.25, v.big);
        Assert.Equal(-7, v.count);
        Assert.True(v.flag);
        Assert.Equal("hello # not a comment", v.label);
        Assert.Equal(Pace.Fast, v.pace);
        Assert.Equal(new Vector2(1, 2), v.v2);
        Assert.Equal(new Vector3(1, 2.5f, -3), v.v3);
        Assert.Equal(Rotations.Euler(90, 0, 0), v.rot);
        // The last hex pair is alpha: 80 is 128, hence 128 / 255. tint2 lists only three numbers
        // and gets alpha 1.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), v.tint);
        Assert.Equal(new Color(0.5f, 0.25f, 1, 1), v.tint2);
        Assert.Equal(new[] { 1f, 2.5f }, v.numbers);
        Assert.Equal(new[] { "a", "b" }, v.names);
        Assert.Equal(("walk", "legs", new Vector3(10, 0, 0), 0.5f), (v.clip.parameter, v.clip.part, v.clip.rotation, v.clip.period));
        // The first clip writes only its parameter, so blendSeconds shows the default, 0.15; the
        // second clip writes 1.
        Assert.Equal(0.15f, v.clips[0].blendSeconds);
        Assert.Equal(("b", 1f), (v.clips[1].parameter, v.clips[1].blendSeconds));
        Assert.False(v.enabled);
    }

    [Fact]
    public void References_resolve_to_the_right_object_component_and_transform()
    {
        using var folder = GoodFolder();
        var (rt, scene, _) = folder.Load("Sample Scene 1");
        var links = scene.FindByPath("Links").GetComponent<Links>();
        var child = scene.FindByPath("Root/child");
        var multi = scene.FindByPath("Multi");

        Assert.Same(child, links.obj);
        // obj and part hold the same text, {ref: Root/child}. The type of the field decides
        // whether the object or its component is stored.
        Assert.Same(child.GetComponent<Part>(), links.part);
        // Multi carries a plain Part ahead of its SpecialPart and the field is declared as Part,
        // so only the component key in the reference leads to the second one.
        Assert.IsType<SpecialPart>(links.special);
        Assert.Same(multi, links.special.Owner);
        Assert.Same(scene.FindByPath("Root").Transform, links.anchor);
        Assert.Same(scene.FindByPath("Links"), links.self);
        // "./sub" starts at the object that holds the component, here Links, whereas the other
        // paths start at the scene's roots.
        Assert.Equal(new[] { "Root", "Links/sub", "crateA/lid" }, links.objs.Select(o => o.Path));
        Assert.IsType<Part>(links.parts[0]); // the first component that fits the field's type
        Assert.Same(scene.FindByPath("crateB/lid").GetComponent<Part>(), links.parts[1]);
        Assert.Same(scene.FindByPath("Root"), links.route[0].at.Owner);
        Assert.Equal(2f, links.route[0].wait);

        Assert.Equal((child, "Part", "ping"), (links.onHit.target, links.onHit.component, links.onHit.operation));
        links.onHit.Invoke(scene);
        // Multi has two components with a ping operation. The binding names SpecialPart, so the
        // plain Part beside it has to stay at 0.
        links.onDown[0].Invoke(scene);
        Assert.Equal(1, child.GetComponent<Part>().pings);
        Assert.Equal(1, multi.GetComponent<SpecialPart>().pings);
        Assert.Equal(0, multi.GetComponent<Part>().pings);
        Assert.Equal(0, rt.Log.ErrorCount);
    }

    [Fact]
    public void Placed_templates_are_independent_copies_with_overrides_and_nested_templates()
    {
        using var folder = GoodFolder();
        var (_, scene, _) = folder.Load("Sample Scene 1");
        var a = scene.FindByPath("crateA");
        var b = scene.FindByPath("crateB");

        Assert.Equal(new Vector3(5, 0, 0), a.Transform.LocalPosition);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, b.Transform.Forward) < 1e-5f);
        Assert.Equal(50f, a.GetComponent<Part>().hp);
        // crateB still shows the template's 5, so crateA's 50 was written to its own copy only.
        Assert.Equal(5f, b.GetComponent<Part>().hp);
        // The Part entry on crateA merges into the template's Part instead of adding a second.
        // Values has no counterpart in the template, so it is added.
        Assert.Single(a.Components.OfType<Part>());
        Assert.Equal(3, a.GetComponent<Values>().count);
        Assert.Null(b.GetComponent<Values>());

        var aLid = a.FindPath("lid");
        var bLid = b.FindPath("lid");
        Assert.False(aLid.ActiveSelf);
        Assert.True(bLid.ActiveSelf);
        Assert.Equal(7f, aLid.GetComponent<Part>().hp);
        // The template's lid writes no hp, so this 1 is the initial value in the Part class; the 7
        // above comes from the override.
        Assert.Equal(1f, bLid.GetComponent<Part>().hp);
        Assert.NotNull(a.FindPath("extra"));
        Assert.Null(b.FindPath("extra"));

        foreach (var crate in new[] { a, b })
        {
            // internal references name the template's own root, whatever the instance is called
            var l = crate.GetComponent<Linker>();
            Assert.Same(crate.FindPath("lid").GetComponent<Part>(), l.partner);
            Assert.Same(crate, l.home);
            var lidLinker = crate.FindPath("lid").GetComponent<Linker>();
            Assert.Same(crate.GetComponent<Part>(), lidLinker.partner);
            Assert.Same(crate.FindPath("lid"), lidLinker.home);
            // This object was renamed from tagplate to tag, yet its references, which say
            // tagplate, must still resolve inside it.
            var tag = crate.FindPath("tag");
            Assert.Same(tag.GetComponent<Part>(), tag.GetComponent<Linker>().partner);
            // Taken by index because crateA's override renames this child from text to caption;
            // the reference has to follow the object, not the name.
            Assert.Same(tag.Children[0], tag.GetComponent<Linker>().home);
        }
        Assert.Equal("caption", a.FindPath("tag").Children[0].Name);
        Assert.Equal("text", b.FindPath("tag").Children[0].Name);
    }

    [Fact]
    public void A_template_named_as_a_value_is_a_detached_root_that_instantiates_cleanly()
    {
        using var folder = GoodFolder();
        var (_, scene, _) = folder.Load("Sample Scene 1");
        var spawn = scene.FindByPath("Links").GetComponent<Links>().spawn;

        Assert.Equal("crate", spawn.Name);
        // The value is a built object tree that belongs to no scene, so it never appears among the
        // roots.
        Assert.Null(spawn.Scene);
        Assert.DoesNotContain(spawn, scene.Roots);
        Assert.Same(spawn.FindPath("lid").GetComponent<Part>(), spawn.GetComponent<Linker>().partner);

        var copy = scene.Instantiate(spawn, new Vector3(0, 0, 9), Quaternion.Identity);
        Assert.Same(scene, copy.Scene);
        // The copy's Linker must point at the copy's own lid. A plain field copy would leave it
        // pointing into the template.
        Assert.Same(copy.FindPath("lid").GetComponent<Part>(), copy.GetComponent<Linker>().partner);
        // Instantiating puts only the copy into the scene; the template stays detached and can be
        // used again.
        Assert.Null(spawn.Scene);
    }

    [Fact]
    public void Templates_are_parsed_once_per_catalog_and_every_build_makes_fresh_objects()
    {
        using var folder = GoodFolder();
        // Both loads have to share this catalog, since the parsed templates are kept per catalog.
        var catalog = folder.Catalog();
        var rt = new Runtime { Scenes = catalog };
        var first = rt.LoadSceneNow("Sample Scene 1").FindByPath("crateA");
        // a template edited on disk does not change an open catalog
        folder.Template("crate", Crate.Replace("hp: 5", "hp: 66"));
        var second = rt.LoadSceneNow("Sample Scene 1");
        Assert.NotSame(first, second.FindByPath("crateA"));
        // Read from crateB because crateA overrides hp with 50, which would hide whether the
        // edited 66 got through.
        Assert.Equal(5f, second.FindByPath("crateB").GetComponent<Part>().hp);
        // A new catalog reads the folder again and so sees the edit.
        Assert.Equal(66f, folder.Catalog().LoadTemplate("crate").GetComponent<Part>().hp);
    }

    [Fact]
    public void Scene_and_template_names_are_listed_and_unknown_scenes_fail_clearly()
    {
        using var folder = GoodFolder();
        var catalog = folder.Catalog();
        Assert.Equal(new[] { "Sample Scene 1" }, catalog.SceneNames());
        // Names come without folder or extension, and templates are not mixed in with the scenes.
        Assert.Equal(new[] { "crate", "tagplate" }, catalog.TemplateNames());
        Assert.False(catalog.Has("Nope"));
        Assert.False(catalog.Has("../Sample Scene 1"));
        var e = Assert.Single(folder.Errors("Nope"));
        Assert.Contains("no scene file", e.Message);
    }
}

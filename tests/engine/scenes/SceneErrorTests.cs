/*
 * Checks that faults in scene and template files are reported with file, line, object path, field
 * and a useful message. Two tables hold the bad input beside the expected report: one for a single
 * component field put into a fixed scene, one for whole scenes with optional templates. Each row
 * is written to a temporary scene folder, loaded, and must yield exactly one error. The remaining
 * tests cover several faults in one file, a faulty template used twice, and a runtime that must
 * keep its current scene when a load fails.
 */
using Cinderhold.Engine;

namespace Cinderhold.Engine.Tests.Scenes;

public class SceneErrorTests
{
    /// <summary>
    /// Follows from the scene name Bad used in the tests: the loader reports the name with
    /// .scene.yaml added.
    /// </summary>
    private const string SceneFile = "Bad.scene.yaml";

    /// <summary>A scene whose line 9 is one field of a component of the given type on "Thing".</summary>
    private static string FieldScene(string type, string line9) => $"""
        objects:
          - name: Root
            components:
              - type: Part
            children: [{"{"}name: child{"}"}]
          - name: Thing
            components:
              - type: {type}
                {line9}
        """;

    /// <summary>
    /// Each row swaps one component type and one field line into the fixed scene. Field must match
    /// exactly, while the fragment need only occur in the message. Types and members are named in
    /// plain strings, so renaming one in code is not carried over to this table. List positions
    /// count from zero: in the objs row the first reference resolves and the second is blamed as
    /// objs[1].
    /// </summary>
    public static TheoryData<string, string, string, string> FieldCases => new()
    {
        // component type, line 9, field, message fragment
        { "Links", "Part: {ref: Root}", "Links.Part", "unknown field: Links has no public field 'Part' (did you mean 'part'?)" },
        { "Values", "count: 1.5", "Values.count", "wrong value: expected a whole number, got '1.5'" },
        { "Values", "speed: fast", "Values.speed", "wrong value: expected a number, got 'fast'" },
        { "Values", "pace: Medium", "Values.pace", "expected one of Slow, Fast, got 'Medium'" },
        { "Values", "flag: yes", "Values.flag", "expected true or false" },
        { "Values", "tint: \"#12\"", "Values.tint", "wrong value: expected [r, g, b]" },
        { "Values", "label: [a, b]", "Values.label", "expected a text, got a list" },
        { "Values", "clip: {parameter: a, speed: 2}", "Values.clip.speed", "AnimationClip has no public field 'speed'" },
        { "Links", "obj: {ref: Nowhere/x}", "Links.obj", "unresolved reference 'Nowhere/x': no root object 'Nowhere' in this file" },
        { "Links", "obj: {ref: Root/kid}", "Links.obj", "unresolved reference 'Root/kid': 'Root' has no child 'kid'" },
        { "Links", "objs: [{ref: Root}, {ref: ./none}]", "Links.objs[1]", "'Thing' has no child 'none'" },
        { "Links", "obj: Root", "Links.obj", "expected {ref: path}, {template: name} or null, got 'Root'" },
        { "Links", "part: {ref: Thing}", "Links.part", "unresolved reference: 'Thing' has no Part component (it has: Links)" },
        { "Links", "part: {ref: Root, component: Values}", "Links.part", "wrong type: Values is not a Part" },
        { "Links", "spawn: {template: ghost}", "Links.spawn", "unknown template 'ghost'" },
        { "Links", "onHit: {ref: Root, component: Part, operation: explode}", "Links.onHit", "Part has no public parameterless operation 'explode'" },
        { "Links", "onHit: {ref: Root, component: Part, operation: notAnOperation}", "Links.onHit", "no public parameterless operation 'notAnOperation'" },
        { "Links", "onHit: {ref: Root, component: Linker, operation: ping}", "Links.onHit", "'Root' has no Linker component" },
        { "Links", "onHit: {ref: Root, operation: ping}", "Links.onHit", "needs ref, component and operation" },
        { "Locked", "secret: 2", "Locked.secret", "'secret' is not public and cannot be set from scene data" },
        { "Locked", "shared: 2", "Locked.shared", "'shared' is static" },
        { "Locked", "fixedValue: 2", "Locked.fixedValue", "'fixedValue' is read-only" },
        { "Nope", "x: 1", "components[0]", "unknown component type 'Nope'" },
        { "part", "hp: 1", "components[0]", "unknown component type 'part' (did you mean 'Part'?)" },
        { "Dup", "x: 1", "components[0]", "component type 'Dup' is ambiguous" },
    };

    [Theory]
    [MemberData(nameof(FieldCases))]
    public void A_bad_field_names_file_line_object_and_field(string type, string line9, string field, string fragment)
    {
        using var folder = new SceneFolder().Scene("Bad", FieldScene(type, line9));
        // Exactly one error also means no follow-up errors: an unknown type such as Nope is
        // reported once, and its field x is not complained about as well.
        var e = Assert.Single(folder.Errors("Bad"));
        Assert.Equal(SceneFile, e.File);
        Assert.Equal(field.StartsWith("components") ? 8 : 9, e.Line);
        Assert.Equal("Thing", e.ObjectPath);
        Assert.Equal(field, e.Field);
        Assert.Contains(fragment, e.Message);
    }

    public static TheoryData<string, string, string, int, string, string, string> StructureCases => new()
    {
        // scene text, template "name=text" or "", file, line, object path, field, message fragment
        { "objects:\n  - name: a\n    position: [1, 2\n  - name: b\n", "", SceneFile, 4, null, null, "bad YAML" },
        { "objects:\n  - name: a\n    tag: [x\n", "", SceneFile, 4, null, null, "bad YAML" },
        { "objects:\n  - name: a\n  - tag: x\n", "", SceneFile, 3, null, "name", "every object needs a name" },
        { "objects:\n  - name: a/b\n", "", SceneFile, 2, null, "name", "cannot contain '/'" },
        { "objects:\n  - name: a\n    layer: 32\n", "", SceneFile, 3, "a", "layer", "layer 32 is outside 0..31" },
        { "objects:\n  - name: a\n    position: [1, 2]\n", "", SceneFile, 3, "a", "position", "expected [x, y, z]" },
        { "objects:\n  - name: a\n    scale: [1, x, 1]\n", "", SceneFile, 3, "a", "scale", "item 2 is not a number" },
        { "objects:\n  - name: a\n    colour: red\n", "", SceneFile, 3, "a", "colour", "unknown key" },
        { "objects:\n  - name: a\nthings: []\n", "", SceneFile, 3, null, "things", "unknown key" },
        { "objects:\n  - name: a\n    children:\n      - template: ghost\n", "", SceneFile, 4, "a", "template", "unknown template 'ghost' (no file templates/ghost.yaml)" },
        { "objects:\n  - template: broken\n", "broken=name: broken\ncomponents:\n  - type: Part\n    hp: lots\n", "templates/broken.yaml", 4, "broken", "Part.hp", "expected a number, got 'lots'" },
        { "objects:\n  - template: broken\n", "broken=name: broken\nchildren: [{name: x\n", "templates/broken.yaml", 3, null, null, "bad YAML" },
        { "objects:\n  - template: pointer\n    name: p2\n", "pointer=name: pointer\ncomponents: [{type: Links, obj: {ref: p2}}]\n", "templates/pointer.yaml", 2, "p2", "Links.obj", "paths in this template start with its root 'pointer'" },
        { "objects:\n  - template: box\n    override:\n      - path: lid\n        active: false\n", "box=name: box\n", SceneFile, 4, "box", "override.path", "the instance has no part 'lid'" },
        { "objects:\n  - template: ring1\n", "ring1=name: r1\nchildren: [{template: ring2}]\n|ring2=name: r2\nchildren:\n  - template: ring1\n", "templates/ring2.yaml", 3, "r1/r2", "template", "template cycle: ring1 -> ring2 -> ring1" },
    };

    [Theory]
    [MemberData(nameof(StructureCases))]
    public void A_bad_object_or_file_names_file_line_object_and_field(string scene, string templates, string file, int line, string path, string field, string fragment)
    {
        using var folder = new SceneFolder().Scene("Bad", scene);
        // Several templates are joined with a vertical bar, so their text cannot contain one. An
        // empty string gives no entries and the loop is skipped.
        foreach (var t in templates.Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            // Cuts at the first equals sign only, so the template text after it may contain more.
            int eq = t.IndexOf('=');
            folder.Template(t[..eq], t[(eq + 1)..]);
        }
        var e = Assert.Single(folder.Errors("Bad"));
        // Compared as one tuple, so a failure shows the four values together.
        Assert.Equal((file, line, path, field), (e.File, e.Line, e.ObjectPath, e.Field));
        Assert.Contains(fragment, e.Message);
    }

    [Fact]
    public void Every_error_of_a_file_is_reported_at_once_and_the_message_lists_them()
    {
        using var folder = new SceneFolder().Scene("Bad", """
            objects:
              - name: a
                layer: -1
                components:
                  - type: Values
                    count: many
                    nothing: 1
                  - type: Ghost
              - name: b
                components: [{type: Links, obj: {ref: zz}}]
            """).Template("unused", "name: [");
        // The template cannot be parsed, but nothing in the scene places it, so it must add no
        // error.
        var errors = folder.Errors("Bad");
        // One fault must not stop the check: after the bad layer the loader goes on to the
        // components, and after object a to object b. The lines also have to come in file order.
        Assert.Equal(new[] { 3, 6, 7, 8, 10 }, errors.Select(e => e.Line));
        var rt = new Runtime { Scenes = folder.Catalog() };
        // A direct load throws, and its single exception carries the five faults in its message.
        var ex = Assert.Throws<SceneLoadException>(() => rt.LoadSceneNow("Bad"));
        Assert.StartsWith("scene \"Bad\": 5 errors", ex.Message);
        // 6:16 is line and column, both counted from 1: eight spaces and the seven characters of
        // the key with its colon and space put the value at column 16.
        Assert.Contains("Bad.scene.yaml:6:16: object 'a': Values.count: wrong value: expected a whole number, got 'many'", ex.Message);
    }

    [Fact]
    public void A_template_placed_many_times_reports_its_own_fault_once()
    {
        using var folder = new SceneFolder()
            .Scene("Bad", "objects:\n  - {template: t, name: one}\n  - {template: t, name: two}\n")
            .Template("t", "name: t\ncomponents: [{type: Part, hp: x}]\n");
        var e = Assert.Single(folder.Errors("Bad"));
        Assert.Equal(("templates/t.yaml", 2), (e.File, e.Line));
    }

    [Fact]
    public void A_failed_load_leaves_the_current_scene_running()
    {
        using var folder = new SceneFolder()
            .Scene("Good", "objects:\n  - name: a\n")
            .Scene("Bad", "objects:\n  - name: a\n    layer: x\n");
        var rt = new Runtime { Scenes = folder.Catalog() };
        var good = rt.LoadSceneNow("Good");
        // The request only queues the load; the next frame carries it out. Unlike LoadSceneNow, a
        // failure there must not throw out of the frame but go to the log.
        rt.RequestSceneLoad("Bad");
        rt.Frame(0.016f);
        // Checks for the same instance, so a reloaded copy of the good scene would not pass.
        Assert.Same(good, rt.CurrentScene);
        Assert.Contains(rt.Log.Recent, l => l.Level == LogLevel.Error && l.Text.Contains("Bad.scene.yaml:3"));
    }
}

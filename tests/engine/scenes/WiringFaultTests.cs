/*
 * Checks how the catalog reports reference fields that end up empty, and how fast a large scene
 * loads. An empty reference doesn't fail a load: it is listed in the catalog's WiringFaults and
 * logged as a warning, and the list is read after the load. The last test generates its scene text
 * in code and puts a limit on the best of three warm loads.
 */
using System.Diagnostics;
using System.Text;
using Cinderhold.Engine;

namespace Cinderhold.Engine.Tests.Scenes;

public class WiringFaultTests
{
    /// <summary>
    /// Carries the measured times into the test's output, so they can be read even when the limit
    /// holds.
    /// </summary>
    private readonly Xunit.Abstractions.ITestOutputHelper output;
    public WiringFaultTests(Xunit.Abstractions.ITestOutputHelper output) { this.output = output; }

    [Fact]
    public void Empty_references_are_listed_and_logged_but_do_not_stop_the_load()
    {
        using var folder = new SceneFolder().Scene("Loose", """
            objects:
              - name: Root
                components: [{type: Part}]
              - name: Thing
                components:
                  - type: Links
                    obj: {ref: Root}
                    part: ~
                    anchor: {ref: Root}
                    self: null
                    objs: [{ref: Root}, ~]
                    parts: []
                    spawn: {template: loose}
                    route: [{wait: 1}]
            """).Template("loose", """
            name: loose
            components: [{type: Linker, home: {ref: loose}}]
            """);
        var (rt, scene, catalog) = folder.Load("Loose");

        // The sequence is compared in order: the scene's own faults in field order, then the
        // template's. Links.special is absent from the text while part is ~ and self is null, and
        // all three count alike. An empty list such as parts is no fault, but an empty element is,
        // as objs[1] shows, and so is a reference inside plain data, route[0].at.
        Assert.Equal(new[]
        {
            "Loose.scene.yaml: Thing: Links.part",
            "Loose.scene.yaml: Thing: Links.special",
            "Loose.scene.yaml: Thing: Links.self",
            "Loose.scene.yaml: Thing: Links.objs[1]",
            "Loose.scene.yaml: Thing: Links.route[0].at",
            "templates/loose.yaml: loose: Linker.partner",
        }, catalog.WiringFaults);
        // the player field is found at runtime; bindings are optional
        Assert.DoesNotContain(catalog.WiringFaults, f => f.Contains("player") || f.Contains("onHit") || f.Contains("onDown"));
        Assert.Equal(6, rt.Log.Recent.Count(l => l.Level == LogLevel.Warning && l.Text.StartsWith("wiring fault: ")));
        Assert.Contains(rt.Log.Recent, l => l.Text == "wiring fault: Loose.scene.yaml: Thing: Links.part is empty");
        Assert.NotNull(scene.Find("Thing"));
    }

    [Fact]
    public void Faults_are_those_of_the_last_built_scene_and_wiring_at_placement_counts()
    {
        using var folder = new SceneFolder()
            .Scene("Wired", """
                objects:
                  - name: Root
                    components: [{type: Part}]
                  - template: socket
                    components: [{type: Linker, partner: {ref: Root}, home: {ref: Root}}]
                """)
            .Scene("Bare", "objects:\n  - template: socket\n")
            .Template("socket", "name: socket\ncomponents: [{type: Linker}]\n");
        // Both scenes are loaded through one catalog on purpose, so that the second load must
        // replace the faults of the first.
        var catalog = folder.Catalog();
        var rt = new Runtime { Scenes = catalog };
        rt.LoadSceneNow("Bare");
        // The faults carry the template's file name, because the component with the empty fields
        // is written there and not in the scene.
        Assert.Equal(new[] { "templates/socket.yaml: socket: Linker.partner", "templates/socket.yaml: socket: Linker.home" }, catalog.WiringFaults);
        rt.LoadSceneNow("Wired");
        // The same template is used here, but the placement fills both fields. Faults are
        // therefore judged on the merged object, not on the template text.
        Assert.Empty(catalog.WiringFaults);

        // Loaded alone, the template has no placement to fill its two references, so both land in
        // the list passed in.
        var alone = new List<string>();
        catalog.LoadTemplate("socket", alone);
        Assert.Equal(2, alone.Count);
    }

    [Fact]
    public void A_scene_of_thousands_of_objects_loads_well_under_a_quarter_second()
    {
        // The expected total is 3001: a post is 6 objects (post, base, cap, a, b, c), so 300 + 200
        // posts give 3000, and the panel adds 1.
        var scene = new StringBuilder("objects:\n");
        for (int i = 0; i < 300; i++)
            scene.Append($"  - {{template: post, name: post{i}, position: [{i}, 0, 4], rotation: [0, {i}, 0]}}\n");
        scene.Append("  - name: panel\n    children:\n");
        // A raw string with one $ can't hold a literal brace, so braces are inserted as {"{"} and
        // {"}"}. The blank line before the closing quotes keeps a line break at the end, without
        // which the next entry would run on.
        for (int i = 0; i < 200; i++)
            scene.Append($"""
                      - template: post
                        name: p{i}
                        components: [{"{"}type: Values, count: {i}, label: "n{i}", v3: [1, 2, 3], tint: "#ff8800"{"}"}]
                        override:
                          - path: cap
                            components: [{"{"}type: Part, hp: {i}{"}"}]

                """);
        using var folder = new SceneFolder().Scene("Big", scene.ToString()).Template("post", """
            name: post
            components:
              - {type: Part, hp: 3}
              - {type: Linker, partner: {ref: post/cap}, home: {ref: post/base}}
            children:
              - {name: base, position: [0, 0.5, 0], scale: [0.3, 1, 0.3]}
              - name: cap
                position: [0, 1.1, 0]
                components: [{type: Part}, {type: Linker, partner: {ref: post}, home: {ref: post}}]
                children:
                  - {name: a, position: [0.1, 0, 0]}
                  - {name: b, position: [-0.1, 0, 0]}
                  - {name: c, position: [0, 0, 0.1]}
            """);
        var catalog = folder.Catalog();
        var rt = new Runtime { Scenes = catalog };
        // The first load includes parsing and is only reported, not held to the limit.
        var cold = Stopwatch.StartNew();
        rt.LoadSceneNow("Big"); // parsing and reflection once
        output.WriteLine($"3001 objects: {cold.Elapsed.TotalMilliseconds:F1} ms on the first load of this catalog");
        double best = double.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            var sw = Stopwatch.StartNew();
            var s = rt.LoadSceneNow("Big");
            // Taking the minimum keeps one slow run on a busy machine from failing the test.
            best = Math.Min(best, sw.Elapsed.TotalMilliseconds);
            Assert.Equal(3001, s.ObjectCount);
        }
        output.WriteLine($"3001 objects: {best:F1} ms best of 3 (warm)");
        Assert.Empty(catalog.WiringFaults);
        Assert.True(best < 250, $"loading 3001 objects took {best:F1} ms");
    }
}

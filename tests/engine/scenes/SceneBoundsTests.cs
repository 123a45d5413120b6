using System.Text;
using Cinderhold.Engine;

namespace Cinderhold.Engine.Tests.Scenes;

/// <summary>Scene files that are empty, or built to make the loader recurse, expand or multiply without end.</summary>
public class SceneBoundsTests
{
    [Theory]
    [InlineData("", 0, "is empty")]
    [InlineData("# only a comment\n", 0, "is empty")]
    [InlineData("objects:\n", 1, "'objects:' has no value")]
    [InlineData("objects: ~\n", 1, "'objects:' has no value")]
    [InlineData("{}\n", 1, "no 'objects:' list")]
    public void A_scene_with_nothing_in_it_is_an_error_naming_the_file(string text, int line, string fragment)
    {
        using var folder = new SceneFolder().Scene("Hollow", text);
        var e = Assert.Single(folder.Errors("Hollow"));
        Assert.Equal("Hollow.scene.yaml", e.File);
        Assert.Equal(line, e.Line);
        Assert.Contains(fragment, e.Message);
        // an explicitly empty list is a scene with no objects, on purpose
        using var empty = new SceneFolder().Scene("Bare", "objects: []\n");
        Assert.Equal(0, empty.Load("Bare").Item2.ObjectCount);
    }

    [Theory]
    [InlineData("objects: ", "[", "]")]
    [InlineData("objects: [{name: a, children: ", "[", "]")]
    [InlineData("objects: ", "{a: ", "}")]
    public void Nesting_thousands_deep_is_an_error_not_a_stack_overflow(string head, string open, string close)
    {
        var text = new StringBuilder(head);
        for (int i = 0; i < 10_000; i++) text.Append(open);
        for (int i = 0; i < 10_000; i++) text.Append(close);
        if (head.Contains('{')) text.Append("}]");
        text.Append('\n');
        using var folder = new SceneFolder().Scene("Deep", text.ToString());
        var e = Assert.Single(folder.Errors("Deep"));
        Assert.Equal("Deep.scene.yaml", e.File);
        Assert.Equal(1, e.Line);
        Assert.Contains($"deeper than {SceneFileBounds.MaxDepth} levels", e.Message);
    }

    [Fact]
    public void An_alias_used_over_and_over_is_bounded()
    {
        // each line repeats the one before ten times: 10^9 nodes once expanded
        var text = new StringBuilder("l0: &l0 [x, x, x, x, x, x, x, x, x, x]\n");
        for (int i = 1; i <= 8; i++)
            text.Append($"l{i}: &l{i} [" + string.Join(", ", Enumerable.Repeat($"*l{i - 1}", 10)) + "]\n");
        text.Append("objects: [{name: a, children: *l8}]\n");
        using var folder = new SceneFolder().Scene("Laughs", text.ToString());
        var e = Assert.Single(folder.Errors("Laughs"));
        Assert.Equal("Laughs.scene.yaml", e.File);
        Assert.InRange(e.Line, 1, 10);
        Assert.Contains("expands to more than", e.Message);
    }

    [Fact]
    public void Templates_placing_templates_are_bounded_by_an_object_count()
    {
        // ten of t1 in t0, ten of t2 in each t1 ...: a million objects from six small files
        var folder = new SceneFolder();
        for (int level = 0; level < 6; level++)
        {
            string kids = string.Join(", ", Enumerable.Repeat($"{{template: t{level + 1}}}", 10));
            folder.Template($"t{level}", $"name: n{level}\nchildren: [{kids}]\n");
        }
        folder.Template("t6", "name: leaf\n");
        folder.Scene("Fan", "objects:\n  - template: t0\n");
        using (folder)
        {
            // a runaway build would never return: run it aside and give up on it after a while
            IReadOnlyList<SceneLoadError> errors = null;
            var worker = new Thread(() => errors = folder.Errors("Fan")) { IsBackground = true };
            worker.Start();
            Assert.True(worker.Join(20_000), "the fan-out was not stopped");
            var e = Assert.Single(errors);
            Assert.StartsWith("templates/t", e.File);
            Assert.True(e.Line > 0);
            Assert.Contains($"more than {SceneFileBounds.MaxObjects} objects", e.Message);
        }
    }
}

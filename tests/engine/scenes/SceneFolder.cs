/*
 * Gives a test a scenes directory of its own under the system temp path, with the means to fill
 * and load it. The writing methods return the folder itself, so a test chains them, then calls
 * Load for a scene that should build or Errors for one that should fail. Disposal deletes the
 * directory, so hold the instance in a using.
 */
using System.Reflection;
using Cinderhold.Engine;

namespace Cinderhold.Engine.Tests.Scenes;

/// <summary>A temporary scenes folder with files written by the test.</summary>
public sealed class SceneFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "cinderhold-scenes-" + Guid.NewGuid().ToString("N"));

    public SceneFolder() { Directory.CreateDirectory(Path); }

    public SceneFolder Scene(string name, string text) => Write(name + ".scene.yaml", text);
    public SceneFolder Template(string name, string text) => Write("templates/" + name + ".yaml", text);

    public SceneFolder Write(string relative, string text)
    {
        var full = System.IO.Path.Combine(Path, relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full));
        File.WriteAllText(full, text);
        return this;
    }

    public YamlSceneCatalog Catalog() => new(Path, Assembly.GetExecutingAssembly());

    /// <summary>Loads a scene into a fresh runtime.</summary>
    public (Runtime, Scene, YamlSceneCatalog) Load(string name)
    {
        var catalog = Catalog();
        var rt = new Runtime { Scenes = catalog };
        return (rt, rt.LoadSceneNow(name), catalog);
    }

    /// <summary>The errors a scene fails with.</summary>
    public IReadOnlyList<SceneLoadError> Errors(string name)
    {
        var rt = new Runtime { Scenes = Catalog() };
        var e = Assert.Throws<SceneLoadException>(() => rt.LoadSceneNow(name));
        // A failed load must also leave the fresh runtime without a current scene.
        Assert.Null(rt.CurrentScene);
        return e.Errors;
    }

    public void Dispose()
    {
        // Deletes recursively; an IOException is swallowed so that cleanup can't fail the test.
        try { Directory.Delete(Path, true); } catch (IOException) { }
    }
}

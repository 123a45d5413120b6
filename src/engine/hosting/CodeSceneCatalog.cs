namespace Cinderhold.Engine;

/// <summary>
/// A catalog whose every scene is built in code: whatever the name, the build staged by the
/// caller runs. Engine tests, their physics and navigation kits and the benchmarks share it.
/// </summary>
public sealed class CodeSceneCatalog : ISceneCatalog
{
    private readonly Action<Scene> build;

    public CodeSceneCatalog(Action<Scene> build) { this.build = build; }

    /// <summary>Stages these trees; a catalog meant for one load (the trees move into its scene).</summary>
    public CodeSceneCatalog(params SceneObject[] roots) : this(scene => { foreach (var r in roots) scene.Stage(r); }) { }

    public bool Has(string name) => true;

    public void Build(string name, Scene scene) => build?.Invoke(scene);

    /// <summary>A runtime with a fixed random seed and the built scene loaded.</summary>
    public static Runtime Start(Action<Scene> build, string sceneName = "test", int seed = 1)
    {
        var rt = new Runtime { Scenes = new CodeSceneCatalog(build), Random = new RandomSource(seed) };
        rt.LoadSceneNow(sceneName);
        return rt;
    }
}

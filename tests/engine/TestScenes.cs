/*
 * Uses a callback as the scene builder for whatever name is asked; Start puts it into a new
 * Runtime and fixes the random seed before the scene loads.
 */
using Cinderhold.Engine;

namespace Cinderhold.Engine.Tests;

/// <summary>Builds a scene in code for engine tests.</summary>
public sealed class CodeCatalog : ISceneCatalog
{
    private readonly Action<Scene> build;
    public CodeCatalog(Action<Scene> build) { this.build = build; }
    public void Build(string name, Scene scene) => build(scene);
    public bool Has(string name) => true;

    public static Runtime Start(Action<Scene> build)
    {
        var rt = new Runtime { Scenes = new CodeCatalog(build) };
        rt.Random = new RandomSource(1);
        rt.LoadSceneNow("test");
        return rt;
    }
}

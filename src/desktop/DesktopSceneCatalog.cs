/*
 * Answers for the built-in demo scenes first and passes other names to an optional wrapped
 * catalog, which is null when there are no scene files.
 */
using Cinderhold.Engine;

namespace Cinderhold.Desktop;

/// <summary>Scenes from the game's YAML folder, plus the desktop's own demo scenes built in code.</summary>
public sealed class DesktopSceneCatalog : ISceneCatalog
{
    private readonly ISceneCatalog? files;

    public DesktopSceneCatalog(ISceneCatalog? files) { this.files = files; }

    public bool Has(string name) => DemoScenes.Has(name) || (files != null && SafeHas(files, name));

    public void Build(string name, Scene scene)
    {
        if (DemoScenes.Has(name)) DemoScenes.Build(name, scene);
        else if (files != null) files.Build(name, scene);
        else throw new InvalidOperationException($"no scene named \"{name}\"");
    }

    /// <summary>
    /// An exception while looking a name up counts as "not there"; exceptions from Build still
    /// reach the caller.
    /// </summary>
    private static bool SafeHas(ISceneCatalog files, string name)
    {
        try { return files.Has(name); }
        catch { return false; }
    }
}

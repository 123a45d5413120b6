using System.Reflection;
using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>Where the game's scene files are and which assemblies hold their component types.</summary>
public static class GameScenes
{
    public const string Play = "SampleScene";
    public const string Menu = "SampleScene 1";

    public static Assembly GameAssembly => typeof(money).Assembly;
    public static Assembly EngineAssembly => typeof(Runtime).Assembly;

    /// <summary>The scenes folder copied next to the game's binaries.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "scenes");

    public static YamlSceneCatalog CreateCatalog(string folder = null) =>
        new(folder ?? DefaultFolder, EngineAssembly, GameAssembly);

    /// <summary>A headless host over the real scenes, with the game's statics at their start values.</summary>
    public static HeadlessHost CreateHeadlessHost(int seed = 12345, IPreferencesStorage prefs = null) =>
        new(CreateCatalog(), seed, prefs, new[] { GameAssembly });
}

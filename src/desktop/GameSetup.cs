using Cinderhold.Desktop.Adverts;
using Cinderhold.Desktop.Output;
using Cinderhold.Desktop.Platform;
using Cinderhold.Engine;
using Cinderhold.Game;

namespace Cinderhold.Desktop;

/// <summary>Builds the runtime the window and the headless run share.</summary>
public static class GameSetup
{
    /// <summary>The game's scenes (or those of <paramref name="folder"/>) and the desktop's demo scenes.</summary>
    public static ISceneCatalog CreateCatalog(string? folder = null)
    {
        ISceneCatalog? files = null;
        folder ??= GameScenes.DefaultFolder;
        try
        {
            if (Directory.Exists(folder)) files = GameScenes.CreateCatalog(folder);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"scenes folder {folder} could not be read: {e.Message}");
        }
        return new DesktopSceneCatalog(files);
    }

    /// <summary>The user's configuration folder's preferences file (created with its folder on the first save).</summary>
    public static string DefaultPrefsPath() => FilePreferencesStorage.DefaultPath;

    /// <summary>
    /// The preferences file. A corrupt or unreadable file is reported by the storage and kept
    /// aside; the game then starts with empty preferences.
    /// </summary>
    public static IPreferencesStorage CreatePrefsStorage(string path, DebugLog log) => new FilePreferencesStorage(path, log);

    public static Runtime CreateRuntime(DesktopOptions o, ISceneCatalog catalog)
    {
        Runtime.ResetStatics(GameScenes.GameAssembly);
        var rt = new Runtime { Scenes = catalog };
        new LogOutput(o.Verbose).Attach(rt.Log);
        if (o.Seed.HasValue) rt.Random = new RandomSource(o.Seed.Value);
        rt.Prefs = new PreferencesStore(CreatePrefsStorage(o.PrefsPath ?? DefaultPrefsPath(), rt.Log), rt.Log);
        rt.Network = new NetworkInterfaceStatus(o.Offline);
        // the window shows our own break card; a headless run has no one to close it, so its
        // adverts end at once
        if (!o.Headless) rt.Adverts = new BreakScreenAdverts(rt.Network);
        WindowPreferences.Restore(o, rt.Prefs);
        rt.QualityLevel = o.Quality;
        return rt;
    }

    /// <summary>
    /// The scene to start: the one asked for, or the menu. With no scene files at all (a build
    /// without the game's data) the plain start falls back to the demo so the window still shows.
    /// </summary>
    public static string? ResolveStartScene(DesktopOptions o, ISceneCatalog catalog, out string error)
    {
        error = "";
        if (catalog.Has(o.Scene)) return o.Scene;
        if (!o.SceneGiven && catalog.Has(DemoScenes.Yard))
        {
            Console.Error.WriteLine($"scene \"{o.Scene}\" is not available; showing \"{DemoScenes.Yard}\" instead");
            return DemoScenes.Yard;
        }
        error = $"unknown scene \"{o.Scene}\" (scenes: \"{GameScenes.Menu}\", \"{GameScenes.Play}\", " +
                $"\"{DemoScenes.Yard}\", \"{DemoScenes.Horde}\")";
        return null;
    }
}

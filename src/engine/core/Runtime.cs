using System.Diagnostics;
using System.Reflection;

namespace Cinderhold.Engine;

/// <summary>
/// The engine instance: clock, services and the current scene, driven one frame at a time by a
/// host (the desktop window or the headless test host).
/// </summary>
public sealed class Runtime
{
    private string? pendingScene;
    private bool quitRequested;

    public Clock Clock { get; } = new();
    public DebugLog Log { get; } = new();
    public InputState Input { get; } = new();
    public RandomSource Random { get; set; } = new RandomSource();
    public PreferencesStore Prefs { get; set; } = new PreferencesStore(new MemoryPreferencesStorage());
    public IAudioOutput Audio { get; set; } = new SilentAudio();
    public INetworkStatus Network { get; set; } = new FixedNetworkStatus(true);
    public IAdvertService Adverts { get; set; } = new ScriptedAdvertService();
    public ISceneCatalog? Scenes { get; set; }
    /// <summary>Where each frame's time goes, by system (the F3 overlay and measured runs read it).</summary>
    public FrameProfile Profile { get; } = new();
    public Scene? CurrentScene { get; private set; }

    /// <summary>Quality level 0…5; the desktop renderer maps it to presets.</summary>
    public int QualityLevel
    {
        get => quality;
        set => quality = Math.Clamp(value, 0, 5);
    }
    private int quality = 2;

    /// <summary>Drawing between lateTick and the end of the frame (desktop only).</summary>
    public Action<Scene>? Draw;

    /// <summary>Reference resolution of the on-screen interface and the window size in pixels.</summary>
    public float ScreenWidth = 1280, ScreenHeight = 720;

    public bool QuitRequested => quitRequested;
    public bool HasQuit { get; private set; }
    public string? PendingSceneLoad => pendingScene;

    /// <summary>Loads a scene now (start-up and tests), tearing down the current one.</summary>
    public Scene LoadSceneNow(string name)
    {
        if (Scenes == null) throw new InvalidOperationException("no scene catalog");
        var scene = new Scene(name, this);
        try
        {
            Scenes.Build(name, scene);
        }
        catch
        {
            scene.TearDown();
            throw;
        }
        var old = CurrentScene;
        if (old != null)
        {
            // the old scene is gone before the new one's components start; a load its destroyed
            // hooks ask for on the way out is dropped, or a scene that does so would load forever
            var requested = pendingScene;
            old.TearDown();
            pendingScene = requested;
        }
        CurrentScene = scene;
        scene.Activate();
        Prefs.Flush(force: true, Clock.UnscaledTime);
        return scene;
    }

    /// <summary>Tears the current scene down (its destroyed hooks run) and leaves none loaded.</summary>
    public void CloseScene()
    {
        var old = CurrentScene;
        if (old == null) return;
        var requested = pendingScene;
        old.TearDown();
        pendingScene = requested;
        CurrentScene = null;
    }

    /// <summary>Deferred load: takes effect at the end of the frame, after every tick.</summary>
    public void RequestSceneLoad(string name) => pendingScene = name;

    public void RequestQuit() => quitRequested = true;

    /// <summary>A deferred load failed (the current scene stays); the desktop shows it to the player.</summary>
    public Action<string, Exception>? SceneLoadFailed;

    /// <summary>Runs one frame with the real time elapsed since the previous one.</summary>
    public void Frame(float realDelta)
    {
        if (HasQuit) return;
        if (!(realDelta >= 0f)) realDelta = 0f; // also NaN
        if (realDelta > Clock.MaxDelta) realDelta = Clock.MaxDelta;
        Clock.unscaledDelta = realDelta;
        Clock.frameDelta = MathF.Min(realDelta, Clock.MaxGameDelta) * Clock.TimeScale;
        Clock.Time += Clock.frameDelta;
        Clock.UnscaledTime += realDelta;
        Clock.FrameCount++;

        Profile.EndFrame();
        var scene = CurrentScene;
        if (scene != null)
        {
            // the hooks' time is what the physics and navigation sections inside it do not claim
            long claimed = Claimed();
            long t0 = Stopwatch.GetTimestamp();
            StepPhysics(scene);
            long t1 = Stopwatch.GetTimestamp();
            scene.Ui.ProcessPointerEvents(Input);
            long t2 = Profile.Since(ProfileSection.Interface, t1);
            scene.RunBeginAndTick();
            scene.RunLateTick();
            long t3 = Stopwatch.GetTimestamp();
            Draw?.Invoke(scene);
            long t4 = Stopwatch.GetTimestamp();
            scene.FlushDestroyed();
            long t5 = Stopwatch.GetTimestamp();
            Profile.Add(ProfileSection.Ticks, (t1 - t0) + (t3 - t2) + (t5 - t4) - (Claimed() - claimed));
        }
        Input.EndFrame();
        Adverts.Poll(this);
        EndOfFrame();
    }

    private long Claimed() =>
        Profile.Current(ProfileSection.Sync) + Profile.Current(ProfileSection.Library) + Profile.Current(ProfileSection.Overlap) +
        Profile.Current(ProfileSection.Events) + Profile.Current(ProfileSection.Navigation);

    private void StepPhysics(Scene scene)
    {
        var c = Clock;
        c.physicsBacklog += c.frameDelta;
        int steps = 0;
        float step = c.FixedDelta;
        while (c.physicsBacklog >= step * 0.9999f)
        {
            if (steps == c.MaxStepsPerFrame) { c.physicsBacklog = 0; break; }
            c.inPhysics = true;
            try { scene.RunPhysicsStep(step); }
            finally { c.inPhysics = false; }
            c.physicsBacklog -= step;
            steps++;
        }
        if (c.physicsBacklog < 0) c.physicsBacklog = 0;
    }

    private void EndOfFrame()
    {
        if (quitRequested)
        {
            Quit();
            return;
        }
        if (pendingScene != null)
        {
            var name = pendingScene;
            pendingScene = null;
            try
            {
                LoadSceneNow(name);
            }
            catch (Exception e)
            {
                Log.Error($"scene \"{name}\" could not be loaded: {e.Message}");
                SceneLoadFailed?.Invoke(name, e);
            }
        }
        Prefs.Flush(force: false, Clock.UnscaledTime);
    }

    /// <summary>appQuit on every component, then the scene is torn down and preferences written.</summary>
    public void Quit()
    {
        if (HasQuit) return;
        HasQuit = true;
        CurrentScene?.RunAppQuit();
        CurrentScene?.TearDown();
        CurrentScene = null;
        Prefs.Flush(force: true, Clock.UnscaledTime);
    }

    /// <summary>Sets every static field of the component classes in these assemblies to its start value.</summary>
    public static void ResetStatics(params Assembly[] assemblies)
    {
        foreach (var asm in assemblies)
        {
            foreach (var t in asm.GetTypes())
            {
                if (!typeof(GameComponent).IsAssignableFrom(t) || t.ContainsGenericParameters) continue;
                foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsLiteral || f.IsInitOnly) continue;
                    f.SetValue(null, f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null);
                }
            }
        }
    }
}

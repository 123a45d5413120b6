using System.Numerics;
using System.Reflection;

namespace Cinderhold.Engine;

/// <summary>
/// Runs real scenes frame by frame with no window, sound or devices: a fixed delta, recorded
/// audio, in-memory (or chosen) preferences, a seeded random source and scripted adverts.
/// Tests drive it the way play does: press buttons by name, set joysticks, move objects, step.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultDelta = Clock.StandardFrameDelta;

    public Runtime Runtime { get; }
    /// <summary>The sounds played, when the runtime records them (always, unless the host was given a prepared runtime).</summary>
    public RecordingAudio? Audio { get; }
    public ScriptedAdvertService? Adverts { get; }
    public FixedNetworkStatus? Network { get; }
    public MemoryPreferencesStorage? MemoryPrefs { get; }

    /// <summary>Runs before each frame the host steps, with that frame's number (1 for the host's first).</summary>
    public Action<int>? BeforeFrame;
    /// <summary>Frames this host has stepped.</summary>
    public int FramesStepped { get; private set; }

    /// <summary>A fresh runtime with recorded audio, scripted adverts, a fixed network and the given (or in-memory) preferences.</summary>
    public HeadlessHost(ISceneCatalog catalog, int seed = 12345, IPreferencesStorage? prefs = null,
        Assembly[]? staticsOf = null)
    {
        if (staticsOf != null) Runtime.ResetStatics(staticsOf);
        var audio = new RecordingAudio();
        var adverts = new ScriptedAdvertService();
        var network = new FixedNetworkStatus(true);
        Audio = audio; Adverts = adverts; Network = network;
        Runtime = new Runtime { Scenes = catalog, Audio = audio, Adverts = adverts, Network = network };
        Runtime.Random = new RandomSource(seed);
        var storage = prefs ?? new MemoryPreferencesStorage();
        MemoryPrefs = storage as MemoryPreferencesStorage;
        Runtime.Prefs = new PreferencesStore(storage, Runtime.Log);
        audio.FrameSource = () => Runtime.Clock.FrameCount;
    }

    /// <summary>
    /// Steps a runtime prepared elsewhere (the desktop's --headless run, with its own preferences
    /// file, log and options): its services stay as they are, and the properties above show those
    /// of them that are the headless kinds (the others are null).
    /// </summary>
    public HeadlessHost(Runtime prepared)
    {
        Runtime = prepared ?? throw new ArgumentNullException(nameof(prepared));
        Audio = prepared.Audio as RecordingAudio;
        Adverts = prepared.Adverts as ScriptedAdvertService;
        Network = prepared.Network as FixedNetworkStatus;
    }

    /// <summary>The loaded scene; reading it before a load is a mistake in the test.</summary>
    public Scene Scene => Runtime.CurrentScene ?? throw new InvalidOperationException("no scene is loaded (call Load first)");
    public DebugLog Log => Runtime.Log;
    public Clock Clock => Runtime.Clock;

    public Scene Load(string name) => Runtime.LoadSceneNow(name);

    /// <summary>Runs frames of <paramref name="delta"/> real seconds each, stopping early once the runtime has quit; returns the frames run.</summary>
    public int Step(int frames = 1, float delta = DefaultDelta)
    {
        int ran = 0;
        for (; ran < frames && !Runtime.HasQuit; ran++) RunFrame(delta);
        return ran;
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds, float delta = DefaultDelta)
    {
        int frames = (int)MathF.Ceiling(seconds / delta - 1e-4f);
        Step(frames, delta);
    }

    /// <summary>Steps until the condition holds (checked after each frame); false on timeout.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds, float delta = DefaultDelta)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / delta);
        for (int i = 0; i < frames; i++)
        {
            RunFrame(delta);
            if (condition()) return true;
        }
        return condition();
    }

    private void RunFrame(float delta)
    {
        BeforeFrame?.Invoke(FramesStepped + 1);
        Runtime.Frame(delta);
        FramesStepped++;
    }

    public SceneObject Find(string name) => Scene.Find(name) ?? Scene.FindAny(name)
        ?? throw new InvalidOperationException($"no object named \"{name}\" in scene \"{Scene.Name}\"");

    public T Get<T>(string objectName) where T : class =>
        Find(objectName).GetComponent<T>() ?? throw new InvalidOperationException($"\"{objectName}\" has no {typeof(T).Name}");

    public T Get<T>() where T : class
    {
        foreach (var c in Scene.AllComponents) if (c is T t) return t;
        throw new InvalidOperationException($"no {typeof(T).Name} in scene \"{Scene.Name}\"");
    }

    public List<T> All<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in Scene.AllComponents) if (c is T t && (c.Owner?.Exists ?? false)) list.Add(t);
        return list;
    }

    /// <summary>Pointer down on a button (or any element) by object name, as a finger would.</summary>
    public void Press(string elementName) => Scene.Ui.Press(Find(elementName));

    public void Release(string elementName) => Scene.Ui.Release(Find(elementName));

    /// <summary>Press, one frame, release, one frame.</summary>
    public void Click(string elementName)
    {
        Press(elementName);
        Step();
        if (Runtime.CurrentScene != null && Scene.FindAny(elementName) != null) Release(elementName);
        Step();
    }

    public void PointerDown(int id, Vector2 screen) => Runtime.Input.AddPointer(new PointerEvent(id, PointerPhase.Down, screen));
    public void PointerMove(int id, Vector2 screen) => Runtime.Input.AddPointer(new PointerEvent(id, PointerPhase.Move, screen));
    public void PointerUp(int id, Vector2 screen) => Runtime.Input.AddPointer(new PointerEvent(id, PointerPhase.Up, screen));

    public void SetJoystick(string name, Vector2 value) => Get<Joystick>(name).SetExternal(value);

    public string? Label(string name) => Get<TextLabel>(name).text;

    public void Move(string name, Vector3 worldPosition) => Find(name).Transform.Position = worldPosition;
}

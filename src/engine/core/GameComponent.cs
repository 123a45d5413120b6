using System.Numerics;

namespace Cinderhold.Engine;

/// <summary>
/// Base of every component. Hooks are lower-case virtual methods; only those a class overrides
/// are dispatched. A disabled component gets no begin/tick/physicsTick/lateTick but still gets
/// its volume and contact hooks; components of an inactive object get nothing.
/// </summary>
public abstract class GameComponent
{
    private bool enabledValue = true;
    internal bool createdDone;
    internal bool begun;
    internal bool live;
    internal HookMask hooks;
    /// <summary><see cref="hooks"/> holds the type's mask (a copy's comes with its tree's plan).</summary>
    internal bool hooksKnown;
    internal bool registered;
    /// <summary>Live and past its begin (or has none): what the tick passes test, one flag per call.</summary>
    internal bool ticking;
    // slots in the scene's lists, so leaving the scene costs O(1) per component
    internal HookSlots hookSlots;
    internal int sceneSlot = -1;
    /// <summary>Hooks whose fault was reported, kept on the component so the report dies with it.</summary>
    internal List<string>? reportedFaults;
    private SceneObject? owner;

    /// <summary>
    /// The object this component is on. It is set as the component is added, before any hook or
    /// service can run; only a component never added to an object (or a copy being made) has
    /// none, and code that may hold one of those compares with null first.
    /// </summary>
    public SceneObject Owner { get => owner!; internal set => owner = value; }
    internal bool HasOwner => owner != null;
    /// <summary>The component leaves its object (removed on its own).</summary>
    internal void ClearOwner() => owner = null;
    public Transform Transform => Owner.Transform;
    /// <summary>The scene the component's object is in; null for a template's component.</summary>
    public Scene? Scene => owner?.Scene;

    public bool enabled
    {
        get => enabledValue;
        set
        {
            if (enabledValue == value) return;
            enabledValue = value;
            RefreshLive();
        }
    }

    /// <summary>Enabled and on an active object of a scene.</summary>
    public bool IsLive => live;

    // ---- hooks -------------------------------------------------------------------------
    protected virtual void created() { }
    protected virtual void begin() { }
    protected virtual void tick() { }
    protected virtual void physicsTick() { }
    protected virtual void lateTick() { }
    protected virtual void volumeEnter(Collider other) { }
    protected virtual void volumeStay(Collider other) { }
    protected virtual void volumeExit(Collider other) { }
    protected virtual void contact(Collider other) { }
    protected virtual void appQuit() { }
    protected virtual void destroyed() { }

    // ---- what the scene calls: the hooks stay protected to the game ---------------------
    internal void RunCreated() => created();
    internal void RunBegin() => begin();
    internal void RunTick() => tick();
    internal void RunPhysicsTick() => physicsTick();
    internal void RunLateTick() => lateTick();
    internal void RunVolumeEnter(Collider other) => volumeEnter(other);
    internal void RunVolumeStay(Collider other) => volumeStay(other);
    internal void RunVolumeExit(Collider other) => volumeExit(other);
    internal void RunContact(Collider other) => contact(other);
    internal void RunAppQuit() => appQuit();
    internal void RunDestroyed() => destroyed();

    // ---- engine notifications for built-in components -----------------------------------
    /// <summary>Called when enabled-and-active changes.</summary>
    internal virtual void OnLiveChanged(bool nowLive) { }
    /// <summary>Called once when the object is removed from its scene.</summary>
    internal virtual void OnRemoved() { }
    /// <summary>Called on a fresh copy made by instantiation, before it joins a scene.</summary>
    internal virtual void OnCloned() { }

    internal GameComponent CloneShallow()
    {
        var c = (GameComponent)MemberwiseClone();
        c.owner = null; c.createdDone = false; c.begun = false; c.live = false; c.registered = false;
        c.ticking = false; c.sceneSlot = -1;
        for (int i = 0; i < HookSlots.Count; i++) c.hookSlots[i] = -1;
        return c;
    }

    internal void RefreshLive()
    {
        bool now = enabledValue && owner != null && owner.activeInHierarchy && !owner.removed;
        if (now == live) return;
        live = now;
        UpdateTicking();
        OnLiveChanged(now);
    }

    internal void UpdateTicking() => ticking = live && (begun || (hooks & HookMask.Begin) == 0);

    // ---- services ------------------------------------------------------------------------
    // services reach the runtime through the scene: a component outside one (a template's) has none
    private Scene LiveScene => owner?.Scene ?? NotInScene();
    // kept out of the getter, so the services stay small enough to inline
    private Scene NotInScene() => throw new InvalidOperationException($"{GetType().Name} is not in a scene");
    protected Runtime Runtime => LiveScene.Runtime;
    protected Clock Time => LiveScene.Runtime.Clock;
    protected RandomSource Random => LiveScene.Runtime.Random;
    protected DebugLog Log => LiveScene.Runtime.Log;
    protected InputState Input => LiveScene.Runtime.Input;
    protected PreferencesStore Prefs => LiveScene.Runtime.Prefs;


    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
    public T AddComponent<T>() where T : GameComponent, new() => Owner.AddComponent<T>();

    /// <summary>The active object of the scene with this name, or null.</summary>
    protected SceneObject? Find(string objectName) => LiveScene.Find(objectName);

    protected SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation) =>
        LiveScene.Instantiate(template, position, rotation);

    protected SceneObject Instantiate(SceneObject template) => LiveScene.Instantiate(template);

    protected void Destroy(SceneObject? target) => owner?.Scene?.Destroy(target);

    protected void LoadScene(string sceneName) => LiveScene.Runtime.RequestSceneLoad(sceneName);

    public override string ToString() => owner == null ? GetType().Name : $"{owner.Path} ({GetType().Name})";
}

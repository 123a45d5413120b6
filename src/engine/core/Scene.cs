using System.Numerics;

namespace Cinderhold.Engine;

/// <summary>
/// A loaded scene: its objects, the per-hook component lists, the physics world and the
/// interface system. The runtime drives it one frame at a time.
/// </summary>
public sealed partial class Scene
{
    /// <summary>The scene's live mesh renderers (<see cref="RenderList.Of"/>).</summary>
    internal RenderList? renderList;

    private readonly SlotList<SceneObject, RootSlotOfObject> roots = new(64);
    private readonly Dictionary<string, SlotList<SceneObject, NameSlotOfObject>> byName = new(StringComparer.Ordinal);
    private readonly SlotList<GameComponent, SceneSlotOfComponent> allComponents = new(256);
    private readonly List<SceneObject> destroyQueue = new();
    private readonly List<GameComponent> removeQueue = new();
    private readonly List<SceneObject> staged = new();
    private int objectCount;
    private int hierarchyVersion;
    private int uiVersion;
    // set while a tree joins or leaves, when one of its components is a canvas
    private bool treeHasCanvas;
    internal bool tearingDown;

    public string Name { get; }
    public Runtime Runtime { get; }
    public PhysicsWorld Physics { get; }
    public UiSystem Ui { get; }
    public IReadOnlyList<SceneObject> Roots => roots;
    public int ObjectCount => objectCount;
    /// <summary>Every component of the scene (for systems that scan, never per frame).</summary>
    public IReadOnlyList<GameComponent> AllComponents => allComponents;
    /// <summary>Changes whenever objects or components join, leave or move in the tree (systems cache their lists on it).</summary>
    public int HierarchyVersion => hierarchyVersion;
    internal void HierarchyChanged() => hierarchyVersion++;

    /// <summary>
    /// Changes only when something the interface lays out may have changed: a canvas, or an object
    /// under one, joined, left or moved. Bullets and other plain objects leave it alone, so the
    /// interface does not rescan for every shot.
    /// </summary>
    internal int UiVersion => uiVersion;

    /// <summary>A tree moved under <paramref name="from"/> or <paramref name="to"/> (either may be null).</summary>
    internal void TreeMoved(SceneObject tree, SceneObject? from, SceneObject? to)
    {
        hierarchyVersion++;
        if (UnderCanvas(from) || UnderCanvas(to) || HasCanvas(tree)) uiVersion++;
    }

    /// <summary>The object or one of its ancestors carries a canvas.</summary>
    internal static bool UnderCanvas(SceneObject? o)
    {
        for (; o != null; o = o.parent)
        {
            var comps = o.components;
            for (int i = 0; i < comps.Count; i++) if (comps[i] is Canvas) return true;
        }
        return false;
    }

    private static bool HasCanvas(SceneObject o)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is Canvas) return true;
        for (int i = 0; i < o.children.Count; i++) if (HasCanvas(o.children[i])) return true;
        return false;
    }

    public Scene(string name, Runtime runtime)
    {
        Name = name;
        Runtime = runtime;
        Physics = new PhysicsWorld(this);
        Ui = new UiSystem(this);
    }

    // ---- building -------------------------------------------------------------------------

    /// <summary>Places a built tree (not yet in any scene) at the root of this scene.</summary>
    public SceneObject AddRootObject(SceneObject root)
    {
        if (root.Scene != null) throw new InvalidOperationException($"'{root.Path}' is already in a scene");
        if (root.parent != null) throw new InvalidOperationException("only a root object can be added at the root");
        AttachTree(root);
        return root;
    }

    /// <summary>Queues a built tree for the scene; it joins when the scene is activated.</summary>
    public void Stage(SceneObject root) => staged.Add(root);

    /// <summary>Registers every staged tree, then runs `created` on all active components.</summary>
    internal void Activate()
    {
        foreach (var r in staged) { roots.Add(r); Register(r); }
        hierarchyVersion++;
        uiVersion++;
        foreach (var r in staged) r.RefreshActive();
        staged.Clear();
        RunCreatedQueue();
    }

    internal void AddRoot(SceneObject o) { if (!roots.Contains(o)) roots.Add(o); }
    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

    /// <summary>Registers a detached tree with this scene, then runs `created` on what is active.</summary>
    internal void AttachTree(SceneObject root)
    {
        if (root.parent == null) roots.Add(root);
        treeHasCanvas = false;
        Register(root);
        hierarchyVersion++;
        if (treeHasCanvas || UnderCanvas(root.parent)) uiVersion++;
        root.RefreshActive();
        RunCreatedQueue();
    }

    private void Register(SceneObject o)
    {
        o.Scene = this;
        o.removed = false;
        objectCount++;
        Index(o, o.Name);
        for (int i = 0; i < o.components.Count; i++) RegisterComponentOnly(o.components[i]);
        for (int i = 0; i < o.children.Count; i++) Register(o.children[i]);
    }

    internal void RegisterComponent(GameComponent c)
    {
        RegisterComponentOnly(c);
        hierarchyVersion++;
        if (UnderCanvas(c.Owner)) uiVersion++;
        c.RefreshLive();
        if (c.Owner.activeInHierarchy && !c.createdDone) { createdQueue.Add(c); RunCreatedQueue(); }
    }

    private void RegisterComponentOnly(GameComponent c)
    {
        if (c.registered) return;
        c.registered = true;
        if (!c.hooksKnown) { c.hooks = HookTable.For(c.GetType()); c.hooksKnown = true; }
        c.UpdateTicking();
        allComponents.Add(c);
        if (c is Canvas cv) { treeHasCanvas = true; uiVersion++; Ui.CanvasJoined(cv); }
        if ((c.hooks & HookMask.Begin) != 0) beginList.Add(c);
        if ((c.hooks & HookMask.Tick) != 0) tickList.Add(c);
        if ((c.hooks & HookMask.PhysicsTick) != 0) physicsTickList.Add(c);
        if ((c.hooks & HookMask.LateTick) != 0) lateTickList.Add(c);
    }

    internal void OnObjectActivated(SceneObject o)
    {
        for (int i = 0; i < o.components.Count; i++)
        {
            var c = o.components[i];
            if (!c.createdDone) createdQueue.Add(c);
        }
    }

    // ---- names ----------------------------------------------------------------------------

    private void Index(SceneObject o, string name)
    {
        if (!byName.TryGetValue(name, out var list)) byName[name] = list = new SlotList<SceneObject, NameSlotOfObject>(4);
        list.Add(o);
    }

    internal void RenameIndexed(SceneObject o, string oldName, string newName)
    {
        if (o.removed) return;
        if (byName.TryGetValue(oldName, out var list)) list.Remove(o);
        Index(o, newName);
    }

    /// <summary>The first active object with this name, or null.</summary>
    public SceneObject? Find(string? name)
    {
        if (name == null || !byName.TryGetValue(name, out var list)) return null;
        var a = list.Raw;
        for (int i = 0, n = list.RawCount; i < n; i++)
        {
            var o = a[i];
            if (o != null && o.activeInHierarchy && !o.removed) return o;
        }
        return null;
    }

    /// <summary>Any object with this name, active or not (tests and tools).</summary>
    public SceneObject? FindAny(string? name)
    {
        if (name == null || !byName.TryGetValue(name, out var list)) return null;
        var a = list.Raw;
        for (int i = 0, n = list.RawCount; i < n; i++)
        {
            var o = a[i];
            if (o != null && !o.removed) return o;
        }
        return null;
    }

    /// <summary>Object by path from a root ("Canvas/panel/label").</summary>
    public SceneObject? FindByPath(string path)
    {
        int slash = path.IndexOf('/');
        string head = slash < 0 ? path : path[..slash];
        var rs = roots.Raw;
        for (int i = 0, n = roots.RawCount; i < n; i++)
        {
            var r = rs[i];
            if (r == null || r.Name != head) continue;
            if (slash < 0) return r;
            var hit = r.FindPath(path[(slash + 1)..]);
            if (hit != null) return hit;
        }
        return null;
    }

    public void FindAllWithName(string name, List<SceneObject> into)
    {
        if (!byName.TryGetValue(name, out var list)) return;
        var a = list.Raw;
        for (int i = 0, n = list.RawCount; i < n; i++)
        {
            var o = a[i];
            if (o != null && !o.removed) into.Add(o);
        }
    }

    // ---- instantiate / destroy ------------------------------------------------------------

    public SceneObject Instantiate(SceneObject template) =>
        Instantiate(template, template.Transform.Position, template.Transform.Rotation);

    /// <summary>Deep-copies a template (or any object) and places the copy at the root.</summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        if (template == null) throw new ArgumentNullException(nameof(template), "instantiate of an empty template reference");
        var copy = ObjectCloner.Clone(template);
        copy.Transform.localPositionValue = position;
        copy.Transform.localRotationValue = Quaternion.Normalize(rotation);
        if (parent != null)
        {
            copy.parent = parent;
            parent.children.Add(copy);
            copy.Transform.Position = position;
            copy.Transform.Rotation = rotation;
        }
        AttachTree(copy);
        return copy;
    }

    /// <summary>Marks an object (and its children) for removal at the end of the frame.</summary>
    public void Destroy(SceneObject? o)
    {
        if (o == null || o.removed || o.destroyPending || o.Scene != this) return;
        o.destroyPending = true;
        destroyQueue.Add(o);
    }

    /// <summary>
    /// Removes one component from its object at the end of the frame (a one-off effect that
    /// ends); it is disabled at once, so it gets no further ticks. Its object stays.
    /// </summary>
    public void RemoveComponent(GameComponent c)
    {
        if (c == null || c.Owner == null || c.Owner.Scene != this || removeQueue.Contains(c)) return;
        c.enabled = false;
        removeQueue.Add(c);
    }

    internal void FlushDestroyed()
    {
        for (int i = 0; i < removeQueue.Count; i++)
        {
            var c = removeQueue[i];
            var o = c.Owner;
            if (o == null || o.removed) continue;
            ReleaseComponent(c);
            o.components.Remove(c);
            c.ClearOwner();
            hierarchyVersion++;
        }
        removeQueue.Clear();
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var o = destroyQueue[i];
            if (o.removed) continue;
            RunDestroyedHooks(o);
            Detach(o);
        }
        destroyQueue.Clear();
    }

    private void Detach(SceneObject o)
    {
        hierarchyVersion++;
        if (o.parent != null && !o.parent.removed) o.parent.children.Remove(o);
        else if (o.parent == null) roots.Remove(o);
        treeHasCanvas = false;
        RemoveTree(o);
        if (treeHasCanvas || UnderCanvas(o.parent)) uiVersion++;
    }

    private void RemoveTree(SceneObject o)
    {
        // the whole tree is gone before any part hears of it: a body leaving then drops the
        // colliders of its parts instead of handing each one a body of its own first
        MarkRemoved(o);
        ReleaseTree(o);
    }

    private void MarkRemoved(SceneObject o)
    {
        o.removed = true;
        o.activeInHierarchy = false;
        objectCount--;
        if (byName.TryGetValue(o.Name, out var list)) list.Remove(o);
        for (int i = 0; i < o.children.Count; i++) MarkRemoved(o.children[i]);
    }

    private void ReleaseTree(SceneObject o)
    {
        for (int i = 0; i < o.components.Count; i++) ReleaseComponent(o.components[i]);
        for (int i = 0; i < o.children.Count; i++) ReleaseTree(o.children[i]);
    }

    private void ReleaseComponent(GameComponent c)
    {
        c.RefreshLive();
        c.OnRemoved();
        if ((c.hooks & HookMask.Begin) != 0 && !c.begun) beginList.Remove(c);
        if ((c.hooks & HookMask.Tick) != 0) tickList.Remove(c);
        if ((c.hooks & HookMask.PhysicsTick) != 0) physicsTickList.Remove(c);
        if ((c.hooks & HookMask.LateTick) != 0) lateTickList.Remove(c);
        allComponents.Remove(c);
        if (c is Canvas cv) { treeHasCanvas = true; uiVersion++; Ui.CanvasLeft(cv); }
    }

    /// <summary>Tears the scene down: `destroyed` on every component, then everything is removed.</summary>
    internal void TearDown()
    {
        tearingDown = true;
        foreach (var r in roots.ToArray()) RunDestroyedHooks(r);
        foreach (var r in roots.ToArray()) RemoveTree(r);
        roots.Clear();
        Physics.Dispose();
        beginList.Clear(); tickList.Clear(); physicsTickList.Clear(); lateTickList.Clear();
        allComponents.Clear();
    }

}

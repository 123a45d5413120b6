using System.Numerics;

namespace Cinderhold.Engine;

/// <summary>A node of a scene: name, tag, layer, active flag, transform, components, children.</summary>
public sealed class SceneObject : Transform
{
    private string name;
    private bool activeSelf = true;
    internal bool activeInHierarchy;
    internal bool destroyPending;
    internal bool removed;
    internal SceneObject? parent;
    // kept inline: a copy of a template makes no list objects, only arrays of its exact sizes
    internal PartList<SceneObject> children;
    internal PartList<GameComponent> components;
    // positions in the scene's root list and name index, for O(1) removal
    internal int rootSlot = -1;
    internal int nameSlot = -1;

    public string Tag = "Untagged";
    /// <summary>Physics and camera layer, 0…31.</summary>
    public int Layer;

    /// <summary>The object's pose: the object itself, seen as its transform.</summary>
    public Transform Transform => this;
    /// <summary>The scene this object lives in; null for a template that was never instantiated.</summary>
    public Scene? Scene { get; internal set; }

    public SceneObject(string name = "Object") : this(name, 0, 0) { }

    /// <summary>With room for its parts up front (copies of templates know their sizes).</summary>
    internal SceneObject(string name, int childCapacity, int componentCapacity)
    {
        this.name = name ?? "Object";
        children = new PartList<SceneObject>(childCapacity);
        components = new PartList<GameComponent>(componentCapacity);
    }

    public string Name
    {
        get => name;
        set
        {
            if (value == name) return;
            Scene?.RenameIndexed(this, name, value);
            name = value;
        }
    }

    public new SceneObject? Parent => parent;
    public ChildList Children => new(this);
    public ComponentList Components => new(this);

    public bool ActiveSelf => activeSelf;
    internal void SetActiveSelfQuiet(bool v) => activeSelf = v;
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>False once the object has been removed at the end of a frame (or was never placed).</summary>
    public bool Exists => !removed;
    public static bool Alive(SceneObject o) => o != null && !o.removed;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Slash-separated names from the root, for messages.</summary>
    public string Path => parent == null ? name : parent.Path + "/" + name;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActive();
        // a first activation runs created at once, before anything can tick
        Scene?.RunCreatedQueue();
    }

    internal void RefreshActive()
    {
        bool shouldBe = activeSelf && (parent == null ? Scene != null && !removed : parent.activeInHierarchy);
        if (Scene == null) shouldBe = false;
        if (shouldBe == activeInHierarchy)
        {
            return;
        }
        activeInHierarchy = shouldBe;
        if (shouldBe) Scene?.OnObjectActivated(this);
        for (int i = 0; i < components.Count; i++) components[i].RefreshLive();
        for (int i = 0; i < children.Count; i++) children[i].RefreshActive();
    }

    public void SetParent(SceneObject? newParent, bool keepWorld = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"cannot parent '{Path}' under its own descendant");
        var worldPos = Transform.Position;
        var worldRot = Transform.Rotation;
        var worldScale = Transform.LossyScale;
        var oldParent = parent;
        if (parent != null) parent.children.Remove(this);
        else Scene?.RemoveRoot(this);
        parent = newParent;
        if (parent != null) parent.children.Add(this);
        else Scene?.AddRoot(this);
        if (newParent != null && newParent.Scene != Scene && Scene == null)
            throw new InvalidOperationException("attach templates to a scene through Scene.Instantiate");
        if (keepWorld)
        {
            Transform.Position = worldPos;
            Transform.Rotation = worldRot;
            var ps = parent?.Transform.LossyScale ?? Vector3.One;
            Transform.LocalScale = new Vector3(
                ps.X == 0 ? 0 : worldScale.X / ps.X,
                ps.Y == 0 ? 0 : worldScale.Y / ps.Y,
                ps.Z == 0 ? 0 : worldScale.Z / ps.Z);
        }
        Scene?.TreeMoved(this, oldParent, newParent);
        RefreshActive();
        NotifyMoved();
        Scene?.RunCreatedQueue();
    }

    /// <summary>Adds a child at build time (templates and the loader).</summary>
    public SceneObject AddChild(SceneObject child)
    {
        var oldParent = child.parent;
        if (child.parent != null) child.parent.children.Remove(child);
        child.parent = this;
        children.Add(child);
        Scene?.TreeMoved(child, oldParent, this);
        child.NotifyMoved();
        if (Scene != null && child.Scene == null) Scene.AttachTree(child);
        else { child.RefreshActive(); Scene?.RunCreatedQueue(); }
        return child;
    }

    /// <summary>
    /// Ticks at every change of any transform; each object keeps the tick of its own last change
    /// (the physics skips what has not moved since it last looked). A plain increment: a thread
    /// sees the clock only rise, so a change always stamps above that thread's earlier reads.
    /// </summary>
    internal static long moveClock;
    internal long movedAt;

    /// <summary>The move clock now: a reading to hand to <see cref="Transform.UnmovedSince"/> later.</summary>
    public static long MoveClock => moveClock;

    internal void NotifyMoved() { movedAt = ++moveClock; }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t) return t;
        return null;
    }

    public GameComponent? GetComponent(Type type)
    {
        for (int i = 0; i < components.Count; i++)
            if (type.IsInstanceOfType(components[i])) return components[i];
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t) into.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && Scene != null) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i].GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = true) where T : class
    {
        if (!includeInactive && !activeInHierarchy && Scene != null) return;
        GetComponents(into);
        for (int i = 0; i < children.Count; i++) children[i].GetComponentsInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T AddComponent<T>() where T : GameComponent, new() => (T)AddComponent(new T());

    public GameComponent AddComponent(GameComponent c)
    {
        if (c.HasOwner) throw new InvalidOperationException("component already belongs to an object");
        c.Owner = this;
        components.Add(c);
        Scene?.RegisterComponent(c);
        return c;
    }

    /// <summary>Child by name (direct children, then deeper), active or not.</summary>
    public SceneObject? FindChild(string childName)
    {
        for (int i = 0; i < children.Count; i++)
            if (children[i].name == childName) return children[i];
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i].FindChild(childName);
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Descendant by a slash-separated relative path ("arm/hand").</summary>
    public SceneObject? FindPath(string relativePath)
    {
        var cur = this;
        foreach (var part in relativePath.Split('/'))
        {
            if (part.Length == 0) continue;
            SceneObject? next = null;
            for (int i = 0; i < cur.children.Count; i++)
                if (cur.children[i].name == part) { next = cur.children[i]; break; }
            if (next == null) return null;
            cur = next;
        }
        return cur;
    }

    public override string ToString() => Path;
}

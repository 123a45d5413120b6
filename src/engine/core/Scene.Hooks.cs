namespace Cinderhold.Engine;

// The hook passes: created, the frame's physicsTick/begin/tick/lateTick passes, destroyed,
// appQuit, volume and contact delivery, and the one-report-per-fault rule.
public sealed partial class Scene
{
    private readonly HookList beginList = new(HookSlot.Begin);
    private readonly HookList tickList = new(HookSlot.Tick);
    private readonly HookList physicsTickList = new(HookSlot.PhysicsTick);
    private readonly HookList lateTickList = new(HookSlot.LateTick);
    private readonly List<GameComponent> createdQueue = new();
    private int createdHead;

    internal void RunCreatedQueue()
    {
        // a scene being torn down starts nothing: what joins it now gets neither created nor destroyed
        if (tearingDown) { createdQueue.Clear(); createdHead = 0; return; }
        // created runs after the whole tree is in place, so it can see its neighbours
        // a created hook that instantiates runs this again; the shared head keeps the order first-in first-out
        while (createdHead < createdQueue.Count)
        {
            var c = createdQueue[createdHead++];
            // one deactivated before its turn waits for its activation, which queues it again
            if (c.createdDone || !c.HasOwner || c.Owner.removed || !c.Owner.activeInHierarchy) continue;
            c.createdDone = true;
            if ((c.hooks & HookMask.Created) != 0) Invoke(c, HookMask.Created);
        }
        createdQueue.Clear();
        createdHead = 0;
    }

    private void RunDestroyedHooks(SceneObject o)
    {
        for (int i = 0; i < o.components.Count; i++)
        {
            var c = o.components[i];
            if ((c.hooks & HookMask.Destroyed) != 0 && c.createdDone) Invoke(c, HookMask.Destroyed);
        }
        for (int i = 0; i < o.children.Count; i++)
        {
            var child = o.children[i];
            RunDestroyedHooks(child);
            // a hook may have moved children out or in: go on after this child where it now stands
            if (i < o.children.Count && o.children[i] == child) continue;
            int at = o.children.IndexOf(child);
            i = at >= 0 ? at : i - 1;
        }
    }

    internal void RunAppQuit()
    {
        for (int i = 0; i < allComponents.RawCount; i++)
        {
            var c = allComponents.Raw[i];
            if (c != null && (c.hooks & HookMask.AppQuit) != 0 && c.Owner.activeInHierarchy) Invoke(c, HookMask.AppQuit);
        }
    }

    // ---- frame phases ---------------------------------------------------------------------

    // The passes keep the try/catch outside the per-component loop: a fault is reported and the
    // loop resumes after the component that threw, so the common case pays for no handler set-up
    // and the loop index stays in a register. Each pass reads one view of the list's array:
    // appends land beyond n, and slots move only when the list is compacted after the pass.

    internal void RunPhysicsStep(float dt)
    {
        RunPass<PhysicsTickCall>(physicsTickList);
        Physics.Step(dt);
    }

    internal void RunBeginAndTick()
    {
        int b = beginList.Count;
        for (int i = 0; i < b; i++)
        {
            var c = beginList[i];
            if (c == null || !c.live) continue;
            c.begun = true;
            c.UpdateTicking();
            beginList.RemoveAt(i);
            try { c.RunBegin(); } catch (Exception e) { Report(c, "begin", e); }
        }
        beginList.Compact();

        // a component enabled during this pass waits for its begin in the next one (not ticking yet)
        RunTickPass();
    }

    private void RunTickPass() => RunPass<TickCall>(tickList);

    internal void RunLateTick() => RunPass<LateTickCall>(lateTickList);

    // One pass over a hook list. The hook is a struct type argument, so each pass compiles to its
    // own loop with a direct call; the try/catch sits outside the loop and a fault resumes after
    // the component that threw.
    private interface IHookCall
    {
        bool Wants(GameComponent c);
        void Call(GameComponent c);
        string Name { get; }
        HookSlot Slot { get; }
    }

    private struct PhysicsTickCall : IHookCall
    {
        public bool Wants(GameComponent c) => c.live;   // physicsTick does not wait for begin
        public void Call(GameComponent c) => c.RunPhysicsTick();
        public string Name => "physicsTick";
        public HookSlot Slot => HookSlot.PhysicsTick;
    }

    private struct TickCall : IHookCall
    {
        public bool Wants(GameComponent c) => c.ticking;
        public void Call(GameComponent c) => c.RunTick();
        public string Name => "tick";
        public HookSlot Slot => HookSlot.Tick;
    }

    private struct LateTickCall : IHookCall
    {
        public bool Wants(GameComponent c) => c.ticking;
        public void Call(GameComponent c) => c.RunLateTick();
        public string Name => "lateTick";
        public HookSlot Slot => HookSlot.LateTick;
    }

    private void RunPass<THook>(HookList list) where THook : struct, IHookCall
    {
        var hook = default(THook);
        int n = list.Count;
        var items = new ReadOnlySpan<GameComponent?>(list.items, 0, n);
        int start = 0;
        while (start < n)
        {
            GameComponent? c = null;
            try
            {
                for (int i = start; i < items.Length; i++)
                {
                    c = items[i];
                    if (c != null && hook.Wants(c)) hook.Call(c);
                }
                start = n;
            }
            catch (Exception e)
            {
                if (c != null) Report(c, hook.Name, e);
                start = ResumeAfter(c, hook.Slot, n);
            }
        }
        list.Compact();
    }

    /// <summary>Where a pass goes on after a component's fault: the next slot, or the end once a teardown emptied the lists.</summary>
    private static int ResumeAfter(GameComponent? c, HookSlot slot, int n)
    {
        int at = c == null ? -1 : c.hookSlots[slot];
        return at < 0 ? n : at + 1;
    }

    /// <summary>Calls one of the hooks without an argument (created, begin, appQuit, destroyed) with fault isolation.</summary>
    internal void Invoke(GameComponent c, HookMask hook)
    {
        try
        {
            switch (hook)
            {
                case HookMask.Created: c.RunCreated(); break;
                case HookMask.Begin: c.RunBegin(); break;
                case HookMask.AppQuit: c.RunAppQuit(); break;
                case HookMask.Destroyed: c.RunDestroyed(); break;
            }
        }
        catch (Exception e)
        {
            Report(c, HookName(hook), e);
        }
    }

    /// <summary>Calls a volume or contact hook with fault isolation; these reach disabled components too.</summary>
    internal void Invoke(GameComponent c, HookMask hook, Collider other)
    {
        try
        {
            switch (hook)
            {
                case HookMask.VolumeEnter: c.RunVolumeEnter(other); break;
                case HookMask.VolumeStay: c.RunVolumeStay(other); break;
                case HookMask.VolumeExit: c.RunVolumeExit(other); break;
                case HookMask.Contact: c.RunContact(other); break;
            }
        }
        catch (Exception e)
        {
            Report(c, HookName(hook), e);
        }
    }

    /// <summary>Delivers a volume or contact event to every component of an object that takes it (from the component at <paramref name="from"/> on).</summary>
    internal void DeliverToObject(SceneObject? target, HookMask hook, Collider other, int from = 0)
    {
        if (target == null || target.removed || !target.activeInHierarchy) return;
        // read through the object: a hook may add a component to it, which hears the rest of the event
        for (int i = from; i < target.components.Count; i++)
        {
            var c = target.components[i];
            if ((c.hooks & hook) == 0) continue;
            Invoke(c, hook, other);
            if (target.removed || !target.activeInHierarchy) return;
        }
    }

    private static string HookName(HookMask h) => h switch
    {
        HookMask.Created => "created", HookMask.Begin => "begin", HookMask.Tick => "tick",
        HookMask.PhysicsTick => "physicsTick", HookMask.LateTick => "lateTick",
        HookMask.VolumeEnter => "volumeEnter", HookMask.VolumeStay => "volumeStay",
        HookMask.VolumeExit => "volumeExit", HookMask.Contact => "contact",
        HookMask.AppQuit => "appQuit", HookMask.Destroyed => "destroyed", _ => h.ToString(),
    };

    /// <summary>Reports a hook's exception once per component and place; the frame goes on.</summary>
    internal void Report(GameComponent c, string place, Exception e)
    {
        // the mark lives on the component: a scene-wide set would keep every destroyed one reachable
        var marks = c.reportedFaults ??= new List<string>(1);
        if (marks.Contains(place)) return;
        marks.Add(place);
        string path = c.Owner?.Path ?? "(detached)";
        Runtime.Log.Error($"{c.GetType().Name}.{place} on '{path}' failed: {e.GetType().Name}: {e.Message}");
    }
}

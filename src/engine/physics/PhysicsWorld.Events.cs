using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Cinderhold.Engine;

// Contacts from Jitter's arbiters and the overlap pass's volume events, delivered after the step.
public sealed partial class PhysicsWorld
{
    // sized for a step of a crowd of 60 at the player (about 2,000 events, peaks past 2,048), so a
    // fight never grows it
    private readonly List<VolumeEvent> events = new(4096);
    private readonly List<(ColliderEntry a, ColliderEntry b)> contacts = new();

    private readonly struct VolumeEvent
    {
        public readonly HookMask Hook;
        public readonly ColliderEntry A, B;
        public VolumeEvent(HookMask hook, ColliderEntry a, ColliderEntry b) { Hook = hook; A = a; B = b; }
    }

    private void OnBeginCollide(Arbiter arb, JBody raiser)
    {
        // both bodies raise the event; one report per pair (static bodies are not listened to)
        if (raiser != arb.Body1 && arb.Body1.Tag is BodyEntry b1 && b1.Kind != BodyKind.Static) return;
        ref var data = ref arb.Handle.Data;
        if (byShapeId.TryGetValue(data.Key.Key1, out var a) && byShapeId.TryGetValue(data.Key.Key2, out var b))
            contacts.Add((a, b));
    }

    private static bool Alive(ColliderEntry e) => !e.Dead && e.C.live;

    private void Dispatch()
    {
        for (int i = 0; i < contacts.Count; i++)
        {
            var (a, b) = contacts[i];
            if (!Alive(a) || !Alive(b) || a.Trigger || b.Trigger) continue;
            if (a.Body == null || b.Body == null || !(a.Body.IsDynamic || b.Body.IsDynamic)) continue;
            DeliverPair(HookMask.Contact, a, b);
        }
        contacts.Clear();

        // the pass worked out who listens for which tags: a side whose receivers ignore the
        // other's tag is not called (its hooks would return at their tag test)
        bool filtered = filterEvents && Mode == OverlapMode.Grid;
        for (int i = 0; i < events.Count; i++)
        {
            var ev = events[i];
            if (!Alive(ev.A) || !Alive(ev.B)) continue;
            if (filtered) DeliverVolume(ev.Hook, ev.A, ev.B);
            else DeliverPair(ev.Hook, ev.A, ev.B);
        }
        events.Clear();
    }

    private void DeliverPair(HookMask hook, ColliderEntry a, ColliderEntry b)
    {
        DeliverSide(hook, a, b.C);
        if (Alive(a) && Alive(b)) DeliverSide(hook, b, a.C);
    }

    /// <summary>To the collider's object, and for a part of a body to the body's object as well.</summary>
    private void DeliverSide(HookMask hook, ColliderEntry x, Collider other)
    {
        var owner = x.C.Owner;
        var body = x.Body;
        scene.DeliverToObject(owner, hook, other);
        if (body != null && body.Kind == BodyKind.Rigid && body.Obj != owner && !x.Dead)
            scene.DeliverToObject(body.Obj, hook, other);
    }

    private void DeliverVolume(HookMask hook, ColliderEntry a, ColliderEntry b)
    {
        DeliverVolumeSide(hook, a, b);
        if (Alive(a) && Alive(b)) DeliverVolumeSide(hook, b, a);
    }

    private void DeliverVolumeSide(HookMask hook, ColliderEntry x, ColliderEntry o)
    {
        var owner = x.C.Owner;
        var body = x.Body;
        if ((x.OwnerListen & o.TagBit) != 0) DeliverToListeners(owner, x.OwnerReceivers, x.OwnerReceiverCount, x.FilterCountA, hook, o);
        if ((x.BodyListen & o.TagBit) != 0 && body != null && body.Kind == BodyKind.Rigid && body.Obj != owner && !x.Dead)
            DeliverToListeners(body.Obj, x.BodyReceivers, x.BodyReceiverCount, x.FilterCountB, hook, o);
    }

    /// <summary>
    /// What <see cref="Scene.DeliverToObject"/> does, calling only the components that listen for
    /// the other side's tag (the others' hooks would return at their tag test). A list changed
    /// since the filter was worked out gets the plain delivery; components a hook adds on the way
    /// get the event after the listed ones, as the live list has them.
    /// </summary>
    private void DeliverToListeners(SceneObject target, VolumeReceiver[] receivers, int count, int listLength, HookMask hook, ColliderEntry o)
    {
        if (target.components.Count != listLength || !Unchanged(target, receivers, count)) { scene.DeliverToObject(target, hook, o.C); return; }
        if (target.removed || !target.activeInHierarchy) return;
        ulong tag = o.TagBit;
        for (int i = 0; i < count; i++)
        {
            var c = receivers[i].C;
            if ((receivers[i].Listen & tag) == 0 || (c.hooks & hook) == 0) continue;
            scene.Invoke(c, hook, o.C);
            if (target.removed || !target.activeInHierarchy) return;
        }
        // read through the object: a component a hook added hears the rest of the event
        if (target.components.Count > listLength) scene.DeliverToObject(target, hook, o.C, listLength);
    }

    /// <summary>Whether the listed components are all still on the object (one left and another came: the counts agree, the list does not).</summary>
    private static bool Unchanged(SceneObject target, VolumeReceiver[] receivers, int count)
    {
        for (int i = 0; i < count; i++)
            if (!receivers[i].C.HasOwner || receivers[i].C.Owner != target) return false;
        return true;
    }
}

/*
 * Checks that the physics world's entries, which components hold as physicsHandle, carry nothing
 * over when they are reused. One test works on bare entries by reflection: Dirty fills the
 * writable fields through Unlike, Clear runs, and AssertLikeNew compares the result with a new
 * entry. The others run scenes in a PhysicsKit: they note the handles of some components, destroy
 * or disable these, step the world, and expect components added later to hold the same entries.
 */
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Cinderhold.Engine;
using Jitter2.Collision.Shapes;
using static Cinderhold.Engine.Tests.Physics.PhysicsKit;

namespace Cinderhold.Engine.Tests.Physics;

/// <summary>The world's entries of colliders and bodies that left are cleared and taken up by what joins later.</summary>
public class EntryReuseTests
{
    /// <summary>
    /// NonPublic takes in private fields and the backing fields of auto-properties, so a field
    /// added to an entry is picked up without a change here.
    /// </summary>
    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>A value unlike a new entry's for a field of this type (structs field by field).</summary>
    private static object Unlike(Type t, object current)
    {
        if (t == typeof(bool)) return !(bool)current!;
        if (t == typeof(int)) return 7;
        if (t == typeof(long)) return 7L;
        if (t == typeof(ulong)) return 7UL;
        if (t == typeof(float)) return 3.5f;
        if (t == typeof(string)) return "zombie";
        // Enums are value types too, so they are taken before the struct case. One more than the
        // current value differs from it even if no name has that value.
        if (t.IsEnum) return Enum.ToObject(t, Convert.ToInt64(current) + 1);
        if (t.IsValueType)
        {
            // SetValue on a boxed struct writes into the box itself, so the loop changes this one
            // copy and hands it back to be stored in the field.
            object boxed = current!;
            foreach (var f in t.GetFields(Fields)) f.SetValue(boxed, Unlike(f.FieldType, f.GetValue(boxed)));
            return boxed;
        }
        if (t.IsArray) return Array.CreateInstance(t.GetElementType()!, 0);
        // These types get a constructed instance; left to the lines below, an abstract one would
        // come back unchanged and a concrete one would lack what its constructor sets up.
        if (t == typeof(Collider)) return new BoxCollider();
        if (t == typeof(RigidBodyShape)) return new BoxShape(1f);
        if (t == typeof(TransformedShape)) return new TransformedShape(new BoxShape(1f), Jitter2.LinearMath.JVector.UnitX);
        // No instance can be made of an abstract type or an interface, so such a field keeps its
        // value, as does a delegate, which AssertLikeNew passes over.
        if (t.IsAbstract || t.IsInterface || t.IsSubclassOf(typeof(Delegate))) return current;
        return RuntimeHelpers.GetUninitializedObject(t);
    }

    /// <summary>
    /// Overwrites the fields that are not readonly. A readonly field keeps the object it was given
    /// at construction, so the contents of that object are the caller's to dirty.
    /// </summary>
    private static void Dirty(object entry)
    {
        foreach (var f in entry.GetType().GetFields(Fields))
            if (!f.IsInitOnly) f.SetValue(entry, Unlike(f.FieldType, f.GetValue(entry)));
    }

    /// <summary>Every field a new entry has, compared; a field Clear forgets keeps its dirty value and fails here.</summary>
    private static void AssertLikeNew(object cleared, object fresh)
    {
        foreach (var f in cleared.GetType().GetFields(Fields))
        {
            object a = f.GetValue(cleared), b = f.GetValue(fresh);
            // Arrays come first because they implement IList too, and one with a fixed length
            // above zero would fail the count there. Each slot must be null or equal to a newly
            // created element.
            if (a is Array arr) { Assert.All(arr.Cast<object>(), x => Assert.True(x == null || x.Equals(Activator.CreateInstance(arr.GetType().GetElementType()!)), $"{f.Name} still holds an item")); continue; }
            if (a is System.Collections.IList list) { Assert.True(list.Count == 0, $"{f.Name} is not empty"); continue; }
            if (a is Delegate) continue; // the handler is kept on purpose
            Assert.True(Equals(a, b), $"{f.Name}: {a} after clearing, {b} in a new entry");
        }
    }

    [Fact]
    public void A_cleared_entry_is_in_every_field_a_new_one()
    {
        var c = new ColliderEntry();
        Dirty(c);
        c.Clear();
        AssertLikeNew(c, new ColliderEntry());

        var b = new BodyEntry();
        // Dirty sets whole fields and never adds to a list, so an item is put in by hand.
        b.Colliders.Add(new ColliderEntry());
        Dirty(b);
        b.Clear();
        AssertLikeNew(b, new BodyEntry());
    }

    /// <summary>
    /// Kinematic and without gravity, a copy stays where it is put, so a later shift points to a
    /// call that reached its body. It takes three entries: body, capsule and sensor box.
    /// </summary>
    private static SceneObject Walker(string name)
    {
        // a kinematic body with a solid and a trigger part of its own, as a zombie has
        var o = Obj(name, Vector3.Zero);
        var rb = o.AddComponent<RigidBody>();
        rb.isKinematic = true;
        rb.useGravity = false;
        o.AddComponent<CapsuleCollider>();
        var sensor = Obj("sensor", Vector3.Zero, o);
        sensor.AddComponent<BoxCollider>().isTrigger = true;
        return o;
    }

    [Fact]
    public void Copies_made_after_others_left_hear_and_are_heard_as_themselves_and_a_stale_call_on_a_gone_body_moves_nobody()
    {
        SceneObject template = null;
        var kit = new PhysicsKit((k, s) =>
        {
            var zone = Obj("zone", new Vector3(0, 0, 0));
            zone.AddComponent<BoxCollider>().isTrigger = true;
            zone.Transform.LocalScale = new Vector3(4, 4, 4);
            k.Record(zone);
            s.Stage(zone);
            template = Walker("walker");
        });
        var scene = kit.Scene;

        // a first wave in the zone, gone again
        var first = new List<SceneObject>();
        for (int i = 0; i < 6; i++)
        {
            var o = scene.Instantiate(template, new Vector3(i * 0.2f - 0.5f, 0, 0), Quaternion.Identity);
            o.Name = "first" + i;
            first.Add(o);
        }
        kit.Steps(3);
        Assert.Equal(6, kit.Log.Count(l => l.StartsWith("zone:enter:first")));
        // Bodies and handles are collected while the copies still live: the bodies for the stale
        // calls below, the 6 × 3 = 18 handles because a body's handle is null once it has gone.
        var gone = first.Select(o => o.GetComponent<RigidBody>()).ToList();
        var firstEntries = first.SelectMany(o => new object[] { o.GetComponent<RigidBody>().physicsHandle, o.GetComponent<CapsuleCollider>().physicsHandle, o.Children[0].GetComponent<BoxCollider>().physicsHandle }).ToHashSet();
        foreach (var o in first) scene.Destroy(o);
        kit.Steps(2);
        // Drops the first wave's lines, any exits included, so that the checks at the end see only
        // what happens from here on.
        kit.Log.Clear();

        // a second wave: two in the zone, four far outside it; the first wave's bodies are poked
        var second = new List<SceneObject>();
        for (int i = 0; i < 6; i++)
        {
            // The far copies stand at x = 56 to 65, so a false enter or a pull to the origin would
            // show plainly.
            var at = i < 2 ? new Vector3(i * 0.5f, 0, 0) : new Vector3(50f + i * 3f, 0, 0);
            var o = scene.Instantiate(template, at, Quaternion.Identity);
            o.Name = "second" + i;
            kit.Record(o.Children[0]);
            second.Add(o);
        }
        // the second wave stands in the first one's entries, and the first wave's parts hold none
        var secondEntries = second.SelectMany(o => new object[] { o.GetComponent<RigidBody>().physicsHandle, o.GetComponent<CapsuleCollider>().physicsHandle, o.Children[0].GetComponent<BoxCollider>().physicsHandle });
        Assert.All(secondEntries, e => Assert.Contains(e, firstEntries));
        Assert.All(gone, rb => Assert.Null(rb.physicsHandle));
        for (int frame = 0; frame < 30; frame++)
        {
            foreach (var rb in gone)
            {
                // Were a gone body still tied to its old entry, these calls would move the copy
                // that now holds it, to the origin or upwards at speed.
                rb.MovePosition(new Vector3(0, 0, 0));
                rb.AddForce(new Vector3(0, 500, 0), ForceMode.VelocityChange);
            }
            kit.Steps();
            for (int i = 0; i < 6; i++)
            {
                var want = i < 2 ? new Vector3(i * 0.5f, 0, 0) : new Vector3(50f + i * 3f, 0, 0);
                Assert.True(Vector3.Distance(want, second[i].Transform.Position) < 1e-4f, $"second{i} moved to {second[i].Transform.Position} at frame {frame}");
            }
        }
        Assert.Equal(["zone:enter:second0", "zone:enter:second1"], kit.Log.Where(l => l.StartsWith("zone:enter:second")).Order());
        // The copies' sensors share one name, so the two in the zone give two lines and the four
        // far ones must add none.
        Assert.Equal(2, kit.Count("zone:enter:sensor"));
        Assert.Equal(2, kit.Count("sensor:enter:zone"));
        Assert.DoesNotContain(kit.Log, l => l.Contains("first"));
        Assert.DoesNotContain(kit.Log, l => l.Contains("exit"));
    }

    [Fact]
    public void A_collider_switched_off_alone_leaves_its_entry_to_the_next_collider()
    {
        // a part's trigger on a body that stays: the body's own leaving is not what frees it
        SceneObject box = null;
        var kit = new PhysicsKit((k, s) =>
        {
            var walker = Obj("walker", Vector3.Zero);
            var rb = walker.AddComponent<RigidBody>();
            rb.isKinematic = true;
            box = Obj("box", Vector3.Zero, walker);
            box.AddComponent<BoxCollider>().isTrigger = true;
            s.Stage(walker);
        });
        var first = box.GetComponent<BoxCollider>();
        var entry = first.physicsHandle;
        // The last check leans on this too: a null entry would match any collider that has no
        // handle.
        Assert.NotNull(entry);
        first.enabled = false;
        kit.Steps(2);
        Assert.Null(first.physicsHandle);
        var next = Obj("next", new Vector3(5, 0, 0));
        next.AddComponent<BoxCollider>();
        kit.Scene.Instantiate(next, next.Transform.Position, Quaternion.Identity);
        // Instantiate puts a copy into the scene, so the entry is looked for among the scene's
        // colliders and not on next itself, which was never staged.
        Assert.Contains(kit.Scene.AllComponents.OfType<BoxCollider>(), c => c.physicsHandle == entry && c != first);
    }
}

using System.Numerics;
using Cinderhold.Engine;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Xunit;

namespace Cinderhold.Engine.Tests.Physics;

/// <summary>
/// The closed-form capsule contact and the capsule–box apart test, held against Jitter's own
/// convex test on seeded random pairs, and bodies that meet through them in a stepped scene.
/// </summary>
public class CapsuleContactsTests
{
    private static JQuaternion RandomTurn(Random rng, bool upright)
    {
        if (upright && rng.Next(2) == 0) return JQuaternion.CreateRotationY((float)(rng.NextDouble() * 6.3));
        var q = new JQuaternion((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f);
        return JQuaternion.Normalize(q);
    }

    private static JVector RandomPoint(Random rng, float spread) =>
        new(((float)rng.NextDouble() - 0.5f) * spread, ((float)rng.NextDouble() - 0.5f) * spread, ((float)rng.NextDouble() - 0.5f) * spread);

    private static void AxisOf(CapsuleShape c, in JVector pos, in JQuaternion q, out JVector start, out JVector dir)
    {
        var half = JVector.Transform(new JVector(0f, c.Length * 0.5f, 0f), q);
        start = pos - half;
        dir = half * 2f;
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    public void Two_capsules_meet_as_Jitters_convex_test_has_them_meet(int seed, bool upright)
    {
        var rng = new Random(seed);
        int touching = 0;
        for (int i = 0; i < 4000; i++)
        {
            // now and then a capsule with no length between its ends (a ball)
            var a = new CapsuleShape(0.1f + (float)rng.NextDouble() * 0.5f, rng.Next(7) == 0 ? 0f : (float)rng.NextDouble() * 1.8f);
            var b = new CapsuleShape(0.1f + (float)rng.NextDouble() * 0.5f, rng.Next(7) == 0 ? 0f : (float)rng.NextDouble() * 1.8f);
            var qa = RandomTurn(rng, upright);
            var qb = upright ? RandomTurn(rng, true) : RandomTurn(rng, false);
            var pa = RandomPoint(rng, 1f);
            var pb = RandomPoint(rng, 2.5f);
            if (upright) { pa.Y = 0f; pb.Y = ((float)rng.NextDouble() - 0.5f) * 0.4f; }

            bool jitter = NarrowPhase.MprEpa(a, b, qa, qb, pa, pb, out var jA, out var jB, out var jNormal, out float jDepth);
            AxisOf(a, pa, qa, out var startA, out var dirA);
            AxisOf(b, pb, qb, out var startB, out var dirB);
            bool ours = CapsuleContacts.Contact(startA, dirA, a.Radius, startB, dirB, b.Radius, out var oA, out var oB, out var normal, out float depth);

            // a hair either side of touching is either test's to call
            if (jitter && jDepth < 1e-3f || ours && depth < 1e-3f) continue;
            Assert.True(jitter == ours, $"pair {i}: Jitter says {jitter}, closed form {ours}");
            if (!ours) continue;
            touching++;
            // the depth is the axes' true distance short of the radii
            float gap = MathF.Sqrt(ShapeOverlap.SegmentSegmentDistanceSquared(startA, dirA, startB, dirB));
            Assert.InRange(depth, a.Radius + b.Radius - gap - 1e-4f, a.Radius + b.Radius - gap + 1e-4f);
            AssertOnSurface(oA, startA, dirA, a.Radius);
            AssertOnSurface(oB, startB, dirB, b.Radius);
            Assert.InRange((oA - oB).Length(), depth - 1e-4f, depth + 1e-4f);
            // B moved along the normal by the depth clears A, and by a little less does not
            // (Jitter's own test the judge; where the axes cross, any way across does)
            if (gap < 1e-3f) continue;
            var cleared = pb + normal * (depth + 2e-3f);
            bool still = NarrowPhase.MprEpa(a, b, qa, qb, pa, cleared, out _, out _, out _, out float left);
            Assert.True(!still || left < 1e-3f, $"pair {i}: still {left} deep after the push");
            if (depth > 0.02f)
                Assert.True(NarrowPhase.MprEpa(a, b, qa, qb, pa, pb + normal * (depth - 0.01f), out _, out _, out _, out _), $"pair {i}: cleared by less than the depth");
        }
        Assert.True(touching > 300, $"only {touching} touching pairs were compared");
    }

    private static void AssertOnSurface(in JVector point, in JVector start, in JVector dir, float radius)
    {
        float t = Math.Clamp(JVector.Dot(point - start, dir) / MathF.Max(dir.LengthSquared(), 1e-12f), 0f, 1f);
        float d = (point - (start + dir * t)).Length();
        Assert.InRange(d, radius - 1e-4f, radius + 1e-4f);
    }

    [Fact]
    public void Side_by_side_capsules_push_at_the_middle_of_the_stretch_they_share()
    {
        // two upright capsules, B standing 1 higher: they share the stretch y 1..2 of A's axis
        var startA = new JVector(0f, 0f, 0f);
        var startB = new JVector(0.5f, 1f, 0f);
        var dir = new JVector(0f, 2f, 0f);
        Assert.True(CapsuleContacts.Contact(startA, dir, 0.3f, startB, dir, 0.3f, out var pA, out var pB, out var normal, out float depth));
        Assert.Equal(1.5f, pA.Y, 4);
        Assert.Equal(1.5f, pB.Y, 4);
        Assert.Equal(1f, normal.X, 4);
        Assert.Equal(0.1f, depth, 4);

        // one axis along the other: still a unit normal across the axis
        Assert.True(CapsuleContacts.Contact(startA, dir, 0.3f, new JVector(0f, 0.2f, 0f), dir, 0.3f, out _, out _, out normal, out depth));
        Assert.Equal(1f, normal.Length(), 4);
        Assert.Equal(0f, normal.Y, 4);
        Assert.Equal(0.6f, depth, 4);

        // a lying capsule through an upright one's axis, its middle off to +x: pushed toward +x
        Assert.True(CapsuleContacts.Contact(startA, dir, 0.3f, new JVector(-0.4f, 1f, 0f), new JVector(1.8f, 0f, 0f), 0.2f, out _, out _, out normal, out depth));
        Assert.Equal(1f, normal.X, 4);
        Assert.Equal(0.5f, depth, 4);
    }

    [Fact]
    public void A_capsule_pair_handed_over_in_either_order_is_registered_under_Jitters_own_key()
    {
        foreach (bool reversed in new[] { false, true })
        {
            using var world = new Jitter2.World();
            var a = world.CreateRigidBody();
            var b = world.CreateRigidBody();
            var sa = new ColliderCapsule(0.3f, 1.2f, new ColliderEntry());
            var sb = new ColliderCapsule(0.3f, 1.2f, new ColliderEntry());
            a.AddShape(sa);
            b.AddShape(sb);
            a.Position = new JVector(0f, 1f, 0f);
            b.Position = new JVector(0.5f, 1f, 0f);
            var filter = new CapsuleContacts(world);
            world.EnableAuxiliaryContactPoints = false;
            // the closed form makes the contact itself: Jitter's own test is not wanted
            Assert.False(reversed ? filter.Filter(sb, sa) : filter.Filter(sa, sb));
            ulong lo = Math.Min(sa.ShapeId, sb.ShapeId), hi = Math.Max(sa.ShapeId, sb.ShapeId);
            Assert.True(world.GetArbiter(lo, hi, out var arbiter), $"reversed {reversed}");
            Assert.False(world.GetArbiter(hi, lo, out _));
            // the arbiter's first body is the one with the lower shape id, as Jitter orders them
            Assert.Same(sa.ShapeId == lo ? a : b, arbiter.Body1);
        }
    }

    [Theory]
    [InlineData(11, false)]
    [InlineData(12, true)]
    public void A_capsule_is_set_aside_from_a_box_only_where_Jitters_test_finds_them_apart(int seed, bool turnedBox)
    {
        var rng = new Random(seed);
        int kept = 0, setAside = 0;
        for (int i = 0; i < 4000; i++)
        {
            var cap = new CapsuleShape(0.1f + (float)rng.NextDouble() * 0.5f, (float)rng.NextDouble() * 1.8f);
            var size = new JVector(0.2f + (float)rng.NextDouble() * 3f, 0.2f + (float)rng.NextDouble() * 2f, 0.2f + (float)rng.NextDouble() * 3f);
            var box = new BoxShape(size);
            var qc = RandomTurn(rng, true);
            var qb = turnedBox ? RandomTurn(rng, false) : JQuaternion.Identity;
            var pc = RandomPoint(rng, 4f);
            var pb = RandomPoint(rng, 1f);
            // the box placed within its body as a collider off its object's origin is
            var shift = turnedBox ? RandomPoint(rng, 1f) : JVector.Zero;
            var turn = turnedBox ? JMatrix.CreateFromQuaternion(RandomTurn(rng, false)) : JMatrix.Identity;
            var placed = new TransformedShape(box, shift, turn);

            bool jitter = NarrowPhase.MprEpa(cap, placed, qc, qb, pc, pb, out _, out _, out _, out float depth);
            AxisOf(cap, pc, qc, out var start, out var dir);
            var centre = pb + JVector.Transform(shift, qb);
            bool apart = CapsuleContacts.Apart(start, dir, cap.Radius, centre, qb, turn, size * 0.5f);
            if (apart) setAside++; else kept++;
            if (jitter && depth > 1e-4f) Assert.False(apart, $"pair {i}: set aside while Jitter finds them {depth} deep");
            // and the distance is the true one: a capsule 2 mm thinner that still reaches the box touches it
            if (!CapsuleContacts.Apart(start, dir, cap.Radius - 3e-3f, centre, qb, turn, size * 0.5f))
                Assert.True(jitter, $"pair {i}: within reach, yet Jitter finds them apart");
        }
        Assert.True(kept > 300 && setAside > 300, $"{kept} kept, {setAside} set aside");
    }
}

/// <summary>Bodies meeting through the closed forms in a stepped scene, beside Jitter's own tests.</summary>
public class CapsuleContactSceneTests
{
    private sealed record Run(Vector3 Left, Vector3 Right, Vector3 Faller, Vector3 OnSlab, Vector3 OnLog, long ClosedForm, int Contacts, bool KeyedAsJitterKeysIt);

    /// <summary>
    /// Two upright capsules driven into each other at 2 m/s, one centred off its body's origin
    /// and one plain, and a capsule (1 m tall with its ends) falling onto a floor box.
    /// </summary>
    private static (Run run, float closest, float fallerLowest) Play(bool closedForm)
    {
        SceneObject left = null, right = null, faller = null, onSlab = null, onLog = null;
        var kit = new PhysicsKit((k, s) =>
        {
            var floor = PhysicsKit.Obj("floor", new Vector3(0, -0.5f, 0));
            floor.AddComponent<BoxCollider>().size = new Vector3(20, 1, 20);
            s.Stage(floor);
            left = PhysicsKit.Obj("left", new Vector3(-1.5f, 0.05f, 0));
            right = PhysicsKit.Obj("right", new Vector3(1.5f, 0.05f, 0.1f));
            foreach (var o in new[] { left, right })
            {
                var rb = o.AddComponent<RigidBody>();
                rb.useGravity = false;
                rb.freezeRotation = true;
                var c = o.AddComponent<CapsuleCollider>();
                c.radius = 0.3f;
                c.height = 1.8f;
                k.Record(o);
                s.Stage(o);
            }
            // the zombie's way: the capsule's centre raised off the body's origin
            left.GetComponent<CapsuleCollider>().center = new Vector3(0, 0.9f, 0);
            right.Transform.LocalPosition += new Vector3(0, 0.9f, 0);
            faller = PhysicsKit.Obj("faller", new Vector3(4f, 2f, 0));
            faller.AddComponent<RigidBody>().freezeRotation = true;
            var fc = faller.AddComponent<CapsuleCollider>();
            fc.radius = 0.25f;
            fc.height = 1f;
            s.Stage(faller);
            // a slab whose box sits 2.5 m below its object (top at y 2), turned a quarter about
            // y (a box placed within its body), with a capsule falling onto it
            var slab = PhysicsKit.Obj("slab", new Vector3(-5f, 4f, 5f));
            slab.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 2, 0, 0);
            var sc = slab.AddComponent<BoxCollider>();
            sc.size = new Vector3(4, 1, 2);
            sc.center = new Vector3(0, -2.5f, 0);
            s.Stage(slab);
            onSlab = PhysicsKit.Obj("onslab", new Vector3(-5f, 3.5f, 5.5f));
            onSlab.AddComponent<RigidBody>().freezeRotation = true;
            var oc = onSlab.AddComponent<CapsuleCollider>();
            oc.radius = 0.25f;
            oc.height = 1f;
            s.Stage(onSlab);
            // a log: a capsule lying along x, 3 m long, centred 0.3 m above its object and held
            // still; a capsule dropped across it comes to rest on top
            var log = PhysicsKit.Obj("log", new Vector3(0f, 0f, 6f));
            log.AddComponent<RigidBody>().isKinematic = true;
            var lc = log.AddComponent<CapsuleCollider>();
            lc.radius = 0.3f;
            lc.height = 3f;
            lc.direction = 0;
            lc.center = new Vector3(0, 0.3f, 0);
            s.Stage(log);
            onLog = PhysicsKit.Obj("onlog", new Vector3(1f, 2.5f, 6.05f));
            onLog.AddComponent<RigidBody>().freezeRotation = true;
            var gc = onLog.AddComponent<CapsuleCollider>();
            gc.radius = 0.2f;
            gc.height = 1f;
            s.Stage(onLog);
        });
        kit.Scene.Physics.ClosedFormContacts = closedForm;
        float closest = float.MaxValue, lowest = float.MaxValue;
        for (int i = 0; i < 150; i++)
        {
            left.GetComponent<RigidBody>().velocity = new Vector3(2f, 0, 0);
            right.GetComponent<RigidBody>().velocity = new Vector3(-2f, 0, 0);
            kit.Steps(1);
            var gap = right.Transform.Position - left.Transform.Position;
            closest = MathF.Min(closest, new Vector2(gap.X, gap.Z).Length());
            if (i > 60) lowest = MathF.Min(lowest, faller.Transform.Position.Y);
        }
        // the two capsules' contact sits where Jitter's own would: under (lower shape id, higher)
        var physics = kit.Scene.Physics;
        ulong idL = ((ColliderEntry)left.GetComponent<CapsuleCollider>().physicsHandle).Shape.ShapeId;
        ulong idR = ((ColliderEntry)right.GetComponent<CapsuleCollider>().physicsHandle).Shape.ShapeId;
        bool keyed = physics.Jitter.GetArbiter(Math.Min(idL, idR), Math.Max(idL, idR), out _);
        var run = new Run(left.Transform.Position, right.Transform.Position, faller.Transform.Position,
            onSlab.Transform.Position, onLog.Transform.Position, physics.ClosedFormPairs, kit.Count("left:contact:right"), keyed);
        return (run, closest, lowest);
    }

    [Fact]
    public void Capsules_pushed_together_stand_apart_as_with_Jitters_own_test_and_a_falling_one_rests_on_the_floor()
    {
        var (ours, oursClosest, oursLowest) = Play(closedForm: true);
        var (theirs, theirsClosest, theirsLowest) = Play(closedForm: false);

        Assert.True(ours.ClosedForm > 50, $"the closed form met {ours.ClosedForm} pairs");
        Assert.Equal(0, theirs.ClosedForm);
        // driven into each other at 2 m/s for over two seconds, they never sink in by a tenth of
        // their width, and touch once
        Assert.True(oursClosest > 0.6f - 0.1f, $"closest {oursClosest}");
        Assert.Equal(1, ours.Contacts);
        Assert.Equal(theirs.Contacts, ours.Contacts);
        Assert.InRange(oursClosest, theirsClosest - 0.02f, theirsClosest + 0.02f);
        Assert.True(Vector3.Distance(ours.Left, theirs.Left) < 0.05f, $"{ours.Left} and {theirs.Left}");
        Assert.True(Vector3.Distance(ours.Right, theirs.Right) < 0.05f, $"{ours.Right} and {theirs.Right}");
        // the capsule on the floor box rests there (its lowest point on the floor's top), in both
        Assert.InRange(oursLowest, 0.5f - 0.03f, 0.5f + 0.03f);
        Assert.InRange(ours.Faller.Y, oursLowest - 0.01f, oursLowest + 0.02f);
        Assert.InRange(oursLowest, theirsLowest - 0.02f, theirsLowest + 0.02f);
        Assert.True(ours.KeyedAsJitterKeysIt && theirs.KeyedAsJitterKeysIt);
        // on the slab's top (y 2, and 0.5 for the capsule's half height) and on the log's
        // (y 0.6 + 0.5), as Jitter's own test has them
        Assert.InRange(ours.OnSlab.Y, 2.5f - 0.03f, 2.5f + 0.01f);
        Assert.InRange(ours.OnLog.Y, 1.1f - 0.03f, 1.1f + 0.01f);
        Assert.True(Vector3.Distance(ours.OnSlab, theirs.OnSlab) < 0.01f, $"{ours.OnSlab} and {theirs.OnSlab}");
        Assert.True(Vector3.Distance(ours.OnLog, theirs.OnLog) < 0.02f, $"{ours.OnLog} and {theirs.OnLog}");
    }
}

using System.Numerics;
using Cinderhold.Engine;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using static Cinderhold.Engine.Tests.Physics.PhysicsKit;

namespace Cinderhold.Engine.Tests.Physics;

public class TriggerOverlapTests
{
    private static Vector3 Axis(Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    private static Quaternion RandomTurn(Random rng) =>
        Quaternion.Normalize(new Quaternion(rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1));

    private static Vector3 RandomPoint(Random rng, float range) =>
        new((rng.NextSingle() * 2 - 1) * range, (rng.NextSingle() * 2 - 1) * range, (rng.NextSingle() * 2 - 1) * range);

    /// <summary>
    /// The direct tests give Jitter's general answer on random poses. Pairs within a hair of
    /// touching are left out: there the general test's tolerance decides either way.
    /// </summary>
    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    public void Direct_tests_agree_with_the_general_test_on_random_poses(string other)
    {
        var rng = new Random(11);
        int overlapping = 0, apart = 0;
        for (int i = 0; i < 4000; i++)
        {
            var ha = new Vector3(0.2f + rng.NextSingle(), 0.2f + rng.NextSingle(), 0.2f + rng.NextSingle());
            var qa = RandomTurn(rng);
            var pa = RandomPoint(rng, 0.5f);
            var qb = RandomTurn(rng);
            var pb = RandomPoint(rng, 3f);
            RigidBodyShape sb;
            bool direct;
            float r = 0.1f + rng.NextSingle() * 0.6f;
            Vector3 local(Vector3 p) { var d = p - pa; return new Vector3(Vector3.Dot(d, Axis(qa, Vector3.UnitX)), Vector3.Dot(d, Axis(qa, Vector3.UnitY)), Vector3.Dot(d, Axis(qa, Vector3.UnitZ))); }
            switch (other)
            {
                case "box":
                {
                    var hb = new Vector3(0.1f + rng.NextSingle(), 0.1f + rng.NextSingle(), 0.1f + rng.NextSingle());
                    sb = new BoxShape((JVector)(hb * 2));
                    direct = ShapeOverlap.BoxBox(pa, Axis(qa, Vector3.UnitX), Axis(qa, Vector3.UnitY), Axis(qa, Vector3.UnitZ), ha,
                        pb, Axis(qb, Vector3.UnitX), Axis(qb, Vector3.UnitY), Axis(qb, Vector3.UnitZ), hb);
                    break;
                }
                case "sphere":
                    sb = new SphereShape(r);
                    direct = ShapeOverlap.SegmentBoxDistanceSquared(local(pb), Vector3.Zero, ha) <= r * r;
                    break;
                default:
                {
                    float half = rng.NextSingle();
                    sb = new CapsuleShape(r, half * 2);
                    var up = Axis(qb, Vector3.UnitY);
                    var p0 = pb - up * half;
                    var l0 = local(p0);
                    var l1 = local(pb + up * half);
                    direct = ShapeOverlap.SegmentBoxDistanceSquared(l0, l1 - l0, ha) <= r * r;
                    break;
                }
            }
            Compare(new BoxShape((JVector)(ha * 2)), sb, qa, qb, pa, pb, direct, i, ref overlapping, ref apart);
        }
        Assert.True(overlapping > 150 && apart > 150, $"{overlapping} overlapping, {apart} apart");
    }

    /// <summary>
    /// Our direct answer against Jitter's general test for one pose pair, counted as overlapping or
    /// apart; pairs right at the surface (within a millimetre either way) are left out.
    /// </summary>
    private static void Compare(RigidBodyShape sa, RigidBodyShape sb, Quaternion qa, Quaternion qb, Vector3 pa, Vector3 pb,
        bool direct, int i, ref int overlapping, ref int apart)
    {
        JQuaternion jqa = qa, jqb = qb;
        JVector jpa = pa, jpb = pb;
        bool general = NarrowPhase.Overlap(sa, sb, jqa, jqb, jpa, jpb);
        NarrowPhase.Distance(sa, sb, jqa, jqb, jpa, jpb, out _, out _, out _, out float dist);
        bool clear = dist > 1e-3f;
        if (!clear && general && NarrowPhase.MprEpa(sa, sb, jqa, jqb, jpa, jpb, out _, out _, out _, out float pen) && pen < 1e-3f) return;
        if (!clear && !general) return;
        Assert.True(direct == general, $"case {i}: direct {direct}, general {general}");
        if (general) overlapping++; else apart++;
    }

    /// <summary>Two capsules by their segments' distance, against Jitter's general test (hair-thin cases left out).</summary>
    [Fact]
    public void Capsule_pairs_agree_with_the_general_test_on_random_poses()
    {
        var rng = new Random(5);
        int overlapping = 0, apart = 0;
        for (int i = 0; i < 4000; i++)
        {
            float ra = 0.1f + rng.NextSingle() * 0.5f, rb = 0.1f + rng.NextSingle() * 0.5f;
            float ha = rng.NextSingle(), hb = i % 10 == 0 ? 0f : rng.NextSingle();
            var qa = RandomTurn(rng);
            var qb = RandomTurn(rng);
            var pa = RandomPoint(rng, 0.5f);
            var pb = RandomPoint(rng, 2.5f);
            var ua = Axis(qa, Vector3.UnitY);
            var ub = Axis(qb, Vector3.UnitY);
            float r = ra + rb;
            bool direct = ShapeOverlap.SegmentSegmentDistanceSquared(pa - ua * ha, ua * (2 * ha), pb - ub * hb, ub * (2 * hb)) <= r * r;
            Compare(new CapsuleShape(ra, ha * 2), new CapsuleShape(rb, hb * 2), qa, qb, pa, pb, direct, i, ref overlapping, ref apart);
        }
        Assert.True(overlapping > 150 && apart > 150, $"{overlapping} overlapping, {apart} apart");
    }

    [Fact]
    public void Segment_box_distance_is_exact_on_hand_cases()
    {
        var h = new Vector3(1, 1, 1);
        Assert.Equal(0f, ShapeOverlap.SegmentBoxDistanceSquared(new Vector3(-3, 0, 0), new Vector3(6, 0, 0), h));
        Assert.Equal(1f, ShapeOverlap.SegmentBoxDistanceSquared(new Vector3(-3, 2, 0), new Vector3(6, 0, 0), h), 5);
        // runs past the corner (1, 1) diagonally: nearest at the midpoint, 1/sqrt(2) beyond it
        Assert.Equal(0.5f, ShapeOverlap.SegmentBoxDistanceSquared(new Vector3(3, 0, 0), new Vector3(-3, 3, 0), h), 4);
        Assert.Equal(4f, ShapeOverlap.SegmentBoxDistanceSquared(new Vector3(3, 0, 0), Vector3.Zero, h), 5);
    }

    [Fact]
    public void A_static_trigger_hears_of_a_long_body_reaching_in_from_far_to_one_side()
    {
        // the long bar's lowest x lies far left of the zone, beyond the small bodies between them
        var kit = new PhysicsKit((k, s) =>
        {
            var zone = Obj("zone", new Vector3(20, 0, 0));
            zone.AddComponent<BoxCollider>().isTrigger = true;
            k.Record(zone);
            s.Stage(zone);
            for (int i = 0; i < 10; i++)
            {
                var small = Obj("small" + i, new Vector3(2 * i, 5, 0));
                small.AddComponent<BoxCollider>();
                small.AddComponent<RigidBody>().isKinematic = true;
                s.Stage(small);
            }
            var bar = Obj("bar", new Vector3(0.2f, 0, 0));
            bar.AddComponent<BoxCollider>().size = new Vector3(40, 0.5f, 0.5f);
            bar.AddComponent<RigidBody>().isKinematic = true;
            s.Stage(bar);
        });
        kit.Steps(2);
        Assert.Equal(1, kit.Count("zone:enter:bar"));
        Assert.Equal(1, kit.Count("zone:stay:bar"));
        Assert.DoesNotContain(kit.Log, l => l.Contains("small"));
    }

    /// <summary>
    /// A zone along the world axes hears what its bounds hold without the full box test, so the
    /// cases around that shortcut: a box held, a box across its edge, a thin turned box whose
    /// bounds reach over the zone's corner while the box stays clear, and a zone turned 45°
    /// whose bounds hold a box its own faces do not.
    /// </summary>
    [Fact]
    public void Zones_along_the_axes_and_turned_hear_exactly_the_boxes_inside_them()
    {
        var kit = new PhysicsKit((k, s) =>
        {
            var straight = Obj("straight", Vector3.Zero);
            straight.AddComponent<BoxCollider>().size = new Vector3(4, 2, 4);
            straight.GetComponent<BoxCollider>().isTrigger = true;
            k.Record(straight);
            s.Stage(straight);
            var turned = Obj("turned", new Vector3(10, 0, 0));
            turned.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 4, 0, 0);
            turned.AddComponent<BoxCollider>().size = new Vector3(4, 2, 4);
            turned.GetComponent<BoxCollider>().isTrigger = true;
            k.Record(turned);
            s.Stage(turned);

            void Box(string name, Vector3 at, Vector3 size, float yaw = 0f)
            {
                var o = Obj(name, at);
                o.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(yaw, 0, 0);
                o.AddComponent<BoxCollider>().size = size;
                o.AddComponent<RigidBody>().isKinematic = true;
                s.Stage(o);
            }
            Box("held", new Vector3(0.5f, 0, 0.5f), new Vector3(0.2f, 0.2f, 0.2f), 0.3f);
            Box("across", new Vector3(2f, 0, 0), new Vector3(0.4f, 0.4f, 0.4f), 0.5f);
            // 2 m long and 0.1 wide along (1, 0, -1): its bounds take in the zone's corner (2, 2)
            // but the bar passes it 0.85 m off
            Box("corner", new Vector3(2.6f, 0, 2.6f), new Vector3(2f, 0.2f, 0.1f), MathF.PI / 4);
            Box("middle", new Vector3(10, 0, 0), new Vector3(0.2f, 0.2f, 0.2f));
            // inside the turned zone's bounds (2.83 m each way), outside the zone itself
            Box("bounds", new Vector3(11.9f, 0, 1.9f), new Vector3(0.2f, 0.2f, 0.2f));
        });
        kit.Steps(3);
        Assert.Equal(1, kit.Count("straight:enter:held"));
        Assert.Equal(1, kit.Count("straight:enter:across"));
        Assert.Equal(1, kit.Count("turned:enter:middle"));
        Assert.DoesNotContain(kit.Log, l => l.Contains("corner") || l.Contains("bounds"));
        Assert.Equal(2, kit.Count("straight:stay:held"));
    }
}

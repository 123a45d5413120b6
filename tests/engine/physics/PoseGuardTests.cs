/*
 * Checks that one body with a NaN, infinite or huge position is taken out of the physics world
 * without disturbing the rest, and works again once its position is valid. A single theory builds
 * a floor, a falling crate and a victim of the given kind, spoils the victim's x for 120 steps,
 * then restores it. The crate serves as the probe in both halves: it must fall through the empty
 * place first and meet the victim afterwards.
 */
using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Engine.Tests.Physics;

/// <summary>Poses that are not numbers, on every kind of body, next to a crate that keeps falling and landing.</summary>
public class PoseGuardTests
{
    [Theory]
    [InlineData("static", float.NaN)]
    [InlineData("static", 1e30f)]
    [InlineData("kinematic", float.PositiveInfinity)]
    [InlineData("dynamic", float.NaN)]
    [InlineData("trigger", float.NaN)]
    [InlineData("character", float.NaN)]
    public void A_body_with_a_bad_pose_is_kept_out_and_comes_back(string kind, float bad)
    {
        SceneObject victim = null, crate = null;
        var kit = new PhysicsKit((k, s) =>
        {
            var floor = PhysicsKit.Obj("floor", new Vector3(0, -0.5f, 0));
            // Centred at y -0.5 and 1 high, the floor has its top at y 0.
            floor.AddComponent<BoxCollider>().size = new Vector3(20, 1, 20);
            s.Stage(floor);
            crate = PhysicsKit.Obj("crate", new Vector3(0, 2, 0));
            crate.AddComponent<RigidBody>();
            crate.AddComponent<BoxCollider>();
            s.Stage(crate);
            victim = PhysicsKit.Obj("victim", new Vector3(0.3f, 0.5f, 0.3f));
            switch (kind)
            {
                case "kinematic": victim.AddComponent<RigidBody>().isKinematic = true; victim.AddComponent<BoxCollider>(); break;
                case "dynamic": victim.AddComponent<RigidBody>(); victim.AddComponent<SphereCollider>(); break;
                case "trigger": victim.AddComponent<BoxCollider>().isTrigger = true; k.Record(victim); break;
                case "character": victim.AddComponent<CharacterController>(); break;
                default: victim.AddComponent<BoxCollider>(); break;
            }
            s.Stage(victim);
        });
        kit.Steps(5);
        // Taken after five steps, so it is the pose the victim really had in the world, which it
        // gets back later.
        var good = victim.Transform.Position;
        victim.Transform.Position = new Vector3(bad, good.Y, good.Z);
        for (int i = 0; i < 120; i++)
        {
            if (i == 0 || i == 30) crate.Transform.Position = new Vector3(0.3f, 2, 0.3f); // falls through where the victim stood
            // The character also gets a bad motion on every frame, and this must not add a second
            // error.
            if (kind == "character") victim.GetComponent<CharacterController>().Move(new Vector3(bad, 0, 0));
            kit.Steps();
        }
        var log = kit.Runtime.Log;
        // One error for 120 bad steps: the report is made once for the body, not once per step.
        Assert.Equal(1, log.ErrorCount);
        Assert.Contains("physics: 'victim'", log.Recent[0].Text);
        // nothing stood at the old place: the crate fell to the floor
        Assert.InRange(crate.Transform.Position.Y, 0.3f, 0.7f);

        // back in the world it is solid again (or sees the crate again)
        victim.Transform.Position = good;
        kit.Steps(3);
        crate.Transform.Position = good + new Vector3(0, 3, 0);
        kit.Steps(120);
        // A dynamic sphere can be pushed aside by the crate, so no resting height is checked for
        // that kind.
        if (kind == "trigger") Assert.True(kit.Count("victim:enter:crate") >= 1, "the volume does not see the crate again");
        else if (kind == "character")
        {
            // Move acts at once: the new position is read without a step in between.
            var from = victim.Transform.Position;
            victim.GetComponent<CharacterController>().Move(new Vector3(-0.5f, 0, 0));
            Assert.Equal(from.X - 0.5f, victim.Transform.Position.X, 2);
        }
        else if (kind != "dynamic") Assert.True(crate.Transform.Position.Y > good.Y + 0.4f, $"the crate fell through the {kind} body: {crate.Transform.Position}");
        Assert.Equal(1, log.ErrorCount);
        Assert.True(WorldBounds.Contains(crate.Transform.Position));
    }
}

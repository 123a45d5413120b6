/*
 * Plays random but repeatable sequences of input against the play scene and checks one rule at the
 * end of each: once everything is let go, the scale is 0 if the settings panel is open and 1 if it
 * is shut. Each round loads the scene, brings up the speed-up, takes 40 random turns and then lets
 * the game settle. The test keeps its own record of held keys and focus, which has to match what
 * it sends to the input. The trail of actions goes into the failure message, so a broken order can
 * be read off and replayed from its seed.
 */
using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game.Tests.Flow;

/// <summary>
/// Everything that moves the time scale at once: the speed-up held and let go, the pause key, the
/// window's focus, a pausing advert and a zombie in the base, in seeded orders, as the desktop
/// delivers them (an advert card and a lost focus let go of the held keys).
/// </summary>
public class PauseMachineTests : GameTestBase
{
    private float Scale => Host.Clock.TimeScale;
    private bool Open => Host.Find("parametrepanel").ActiveInHierarchy;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(8)]
    public void Whatever_the_order_the_game_settles_paused_exactly_while_the_panel_is_open(int seed)
    {
        // One generator runs through all 12 rounds, so each round gets a different order although
        // the scene is loaded with the same seed. Adding or removing a draw changes every later
        // sequence.
        var rnd = new System.Random(seed);
        for (int round = 0; round < 12; round++)
        {
            Play(seed: seed);
            // Leaves the intruder placed by the test as the only zombie, so that its coming and
            // going is part of the random order.
            Host.Get<zombiespawn>("zombiespawnpoints").enabled = false;
            Host.Step(3);
            Host.Move("Player", new Vector3(17f, 4f, 109f)); // onto the speed-up pad
            Assert.True(Host.StepUntil(() => Host.Find("speedupbutton").ActiveSelf, 1f));
            var input = Host.Runtime.Input;
            // Short enough for an advert to come and go within a round, leaving turns after it for
            // the other actions.
            Host.Adverts.FramesShown = 20;
            bool q = false, esc = false, focused = true;
            SceneObject zombie = null;
            var trail = new List<string>();
            for (int i = 0; i < 40; i++)
            {
                bool card = Host.Adverts.IsShowing;
                // An advert on screen takes the keys away, so they are released and their records
                // cleared together; otherwise the next turn would send a release for a key that is
                // already up.
                if (card && q) { input.Release("Q"); q = false; }
                if (card && esc) { input.Release("Escape"); esc = false; }
                if (!card)
                {
                    // A draw of 5, or a case whose guard fails, does nothing, and the turn only
                    // lets frames pass. Keys and adverts need the focus; the focus change and the
                    // zombie do not.
                    switch (rnd.Next(6))
                    {
                        case 0 when focused:
                            if (q) input.Release("Q"); else input.Press("Q");
                            q = !q;
                            trail.Add(q ? "Q down" : "Q up");
                            break;
                        case 1 when focused:
                            if (esc) input.Release("Escape"); else input.Press("Escape");
                            esc = !esc;
                            trail.Add(esc ? "Esc down" : "Esc up");
                            break;
                        case 2:
                            focused = !focused;
                            input.AppFocused = focused;
                            if (!focused) { input.Release("Q"); input.Release("Escape"); q = esc = false; }
                            trail.Add(focused ? "focus back" : "focus lost");
                            break;
                        case 3 when focused && !Open:
                            Host.Get<ads>("ads").rmachinead = true; // what the refill advert button raises
                            trail.Add("advert");
                            break;
                        case 4:
                            if (zombie == null)
                            {
                                zombie = Intruder();
                                trail.Add("zombie in");
                            }
                            else
                            {
                                // Moved far out of the base rather than removed; the next draw of
                                // this case builds a new one.
                                zombie.Transform.Position = new Vector3(12.5f, 5f, 140f);
                                zombie = null;
                                trail.Add("zombie out");
                            }
                            break;
                    }
                }
                // One to three frames, since the upper bound is exclusive, so actions fall both on
                // neighbouring frames and a little apart.
                Host.Step(rnd.Next(1, 4));
                trail.Add($"[{Scale} {(Open ? "open" : "shut")}]");
            }

            // everything let go, the window back, the adverts over
            input.Release("Q");
            input.Release("Escape");
            input.AppFocused = true;
            // The wait comes after the focus is back. An advert still up could hold a pause of its
            // own, and the rule would not apply yet.
            Assert.True(Host.StepUntil(() => !Host.Adverts.IsShowing, 5f));
            // Five unchecked frames let waiting pauses be taken or dropped; after that the rule
            // must hold in 20 frames running. A zombie may still be in the base.
            Host.Step(5);
            for (int i = 0; i < 20; i++)
            {
                Host.Step();
                // Exactly 1 is asked for when shut, so a speed-up left at 5 fails just as a stuck
                // pause does.
                Assert.True(Open ? Scale == 0f : Scale == 1f,
                    $"seed {seed}, round {round}: {(Open ? "open" : "shut")} at {Scale} after {string.Join(", ", trail)}");
            }
        }
    }

    /// <summary>A zombie in the base ("slasher"), which holds the game at normal speed.</summary>
    private SceneObject Intruder()
    {
        var o = new SceneObject("intruder") { Tag = "slasher" };
        o.Transform.Position = new Vector3(12.5f, 5f, 112f);
        var rb = o.AddComponent<RigidBody>();
        // Kinematic and without gravity, it stays where it is put, so only the test moves it in or
        // out.
        rb.isKinematic = true;
        rb.useGravity = false;
        o.AddComponent<BoxCollider>().size = new Vector3(0.6f, 1.8f, 0.6f);
        Host.Scene.AddRootObject(o);
        return o;
    }
}

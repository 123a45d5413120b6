using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game.Tests.Player;

/// <summary>Shortcuts to the player's parts in the play scene.</summary>
public abstract class PlayerTestBase : GameTestBase
{
    protected touchfield Look => Host.Get<touchfield>("lookarea");
    protected movement Walk => Host.Get<movement>("Player");
    protected shootingbullet Gun => Host.Get<shootingbullet>("gun");
    protected shootbtn Trigger => Host.Get<shootbtn>("firetrigger");
    protected Transform Rig => Host.Find("camerarig").Transform;
    protected Transform PlayerBody => Host.Find("Player").Transform;
    protected SceneObject ThirdCamera => Host.Find("thirdcameraz (2)");

    /// <summary>The play scene with frames of exactly one physics step each.</summary>
    protected HeadlessHost PlayStill(int seed = 12345)
    {
        Play(seed);
        Host.Step(1, 0.02f);
        return Host;
    }

    protected void Step(int frames = 1) => Host.Step(frames, 0.02f);

    /// <summary>Runs frames while a condition holds on every one of them; false at the first frame it does not.</summary>
    protected bool HoldsFor(int frames, Func<bool> condition)
    {
        for (int i = 0; i < frames; i++)
        {
            Step();
            if (!condition()) return false;
        }
        return true;
    }

    /// <summary>A static box on a layer, added to the running scene.</summary>
    protected SceneObject AddBox(string name, Vector3 position, Vector3 size, int layer = 0, string tag = "Untagged",
        bool trigger = false, bool kinematicBody = false)
    {
        var o = new SceneObject(name) { Layer = layer, Tag = tag };
        o.Transform.Position = position;
        if (kinematicBody)
        {
            var rb = o.AddComponent<RigidBody>();
            rb.isKinematic = true;
            rb.useGravity = false;
        }
        var box = o.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        Host.Scene.AddRootObject(o);
        return o;
    }

    protected int Played(string clip) => Host.Audio.Count(clip);

    /// <summary>The screen centre of an on-screen element, where a finger would press it.</summary>
    protected Vector2 At(string element) => UiSystem.ScreenRectOf(Host.Find(element)).Center;
}

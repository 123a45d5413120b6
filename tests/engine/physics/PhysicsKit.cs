/*
 * Runs physics tests on a scene built in code. The constructor hands the build delegate to a scene
 * catalog and loads the scene, so objects staged there exist before the first step. Tests then
 * change transforms or components, call Steps, and read the shared log, to which recorders append
 * one line per hook in call order.
 */
using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Engine.Tests.Physics;

/// <summary>Builds a scene in code and steps it one physics step per frame.</summary>
internal sealed class PhysicsKit
{
    public readonly Runtime Runtime = new();
    public readonly List<string> Log = new();
    public Scene Scene { get; }

    /// <summary>
    /// Scene is assigned only after the load returns, so a build delegate must use the scene it is
    /// given.
    /// </summary>
    public PhysicsKit(Action<PhysicsKit, Scene> build = null)
    {
        Runtime.Scenes = new CodeSceneCatalog(s => build?.Invoke(this, s));
        Scene = Runtime.LoadSceneNow("test");
    }

    /// <summary>Runs whole frames of exactly one physics step each.</summary>
    public void Steps(int n = 1)
    {
        for (int i = 0; i < n; i++) Runtime.Frame(Runtime.Clock.FixedDelta);
    }

    public static SceneObject Obj(string name, Vector3 pos, SceneObject parent = null)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = pos;
        parent?.AddChild(o);
        return o;
    }

    /// <summary>Adds a recorder that writes "object:hook:other" lines into the log.</summary>
    public Recorder Record(SceneObject o)
    {
        var r = o.AddComponent<Recorder>();
        r.Log = Log;
        return r;
    }

    public int Count(string line) => Log.Count(l => l == line);
}

internal sealed class Recorder : GameComponent
{
    public new List<string> Log;
    public Action<Collider> OnEnter;

    /// <summary>
    /// The line is written before OnEnter runs, so an enter is logged even if the callback destroys
    /// the other object.
    /// </summary>
    protected override void volumeEnter(Collider other) { Log.Add($"{Owner.Name}:enter:{other.Owner.Name}"); OnEnter?.Invoke(other); }
    protected override void volumeStay(Collider other) => Log.Add($"{Owner.Name}:stay:{other.Owner.Name}");
    protected override void volumeExit(Collider other) => Log.Add($"{Owner.Name}:exit:{other.Owner.Name}");
    protected override void contact(Collider other) => Log.Add($"{Owner.Name}:contact:{other.Owner.Name}");
}

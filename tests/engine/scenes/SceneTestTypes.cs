using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Engine.Tests.Scenes;

public enum Pace { Slow, Fast }

/// <summary>Plain data with a reference inside, read as a mapping.</summary>
public sealed class Waypoint
{
    public Transform at;
    public float wait;
}

/// <summary>Value fields of every kind the loader reads.</summary>
public class Values : GameComponent
{
    public float speed;
    public double big;
    public int count;
    public bool flag;
    public string label = "default";
    public Pace pace;
    public Vector2 v2;
    public Vector3 v3;
    public Quaternion rot = Quaternion.Identity;
    public Color tint;
    public Color tint2;
    public List<float> numbers;
    public string[] names;
    public AnimationClip clip;
    public List<AnimationClip> clips;
}

public class Part : GameComponent
{
    public float hp = 1;
    public int pings;
    public void ping() => pings++;
    public int notAnOperation() => 1;
}

public class SpecialPart : Part { }

/// <summary>Reference fields of every kind.</summary>
public class Links : GameComponent
{
    public SceneObject obj;
    public Part part;
    public Part special;
    public Transform anchor;
    public SceneObject self;
    public List<SceneObject> objs;
    public Part[] parts;
    public SceneObject spawn;
    public OperationBinding onHit;
    public List<OperationBinding> onDown;
    public List<Waypoint> route;
    [FoundAtRuntime] public SceneObject player;
}

/// <summary>Two references used inside templates.</summary>
public class Linker : GameComponent
{
    public Part partner;
    public SceneObject home;
}

public class Locked : GameComponent
{
    private float secret = 0f; // private: a scene file may not set it
    public static int shared;
    public readonly int fixedValue = 3;
    public float Secret => secret;
}

/// <summary>Two component classes with one simple name: a scene naming it is ambiguous.</summary>
public static class Twins
{
    public class Dup : GameComponent { }
}

public static class OtherTwins
{
    public class Dup : GameComponent { }
}

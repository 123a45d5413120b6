namespace Cinderhold.Desktop;

/// <summary>A scripted move of a scene object by name to a world position at a frame (1-based).</summary>
public readonly record struct ScriptedPlace(string Object, int Frame, System.Numerics.Vector3 Position);

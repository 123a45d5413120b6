namespace Cinderhold.Engine;

/// <summary>One problem in a scene or template file, located as precisely as the data allows.</summary>
public sealed class SceneLoadError
{
    /// <summary>File relative to the scenes folder ("SampleScene.scene.yaml", "templates/button.yaml").</summary>
    public string File { get; }
    /// <summary>1-based line, 0 when the problem is not tied to a place in the file.</summary>
    public int Line { get; }
    public int Column { get; }
    /// <summary>Slash path of the object concerned, or null.</summary>
    public string? ObjectPath { get; private set; }
    /// <summary>"money.score", "position", "components[1]" ... or null.</summary>
    public string? Field { get; }
    public string Message { get; }

    public SceneLoadError(string file, int line, int column, string? objectPath, string? field, string message)
    {
        File = file; Line = line; Column = column; ObjectPath = objectPath; Field = field; Message = message;
    }

    // The object's path is read once its tree is complete, so a part of a template shows where it was placed.
    internal SceneObject? Near;
    internal void SettlePath() { if (Near != null) ObjectPath = Near.Path; Near = null; }

    public override string ToString()
    {
        var s = Line > 0 ? $"{File}:{Line}:{Column}" : File;
        if (!string.IsNullOrEmpty(ObjectPath)) s += $": object '{ObjectPath}'";
        if (!string.IsNullOrEmpty(Field)) s += $": {Field}";
        return s + ": " + Message;
    }
}

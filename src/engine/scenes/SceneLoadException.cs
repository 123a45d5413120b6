namespace Cinderhold.Engine;

/// <summary>A scene or template could not be built; carries every error found in the file.</summary>
public sealed class SceneLoadException : Exception
{
    public IReadOnlyList<SceneLoadError> Errors { get; }

    public SceneLoadException(string what, IReadOnlyList<SceneLoadError> errors)
        : base(Describe(what, errors))
    {
        Errors = errors;
    }

    private static string Describe(string what, IReadOnlyList<SceneLoadError> errors)
    {
        var lines = new System.Text.StringBuilder();
        lines.Append(what).Append(": ").Append(errors.Count).Append(errors.Count == 1 ? " error" : " errors");
        foreach (var e in errors) lines.Append('\n').Append("  ").Append(e);
        return lines.ToString();
    }
}

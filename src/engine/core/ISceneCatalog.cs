namespace Cinderhold.Engine;

/// <summary>Supplies scenes by name ("SampleScene", "SampleScene 1").</summary>
public interface ISceneCatalog
{
    /// <summary>Builds the named scene into <paramref name="scene"/>; throws SceneLoadException on bad data.</summary>
    void Build(string name, Scene scene);
    bool Has(string name);
}

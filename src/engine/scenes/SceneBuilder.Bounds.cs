using YamlDotNet.RepresentationModel;

namespace Cinderhold.Engine;

internal sealed partial class SceneBuilder
{
    /// <summary>Thrown once a build goes past its object bound; the build stops at once.</summary>
    internal sealed class TooManyObjects : Exception
    {
        public readonly SceneLoadError Error;
        public TooManyObjects(SceneLoadError error) : base(error.ToString()) { Error = error; }
    }

    private int objectCount;

    // templates placing templates multiply: stop before the machine runs out of memory
    private void CountObject(string file, YamlNode at)
    {
        if (++objectCount <= SceneFileBounds.MaxObjects) return;
        throw new TooManyObjects(new SceneLoadError(file, (int)at.Start.Line, (int)at.Start.Column, null, null,
            $"more than {SceneFileBounds.MaxObjects} objects in one build (templates placing templates over and over?)"));
    }
}

using YamlDotNet.Core;
using YamlDotNet.Core.Events;
using YamlDotNet.RepresentationModel;

namespace Cinderhold.Engine;

/// <summary>
/// Limits on what one scene or template file may make the loader do. YAML's loader recurses per
/// nesting level (10,000 levels of "[[[[" overflow the stack and abort the process), an alias
/// reused in many places is walked once per use, and templates placing templates multiply. Real
/// files stay far inside every limit; hostile or broken ones get an error naming file and line.
/// </summary>
public static class SceneFileBounds
{
    /// <summary>Nested mappings and lists in one file (the game's deepest is about 20).</summary>
    public const int MaxDepth = 128;
    /// <summary>YAML nodes one file expands to with every alias counted where it is used.</summary>
    public const int MaxExpandedNodes = 1_000_000;
    /// <summary>Objects one scene builds, templates placed included (the play scene has about 1,000).</summary>
    public const int MaxObjects = 50_000;

    /// <summary>Passes the events on, failing with the place once nesting goes past <see cref="MaxDepth"/>.</summary>
    internal sealed class DepthGuard : IParser
    {
        private readonly IParser inner;
        private int depth;

        public DepthGuard(IParser inner) { this.inner = inner; }

        public ParsingEvent? Current => inner.Current;

        public bool MoveNext()
        {
            if (!inner.MoveNext()) return false;
            switch (inner.Current)
            {
                case MappingStart or SequenceStart:
                    if (++depth > MaxDepth)
                        throw new YamlException(inner.Current.Start, inner.Current.End,
                            $"nested deeper than {MaxDepth} levels of lists and mappings");
                    break;
                case MappingEnd or SequenceEnd:
                    depth--;
                    break;
            }
            return true;
        }
    }

    /// <summary>
    /// The first node (innermost first) whose expansion, with aliases counted at every use, goes
    /// past <see cref="MaxExpandedNodes"/>; null when the file stays inside.
    /// </summary>
    internal static YamlNode? FindOverExpanded(YamlNode? root)
    {
        if (root == null) return null;
        var sizes = new Dictionary<YamlNode, long>(ReferenceEqualityComparer.Instance);
        YamlNode? over = null;
        Size(root, sizes, ref over);
        return over;
    }

    // depth is already bounded, so plain recursion is safe here
    private static long Size(YamlNode node, Dictionary<YamlNode, long> sizes, ref YamlNode? over)
    {
        if (over != null) return MaxExpandedNodes + 1L;
        if (sizes.TryGetValue(node, out var known)) return known;
        long n = 1;
        switch (node)
        {
            case YamlSequenceNode s:
                foreach (var c in s.Children) n += Size(c, sizes, ref over);
                break;
            case YamlMappingNode m:
                foreach (var (k, v) in m.Children) n += Size(k, sizes, ref over) + Size(v, sizes, ref over);
                break;
        }
        if (n > MaxExpandedNodes && over == null) over = node;
        n = Math.Min(n, MaxExpandedNodes + 1L);
        sizes[node] = n;
        return n;
    }

    /// <summary>What is wrong with a scene file's top level that the builder would pass in silence, or null.</summary>
    internal static SceneLoadError? CheckSceneTop(ParsedFile file)
    {
        var root = file.Root;
        if (root == null || (root is YamlScalarNode s && IsEmpty(s)))
            return new SceneLoadError(file.File, 0, 0, null, null, "the scene file is empty (a scene is a mapping with 'objects:' and a list of objects)");
        if (root is not YamlMappingNode map) return null; // the builder names that fault
        foreach (var (k, v) in map.Children)
        {
            if (k is not YamlScalarNode key || key.Value != "objects") continue;
            if (v is YamlScalarNode sv && IsEmpty(sv))
                return new SceneLoadError(file.File, (int)k.Start.Line, (int)k.Start.Column, null, "objects", "'objects:' has no value (expected a list of objects)");
            return null;
        }
        return new SceneLoadError(file.File, (int)map.Start.Line, (int)map.Start.Column, null, null, "the scene file has no 'objects:' list");
    }

    private static bool IsEmpty(YamlScalarNode s) =>
        s.Style == YamlDotNet.Core.ScalarStyle.Plain && (string.IsNullOrEmpty(s.Value) || s.Value == "~" || s.Value == "null" || s.Value == "Null" || s.Value == "NULL");
}

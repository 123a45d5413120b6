using System.Reflection;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Cinderhold.Engine;

/// <summary>
/// Scenes and templates as YAML files in one folder: "&lt;name&gt;.scene.yaml" and
/// "templates/&lt;name&gt;.yaml". Component classes are found by simple type name across the given
/// assemblies (the engine's is always included). Files are parsed once per catalog; every build
/// makes fresh objects. The format is described in src/scenes/README.md.
/// </summary>
public sealed class YamlSceneCatalog : ISceneCatalog
{
    public const string SceneSuffix = ".scene.yaml";
    public const string TemplateFolder = "templates";

    private readonly Dictionary<string, Type[]> componentTypes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ParsedFile> parsed = new(StringComparer.Ordinal);
    private readonly object gate = new();
    private List<string> wiringFaults = new();

    public string Folder { get; }

    /// <summary>Empty references of the last built scene: "file: object path: Type.field".</summary>
    public IReadOnlyList<string> WiringFaults => wiringFaults;

    public YamlSceneCatalog(string folder, params Assembly[] assemblies)
    {
        Folder = folder ?? throw new ArgumentNullException(nameof(folder));
        var all = new List<Assembly> { typeof(GameComponent).Assembly };
        foreach (var a in assemblies ?? System.Array.Empty<Assembly>())
            if (a != null && !all.Contains(a)) all.Add(a);

        var byName = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (var asm in all)
        {
            Type?[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var t in types)
            {
                if (t == null || t.IsAbstract || t.ContainsGenericParameters || !typeof(GameComponent).IsAssignableFrom(t)) continue;
                if (!byName.TryGetValue(t.Name, out var list)) byName[t.Name] = list = new List<Type>(1);
                list.Add(t);
            }
        }
        foreach (var (name, list) in byName) componentTypes[name] = list.ToArray();
    }

    public bool Has(string name) => ValidName(name) && File.Exists(Path.Combine(Folder, name + SceneSuffix));

    /// <summary>Names of the scene files in the folder.</summary>
    public IReadOnlyList<string> SceneNames()
    {
        var names = new List<string>();
        if (Directory.Exists(Folder))
            foreach (var f in Directory.GetFiles(Folder, "*" + SceneSuffix))
                names.Add(Path.GetFileName(f)[..^SceneSuffix.Length]);
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    /// <summary>Names of every template ("button", "ui/panel").</summary>
    public IReadOnlyList<string> TemplateNames()
    {
        var names = new List<string>();
        var dir = Path.Combine(Folder, TemplateFolder);
        if (Directory.Exists(dir))
            foreach (var f in Directory.GetFiles(dir, "*.yaml", SearchOption.AllDirectories))
                names.Add(Path.GetRelativePath(dir, f)[..^".yaml".Length].Replace('\\', '/'));
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    /// <summary>Builds the scene's object trees and stages each root; the runtime activates them.</summary>
    public void Build(string name, Scene scene)
    {
        if (scene == null) throw new ArgumentNullException(nameof(scene));
        var builder = new SceneBuilder(this);
        if (ValidName(name) && Parse(SceneFile(name)) is { Exists: true, Error: null } top && SceneFileBounds.CheckSceneTop(top) is SceneLoadError empty)
            throw new SceneLoadException($"scene \"{name}\"", new[] { empty });
        List<SceneObject> roots;
        try { roots = builder.BuildScene(name); }
        catch (SceneBuilder.TooManyObjects e) { throw new SceneLoadException($"scene \"{name}\"", new[] { e.Error }); }
        wiringFaults = builder.WiringFaults;
        var log = scene.Runtime?.Log;
        if (log != null)
            foreach (var f in builder.WiringFaults) log.Warning($"wiring fault: {f} is empty");
        if (builder.Errors.Count > 0) throw new SceneLoadException($"scene \"{name}\"", builder.Errors);
        foreach (var r in roots) scene.Stage(r);
    }

    /// <summary>
    /// Builds a template on its own as a detached tree (tools and tests). Its wiring faults go to
    /// <paramref name="faults"/> when given.
    /// </summary>
    public SceneObject? LoadTemplate(string name, List<string>? faults = null)
    {
        var builder = new SceneBuilder(this);
        SceneObject? root;
        try { root = builder.BuildTemplateAlone(name); }
        catch (SceneBuilder.TooManyObjects e) { throw new SceneLoadException($"template \"{name}\"", new[] { e.Error }); }
        faults?.AddRange(builder.WiringFaults);
        if (builder.Errors.Count > 0) throw new SceneLoadException($"template \"{name}\"", builder.Errors);
        return root;
    }

    internal static bool ValidName([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] string? name) =>
        !string.IsNullOrWhiteSpace(name) && !name.Contains("..") && !Path.IsPathRooted(name) && name.IndexOf('\\') < 0;

    internal static string SceneFile(string name) => name + SceneSuffix;
    internal static string TemplateFile(string name) => TemplateFolder + "/" + name + ".yaml";

    /// <summary>Component type by simple name; null with a reason when unknown or ambiguous.</summary>
    internal Type? FindComponentType(string name, out string problem)
    {
        problem = "";
        if (componentTypes.TryGetValue(name, out var types))
        {
            if (types.Length == 1) return types[0];
            problem = $"component type '{name}' is ambiguous: " + string.Join(", ", types.Select(t => t.FullName + " (" + t.Assembly.GetName().Name + ")"));
            return null;
        }
        string? similar = null;
        foreach (var k in componentTypes.Keys)
            if (string.Equals(k, name, StringComparison.OrdinalIgnoreCase)) { similar = k; break; }
        problem = $"unknown component type '{name}'" + (similar != null ? $" (did you mean '{similar}'?)" : "");
        return null;
    }

    /// <summary>The parsed document of a file (relative to the folder), read once per catalog.</summary>
    internal ParsedFile Parse(string relativeFile)
    {
        lock (gate)
        {
            if (parsed.TryGetValue(relativeFile, out var p)) return p;
            p = ParsedFile.Read(Folder, relativeFile);
            parsed[relativeFile] = p;
            return p;
        }
    }
}

/// <summary>A file's YAML tree, or why it could not be read.</summary>
internal sealed class ParsedFile
{
    public required string File;
    public bool Exists;
    public YamlNode? Root;
    public SceneLoadError? Error;

    // Parsed trees are only read, so catalogs share them; a file changed on disk is parsed again.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, (DateTime, long, ParsedFile)> shared = new();

    public static ParsedFile Read(string folder, string relative)
    {
        var full = Path.GetFullPath(Path.Combine(folder, relative));
        var info = new FileInfo(full);
        if (!info.Exists) return new ParsedFile { File = relative };
        if (shared.TryGetValue(full, out var hit) && hit.Item1 == info.LastWriteTimeUtc && hit.Item2 == info.Length && hit.Item3.File == relative)
            return hit.Item3;
        var result = Parse(full, relative);
        if (result.Error == null) shared[full] = (info.LastWriteTimeUtc, info.Length, result);
        return result;
    }

    private static ParsedFile Parse(string full, string relative)
    {
        var result = new ParsedFile { File = relative, Exists = true };
        Scanner? scanner = null;
        try
        {
            var stream = new YamlStream();
            using (var reader = new StreamReader(full))
            {
                scanner = new Scanner(reader, skipComments: true);
                stream.Load(new SceneFileBounds.DepthGuard(new Parser(scanner)));
            }
            if (stream.Documents.Count > 1)
            {
                var d = stream.Documents[1].RootNode;
                result.Error = new SceneLoadError(relative, (int)d.Start.Line, (int)d.Start.Column, null, null, "only one YAML document per file");
            }
            else if (stream.Documents.Count == 1)
            {
                result.Root = stream.Documents[0].RootNode;
                if (SceneFileBounds.FindOverExpanded(result.Root) is YamlNode big)
                {
                    result.Root = null;
                    result.Error = new SceneLoadError(relative, (int)big.Start.Line, (int)big.Start.Column, null, null,
                        $"the data expands to more than {SceneFileBounds.MaxExpandedNodes} nodes (aliases used over and over?)");
                }
            }
        }
        catch (YamlException e)
        {
            result.Error = new SceneLoadError(relative, (int)e.Start.Line, (int)e.Start.Column, null, null, "bad YAML: " + StripMark(e));
        }
        catch (InvalidOperationException e) when (scanner != null)
        {
            // the scanner gives up on some unclosed flow collections without a YamlException
            var at = scanner.CurrentPosition;
            result.Error = new SceneLoadError(relative, (int)at.Line, (int)at.Column, null, null, "bad YAML: unexpected text (an unclosed [ or {?) (" + e.Message + ")");
        }
        catch (IOException e)
        {
            result.Error = new SceneLoadError(relative, 0, 0, null, null, "cannot read the file: " + e.Message);
        }
        return result;
    }

    // YamlDotNet puts "(Line: 3, Col: 5, Idx: 40) - (Line: ...): " before the message; the error has the place already.
    private static string StripMark(YamlException e)
    {
        var m = e.Message;
        if (m.StartsWith("(Line:", StringComparison.Ordinal))
        {
            int i = m.IndexOf("): ", StringComparison.Ordinal);
            if (i > 0) m = m[(i + 3)..];
        }
        if (e.InnerException != null && e.InnerException.Message != m) m += " (" + e.InnerException.Message + ")";
        return m;
    }
}

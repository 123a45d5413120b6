using System.Reflection;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Cinderhold.Engine;

/// <summary>
/// One build of a scene (or a lone template) from parsed YAML. Two passes: first the object
/// trees with their components (templates placed, overrides applied), recording every field
/// value; then the values, so that references can point anywhere in the finished trees. Errors
/// are collected rather than thrown, so one run reports everything wrong with a file.
/// </summary>
internal sealed partial class SceneBuilder
{
    /// <summary>Where paths of one file resolve: the file's roots, or a template instance's root.</summary>
    private sealed class Scope
    {
        public required string File;
        public readonly List<SceneObject> Roots = new(4);
        /// <summary>Template scopes: the root's name as the template wrote it (the instance may be renamed).</summary>
        public string? TemplateRootName;
        public bool IsTemplate => TemplateRootName != null || isTemplateFile;
        public bool isTemplateFile;
        /// <summary>Renames from this point on come from outside the scope, which keeps the names it wrote.</summary>
        public int CompletedAt = int.MaxValue;
    }

    /// <summary>A field value waiting for the second pass.</summary>
    private readonly struct Pending
    {
        public readonly object Target;
        public readonly MemberPlan Member;
        public readonly YamlNode Node;
        public readonly Scope Scope;
        public readonly SceneObject? Self;
        public readonly string Label;

        public Pending(object target, MemberPlan member, YamlNode node, Scope scope, SceneObject? self, string label)
        {
            Target = target; Member = member; Node = node; Scope = scope; Self = self; Label = label;
        }
    }

    /// <summary>Where a value is being read, for messages and relative paths.</summary>
    private readonly struct Ctx
    {
        public readonly Scope Scope;
        public readonly SceneObject? Self;
        public readonly string Label;
        public Ctx(Scope scope, SceneObject? self, string label) { Scope = scope; Self = self; Label = label; }
        public Ctx With(string label) => new(Scope, Self, label);
    }

    private readonly YamlSceneCatalog catalog;
    private readonly List<Pending> pending = new(1024);
    private readonly HashSet<string> errorKeys = new(StringComparer.Ordinal);

    public readonly List<SceneLoadError> Errors = new();
    public readonly List<string> WiringFaults = new();

    public SceneBuilder(YamlSceneCatalog catalog) { this.catalog = catalog; }

    // ---- entry points --------------------------------------------------------------------

    public List<SceneObject> BuildScene(string? name)
    {
        var roots = new List<SceneObject>();
        string file = YamlSceneCatalog.ValidName(name) ? YamlSceneCatalog.SceneFile(name) : name ?? "";
        if (!YamlSceneCatalog.ValidName(name))
        {
            Error(file, null, null, null, $"\"{name}\" is not a scene name");
            return roots;
        }
        var parsedFile = catalog.Parse(file);
        if (!parsedFile.Exists) { Error(file, null, null, null, $"no scene file \"{file}\" in {catalog.Folder}"); return roots; }
        if (parsedFile.Error != null) { AddError(parsedFile.Error); return roots; }

        var scope = new Scope { File = file };
        var top = parsedFile.Root;
        if (top is YamlMappingNode map)
        {
            foreach (var (k, v) in map.Children)
            {
                var key = KeyOf(k, scope, null, null);
                if (key == null) continue;
                if (key != "objects") { Error(scope.File, k, null, key, "unknown key (a scene file has only 'objects')"); continue; }
                if (v is YamlSequenceNode seq)
                {
                    for (int i = 0; i < seq.Children.Count; i++)
                    {
                        if (seq.Children[i] is YamlMappingNode om) BuildObject(om, scope, null);
                        else Error(scope.File, seq.Children[i], null, $"objects[{i}]", "expected an object (a mapping with a name)");
                    }
                }
                else if (!IsNull(v)) Error(scope.File, v, null, "objects", "expected a list of objects");
            }
        }
        else if (top != null && !IsNull(top)) Error(scope.File, top, null, null, "a scene file is a mapping with 'objects:'");

        roots.AddRange(scope.Roots);
        checkedRoots.AddRange(scope.Roots);
        Finish();
        return roots;
    }

    public SceneObject? BuildTemplateAlone(string? name)
    {
        var file = YamlSceneCatalog.ValidName(name) ? YamlSceneCatalog.TemplateFile(name) : name ?? "";
        var root = TemplateValue(name ?? "", null, new Ctx(new Scope { File = file }, null, "template"));
        Finish();
        return root;
    }

    private void Finish()
    {
        // the list grows while it runs: a template named as a value is built on first use
        for (int i = 0; i < pending.Count; i++)
        {
            var p = pending[i];
            if (Read(p.Node, p.Member.Shape, new Ctx(p.Scope, p.Self, p.Label), out var value))
            {
                try { p.Member.Set(p.Target, value); }
                catch (Exception e)
                {
                    var inner = e is TargetInvocationException t && t.InnerException != null ? t.InnerException : e;
                    Error(p.Scope.File, p.Node, p.Self, p.Label, "setting the value failed: " + inner.Message);
                }
            }
        }
        pending.Clear();
        foreach (var r in checkedRoots) CollectWiringFaults(r);
        foreach (var e in Errors) e.SettlePath();
        SortErrors();
    }

    // ---- YAML helpers --------------------------------------------------------------------

    private static YamlNode? Find(YamlMappingNode m, string key)
    {
        foreach (var (k, v) in m.Children)
            if (k is YamlScalarNode s && s.Value == key) return v;
        return null;
    }

    private string? KeyOf(YamlNode k, Scope scope, SceneObject? o, string? field)
    {
        if (k is YamlScalarNode s && s.Value != null) return s.Value;
        Error(scope.File, k, o, field, "a key must be a plain name");
        return null;
    }

    private static string? Scalar(YamlNode? n) => n is YamlScalarNode s && !IsNull(n) ? s.Value : null;

    /// <summary>An unquoted ~, null or nothing.</summary>
    private static bool IsNull(YamlNode? n)
    {
        if (n is not YamlScalarNode s) return false;
        if (s.Style is ScalarStyle.SingleQuoted or ScalarStyle.DoubleQuoted) return false;
        var v = s.Value;
        return v == null || v.Length == 0 || v == "~" || v == "null" || v == "Null" || v == "NULL";
    }

    private void Error(string file, YamlNode? at, SceneObject? near, string? field, string message)
    {
        int line = 0, col = 0;
        if (at != null) { line = (int)at.Start.Line; col = (int)at.Start.Column; }
        AddError(new SceneLoadError(file, line, col, near?.Path, field, message) { Near = near });
    }

    /// <summary>Errors in file order, then line: values are read after the structure, but read as one list.</summary>
    private void SortErrors()
    {
        var fileOrder = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var e in Errors) fileOrder.TryAdd(e.File ?? "", fileOrder.Count);
        var sorted = Errors.Select((e, i) => (e, i))
            .OrderBy(x => fileOrder[x.e.File ?? ""]).ThenBy(x => x.e.Line).ThenBy(x => x.e.Column).ThenBy(x => x.i)
            .Select(x => x.e).ToList();
        Errors.Clear();
        Errors.AddRange(sorted);
    }

    private void AddError(SceneLoadError e)
    {
        // a template placed many times would report its own faults once per copy
        if (errorKeys.Add($"{e.File}|{e.Line}|{e.Column}|{e.Field}|{e.Message}")) Errors.Add(e);
    }
}

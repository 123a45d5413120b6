using System.Globalization;
using System.Numerics;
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
        public string File;
        public readonly List<SceneObject> Roots = new(4);
        /// <summary>Template scopes: the root's name as the template wrote it (the instance may be renamed).</summary>
        public string TemplateRootName;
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
        public readonly SceneObject Self;
        public readonly string Label;

        public Pending(object target, MemberPlan member, YamlNode node, Scope scope, SceneObject self, string label)
        {
            Target = target; Member = member; Node = node; Scope = scope; Self = self; Label = label;
        }
    }

    /// <summary>Where a value is being read, for messages and relative paths.</summary>
    private readonly struct Ctx
    {
        public readonly Scope Scope;
        public readonly SceneObject Self;
        public readonly string Label;
        public Ctx(Scope scope, SceneObject self, string label) { Scope = scope; Self = self; Label = label; }
        public Ctx With(string label) => new(Scope, Self, label);
    }

    private static readonly Dictionary<string, bool> SceneObjectKeys = new(StringComparer.Ordinal)
    {
        ["name"] = true, ["tag"] = true, ["layer"] = true, ["active"] = true, ["position"] = true,
        ["rotation"] = true, ["scale"] = true, ["components"] = true, ["children"] = true,
    };

    private readonly YamlSceneCatalog catalog;
    private readonly List<Pending> pending = new(1024);
    private readonly HashSet<string> errorKeys = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> templateValues = new(StringComparer.Ordinal);
    private readonly List<string> placing = new();
    private readonly Dictionary<GameComponent, string> origin = new(ReferenceEqualityComparer.Instance);
    private readonly List<SceneObject> checkedRoots = new();
    private readonly Dictionary<SceneObject, List<(int seq, string old)>> renames = new(ReferenceEqualityComparer.Instance);
    private int renameSeq;

    public readonly List<SceneLoadError> Errors = new();
    public readonly List<string> WiringFaults = new();
    private readonly HashSet<GameComponent> operationsOnly = new();

    public SceneBuilder(YamlSceneCatalog catalog) { this.catalog = catalog; }

    // ---- entry points --------------------------------------------------------------------

    public List<SceneObject> BuildScene(string name)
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

    public SceneObject BuildTemplateAlone(string name)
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

    // ---- first pass: objects, templates, components --------------------------------------

    private SceneObject BuildObject(YamlMappingNode map, Scope scope, SceneObject parent)
    {
        if (Find(map, "template") != null) return PlaceTemplate(map, scope, parent);

        var nameNode = Find(map, "name");
        string name = null;
        if (nameNode == null) Error(scope.File, map, parent, "name", "every object needs a name");
        else name = ReadName(nameNode, scope, parent);
        CountObject(scope.File, map);
        var o = new SceneObject(name ?? "(unnamed)");
        Attach(o, parent, scope);

        foreach (var (k, v) in map.Children)
        {
            var key = KeyOf(k, scope, o, null);
            if (key == null || key == "name") continue;
            switch (key)
            {
                case "components": AddComponents(v, o, scope, merge: false); break;
                case "children": AddChildren(v, o, scope); break;
                default:
                    if (!ApplyObjectKey(key, k, v, o, scope))
                        Error(scope.File, k, o, key, "unknown key (an object has name, tag, layer, active, position, rotation, scale, components, children; a placement has template)");
                    break;
            }
        }
        return o;
    }

    private SceneObject PlaceTemplate(YamlMappingNode map, Scope outer, SceneObject parent)
    {
        var tnode = Find(map, "template");
        var tname = Scalar(tnode);
        if (string.IsNullOrEmpty(tname)) { Error(outer.File, tnode, parent, "template", "expected a template name"); return null; }
        var rootMap = TemplateRoot(tname, tnode, outer, parent, "template", out var file);
        if (rootMap == null) return null;

        var inner = new Scope { File = file, isTemplateFile = true };
        placing.Add(tname);
        var inst = BuildObject(rootMap, inner, null);
        placing.RemoveAt(placing.Count - 1);
        if (inst == null) return null;
        inner.TemplateRootName = inst.Name;
        inner.CompletedAt = renameSeq;
        Attach(inst, parent, outer);

        foreach (var (k, v) in map.Children)
        {
            var key = KeyOf(k, outer, inst, null);
            if (key == null || key == "template") continue;
            switch (key)
            {
                case "name":
                    var n = ReadName(v, outer, parent);
                    if (n != null) Rename(inst, n);
                    break;
                case "components": AddComponents(v, inst, outer, merge: true); break;
                case "children": AddChildren(v, inst, outer); break;
                case "override": ApplyOverrides(v, inst, outer); break;
                default:
                    if (!ApplyObjectKey(key, k, v, inst, outer))
                        Error(outer.File, k, inst, key, "unknown key (a placement has template, name, tag, layer, active, position, rotation, scale, components, override, children)");
                    break;
            }
        }
        return inst;
    }

    /// <summary>The root object mapping of a template file, or null after reporting why not.</summary>
    private YamlMappingNode TemplateRoot(string tname, YamlNode at, Scope from, SceneObject near, string field, out string file)
    {
        file = YamlSceneCatalog.ValidName(tname) ? YamlSceneCatalog.TemplateFile(tname) : null;
        if (file == null) { Error(from.File, at, near, field, $"\"{tname}\" is not a template name"); return null; }
        if (placing.Contains(tname))
        {
            Error(from.File, at, near, field, "template cycle: " + string.Join(" -> ", placing) + " -> " + tname);
            return null;
        }
        var pf = catalog.Parse(file);
        if (!pf.Exists) { Error(from.File, at, near, field, $"unknown template '{tname}' (no file {file})"); return null; }
        if (pf.Error != null) { AddError(pf.Error); return null; }
        var root = pf.Root;
        if (root is YamlMappingNode m)
        {
            var objs = Find(m, "objects");
            if (objs == null) return m;
            if (m.Children.Count == 1 && objs is YamlSequenceNode s && s.Children.Count == 1 && s.Children[0] is YamlMappingNode only) return only;
            Error(file, objs, null, "objects", "a template has exactly one root object");
            return null;
        }
        Error(file, root, null, null, "a template file is one object (a mapping with a name)");
        return null;
    }

    private void ApplyOverrides(YamlNode v, SceneObject inst, Scope scope)
    {
        if (IsNull(v)) return;
        if (v is not YamlSequenceNode seq) { Error(scope.File, v, inst, "override", "expected a list of {path: ..., ...}"); return; }
        for (int i = 0; i < seq.Children.Count; i++)
        {
            if (seq.Children[i] is not YamlMappingNode m) { Error(scope.File, seq.Children[i], inst, $"override[{i}]", "expected a mapping with a path"); continue; }
            var pnode = Find(m, "path");
            var path = Scalar(pnode);
            if (path == null) { Error(scope.File, m, inst, $"override[{i}]", "an override needs a path relative to the instance"); continue; }
            var target = path == "." || path.Length == 0 ? inst : inst.FindPath(path.StartsWith("./") ? path[2..] : path);
            if (target == null) { Error(scope.File, pnode, inst, "override.path", $"the instance has no part '{path}'"); continue; }
            foreach (var (k, val) in m.Children)
            {
                var key = KeyOf(k, scope, target, null);
                if (key == null || key == "path") continue;
                switch (key)
                {
                    case "name":
                        var n = ReadName(val, scope, target);
                        if (n != null) Rename(target, n);
                        break;
                    case "components": AddComponents(val, target, scope, merge: true); break;
                    case "children": AddChildren(val, target, scope); break;
                    default:
                        if (!ApplyObjectKey(key, k, val, target, scope))
                            Error(scope.File, k, target, key, "unknown key in an override");
                        break;
                }
            }
        }
    }

    private void Rename(SceneObject o, string name)
    {
        if (o.Name == name) return;
        if (!renames.TryGetValue(o, out var log)) renames[o] = log = new List<(int, string)>(1);
        log.Add((renameSeq++, o.Name));
        o.Name = name;
    }

    /// <summary>The name a scope gave an object: an override from outside does not break a template's own paths.</summary>
    private string NameIn(SceneObject o, Scope scope)
    {
        if (renames.Count == 0 || !renames.TryGetValue(o, out var log)) return o.Name;
        foreach (var (seq, old) in log)
            if (seq >= scope.CompletedAt) return old;
        return o.Name;
    }

    private void Attach(SceneObject o, SceneObject parent, Scope scope)
    {
        if (parent == null) { scope.Roots.Add(o); return; }
        o.parent = parent;
        parent.children.Add(o);
    }

    private void AddChildren(YamlNode v, SceneObject parent, Scope scope)
    {
        if (IsNull(v)) return;
        if (v is not YamlSequenceNode seq) { Error(scope.File, v, parent, "children", "expected a list of objects"); return; }
        for (int i = 0; i < seq.Children.Count; i++)
        {
            if (seq.Children[i] is YamlMappingNode m) BuildObject(m, scope, parent);
            else Error(scope.File, seq.Children[i], parent, $"children[{i}]", "expected an object (a mapping with a name)");
        }
    }

    private string ReadName(YamlNode v, Scope scope, SceneObject near)
    {
        var s = Scalar(v);
        if (string.IsNullOrEmpty(s) || IsNull(v)) { Error(scope.File, v, near, "name", "expected a non-empty name"); return null; }
        if (s.IndexOf('/') >= 0) { Error(scope.File, v, near, "name", $"'{s}': a name cannot contain '/' (paths use it)"); return null; }
        return s;
    }

    /// <summary>tag, layer, active, position, rotation, scale; false for any other key.</summary>
    private bool ApplyObjectKey(string key, YamlNode k, YamlNode v, SceneObject o, Scope scope)
    {
        var ctx = new Ctx(scope, o, key);
        switch (key)
        {
            case "tag":
                var tag = Scalar(v);
                if (tag == null || IsNull(v)) Error(scope.File, v, o, key, "expected a tag name");
                else o.Tag = tag;
                return true;
            case "layer":
                if (Read(v, ValueShape.For(typeof(int)), ctx, out var layer))
                {
                    if ((int)layer is < 0 or > 31) Error(scope.File, v, o, key, $"layer {layer} is outside 0..31");
                    else o.Layer = (int)layer;
                }
                return true;
            case "active":
                if (Read(v, ValueShape.For(typeof(bool)), ctx, out var active)) o.SetActiveSelfQuiet((bool)active);
                return true;
            case "position":
                if (Read(v, ValueShape.For(typeof(Vector3)), ctx, out var pos)) o.Transform.localPositionValue = (Vector3)pos;
                return true;
            case "rotation":
                if (Read(v, ValueShape.For(typeof(Quaternion)), ctx, out var rot)) o.Transform.localRotationValue = (Quaternion)rot;
                return true;
            case "scale":
                if (v is YamlScalarNode && !IsNull(v))
                {
                    if (Read(v, ValueShape.For(typeof(float)), ctx, out var s)) o.Transform.localScaleValue = new Vector3((float)s);
                }
                else if (Read(v, ValueShape.For(typeof(Vector3)), ctx, out var sc)) o.Transform.localScaleValue = (Vector3)sc;
                return true;
        }
        return false;
    }

    private void AddComponents(YamlNode v, SceneObject o, Scope scope, bool merge)
    {
        if (IsNull(v)) return;
        if (v is not YamlSequenceNode seq) { Error(scope.File, v, o, "components", "expected a list of {type: ...} entries"); return; }
        for (int i = 0; i < seq.Children.Count; i++)
        {
            if (seq.Children[i] is not YamlMappingNode m) { Error(scope.File, seq.Children[i], o, $"components[{i}]", "expected a mapping with a type"); continue; }
            var tnode = Find(m, "type");
            var tname = Scalar(tnode);
            if (string.IsNullOrEmpty(tname)) { Error(scope.File, tnode ?? m, o, $"components[{i}]", "a component entry needs a type"); continue; }
            var type = catalog.FindComponentType(tname, out var problem);
            if (type == null) { Error(scope.File, tnode, o, $"components[{i}]", problem); continue; }

            GameComponent c = null;
            if (merge)
            {
                var list = o.components;
                for (int j = 0; j < list.Count; j++)
                    if (list[j].GetType() == type) { c = list[j]; break; }
            }
            var plan = TypePlan.For(type);
            if (c == null)
            {
                if (!plan.Creatable) { Error(scope.File, tnode, o, tname, $"{tname} has no public parameterless constructor"); continue; }
                try { c = (GameComponent)Activator.CreateInstance(type); }
                catch (Exception e)
                {
                    Error(scope.File, tnode, o, tname, $"creating {tname} failed: {(e.InnerException ?? e).Message}");
                    continue;
                }
                c.Owner = o;
                o.components.Add(c);
                origin[c] = scope.File;
            }

            foreach (var (k, val) in m.Children)
            {
                var key = KeyOf(k, scope, o, tname);
                if (key == null || key == "type") continue;
                if (key == "operationsOnly")
                {
                    // placed only so buttons can call its operations: it never runs, and its
                    // references are not wiring faults
                    if (Scalar(val) == "true") { operationsOnly.Add(c); c.enabled = false; }
                    else if (Scalar(val) != "false") Error(scope.File, val, o, tname + ".operationsOnly", "expected true or false");
                    continue;
                }
                var member = FindMember(plan, key, k, scope, o, tname);
                if (member != null) pending.Add(new Pending(c, member, val, scope, o, tname + "." + key));
            }
        }
    }

    private MemberPlan FindMember(TypePlan plan, string key, YamlNode at, Scope scope, SceneObject o, string typeLabel)
    {
        if (plan.Members.TryGetValue(key, out var member))
        {
            if (member.Shape.Kind != ValueKind.Unsupported) return member;
            Error(scope.File, at, o, typeLabel + "." + key, $"fields of type {member.Shape.Type.Name} cannot be set from scene data");
            return null;
        }
        if (plan.Unsettable.TryGetValue(key, out var why))
            Error(scope.File, at, o, typeLabel + "." + key, $"'{key}' {why} and cannot be set from scene data");
        else
        {
            var similar = plan.SimilarName(key);
            Error(scope.File, at, o, typeLabel + "." + key, $"unknown field: {plan.Type.Name} has no public field '{key}'" + (similar != null ? $" (did you mean '{similar}'?)" : ""));
        }
        return null;
    }

    // ---- second pass: values ---------------------------------------------------------------

    private bool Read(YamlNode node, ValueShape shape, in Ctx ctx, out object value)
    {
        value = null;
        switch (shape.Kind)
        {
            case ValueKind.Bool:
            {
                var s = ScalarOrFail(node, shape, ctx);
                if (s == null) return false;
                if (string.Equals(s, "true", StringComparison.OrdinalIgnoreCase)) { value = true; return true; }
                if (string.Equals(s, "false", StringComparison.OrdinalIgnoreCase)) { value = false; return true; }
                return Wrong(node, shape, ctx, s);
            }
            case ValueKind.Int:
            {
                var s = ScalarOrFail(node, shape, ctx);
                if (s == null) return false;
                if (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) { value = i; return true; }
                return Wrong(node, shape, ctx, s);
            }
            case ValueKind.Long:
            {
                var s = ScalarOrFail(node, shape, ctx);
                if (s == null) return false;
                if (long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l)) { value = l; return true; }
                return Wrong(node, shape, ctx, s);
            }
            case ValueKind.Float:
            {
                var s = ScalarOrFail(node, shape, ctx);
                if (s == null) return false;
                if (TryFloat(s, out var f)) { value = f; return true; }
                return Wrong(node, shape, ctx, s);
            }
            case ValueKind.Double:
            {
                var s = ScalarOrFail(node, shape, ctx);
                if (s == null) return false;
                if (double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d)) { value = d; return true; }
                return Wrong(node, shape, ctx, s);
            }
            case ValueKind.OtherNumber:
            {
                var s = ScalarOrFail(node, shape, ctx);
                if (s == null) return false;
                if (decimal.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var m))
                {
                    try { value = Convert.ChangeType(m, shape.Type, CultureInfo.InvariantCulture); return true; }
                    catch (OverflowException) { }
                }
                return Wrong(node, shape, ctx, s);
            }
            case ValueKind.String:
                if (IsNull(node)) { value = null; return true; }
                if (node is YamlScalarNode sn) { value = sn.Value; return true; }
                return Wrong(node, shape, ctx, null);
            case ValueKind.Enum:
            {
                var s = ScalarOrFail(node, shape, ctx);
                if (s == null) return false;
                if (s.Length > 0 && !char.IsDigit(s[0]) && s[0] != '-' && Enum.TryParse(shape.Type, s, false, out var e) && Enum.IsDefined(shape.Type, e))
                {
                    value = e;
                    return true;
                }
                return Wrong(node, shape, ctx, s);
            }
            case ValueKind.Vector2:
                if (!Numbers(node, 2, 2, shape, ctx, out var v2)) return false;
                value = new Vector2(v2[0], v2[1]);
                return true;
            case ValueKind.Vector3:
                if (!Numbers(node, 3, 3, shape, ctx, out var v3)) return false;
                value = new Vector3(v3[0], v3[1], v3[2]);
                return true;
            case ValueKind.Vector4:
                if (!Numbers(node, 4, 4, shape, ctx, out var v4)) return false;
                value = new Vector4(v4[0], v4[1], v4[2], v4[3]);
                return true;
            case ValueKind.Quaternion:
                if (!Numbers(node, 3, 3, shape, ctx, out var eu)) return false;
                value = Rotations.Euler(eu[0], eu[1], eu[2]);
                return true;
            case ValueKind.Color:
                if (node is YamlScalarNode cs && !IsNull(node))
                {
                    if (Color.TryParseHex(cs.Value, out var hex)) { value = hex; return true; }
                    return Wrong(node, shape, ctx, cs.Value);
                }
                if (!Numbers(node, 3, 4, shape, ctx, out var c)) return false;
                value = new Color(c[0], c[1], c[2], c.Length == 4 ? c[3] : 1f);
                return true;
            case ValueKind.SceneObject:
            case ValueKind.Component:
            case ValueKind.Transform:
                return ReadReference(node, shape, ctx, out value);
            case ValueKind.Binding:
                return ReadBinding(node, ctx, out value);
            case ValueKind.List:
            case ValueKind.Array:
                return ReadSequence(node, shape, ctx, out value);
            case ValueKind.Plain:
                return ReadPlain(node, shape, ctx, out value);
            default:
                Error(ctx.Scope.File, node, ctx.Self, ctx.Label, $"values of type {shape.Type.Name} cannot be read from scene data");
                return false;
        }
    }

    private static bool TryFloat(string s, out float f) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out f) && float.IsFinite(f);

    private string ScalarOrFail(YamlNode node, ValueShape shape, in Ctx ctx)
    {
        if (node is YamlScalarNode s && !IsNull(node)) return s.Value;
        Wrong(node, shape, ctx, null);
        return null;
    }

    private bool Wrong(YamlNode node, ValueShape shape, in Ctx ctx, string got)
    {
        string what = got != null ? $"'{got}'" : IsNull(node) ? "null" : node is YamlSequenceNode ? "a list" : node is YamlMappingNode ? "a mapping" : "this";
        Error(ctx.Scope.File, node, ctx.Self, ctx.Label, $"wrong value: expected {shape.Describe()}, got {what}");
        return false;
    }

    private bool Numbers(YamlNode node, int min, int max, ValueShape shape, in Ctx ctx, out float[] values)
    {
        values = null;
        if (node is not YamlSequenceNode seq || seq.Children.Count < min || seq.Children.Count > max)
            return Wrong(node, shape, ctx, node is YamlScalarNode s && !IsNull(node) ? s.Value : null);
        values = new float[seq.Children.Count];
        bool ok = true;
        for (int i = 0; i < values.Length; i++)
        {
            var item = seq.Children[i];
            if (item is YamlScalarNode sn && !IsNull(item) && TryFloat(sn.Value, out var f)) values[i] = f;
            else
            {
                Error(ctx.Scope.File, item, ctx.Self, ctx.Label, $"wrong value: expected {shape.Describe()}, item {i + 1} is not a number");
                ok = false;
            }
        }
        return ok;
    }

    private bool ReadReference(YamlNode node, ValueShape shape, in Ctx ctx, out object value)
    {
        value = null;
        if (IsNull(node)) return true;
        if (node is not YamlMappingNode m) return Wrong(node, shape, ctx, Scalar(node));

        YamlNode refNode = null, templateNode = null, componentNode = null;
        foreach (var (k, v) in m.Children)
        {
            switch (Scalar(k))
            {
                case "ref": refNode = v; break;
                case "template": templateNode = v; break;
                case "component": componentNode = v; break;
                default: Error(ctx.Scope.File, k, ctx.Self, ctx.Label, $"unknown key '{Scalar(k)}' in a reference (ref, template, component)"); return false;
            }
        }
        if ((refNode == null) == (templateNode == null)) return Wrong(node, shape, ctx, null);
        if (componentNode != null && shape.Kind != ValueKind.Component)
        {
            Error(ctx.Scope.File, componentNode, ctx.Self, ctx.Label, "'component' only applies to a component field");
            return false;
        }

        SceneObject target;
        if (refNode != null)
        {
            var path = Scalar(refNode);
            if (path == null) return Wrong(refNode, shape, ctx, null);
            target = ResolvePath(path, refNode, ctx);
        }
        else
        {
            var tname = Scalar(templateNode);
            if (string.IsNullOrEmpty(tname)) { Error(ctx.Scope.File, templateNode, ctx.Self, ctx.Label, "expected a template name"); return false; }
            target = TemplateValue(tname, templateNode, ctx);
        }
        if (target == null) return false;

        switch (shape.Kind)
        {
            case ValueKind.SceneObject: value = target; return true;
            case ValueKind.Transform: value = target.Transform; return true;
        }

        Type want = shape.Type;
        if (componentNode != null)
        {
            var cname = Scalar(componentNode);
            if (cname == null) { Error(ctx.Scope.File, componentNode, ctx.Self, ctx.Label, "expected a component type name"); return false; }
            var named = catalog.FindComponentType(cname, out var problem);
            if (named == null) { Error(ctx.Scope.File, componentNode, ctx.Self, ctx.Label, problem); return false; }
            if (!shape.Type.IsAssignableFrom(named))
            {
                Error(ctx.Scope.File, componentNode, ctx.Self, ctx.Label, $"wrong type: {cname} is not a {shape.Type.Name}");
                return false;
            }
            want = named;
        }
        var comp = target.GetComponent(want);
        if (comp == null)
        {
            Error(ctx.Scope.File, refNode ?? templateNode, ctx.Self, ctx.Label,
                $"unresolved reference: '{target.Path}' has no {want.Name} component (it has: {ComponentList(target)})");
            return false;
        }
        value = comp;
        return true;
    }

    private static string ComponentList(SceneObject o)
    {
        if (o.components.Count == 0) return "none";
        var names = new string[o.components.Count];
        for (int i = 0; i < names.Length; i++) names[i] = o.components[i].GetType().Name;
        return string.Join(", ", names);
    }

    private bool ReadBinding(YamlNode node, in Ctx ctx, out object value)
    {
        value = null;
        if (IsNull(node)) return true;
        var shape = ValueShape.For(typeof(OperationBinding));
        if (node is not YamlMappingNode m) return Wrong(node, shape, ctx, Scalar(node));
        YamlNode refNode = null, compNode = null, opNode = null;
        foreach (var (k, v) in m.Children)
        {
            switch (Scalar(k))
            {
                case "ref": refNode = v; break;
                case "component": compNode = v; break;
                case "operation": opNode = v; break;
                default: Error(ctx.Scope.File, k, ctx.Self, ctx.Label, $"unknown key '{Scalar(k)}' in an operation binding (ref, component, operation)"); return false;
            }
        }
        var path = Scalar(refNode);
        var cname = Scalar(compNode);
        var op = Scalar(opNode);
        if (path == null || string.IsNullOrEmpty(cname) || string.IsNullOrEmpty(op))
        {
            Error(ctx.Scope.File, node, ctx.Self, ctx.Label, "an operation binding needs ref, component and operation");
            return false;
        }
        var target = ResolvePath(path, refNode, ctx);
        var type = catalog.FindComponentType(cname, out var problem);
        if (type == null) { Error(ctx.Scope.File, compNode, ctx.Self, ctx.Label, problem); return false; }
        if (target == null) return false;

        GameComponent comp = null;
        foreach (var c in target.components)
            if (c.GetType() == type) { comp = c; break; }
        if (comp == null)
        {
            Error(ctx.Scope.File, compNode, ctx.Self, ctx.Label, $"unresolved reference: '{target.Path}' has no {cname} component (it has: {ComponentList(target)})");
            return false;
        }
        var method = type.GetMethod(op, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        if (method == null || method.ReturnType != typeof(void) || method.ContainsGenericParameters)
        {
            Error(ctx.Scope.File, opNode, ctx.Self, ctx.Label, $"{cname} has no public parameterless operation '{op}'");
            return false;
        }
        value = new OperationBinding { target = target, component = cname, operation = op };
        return true;
    }

    private bool ReadSequence(YamlNode node, ValueShape shape, in Ctx ctx, out object value)
    {
        value = null;
        if (IsNull(node)) return true;
        if (node is not YamlSequenceNode seq) return Wrong(node, shape, ctx, Scalar(node));
        var elem = shape.Element;
        var items = seq.Children;
        bool ok = true;
        if (shape.Kind == ValueKind.Array)
        {
            var arr = Array.CreateInstance(shape.ElementType, items.Count);
            for (int i = 0; i < items.Count; i++)
            {
                if (Read(items[i], elem, ctx.With(ctx.Label + "[" + i + "]"), out var item)) arr.SetValue(item, i);
                else ok = false;
            }
            value = arr;
        }
        else
        {
            var list = (System.Collections.IList)Activator.CreateInstance(shape.Type, items.Count);
            for (int i = 0; i < items.Count; i++)
            {
                if (Read(items[i], elem, ctx.With(ctx.Label + "[" + i + "]"), out var item)) list.Add(item);
                else ok = false;
            }
            value = list;
        }
        return ok;
    }

    private bool ReadPlain(YamlNode node, ValueShape shape, in Ctx ctx, out object value)
    {
        value = null;
        if (IsNull(node))
        {
            if (shape.Type.IsValueType) return Wrong(node, shape, ctx, null);
            return true;
        }
        if (node is not YamlMappingNode m) return Wrong(node, shape, ctx, Scalar(node));
        object obj;
        try { obj = Activator.CreateInstance(shape.Type); }
        catch (Exception e)
        {
            Error(ctx.Scope.File, node, ctx.Self, ctx.Label, $"creating {shape.Type.Name} failed: {(e.InnerException ?? e).Message}");
            return false;
        }
        var plan = TypePlan.For(shape.Type);
        bool ok = true;
        foreach (var (k, v) in m.Children)
        {
            var key = KeyOf(k, ctx.Scope, ctx.Self, ctx.Label);
            if (key == null) { ok = false; continue; }
            var member = FindMember(plan, key, k, ctx.Scope, ctx.Self, ctx.Label);
            if (member == null) { ok = false; continue; }
            if (Read(v, member.Shape, ctx.With(ctx.Label + "." + key), out var fv))
            {
                try { member.Set(obj, fv); }
                catch (Exception e) { Error(ctx.Scope.File, v, ctx.Self, ctx.Label + "." + key, "setting the value failed: " + (e.InnerException ?? e).Message); ok = false; }
            }
            else ok = false;
        }
        value = obj;
        return ok;
    }

    /// <summary>
    /// "." is the object itself, "./a/b" a part below it; otherwise the first segment names a root
    /// of this file (in a template: the template's root, by the name the template gives it).
    /// </summary>
    private SceneObject ResolvePath(string path, YamlNode at, in Ctx ctx)
    {
        var scope = ctx.Scope;
        if (path.Length == 0) { Error(scope.File, at, ctx.Self, ctx.Label, "unresolved reference: empty path"); return null; }
        SceneObject cur;
        int start;
        if (path == "." || path.StartsWith("./", StringComparison.Ordinal))
        {
            cur = ctx.Self;
            start = path.Length == 1 ? path.Length : 2;
            if (cur == null) { Error(scope.File, at, null, ctx.Label, $"unresolved reference '{path}': no object here"); return null; }
        }
        else
        {
            int slash = path.IndexOf('/');
            var head = slash < 0 ? path : path[..slash];
            start = slash < 0 ? path.Length : slash + 1;
            cur = null;
            if (scope.IsTemplate)
            {
                if (head == scope.TemplateRootName && scope.Roots.Count > 0) cur = scope.Roots[0];
                else
                {
                    Error(scope.File, at, ctx.Self, ctx.Label, $"unresolved reference '{path}': paths in this template start with its root '{scope.TemplateRootName}'");
                    return null;
                }
            }
            else
            {
                foreach (var r in scope.Roots)
                    if (r.Name == head) { cur = r; break; }
                if (cur == null)
                {
                    Error(scope.File, at, ctx.Self, ctx.Label, $"unresolved reference '{path}': no root object '{head}' in this file");
                    return null;
                }
            }
        }
        while (start < path.Length)
        {
            int slash = path.IndexOf('/', start);
            var part = slash < 0 ? path[start..] : path[start..slash];
            start = slash < 0 ? path.Length : slash + 1;
            if (part.Length == 0) { Error(scope.File, at, ctx.Self, ctx.Label, $"unresolved reference '{path}': empty segment"); return null; }
            SceneObject next = null;
            var kids = cur.children;
            for (int i = 0; i < kids.Count; i++)
                if (NameIn(kids[i], scope) == part) { next = kids[i]; break; }
            if (next == null)
            {
                Error(scope.File, at, ctx.Self, ctx.Label, $"unresolved reference '{path}': '{cur.Path}' has no child '{part}'");
                return null;
            }
            cur = next;
        }
        return cur;
    }

    /// <summary>The detached root of a template named as a value, built once per build.</summary>
    private SceneObject TemplateValue(string tname, YamlNode at, in Ctx ctx)
    {
        if (templateValues.TryGetValue(tname, out var existing)) return existing;
        var rootMap = TemplateRoot(tname, at, ctx.Scope, ctx.Self, ctx.Label, out var file);
        if (rootMap == null) return null;
        var scope = new Scope { File = file, isTemplateFile = true };
        var saved = placing.ToArray();
        placing.Clear();
        placing.Add(tname);
        var root = BuildObject(rootMap, scope, null);
        placing.Clear();
        placing.AddRange(saved);
        if (root == null) return null;
        scope.TemplateRootName = root.Name;
        scope.CompletedAt = renameSeq;
        // cached before its own values are read, so a template may name itself
        templateValues[tname] = root;
        checkedRoots.Add(root);
        return root;
    }

    // ---- wiring faults -------------------------------------------------------------------

    private void CollectWiringFaults(SceneObject o)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (operationsOnly.Contains(c)) continue;
            var file = origin.TryGetValue(c, out var f) ? f : "?";
            CheckReferences(c, TypePlan.For(c.GetType()), file, o, c.GetType().Name, 0);
        }
        for (int i = 0; i < o.children.Count; i++) CollectWiringFaults(o.children[i]);
    }

    private void CheckReferences(object target, TypePlan plan, string file, SceneObject o, string label, int depth)
    {
        foreach (var m in plan.ReferenceMembers())
        {
            var v = m.Get(target);
            var name = label + "." + m.Name;
            var shape = m.Shape;
            if (v == null) { WiringFaults.Add($"{file}: {o.Path}: {name}"); continue; }
            if (shape.Kind is ValueKind.List or ValueKind.Array)
            {
                var items = (System.Collections.IList)v;
                for (int i = 0; i < items.Count; i++)
                {
                    var item = items[i];
                    if (item == null) WiringFaults.Add($"{file}: {o.Path}: {name}[{i}]");
                    else if (shape.Element.Kind == ValueKind.Plain && depth < 4)
                        CheckReferences(item, TypePlan.For(item.GetType()), file, o, $"{name}[{i}]", depth + 1);
                }
            }
            else if (shape.Kind == ValueKind.Plain && depth < 4)
                CheckReferences(v, TypePlan.For(v.GetType()), file, o, name, depth + 1);
        }
    }

    // ---- YAML helpers --------------------------------------------------------------------

    private static YamlNode Find(YamlMappingNode m, string key)
    {
        foreach (var (k, v) in m.Children)
            if (k is YamlScalarNode s && s.Value == key) return v;
        return null;
    }

    private string KeyOf(YamlNode k, Scope scope, SceneObject o, string field)
    {
        if (k is YamlScalarNode s && s.Value != null) return s.Value;
        Error(scope.File, k, o, field, "a key must be a plain name");
        return null;
    }

    private static string Scalar(YamlNode n) => n is YamlScalarNode s && !IsNull(n) ? s.Value : null;

    /// <summary>An unquoted ~, null or nothing.</summary>
    private static bool IsNull(YamlNode n)
    {
        if (n is not YamlScalarNode s) return false;
        if (s.Style is ScalarStyle.SingleQuoted or ScalarStyle.DoubleQuoted) return false;
        var v = s.Value;
        return v == null || v.Length == 0 || v == "~" || v == "null" || v == "Null" || v == "NULL";
    }

    private void Error(string file, YamlNode at, SceneObject near, string field, string message)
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

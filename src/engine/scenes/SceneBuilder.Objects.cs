/*
 * Builds object trees from YAML mappings. BuildObject creates a plain object, or hands a mapping
 * with a template key to PlaceTemplate, which builds the template in a scope of its own and then
 * applies the placement's keys on top. Object keys take effect at once, while component fields are
 * queued in pending, because a reference may name an object that is not built yet. Most problems
 * go to Error and the build carries on with the next entry, so one run can report several. The
 * placing list, the rename log and origin are shared by these methods and the reference pass.
 */
using System.Numerics;
using YamlDotNet.RepresentationModel;

namespace Cinderhold.Engine;

// First pass: object trees, template placements and overrides, components; field values are queued for the second pass.
internal sealed partial class SceneBuilder
{
    /// <summary>
    /// Names of the templates being built right now, outermost first; TemplateRoot searches it to
    /// refuse a template that contains itself.
    /// </summary>
    private readonly List<string> placing = new();
    // where each component was written, for wiring-fault messages
    private readonly Dictionary<GameComponent, string> origin = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Components marked operationsOnly in the data; CollectWiringFaults passes over them.
    /// </summary>
    private readonly HashSet<GameComponent> operationsOnly = new();
    /// <summary>
    /// Earlier names of each renamed object, with the number of the rename that ended each, in
    /// rising order; NameIn searches it.
    /// </summary>
    private readonly Dictionary<SceneObject, List<(int seq, string old)>> renames = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Rises by one per rename over the whole build, so comparing a rename's number with a scope's
    /// CompletedAt tells whether it came before or after that template was finished.
    /// </summary>
    private int renameSeq;

    /// <summary>
    /// Null comes back only from a placement that failed. A plain object with a bad name is still
    /// built, as "(unnamed)", so that faults in its components and children are reported in the
    /// same run.
    /// </summary>
    private SceneObject? BuildObject(YamlMappingNode map, Scope scope, SceneObject? parent)
    {
        if (Find(map, "template") != null) return PlaceTemplate(map, scope, parent);

        var nameNode = Find(map, "name");
        string? name = null;
        if (nameNode == null) Error(scope.File, map, parent, "name", "every object needs a name");
        else name = ReadName(nameNode, scope, parent);
        // Objects inside templates are counted too, since PlaceTemplate comes back through this
        // method; the call throws once the bound is passed.
        CountObject(scope.File, map);
        var o = new SceneObject(name ?? "(unnamed)");
        // Attached before its keys are handled, so children are built under an object that already
        // has its place in the tree.
        Attach(o, parent, scope);

        foreach (var (k, v) in map.Children)
        {
            var key = KeyOf(k, scope, o, null);
            if (key == null || key == "name") continue;
            switch (key)
            {
                // Without merging, each entry makes its own component, so a type listed twice
                // gives two of them.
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

    /// <summary>
    /// The template is built with no parent, so its root lands in the inner scope's Roots and its
    /// own paths resolve there. Only afterwards is it attached to the outer parent and changed by
    /// the placement.
    /// </summary>
    private SceneObject? PlaceTemplate(YamlMappingNode map, Scope outer, SceneObject? parent)
    {
        var tnode = Find(map, "template");
        var tname = Scalar(tnode);
        if (string.IsNullOrEmpty(tname)) { Error(outer.File, tnode, parent, "template", "expected a template name"); return null; }
        var rootMap = TemplateRoot(tname, tnode, outer, parent, "template", out var file);
        if (rootMap == null) return null;

        var inner = new Scope { File = file, isTemplateFile = true };
        // The name stays listed only while the template is being built, so placing it twice side
        // by side is fine. If a places b and b places a, the second a is refused with "a -> b ->
        // a".
        placing.Add(tname);
        var inst = BuildObject(rootMap, inner, null);
        placing.RemoveAt(placing.Count - 1);
        if (inst == null) return null;
        // Both values are taken before the placement's keys run. If renameSeq is 3 here, a rename
        // by the placement gets number 3 or more and so counts as coming from outside the
        // template.
        inner.TemplateRootName = inst.Name;
        inner.CompletedAt = renameSeq;
        Attach(inst, parent, outer);

        ApplyPlacementKeys(map, "template", inst, parent, outer,
            "unknown key (a placement has template, name, tag, layer, active, position, rotation, scale, components, override, children)");
        return inst;
    }

    /// <summary>The root object mapping of a template file, or null after reporting why not.</summary>
    private YamlMappingNode? TemplateRoot(string tname, YamlNode? at, Scope from, SceneObject? near, string field, out string file)
    {
        // The name is checked before it is turned into a file name; an empty file marks a name
        // that was refused.
        file = YamlSceneCatalog.ValidName(tname) ? YamlSceneCatalog.TemplateFile(tname) : "";
        if (file.Length == 0) { Error(from.File, at, near, field, $"\"{tname}\" is not a template name"); return null; }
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
            // A template may be written as the bare object, or under an objects key that is the
            // only key and lists exactly one mapping. Both forms yield the same root mapping.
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
        // A bad entry is reported and skipped while the rest still apply. They run in file order,
        // so for object keys such as position a later entry for the same part wins.
        for (int i = 0; i < seq.Children.Count; i++)
        {
            if (seq.Children[i] is not YamlMappingNode m) { Error(scope.File, seq.Children[i], inst, $"override[{i}]", "expected a mapping with a path"); continue; }
            var pnode = Find(m, "path");
            var path = Scalar(pnode);
            if (path == null) { Error(scope.File, m, inst, $"override[{i}]", "an override needs a path relative to the instance"); continue; }
            // Both "." and an empty path mean the instance itself, and "./Body/Lamp" is looked up
            // as "Body/Lamp".
            var target = path == "." || path.Length == 0 ? inst : inst.FindPath(path.StartsWith("./") ? path[2..] : path);
            if (target == null) { Error(scope.File, pnode, inst, "override.path", $"the instance has no part '{path}'"); continue; }
            ApplyPlacementKeys(m, "path", target, target, scope, "unknown key in an override");
        }
    }

    /// <summary>
    /// The keys a template placement and an override entry share: a rename, merged components,
    /// extra children and the object keys; a placement also takes its list of overrides.
    /// <paramref name="ownKey"/> (template or path) was read by the caller.
    /// </summary>
    private void ApplyPlacementKeys(YamlMappingNode m, string ownKey, SceneObject target, SceneObject? nameNear, Scope scope, string unknownKey)
    {
        foreach (var (k, v) in m.Children)
        {
            var key = KeyOf(k, scope, target, null);
            if (key == null || key == ownKey) continue;
            switch (key)
            {
                case "name":
                    var n = ReadName(v, scope, nameNear);
                    if (n != null) Rename(target, n);
                    break;
                case "components": AddComponents(v, target, scope, merge: true); break;
                case "children": AddChildren(v, target, scope); break;
                // The guard lets only a placement carry overrides; inside an override entry the
                // key falls through to the default case and is reported as unknown, so overrides
                // do not nest.
                case "override" when ownKey == "template": ApplyOverrides(v, target, scope); break;
                default:
                    if (!ApplyObjectKey(key, k, v, target, scope)) Error(scope.File, k, target, key, unknownKey);
                    break;
            }
        }
    }

    private void Rename(SceneObject o, string name)
    {
        // Setting the same name again leaves no entry in the log.
        if (o.Name == name) return;
        if (!renames.TryGetValue(o, out var log)) renames[o] = log = new List<(int, string)>(1);
        // The old name has to be logged before it is replaced, because NameIn gives it back to
        // scopes that finished before this rename.
        log.Add((renameSeq++, o.Name));
        o.Name = name;
    }

    /// <summary>The name a scope gave an object: an override from outside does not break a template's own paths.</summary>
    private string NameIn(SceneObject o, Scope scope)
    {
        // The first entry numbered CompletedAt or later holds the name the object had when the
        // scope was finished. With CompletedAt 5 and entries (3, "A") and (7, "B") the answer is
        // "B": rename 3 was made during the template's own build, rename 7 from outside.
        if (renames.Count == 0 || !renames.TryGetValue(o, out var log)) return o.Name;
        foreach (var (seq, old) in log)
            if (seq >= scope.CompletedAt) return old;
        return o.Name;
    }

    private void Attach(SceneObject o, SceneObject? parent, Scope scope)
    {
        // A placed template's root passes through here twice: first into its own scope's Roots,
        // where it stays so that ResolvePath can start from it, then under the placement's parent
        // or into the outer Roots.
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
            // The result can be ignored: a null has been reported by then, and the siblings are
            // still built.
            if (seq.Children[i] is YamlMappingNode m) BuildObject(m, scope, parent);
            else Error(scope.File, seq.Children[i], parent, $"children[{i}]", "expected an object (a mapping with a name)");
        }
    }

    private string? ReadName(YamlNode v, Scope scope, SceneObject? near)
    {
        var s = Scalar(v);
        if (string.IsNullOrEmpty(s) || IsNull(v)) { Error(scope.File, v, near, "name", "expected a non-empty name"); return null; }
        // ResolvePath splits at every '/', so an object with one in its name could not be reached.
        if (s.IndexOf('/') >= 0) { Error(scope.File, v, near, "name", $"'{s}': a name cannot contain '/' (paths use it)"); return null; }
        return s;
    }

    /// <summary>tag, layer, active, position, rotation, scale; false for any other key.</summary>
    private bool ApplyObjectKey(string key, YamlNode k, YamlNode v, SceneObject o, Scope scope)
    {
        var ctx = new Ctx(scope, o, key);
        // True means the key is known, even if its value was bad, so that callers do not also
        // report it as unknown.
        switch (key)
        {
            case "tag":
                var tag = Scalar(v);
                if (tag == null || IsNull(v)) Error(scope.File, v, o, key, "expected a tag name");
                else o.Tag = tag;
                return true;
            case "layer":
                if (Read(v, ValueShape.For(typeof(int)), ctx, out var layer) && layer is int n)
                {
                    // An out-of-range layer is reported and the object keeps the layer it had.
                    if (n is < 0 or > 31) Error(scope.File, v, o, key, $"layer {n} is outside 0..31");
                    else o.Layer = n;
                }
                return true;
            case "active":
                if (Read(v, ValueShape.For(typeof(bool)), ctx, out var active) && active is bool on) o.SetActiveSelfQuiet(on);
                return true;
            case "position":
                if (Read(v, ValueShape.For(typeof(Vector3)), ctx, out var pos) && pos is Vector3 p) o.Transform.localPositionValue = p;
                return true;
            case "rotation":
                if (Read(v, ValueShape.For(typeof(Quaternion)), ctx, out var rot) && rot is Quaternion q) o.Transform.localRotationValue = q;
                return true;
            case "scale":
                // A single number scales the three axes alike, so 2 gives (2, 2, 2); other nodes,
                // null included, are read as a Vector3.
                if (v is YamlScalarNode && !IsNull(v))
                {
                    if (Read(v, ValueShape.For(typeof(float)), ctx, out var s) && s is float f) o.Transform.localScaleValue = new Vector3(f);
                }
                else if (Read(v, ValueShape.For(typeof(Vector3)), ctx, out var sc) && sc is Vector3 v3) o.Transform.localScaleValue = v3;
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

            GameComponent? c = null;
            if (merge)
            {
                // When merging, the first component of exactly this type receives the fields; a
                // subclass does not match. With no match a new component is added below.
                var list = o.components;
                for (int j = 0; j < list.Count; j++)
                    if (list[j].GetType() == type) { c = list[j]; break; }
            }
            var plan = TypePlan.For(type);
            if (c == null)
            {
                if (!plan.Creatable) { Error(scope.File, tnode, o, tname, $"{tname} has no public parameterless constructor"); continue; }
                try { c = (GameComponent)(Activator.CreateInstance(type) ?? throw new InvalidOperationException("no instance")); }
                catch (Exception e)
                {
                    // Activator wraps an exception thrown by the constructor, so the inner one
                    // carries the useful message. The entry is dropped and the next one is tried.
                    Error(scope.File, tnode, o, tname, $"creating {tname} failed: {(e.InnerException ?? e).Message}");
                    continue;
                }
                // The owner is set and the component listed before its fields are queued. The file
                // is noted only on creation, so a component that a placement merges into is still
                // reported under the file that created it.
                c.Owner = o;
                o.components.Add(c);
                origin[c] = scope.File;
            }

            foreach (var (k, val) in m.Children)
            {
                var key = KeyOf(k, scope, o, tname);
                if (key == null || key == "type") continue;
                // Handled at once rather than queued, as it is a mark for the builder and not a
                // field. The value false changes nothing, so it does not undo an earlier true.
                if (key == "operationsOnly")
                {
                    // placed only so buttons can call its operations: it never runs, and its
                    // references are not wiring faults
                    if (Scalar(val) == "true") { operationsOnly.Add(c); c.enabled = false; }
                    else if (Scalar(val) != "false") Error(scope.File, val, o, tname + ".operationsOnly", "expected true or false");
                    continue;
                }
                // The queued value keeps the scope it was written in, so a reference in a
                // placement or override is resolved against the placing file, not the template.
                var member = FindMember(plan, key, k, scope, o, tname);
                if (member != null) pending.Add(new Pending(c, member, val, scope, o, tname + "." + key));
            }
        }
    }

    private MemberPlan? FindMember(TypePlan plan, string key, YamlNode at, Scope scope, SceneObject? o, string typeLabel)
    {
        // A null result has been reported by one of three routes: a member whose type has no data
        // form, a name listed in Unsettable with its reason, or an unknown name with the closest
        // match if there is one.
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
}

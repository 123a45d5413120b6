/*
 * Turns reference nodes into live objects, then looks for reference fields left empty.
 * ReadReference and ReadBinding find the target object through ResolvePath or TemplateValue and
 * narrow it to the component or operation asked for. They rely on the roots, scopes and rename log
 * left by the object pass, so the trees must exist first. A template named as a value is built
 * here on first use, which queues further field values. CollectWiringFaults has to come last,
 * since a value not yet read would look like a missing one.
 */
using System.Reflection;
using YamlDotNet.RepresentationModel;

namespace Cinderhold.Engine;

// Second pass, references: object paths, components, templates named as values, operation bindings; then the wiring-fault check.
internal sealed partial class SceneBuilder
{
    /// <summary>
    /// Fields that name the same template share one object, found here by exact, case-sensitive
    /// name.
    /// </summary>
    private readonly Dictionary<string, SceneObject> templateValues = new(StringComparer.Ordinal);
    // roots whose references are checked for wiring faults once the values are in
    private readonly List<SceneObject> checkedRoots = new();

    private bool ReadReference(YamlNode node, ValueShape shape, in Ctx ctx, out object? value)
    {
        value = null;
        // An explicit null counts as success and leaves the value empty; the wiring check may
        // still list the field afterwards.
        if (IsNull(node)) return true;
        if (node is not YamlMappingNode m) return Wrong(node, shape, ctx, Scalar(node));

        YamlNode? refNode = null, templateNode = null, componentNode = null;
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
        // Exactly one of ref and template is required: the two sides are equal when both are given
        // or neither is.
        if ((refNode == null) == (templateNode == null)) return Wrong(node, shape, ctx, null);
        if (componentNode != null && shape.Kind != ValueKind.Component)
        {
            Error(ctx.Scope.File, componentNode, ctx.Self, ctx.Label, "'component' only applies to a component field");
            return false;
        }

        SceneObject? target;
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
        // The reason has been reported by whichever of the two lookups failed.
        if (target == null) return false;

        switch (shape.Kind)
        {
            case ValueKind.SceneObject: value = target; return true;
            case ValueKind.Transform: value = target.Transform; return true;
        }

        Type want = shape.Type;
        // Lets a field of a base type ask for one particular subclass; without it the field's own
        // type is searched for. The named type must fit the field, or the value could not be
        // assigned.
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

    private bool ReadBinding(YamlNode node, in Ctx ctx, out object? value)
    {
        value = null;
        if (IsNull(node)) return true;
        var shape = ValueShape.For(typeof(OperationBinding));
        if (node is not YamlMappingNode m) return Wrong(node, shape, ctx, Scalar(node));
        YamlNode? refNode = null, compNode = null, opNode = null;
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
        // An empty ref gets past this test on purpose of its own message: ResolvePath reports it
        // as an empty path.
        if (path == null || string.IsNullOrEmpty(cname) || string.IsNullOrEmpty(op))
        {
            Error(ctx.Scope.File, node, ctx.Self, ctx.Label, "an operation binding needs ref, component and operation");
            return false;
        }
        // Both lookups run before either result is tested, so a wrong path and a wrong component
        // name are reported together.
        var target = ResolvePath(path, refNode ?? node, ctx);
        var type = catalog.FindComponentType(cname, out var problem);
        if (type == null) { Error(ctx.Scope.File, compNode, ctx.Self, ctx.Label, problem); return false; }
        if (target == null) return false;

        // Only the exact type counts, unlike a test for assignability: a subclass on the target
        // does not satisfy the binding.
        GameComponent? comp = null;
        foreach (var c in target.components)
            if (c.GetType() == type) { comp = c; break; }
        if (comp == null)
        {
            Error(ctx.Scope.File, compNode, ctx.Self, ctx.Label, $"unresolved reference: '{target.Path}' has no {cname} component (it has: {ComponentList(target)})");
            return false;
        }
        // Looks for the overload without parameters. The name is case-sensitive, inherited public
        // methods are found and static ones are not; one that returns a value or is generic is
        // refused below.
        var method = type.GetMethod(op, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        if (method == null || method.ReturnType != typeof(void) || method.ContainsGenericParameters)
        {
            Error(ctx.Scope.File, opNode, ctx.Self, ctx.Label, $"{cname} has no public parameterless operation '{op}'");
            return false;
        }
        value = new OperationBinding { target = target, component = cname, operation = op };
        return true;
    }


    /// </summary>
    private SceneObject? ResolvePath(string path, YamlNode at, in Ctx ctx)
    {
        // A path starts either at the object holding the field (".") or at a root of the file, and
        // then only goes down, one child per segment. There is no step upwards: ".." would be
        // matched as a name.
        var scope = ctx.Scope;
        if (path.Length == 0) { Error(scope.File, at, ctx.Self, ctx.Label, "unresolved reference: empty path"); return null; }
        SceneObject? cur;
        int start;
        if (path == "." || path.StartsWith("./", StringComparison.Ordinal))
        {
            cur = ctx.Self;
            // For "." the start is already the end of the path, so the loop below is skipped and
            // Self is the answer.
            start = path.Length == 1 ? path.Length : 2;
            if (cur == null) { Error(scope.File, at, null, ctx.Label, $"unresolved reference '{path}': no object here"); return null; }
        }
        else
        {
            // For "Cart/Wheel/Hub" the slash is at 4, so head is "Cart" and start is 5. The loop
            // then takes "Wheel", moves start to 11, takes "Hub" and ends with start at 14, the
            // length.
            int slash = path.IndexOf('/');
            var head = slash < 0 ? path : path[..slash];
            start = slash < 0 ? path.Length : slash + 1;
            cur = null;
            if (scope.IsTemplate)
            {
                // Compared with the name kept when the template was finished, so a placement can
                // rename the root without breaking the template's own paths.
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
            // A doubled slash as in "Cart//Wheel" ends up here; a trailing one does not, as start
            // then equals the length and the loop stops.
            if (part.Length == 0) { Error(scope.File, at, ctx.Self, ctx.Label, $"unresolved reference '{path}': empty segment"); return null; }
            SceneObject? next = null;
            // Children are matched by the name this scope knew, so a later rename from outside
            // does not hide them. The first of equal names wins.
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
    private SceneObject? TemplateValue(string tname, YamlNode? at, in Ctx ctx)
    {
        if (templateValues.TryGetValue(tname, out var existing)) return existing;
        var rootMap = TemplateRoot(tname, at, ctx.Scope, ctx.Self, ctx.Label, out var file);
        if (rootMap == null) return null;
        var scope = new Scope { File = file, isTemplateFile = true };
        // The list starts afresh with just this template, so only placements inside it count
        // towards a cycle, and is put back afterwards.
        var saved = placing.ToArray();
        placing.Clear();
        placing.Add(tname);
        var root = BuildObject(rootMap, scope, null);
        placing.Clear();
        placing.AddRange(saved);
        if (root == null) return null;
        // Both must be set before the template's queued fields are read: ResolvePath compares the
        // head of a path with the root name, and NameIn needs CompletedAt to tell inside renames
        // from outside ones.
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
            // Falls back to "?" for a component that AddComponents did not create and so never
            // recorded.
            var file = origin.TryGetValue(c, out var f) ? f : "?";
            CheckReferences(c, TypePlan.For(c.GetType()), file, o, c.GetType().Name, 0);
        }
        for (int i = 0; i < o.children.Count; i++) CollectWiringFaults(o.children[i]);
    }

    private void CheckReferences(object target, TypePlan plan, string file, SceneObject o, string label, int depth)
    {
        // The depth counts plain values nested in one component, not scene children. It starts at
        // 0, and values at depth 4 are still checked but not entered further, which also ends a
        // chain of values that leads back to itself.
        foreach (var m in plan.ReferenceMembers())
        {
            var v = m.Get(target);
            var name = label + "." + m.Name;
            var shape = m.Shape;
            // The label grows on the way down, so a nested fault reads like
            // "Spawner.waves[2].target". An empty field has nothing to descend into.
            if (v == null) { WiringFaults.Add($"{file}: {o.Path}: {name}"); continue; }
            if (shape.Kind is ValueKind.List or ValueKind.Array)
            {
                // Arrays and lists both implement IList, so one loop serves both. An empty list is
                // no fault, but a null element is reported with its index.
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
}

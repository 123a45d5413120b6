using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Cinderhold.Engine;

/// <summary>
/// Deep copy of an object tree. Component fields that point into the copied tree are remapped to
/// the copy's own parts; references outside the tree stay as they are. Lists and arrays of
/// references are copied and remapped the same way.
/// </summary>
internal static class ObjectCloner
{
    private enum Kind { Object, Component, Transform, ObjectArray, ComponentArray, ObjectList, ComponentList, PlainArray, PlainList, Binding, BindingList }

    private sealed class FieldPlan(Func<object, object?> get, Action<object, object?> set, Kind kind, Type fieldType, Func<object, object> newList)
    {
        public readonly Func<object, object?> Get = get;
        public readonly Action<object, object?> Set = set;
        public readonly Kind Kind = kind;
        public readonly Type FieldType = fieldType;
        /// <summary>Lists: a typed copy (plain lists) or an empty list of the source's size (lists to remap).</summary>
        public readonly Func<object, object> NewList = newList;
    }

    private static readonly Func<object, object> NotAList = _ => throw new InvalidOperationException("not a list field");

    private static readonly ConcurrentDictionary<Type, FieldPlan[]> plans = new();

    /// <summary>
    /// A source tree laid out once: its objects and components in copy order, each component's
    /// field plan, and where every object, component and transform of the tree sits in that
    /// order. A copy then needs no maps of its own: it walks the arrays and looks references up
    /// in the prepared index. The plan is checked against the tree on every copy (reference
    /// compares only) and laid out again when the tree has changed.
    /// </summary>
    private sealed class TreePlan
    {
        public SceneObject[] Nodes = [];
        /// <summary>Index of each node's parent in <see cref="Nodes"/>, −1 for the root.</summary>
        public int[] Parents = [];
        // A copy keeps all its objects' children in one array and all their components in
        // another (each object a slice of them): two arrays a copy instead of one or two per
        // object. Where each node's slices start, and where each node sits in its parent's.
        public int[] ChildStart = [];
        public int[] ChildSlot = [];
        public int[] CompStart = [];
        public int ChildTotal;
        public GameComponent[] Comps = [];
        /// <summary>Index of each component's object in <see cref="Nodes"/>.</summary>
        public int[] CompOwners = [];
        public FieldPlan[][] Fields = [];
        /// <summary>Each component's hook mask, so joining the scene needs no lookup by type.</summary>
        public HookMask[] Hooks = [];
        /// <summary>
        /// Per component and field, the reference into the tree the source held when laid out and
        /// where it points (−1: outside the tree or none). A copy whose field still holds that
        /// reference takes the index without a lookup; anything else is looked up.
        /// </summary>
        public object?[][] RefSources = [];
        public int[][] RefTargets = [];
        /// <summary>Source object, component or transform → its index (objects and transforms index Nodes, components Comps).</summary>
        public readonly Dictionary<object, int> Index = new(ReferenceEqualityComparer.Instance);
    }

    private static readonly ConditionalWeakTable<SceneObject, TreePlan> treePlans = new();

    // Per-thread scratch for the copied parts, reused, so a horde of copies does not regrow them each time.
    [ThreadStatic] private static SceneObject[]? spareNodes;
    [ThreadStatic] private static GameComponent[]? spareComps;

    public static SceneObject Clone(SceneObject source)
    {
        var plan = PlanFor(source);
        int n = plan.Nodes.Length, m = plan.Comps.Length;
        var nodes = spareNodes != null && spareNodes.Length >= n ? spareNodes : new SceneObject[Math.Max(n, 64)];
        var comps = spareComps != null && spareComps.Length >= m ? spareComps : new GameComponent[Math.Max(m, 64)];
        spareNodes = null; spareComps = null; // a clone inside a clone gets scratch of its own
        try
        {
            var kids = plan.ChildTotal > 0 ? new SceneObject[plan.ChildTotal + 1] : [];
            var parts = m > 0 ? new GameComponent[m + 1] : [];
            for (int i = 0; i < n; i++)
            {
                var src = plan.Nodes[i];
                var o = new SceneObject(src.Name, 0, 0) { Tag = src.Tag, Layer = src.Layer };
                o.SetActiveSelfQuiet(src.ActiveSelf);
                o.Transform.localPositionValue = src.Transform.localPositionValue;
                o.Transform.localRotationValue = src.Transform.localRotationValue;
                o.Transform.localScaleValue = src.Transform.localScaleValue;
                int p = plan.Parents[i];
                if (p >= 0) { o.parent = nodes[p]; kids[plan.ChildSlot[i]] = o; }
                nodes[i] = o;
            }
            for (int i = 0; i < m; i++)
            {
                var cc = plan.Comps[i].CloneShallow();
                cc.hooks = plan.Hooks[i];
                cc.hooksKnown = true;
                cc.Owner = nodes[plan.CompOwners[i]];
                parts[i + 1] = cc;
                comps[i] = cc;
            }
            for (int i = 0; i < n; i++)
            {
                var src = plan.Nodes[i];
                var o = nodes[i];
                o.children = PartList<SceneObject>.Slice(kids, plan.ChildStart[i], src.children.Count);
                o.components = PartList<GameComponent>.Slice(parts, plan.CompStart[i], src.components.Count);
            }
            for (int i = 0; i < m; i++) Remap(comps[i], plan.Fields[i], plan.RefSources[i], plan.RefTargets[i], plan.Index, nodes, comps);
            for (int i = 0; i < m; i++) comps[i].OnCloned();
            return nodes[0];
        }
        finally
        {
            Array.Clear(nodes, 0, n); Array.Clear(comps, 0, m);
            spareNodes = nodes; spareComps = comps;
        }
    }

    private static TreePlan PlanFor(SceneObject source)
    {
        if (treePlans.TryGetValue(source, out var plan) && Matches(plan, source)) return plan;
        plan = BuildTreePlan(source);
        treePlans.AddOrUpdate(source, plan);
        return plan;
    }

    /// <summary>The tree still has exactly the objects and components the plan was laid out from.</summary>
    private static bool Matches(TreePlan plan, SceneObject source)
    {
        var nodes = plan.Nodes;
        int ci = 0, k = 0;
        return Walk(source, -1) && k == nodes.Length && ci == plan.Comps.Length;

        bool Walk(SceneObject o, int parent)
        {
            if (k >= nodes.Length || !ReferenceEquals(nodes[k], o) || plan.Parents[k] != parent) return false;
            int me = k++;
            var cs = o.components;
            for (int i = 0; i < cs.Count; i++)
            {
                if (ci >= plan.Comps.Length || !ReferenceEquals(plan.Comps[ci], cs[i]) || plan.CompOwners[ci] != me) return false;
                ci++;
            }
            var kids = o.children;
            for (int i = 0; i < kids.Count; i++) if (!Walk(kids[i], me)) return false;
            return true;
        }
    }

    private static TreePlan BuildTreePlan(SceneObject source)
    {
        var nodes = new List<SceneObject>();
        var parents = new List<int>();
        var comps = new List<GameComponent>();
        var owners = new List<int>();
        var plan = new TreePlan();
        Lay(source, -1);
        plan.Nodes = nodes.ToArray();
        plan.Parents = parents.ToArray();
        plan.ChildStart = new int[nodes.Count];
        plan.CompStart = new int[nodes.Count];
        int nextChild = 1;
        for (int i = 0; i < nodes.Count; i++) { plan.ChildStart[i] = nextChild; nextChild += nodes[i].children.Count; }
        plan.ChildTotal = nextChild - 1;
        // each node's slot in its parent's slice, now that the slices are laid out
        plan.ChildSlot = new int[nodes.Count];
        for (int i = 0; i < nodes.Count; i++)
        {
            int p = plan.Parents[i];
            if (p >= 0) plan.ChildSlot[i] = plan.ChildStart[p] + nodes[p].children.IndexOf(nodes[i]);
        }
        // a node's components are laid one after another (slot 0 of the shared array is no one's)
        for (int i = owners.Count - 1; i >= 0; i--) plan.CompStart[owners[i]] = i + 1;
        plan.Comps = comps.ToArray();
        plan.CompOwners = owners.ToArray();
        plan.Fields = new FieldPlan[comps.Count][];
        plan.RefSources = new object?[comps.Count][];
        plan.RefTargets = new int[comps.Count][];
        plan.Hooks = new HookMask[comps.Count];
        for (int i = 0; i < comps.Count; i++)
        {
            plan.Hooks[i] = HookTable.For(comps[i].GetType());
            var fields = plan.Fields[i] = plans.GetOrAdd(comps[i].GetType(), BuildPlan);
            var sources = plan.RefSources[i] = new object?[fields.Length];
            var targets = plan.RefTargets[i] = new int[fields.Length];
            for (int j = 0; j < fields.Length; j++)
            {
                targets[j] = -1;
                if (fields[j].Kind is not (Kind.Object or Kind.Component or Kind.Transform)) continue;
                // only references into the tree are kept: the plan holds nothing the tree does not
                var v = fields[j].Get(comps[i]);
                if (v != null && plan.Index.TryGetValue(v, out var at)) { sources[j] = v; targets[j] = at; }
            }
        }
        return plan;

        void Lay(SceneObject o, int parent)
        {
            int me = nodes.Count;
            nodes.Add(o); parents.Add(parent);
            plan.Index[o] = me;
            plan.Index[o.Transform] = me;
            foreach (var c in o.components) { plan.Index[c] = comps.Count; comps.Add(c); owners.Add(me); }
            foreach (var k in o.children) Lay(k, me);
        }
    }

    private static void Remap(GameComponent c, FieldPlan[] fields, object?[] sources, int[] targets,
        Dictionary<object, int> index, SceneObject[] nodes, GameComponent[] comps)
    {
        for (int j = 0; j < fields.Length; j++)
        {
            var f = fields[j];
            var v = f.Get(c);
            if (v == null) continue;
            switch (f.Kind)
            {
                case Kind.Object:
                {
                    int at = Target(v, j);
                    if (at >= 0) f.Set(c, nodes[at]);
                    break;
                }
                case Kind.Component:
                {
                    int at = Target(v, j);
                    if (at >= 0) f.Set(c, comps[at]);
                    break;
                }
                case Kind.Transform:
                {
                    int at = Target(v, j);
                    if (at >= 0) f.Set(c, nodes[at].Transform);
                    break;
                }
                case Kind.ObjectArray:
                case Kind.ComponentArray:
                {
                    // arrays of references are covariant: one view as object[] serves every element type
                    var arr = (object?[])((Array)v).Clone();
                    for (int i = 0; i < arr.Length; i++) arr[i] = MapOne(arr[i], index, nodes, comps);
                    f.Set(c, arr);
                    break;
                }
                case Kind.Binding:
                    f.Set(c, CopyBinding((OperationBinding)v, index, nodes));
                    break;
                case Kind.BindingList:
                {
                    var src = (List<OperationBinding>)v;
                    var copy = new List<OperationBinding?>(src.Count);
                    foreach (var b in src) copy.Add(CopyBinding(b, index, nodes));
                    f.Set(c, copy);
                    break;
                }
                case Kind.PlainArray:
                    f.Set(c, ((Array)v).Clone());
                    break;
                case Kind.PlainList:
                    // a field declared List<T> may hold a subclass; only an exact List<T> takes the typed copy
                    if (v.GetType() == f.FieldType) { f.Set(c, f.NewList(v)); break; }
                    goto case Kind.ObjectList;
                case Kind.ObjectList:
                case Kind.ComponentList:
                {
                    var src = (IList)v;
                    var list = v.GetType() == f.FieldType && f.Kind != Kind.PlainList
                        ? (IList)f.NewList(v) : (IList)(Activator.CreateInstance(v.GetType()) ?? throw new InvalidOperationException($"cannot copy a {v.GetType().Name}"));
                    for (int i = 0; i < src.Count; i++) list.Add(MapOne(src[i], index, nodes, comps));
                    f.Set(c, list);
                    break;
                }
            }
        }

        int Target(object v, int j) =>
            ReferenceEquals(v, sources[j]) ? targets[j] : index.TryGetValue(v, out var at) ? at : -1;
    }

    private static OperationBinding? CopyBinding(OperationBinding? b, Dictionary<object, int> index, SceneObject[] nodes)
    {
        if (b == null) return null;
        var t = b.target != null && index.TryGetValue(b.target, out var m) ? nodes[m] : b.target;
        return new OperationBinding { target = t, component = b.component, operation = b.operation };
    }

    private static object? MapOne(object? item, Dictionary<object, int> index, SceneObject[] nodes, GameComponent[] comps) => item switch
    {
        SceneObject so when index.TryGetValue(so, out var m) => nodes[m],
        GameComponent gc when index.TryGetValue(gc, out var m) => comps[m],
        _ => item,
    };

    private static FieldPlan[] BuildPlan(Type type)
    {
        var result = new List<FieldPlan>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NotClonedAttribute))) continue;
                Kind? kind = Classify(f.FieldType);
                if (kind == null) continue;
                if (t == typeof(GameComponent)) continue;
                result.Add(new FieldPlan(Getter(f), Setter(f), kind.Value, f.FieldType, ListMaker(f.FieldType, kind.Value)));
            }
        }
        return result.ToArray();
    }

    private static Kind? Classify(Type ft)
    {
        if (ft == typeof(SceneObject)) return Kind.Object;
        if (typeof(GameComponent).IsAssignableFrom(ft)) return Kind.Component;
        if (ft == typeof(Transform)) return Kind.Transform;
        if (ft == typeof(OperationBinding)) return Kind.Binding;
        if (ft == typeof(List<OperationBinding>)) return Kind.BindingList;
        if (ft.IsArray)
        {
            var elem = ft.GetElementType();
            if (elem == typeof(SceneObject)) return Kind.ObjectArray;
            if (typeof(GameComponent).IsAssignableFrom(elem)) return Kind.ComponentArray;
            return Kind.PlainArray;
        }
        if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elem = ft.GetGenericArguments()[0];
            if (elem == typeof(SceneObject)) return Kind.ObjectList;
            if (typeof(GameComponent).IsAssignableFrom(elem)) return Kind.ComponentList;
            return Kind.PlainList;
        }
        return null;
    }

    private static Func<object, object> ListMaker(Type listType, Kind kind)
    {
        if (kind is not (Kind.PlainList or Kind.ObjectList or Kind.ComponentList)) return NotAList;
        var elem = listType.GetGenericArguments()[0];
        var o = Expression.Parameter(typeof(object));
        var src = Expression.Convert(o, listType);
        Expression body = kind == Kind.PlainList
            ? Expression.New(Constructor(listType, typeof(IEnumerable<>).MakeGenericType(elem)), src)
            : Expression.New(Constructor(listType, typeof(int)), Expression.Property(src, "Count"));
        return Expression.Lambda<Func<object, object>>(Expression.Convert(body, typeof(object)), o).Compile();
    }

    private static ConstructorInfo Constructor(Type type, Type argument) =>
        type.GetConstructor(new[] { argument }) ?? throw new InvalidOperationException($"{type.Name} has no constructor taking {argument.Name}");

    private static Type Declaring(FieldInfo f) => f.DeclaringType ?? throw new InvalidOperationException($"field {f.Name} has no declaring type");

    private static Func<object, object?> Getter(FieldInfo f)
    {
        var o = Expression.Parameter(typeof(object));
        var body = Expression.Convert(Expression.Field(Expression.Convert(o, Declaring(f)), f), typeof(object));
        return Expression.Lambda<Func<object, object?>>(body, o).Compile();
    }

    private static Action<object, object?> Setter(FieldInfo f)
    {
        var o = Expression.Parameter(typeof(object));
        var v = Expression.Parameter(typeof(object));
        var assign = Expression.Assign(Expression.Field(Expression.Convert(o, Declaring(f)), f), Expression.Convert(v, f.FieldType));
        return Expression.Lambda<Action<object, object?>>(assign, o, v).Compile();
    }
}

/// <summary>Runtime state of a built-in component that a copy must not share.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotClonedAttribute : Attribute { }

using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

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

    // The maps are kept per thread and reused, so a horde of copies does not regrow them each time.
    [ThreadStatic] private static Dictionary<SceneObject, SceneObject>? spareObjMap;
    [ThreadStatic] private static Dictionary<GameComponent, GameComponent>? spareCompMap;

    public static SceneObject Clone(SceneObject source)
    {
        var objMap = spareObjMap ?? new Dictionary<SceneObject, SceneObject>(ReferenceEqualityComparer.Instance);
        var compMap = spareCompMap ?? new Dictionary<GameComponent, GameComponent>(ReferenceEqualityComparer.Instance);
        spareObjMap = null; spareCompMap = null; // a clone inside a clone gets maps of its own
        try
        {
            var copy = CopyTree(source, null, objMap, compMap);
            foreach (var (src, dst) in compMap) Remap(dst, objMap, compMap);
            foreach (var dst in compMap.Values) dst.OnCloned();
            return copy;
        }
        finally
        {
            objMap.Clear(); compMap.Clear();
            spareObjMap = objMap; spareCompMap = compMap;
        }
    }

    private static SceneObject CopyTree(SceneObject src, SceneObject? parent,
        Dictionary<SceneObject, SceneObject> objMap, Dictionary<GameComponent, GameComponent> compMap)
    {
        var o = new SceneObject(src.Name, src.children.Count, src.components.Count) { Tag = src.Tag, Layer = src.Layer };
        o.SetActiveSelfQuiet(src.ActiveSelf);
        o.Transform.localPositionValue = src.Transform.localPositionValue;
        o.Transform.localRotationValue = src.Transform.localRotationValue;
        o.Transform.localScaleValue = src.Transform.localScaleValue;
        o.parent = parent;
        parent?.children.Add(o);
        objMap[src] = o;
        var comps = src.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            var cc = c.CloneShallow();
            cc.Owner = o;
            o.components.Add(cc);
            compMap[c] = cc;
        }
        var kids = src.children;
        for (int i = 0; i < kids.Count; i++) CopyTree(kids[i], o, objMap, compMap);
        return o;
    }

    private static void Remap(GameComponent c, Dictionary<SceneObject, SceneObject> objMap,
        Dictionary<GameComponent, GameComponent> compMap)
    {
        foreach (var f in plans.GetOrAdd(c.GetType(), BuildPlan))
        {
            var v = f.Get(c);
            if (v == null) continue;
            switch (f.Kind)
            {
                case Kind.Object:
                    if (objMap.TryGetValue((SceneObject)v, out var no)) f.Set(c, no);
                    break;
                case Kind.Component:
                    if (compMap.TryGetValue((GameComponent)v, out var nc)) f.Set(c, nc);
                    break;
                case Kind.Transform:
                    if (objMap.TryGetValue(((Transform)v).Owner, out var nt)) f.Set(c, nt.Transform);
                    break;
                case Kind.ObjectArray:
                case Kind.ComponentArray:
                {
                    var arr = (Array)((Array)v).Clone();
                    for (int i = 0; i < arr.Length; i++) arr.SetValue(MapOne(arr.GetValue(i), objMap, compMap), i);
                    f.Set(c, arr);
                    break;
                }
                case Kind.Binding:
                    f.Set(c, CopyBinding((OperationBinding)v, objMap));
                    break;
                case Kind.BindingList:
                {
                    var copy = new List<OperationBinding?>();
                    foreach (var b in (List<OperationBinding>)v) copy.Add(CopyBinding(b, objMap));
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
                    for (int i = 0; i < src.Count; i++) list.Add(MapOne(src[i], objMap, compMap));
                    f.Set(c, list);
                    break;
                }
            }
        }
    }

    private static OperationBinding? CopyBinding(OperationBinding? b, Dictionary<SceneObject, SceneObject> objMap)
    {
        if (b == null) return null;
        var t = b.target != null && objMap.TryGetValue(b.target, out var m) ? m : b.target;
        return new OperationBinding { target = t, component = b.component, operation = b.operation };
    }

    private static object? MapOne(object? item, Dictionary<SceneObject, SceneObject> objMap,
        Dictionary<GameComponent, GameComponent> compMap) => item switch
    {
        SceneObject so when objMap.TryGetValue(so, out var m) => m,
        GameComponent gc when compMap.TryGetValue(gc, out var m) => m,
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

/*
 * Works out by reflection how data can be put into .NET types, and keeps the answers in static
 * caches keyed by type. TypePlan.For finds a type's settable members, and each MemberPlan carries
 * the ValueShape that ValueShape.For gives for the member's type. SceneBuilder.Read switches on
 * the shape's kind to convert a node, and MemberPlan.Set then writes the result into the target.
 * Which members may hold references is worked out later, on first request, because that search
 * follows plain types into one another.
 */
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Cinderhold.Engine;

/// <summary>
/// A new kind needs a test in Classify, a case in SceneBuilder.Read and a text in Describe. Without
/// the last two it is refused as unreadable and described by its type name.
/// </summary>
internal enum ValueKind
{
    Bool, Int, Long, Float, Double, OtherNumber, String, Enum,
    Vector2, Vector3, Vector4, Quaternion, Color,
    SceneObject, Component, Transform, Binding,
    List, Array, Plain, Unsupported,
}

/// <summary>How a value of one field type is read from scene data. One per type, shared.</summary>
internal sealed class ValueShape
{
    /// <summary>
    /// GetOrAdd may run Classify twice when two threads ask at once, but it stores one shape and
    /// hands that one to both.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, ValueShape> cache = new();

    public readonly Type Type;
    public readonly ValueKind Kind;
    /// <summary>Element type of a list or array.</summary>
    public readonly Type? ElementType;
    /// <summary>
    /// Null until Element is first read. Two threads may both fill it, but they get the same shape
    /// from the cache.
    /// </summary>
    private ValueShape? element;

    private ValueShape(Type type, ValueKind kind, Type? elementType)
    {
        Type = type; Kind = kind; ElementType = elementType;
    }

    // Elements are looked up lazily so that a plain class holding a list of itself does not recurse.
    public ValueShape Element => element ??= For(ElementType ?? throw new InvalidOperationException($"{Type.Name} is not a list or an array"));

    /// <summary>A scene object, component or transform: the kinds a wiring fault is about.</summary>
    public bool IsReference => Kind is ValueKind.SceneObject or ValueKind.Component or ValueKind.Transform;

    public static ValueShape For(Type t) => cache.GetOrAdd(t, Classify);

    /// <summary>
    /// The order matters: Vector3 or a component with a public parameterless constructor would also
    /// pass IsPlain, so the special types are tested first. For List&lt;int[]&gt; the kind is List
    /// with element int[], whose own shape is Array with element int. An array of two dimensions
    /// fails the rank test, is refused by IsPlain as enumerable, and ends as Unsupported.
    /// </summary>
    private static ValueShape Classify(Type t)
    {
        ValueKind k;
        Type? elem = null;
        if (t == typeof(bool)) k = ValueKind.Bool;
        else if (t == typeof(int)) k = ValueKind.Int;
        else if (t == typeof(long)) k = ValueKind.Long;
        else if (t == typeof(float)) k = ValueKind.Float;
        else if (t == typeof(double)) k = ValueKind.Double;
        else if (t == typeof(byte) || t == typeof(sbyte) || t == typeof(short) || t == typeof(ushort)
                 || t == typeof(uint) || t == typeof(ulong) || t == typeof(decimal)) k = ValueKind.OtherNumber;
        else if (t == typeof(string)) k = ValueKind.String;
        else if (t.IsEnum) k = ValueKind.Enum;
        else if (t == typeof(Vector2)) k = ValueKind.Vector2;
        else if (t == typeof(Vector3)) k = ValueKind.Vector3;
        else if (t == typeof(Vector4)) k = ValueKind.Vector4;
        else if (t == typeof(Quaternion)) k = ValueKind.Quaternion;
        else if (t == typeof(Color)) k = ValueKind.Color;
        else if (t == typeof(SceneObject)) k = ValueKind.SceneObject;
        else if (typeof(GameComponent).IsAssignableFrom(t)) k = ValueKind.Component;
        else if (t == typeof(Transform)) k = ValueKind.Transform;
        else if (t == typeof(OperationBinding)) k = ValueKind.Binding;
        else if (t.IsArray && t.GetArrayRank() == 1) { k = ValueKind.Array; elem = t.GetElementType(); }
        else if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) { k = ValueKind.List; elem = t.GetGenericArguments()[0]; }
        else if (IsPlain(t)) k = ValueKind.Plain;
        else k = ValueKind.Unsupported;
        return new ValueShape(t, k, elem);
    }

    /// <summary>
    /// Accepts what ReadPlain can create with Activator: a struct, or a class with a public
    /// parameterless constructor. Enumerable types are refused, so a Dictionary is not read as a
    /// mapping of its own properties.
    /// </summary>
    private static bool IsPlain(Type t)
    {
        if (t.IsPrimitive || t.IsPointer || t.IsAbstract || t.IsInterface || t.ContainsGenericParameters) return false;
        if (typeof(Delegate).IsAssignableFrom(t) || typeof(System.Collections.IEnumerable).IsAssignableFrom(t)) return false;
        return t.IsValueType || t.GetConstructor(Type.EmptyTypes) != null;
    }

    /// <summary>
    /// The text completes "expected ..." in error messages. Lists nest, so List&lt;float[]&gt;
    /// gives "a list of a list of a number". A plain type gives just its name, so one that contains
    /// itself cannot make this endless.
    /// </summary>
    public string Describe() => Kind switch
    {
        ValueKind.Bool => "true or false",
        ValueKind.Int or ValueKind.Long or ValueKind.OtherNumber => "a whole number",
        ValueKind.Float or ValueKind.Double => "a number",
        ValueKind.String => "a text",
        ValueKind.Enum => "one of " + string.Join(", ", System.Enum.GetNames(Type)),
        ValueKind.Vector2 => "[x, y]",
        ValueKind.Vector3 => "[x, y, z]",
        ValueKind.Vector4 => "[x, y, z, w]",
        ValueKind.Quaternion => "Euler degrees [pitch, yaw, roll]",
        ValueKind.Color => "[r, g, b], [r, g, b, a] or \"#rrggbb(aa)\"",
        ValueKind.SceneObject => "{ref: path}, {template: name} or null",
        ValueKind.Component => $"{{ref: path}} to an object with a {Type.Name}, or null",
        ValueKind.Transform => "{ref: path} or null",
        ValueKind.Binding => "{ref: path, component: Type, operation: name}",
        ValueKind.List or ValueKind.Array => "a list of " + Element.Describe(),
        ValueKind.Plain => $"a mapping of {Type.Name} fields",
        _ => Type.Name,
    };
}

/// <summary>One settable public field or property of a component or plain data class.</summary>
internal sealed class MemberPlan
{
    public required string Name;
    public required ValueShape Shape;
    /// <summary>The field, or else the property, that the member sets.</summary>
    public FieldInfo? Field;
    /// <summary>
    /// TypePlan fills either this or Field, never both.
    /// </summary>
    public PropertyInfo? Property;
    /// <summary>
    /// Taken from the attribute on the member. It keeps the member out of ReferenceMembers, but
    /// data may still set it.
    /// </summary>
    public bool FoundAtRuntime;

    /// <summary>
    /// The value must already have the member's type, as Read produces it. An exception from a
    /// property setter comes wrapped in a TargetInvocationException, which is why callers look at
    /// the inner one. A struct target must be passed boxed, or the change is lost.
    /// </summary>
    public void Set(object target, object? value)
    {
        if (Field != null) Field.SetValue(target, value);
        else Property?.SetValue(target, value);
    }

    public object? Get(object target) => Field != null ? Field.GetValue(target) : Property?.GetValue(target);

    /// <summary>Whether an empty value of this member could be a wiring fault (directly or inside).</summary>
    public bool MayHoldReferences()
    {
        if (FoundAtRuntime) return false;
        var s = Shape;
        // One list level is opened: List<SceneObject> counts as holding references,
        // List<List<SceneObject>> does not.
        if (s.Kind is ValueKind.List or ValueKind.Array) s = s.Element;
        if (s.IsReference) return true;
        // This calls back into ReferenceMembers for another type, or for the same one, where the
        // collecting flag ends the recursion.
        return s.Kind == ValueKind.Plain && TypePlan.For(s.Type).ReferenceMembers().Length > 0;
    }
}

/// <summary>Reflection facts of one type, gathered once: its settable members by name and why others are not settable.</summary>
internal sealed class TypePlan
{
    /// <summary>
    /// Building a plan asks for member shapes but not for other plans, so types that contain each
    /// other do not recurse here.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, TypePlan> cache = new();

    public readonly Type Type;
    public readonly Dictionary<string, MemberPlan> Members = new(StringComparer.Ordinal);
    /// <summary>Names that exist but cannot be set, with the reason.</summary>
    public readonly Dictionary<string, string> Unsettable = new(StringComparer.Ordinal);
    /// <summary>
    /// Null until ReferenceMembers has finished once.
    /// </summary>
    private MemberPlan[]? references;

    public static TypePlan For(Type t) => cache.GetOrAdd(t, static t => new TypePlan(t));

    /// <summary>Has a public parameterless constructor.</summary>
    public readonly bool Creatable;

    /// <summary>
    /// Settable fields are gathered first, then settable properties, then the reasons for the names
    /// left over. The last loop relies on Members being complete, since it skips the names found
    /// there.
    /// </summary>
    private TypePlan(Type type)
    {
        Type = type;
        // A struct counts even if it declares no constructor, because its default value can be
        // created.
        Creatable = type.IsValueType || (!type.IsAbstract && type.GetConstructor(Type.EmptyTypes) != null);
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (Members.ContainsKey(f.Name)) continue; // a hiding field of a subclass comes first
            if (f.IsInitOnly) { Unsettable.TryAdd(f.Name, "is read-only"); continue; }
            Members[f.Name] = new MemberPlan
            {
                Name = f.Name, Shape = ValueShape.For(f.FieldType), Field = f,
                FoundAtRuntime = f.IsDefined(typeof(FoundAtRuntimeAttribute), true),
            };
        }
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            // An indexer needs arguments besides the value, so a plain key cannot set it.
            if (Members.ContainsKey(p.Name) || p.GetIndexParameters().Length > 0) continue;
            // GetSetMethod without an argument returns public setters only, so { get; private set;
            // } ends here, while a public init setter passes.
            if (p.GetSetMethod() == null) { Unsettable.TryAdd(p.Name, "has no public setter"); continue; }
            Members[p.Name] = new MemberPlan
            {
                Name = p.Name, Shape = ValueShape.For(p.PropertyType), Property = p,
                FoundAtRuntime = p.IsDefined(typeof(FoundAtRuntimeAttribute), true),
            };
        }
        // Goes up class by class because reflection on a subclass does not return the private
        // members of its base classes. TryAdd keeps the first reason, so a public read-only field
        // stays "is read-only", and the most derived class wins for a repeated name.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.Static | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            {
                // Backing fields of auto-properties have names starting with '<', which are no
                // names to explain to a scene's author.
                if (Members.ContainsKey(f.Name) || f.Name.StartsWith('<')) continue;
                if (f.IsStatic) Unsettable.TryAdd(f.Name, "is static");
                else if (!f.IsPublic) Unsettable.TryAdd(f.Name, "is not public");
            }
            foreach (var p in t.GetProperties(BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.Static | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            {
                if (Members.ContainsKey(p.Name)) continue;
                // The getter decides, or the setter when there is no getter.
                if (p.GetMethod?.IsStatic ?? p.SetMethod?.IsStatic ?? false) Unsettable.TryAdd(p.Name, "is static");
                else if (p.GetMethod?.IsPublic != true) Unsettable.TryAdd(p.Name, "is not public");
            }
        }
    }

    /// <summary>
    /// Shared because a search that starts in one type may go on into others. With a lock per type,
    /// two threads starting at opposite ends could wait for each other. The lock can be entered
    /// again by the thread that holds it, which the recursion needs.
    /// </summary>
    private static readonly object referenceGate = new();
    /// <summary>
    /// Read and written only under referenceGate.
    /// </summary>
    private bool collecting;

    /// <summary>Members whose empty value is a wiring fault (not marked as found at runtime).</summary>
    public MemberPlan[] ReferenceMembers()
    {
        // Once the array exists, callers get it without taking the lock. It is the shared array
        // itself, so they must not change it.
        var r = Volatile.Read(ref references);
        if (r != null) return r;
        // one lock for all types: plain classes may contain each other
        lock (referenceGate)
        {
            // Another thread may have finished the list while this one waited for the lock.
            if (references != null) return references;
            // For a class Node with fields Node Next and SceneObject Target, checking Next comes
            // back here and gets an empty array, so Next is left out and Target is kept.
            if (collecting) return System.Array.Empty<MemberPlan>(); // a type that contains itself
            collecting = true;
            try
            {
                var list = new List<MemberPlan>();
                foreach (var m in Members.Values)
                    if (m.MayHoldReferences()) list.Add(m);
                // The array is filled before it is published, so the read outside the lock cannot
                // see a partial list.
                Volatile.Write(ref references, list.ToArray());
            }
            finally { collecting = false; }
            return references;
        }
    }

    /// <summary>A member with the same name in another letter case, for "did you mean".</summary>
    public string? SimilarName(string name)
    {
        // For "Speed" this finds a member "speed". The first match wins, and an exact match counts
        // too, so an exact lookup in Members belongs before it.
        foreach (var k in Members.Keys)
            if (string.Equals(k, name, StringComparison.OrdinalIgnoreCase)) return k;
        return null;
    }
}

/*
 * Converts one YAML node at a time into an object that fits a member's type. Finish calls Read for
 * each recorded field, and Read picks a conversion by the kind in the ValueShape. Lists and plain
 * objects call Read again for their items and members, with a longer label in the context so that
 * an error names the exact place. A failure is recorded as an error and signalled by false, while
 * the remaining items or keys are still read. Finish sets a member just when Read returned true,
 * so a field with a bad value keeps what it had.
 */
using System.Globalization;
using System.Numerics;
using YamlDotNet.RepresentationModel;

namespace Cinderhold.Engine;

// Second pass, plain values: numbers, text, vectors, colours, lists and plain data objects.
internal sealed partial class SceneBuilder
{
    /// <summary>
    /// True means value may be set, and null can then be a real result, as for a string written ~.
    /// On false the caller must ignore value, because the list and object readers may leave a
    /// half-filled result there.
    /// </summary>
    private bool Read(YamlNode node, ValueShape shape, in Ctx ctx, out object? value)
    {
        value = null;
        switch (shape.Kind)
        {
            case ValueKind.Bool:
            {
                // A quoted empty string comes back as "" rather than null, so it gets past the
                // next test and fails as neither word.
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
                // Integer style takes a sign and outer blanks but no decimal point or thousands
                // separator. Text out of range fails too: 3000000000 is wrong for an int, though
                // the Long case takes it.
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
                // 1e999 parses to infinity and NaN parses as well, so it is the finite test that
                // turns them into errors.
                if (double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d)) { value = d; return true; }
                return Wrong(node, shape, ctx, s);
            }
            case ValueKind.OtherNumber:
            {
                var s = ScalarOrFail(node, shape, ctx);
                if (s == null) return false;
                // Decimal covers the range of the integer types in this kind, up to
                // 18446744073709551615 for ulong, so one parse serves them and the conversion
                // checks the range. For a byte, 300 parses, ChangeType throws OverflowException,
                // and the empty catch falls through to the usual error.
                if (decimal.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var m))
                {
                    try { value = Convert.ChangeType(m, shape.Type, CultureInfo.InvariantCulture); return true; }
                    catch (OverflowException) { }
                }
                return Wrong(node, shape, ctx, s);
            }
            case ValueKind.String:
                // A bare ~ or null is a valid null string, while the same text in quotes is kept
                // as text.
                if (IsNull(node)) { value = null; return true; }
                if (node is YamlScalarNode sn) { value = sn.Value; return true; }
                return Wrong(node, shape, ctx, null);
            case ValueKind.Enum:
            {
                var s = ScalarOrFail(node, shape, ctx);
                if (s == null) return false;
                // Names must match in case. Text starting with a digit or a minus is refused first
                // because TryParse would take it as the underlying number. IsDefined then refuses
                // a result that is no declared value, such as an undeclared mix from "A, B".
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
                // A rotation is written as three angles, not as the four parts of a quaternion, so
                // a list of four fails the count.
                if (!Numbers(node, 3, 3, shape, ctx, out var eu)) return false;
                value = Rotations.Euler(eu[0], eu[1], eu[2]);
                return true;
            case ValueKind.Color:
                // Hex text has to be quoted: in YAML a # after a space starts a comment, so an
                // unquoted #ff0000 arrives as null and ends in the error from Numbers. With a
                // list, three numbers get alpha 1, so [1, 0.5, 0] becomes (1, 0.5, 0, 1).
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
            // Unsupported lands here, so a member of such a type is an error only when the data
            // gives it a value.
            default:
                Error(ctx.Scope.File, node, ctx.Self, ctx.Label, $"values of type {shape.Type.Name} cannot be read from scene data");
                return false;
        }
    }

    /// <summary>
    /// 1e3 gives 1000, but 1e39 is too large for a float, parses to infinity and is refused.
    /// </summary>
    private static bool TryFloat(string? s, out float f) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out f) && float.IsFinite(f);

    /// <summary>
    /// Records the error itself for a list, a mapping or a null, so a caller that gets null must
    /// not report again.
    /// </summary>
    private string? ScalarOrFail(YamlNode node, ValueShape shape, in Ctx ctx)
    {
        if (node is YamlScalarNode s && !IsNull(node)) return s.Value;
        Wrong(node, shape, ctx, null);
        return null;
    }

    /// <summary>
    /// The result is false in each case, so a caller can report and leave in one statement. With
    /// got null, the message describes the node itself, for instance as a list.
    /// </summary>
    private bool Wrong(YamlNode node, ValueShape shape, in Ctx ctx, string? got)
    {
        string what = got != null ? $"'{got}'" : IsNull(node) ? "null" : node is YamlSequenceNode ? "a list" : node is YamlMappingNode ? "a mapping" : "this";
        Error(ctx.Scope.File, node, ctx.Self, ctx.Label, $"wrong value: expected {shape.Describe()}, got {what}");
        return false;
    }

    /// <summary>
    /// The length of values is the count found, which is how the Color case tells three numbers
    /// from four. After a false result values may still be an array, with 0 at the bad places.
    /// </summary>
    private bool Numbers(YamlNode node, int min, int max, ValueShape shape, in Ctx ctx, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out float[]? values)
    {
        values = null;
        // A wrong count gives one error for the whole list before its items are looked at: [1, 2]
        // for a Vector3 reports "got a list".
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
                // Items are counted from 1 in this message, so [1, x, 3] reports item 2, at that
                // item's own line and column.
                Error(ctx.Scope.File, item, ctx.Self, ctx.Label, $"wrong value: expected {shape.Describe()}, item {i + 1} is not a number");
                ok = false;
            }
        }
        return ok;
    }


    /// <summary>
    /// Labels count from 0, so the second item of "waves" is "waves[1]". One bad item makes the
    /// whole result false.
    /// </summary>
    private bool ReadSequence(YamlNode node, ValueShape shape, in Ctx ctx, out object? value)
    {
        value = null;
        // "~" is an empty list: a button's or slider's listeners left out mean none, not a null to trip on
        if (IsNull(node))
        {
            value = shape.Kind == ValueKind.Array ? Array.CreateInstance(shape.Element.Type, 0) : Activator.CreateInstance(shape.Type);
            return true;
        }
        if (node is not YamlSequenceNode seq) return Wrong(node, shape, ctx, Scalar(node));
        var elem = shape.Element;
        var items = seq.Children;
        bool ok = true;
        if (shape.Kind == ValueKind.Array)
        {
            var arr = Array.CreateInstance(elem.Type, items.Count);
            for (int i = 0; i < items.Count; i++)
            {
                if (Read(items[i], elem, ctx.With(ctx.Label + "[" + i + "]"), out var item)) arr.SetValue(item, i);
                else ok = false;
            }
            value = arr;
        }
        else
        {
            // Classify gives this kind to List<T> itself and not to its subclasses, so the
            // constructor with a capacity exists and the IList cast holds.
            var list = (System.Collections.IList)(Activator.CreateInstance(shape.Type, items.Count) ?? throw new InvalidOperationException($"cannot make a {shape.Type.Name}"));
            for (int i = 0; i < items.Count; i++)
            {
                if (Read(items[i], elem, ctx.With(ctx.Label + "[" + i + "]"), out var item)) list.Add(item);
                else ok = false;
            }
            value = list;
        }
        return ok;
    }

    /// <summary>
    /// Members that the mapping does not name keep what the constructor gave them.
    /// </summary>
    private bool ReadPlain(YamlNode node, ValueShape shape, in Ctx ctx, out object? value)
    {
        value = null;
        if (IsNull(node))
        {
            // A struct cannot be null, so ~ is an error for it, while for a class it is a valid
            // null.
            if (shape.Type.IsValueType) return Wrong(node, shape, ctx, null);
            return true;
        }
        if (node is not YamlMappingNode m) return Wrong(node, shape, ctx, Scalar(node));
        object obj;
        try { obj = Activator.CreateInstance(shape.Type) ?? throw new InvalidOperationException("no instance"); }
        catch (Exception e)
        {
            // Reflection wraps an exception thrown inside a constructor, so the inner one has the
            // useful message.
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
                // A struct stays boxed in obj, and Set changes that box. Unboxing it into a typed
                // local would make a copy and lose the values.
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
}

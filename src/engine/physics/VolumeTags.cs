using System.Collections.Concurrent;
using System.Reflection;

namespace Cinderhold.Engine;

/// <summary>
/// Declares that the component's volume hooks do nothing unless the other collider's object
/// carries one of these tags (each hook starts with that test). The overlap pass then skips
/// pairs nobody listens to: two zombies' parts rubbing against each other cost no events.
/// A component with volume hooks and without this attribute hears every overlap.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class VolumeTagsAttribute : Attribute
{
    public readonly string[] Tags;
    public VolumeTagsAttribute(params string[] tags) { Tags = tags ?? Array.Empty<string>(); }
}

/// <summary>
/// Tags as bits and components' volume interest as masks of them, worked out once per tag and
/// per type. The first 63 tags met get a bit each; the rest share the last bit, so a mask that
/// names any of them hears all of them (never fewer events, only a few more tested pairs).
/// </summary>
internal static class VolumeInterest
{
    public const ulong All = ~0UL;
    private const int SharedBit = 63;

    private static readonly ConcurrentDictionary<string, ulong> bits = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<Type, ulong> masks = new();
    private static int nextBit;
    private static readonly object gate = new();

    /// <summary>The bit of a tag.</summary>
    public static ulong Bit(string tag)
    {
        tag ??= "";
        if (bits.TryGetValue(tag, out ulong b)) return b;
        lock (gate)
        {
            if (bits.TryGetValue(tag, out b)) return b;
            int i = nextBit < SharedBit ? nextBit++ : SharedBit;
            b = 1UL << i;
            bits[tag] = b;
            return b;
        }
    }

    /// <summary>The tags the component's volume hooks listen for: none, some, or <see cref="All"/>.</summary>
    public static ulong Of(GameComponent c) =>
        (c.hooks & HookMask.Volumes) == 0 ? 0UL : masks.GetOrAdd(c.GetType(), static t => Compute(t));

    private static ulong Compute(Type t)
    {
        var attr = t.GetCustomAttribute<VolumeTagsAttribute>(inherit: false);
        if (attr == null) return All;
        ulong m = 0;
        foreach (var tag in attr.Tags) m |= Bit(tag);
        return m;
    }
}

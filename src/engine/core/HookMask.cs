/*
 * Works out by reflection which GameComponent hooks a type overrides and holds the answer as bit
 * flags. For runs Compute on a type's first request and answers later ones from the cache.
 * ObjectCloner stores the masks in its tree plan, and GameComponent tests the Begin bit to decide
 * when ticking may start.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Cinderhold.Engine;

[Flags]
internal enum HookMask
{
    None = 0,
    Created = 1 << 0,
    Begin = 1 << 1,
    Tick = 1 << 2,
    PhysicsTick = 1 << 3,
    LateTick = 1 << 4,
    VolumeEnter = 1 << 5,
    VolumeStay = 1 << 6,
    VolumeExit = 1 << 7,
    Contact = 1 << 8,
    AppQuit = 1 << 9,
    Destroyed = 1 << 10,
    Volumes = VolumeEnter | VolumeStay | VolumeExit,
}

/// <summary>Which hooks a component type overrides, worked out once per type.</summary>
internal static class HookTable
{
    private static readonly ConcurrentDictionary<Type, HookMask> cache = new();

    private static readonly (string name, HookMask mask)[] names =
    {
        ("created", HookMask.Created), ("begin", HookMask.Begin), ("tick", HookMask.Tick),
        ("physicsTick", HookMask.PhysicsTick), ("lateTick", HookMask.LateTick),
        ("volumeEnter", HookMask.VolumeEnter), ("volumeStay", HookMask.VolumeStay),
        ("volumeExit", HookMask.VolumeExit), ("contact", HookMask.Contact),
        ("appQuit", HookMask.AppQuit), ("destroyed", HookMask.Destroyed),
    };

    public static HookMask For(Type type) => cache.GetOrAdd(type, Compute);

    private static HookMask Compute(Type type)
    {
        var mask = HookMask.None;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var (name, bit) in names)
        {
            foreach (var m in type.GetMethods(flags))
            {
                // Tracing to the base definition rejects overloads and "new" methods that merely
                // share a hook's name.
                if (m.Name != name || m.GetBaseDefinition().DeclaringType != typeof(GameComponent)) continue;
                // Inherited overrides count too; a hook left alone still reports GameComponent
                // here. Overriding begin and tick gives 2 | 4 = 6.
                if (m.DeclaringType != typeof(GameComponent)) { mask |= bit; break; }
            }
        }
        return mask;
    }
}

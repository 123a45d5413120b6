using System.Runtime.CompilerServices;

namespace Cinderhold.Engine;

/// <summary>The scene's four per-frame hook lists; each component keeps its place in every one.</summary>
internal enum HookSlot
{
    Begin = 0,
    Tick = 1,
    PhysicsTick = 2,
    LateTick = 3,
}

/// <summary>A component's slot in each of the scene's hook lists, indexed by <see cref="HookSlot"/> (-1: not on it).</summary>
[InlineArray(Count)]
internal struct HookSlots
{
    public const int Count = 4;
    private int slot;

    public int this[HookSlot s]
    {
        get => this[(int)s];
        set => this[(int)s] = value;
    }
}

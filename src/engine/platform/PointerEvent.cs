using System.Numerics;

namespace Cinderhold.Engine;

/// <summary>A pointer event in screen pixels (origin top left). The mouse is pointer <see cref="MousePointerId"/>.</summary>
public readonly record struct PointerEvent(int Id, PointerPhase Phase, Vector2 Position)
{
    /// <summary>The mouse's pointer id; touches count up from 0.</summary>
    public const int MousePointerId = -1;
}

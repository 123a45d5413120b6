using System.Numerics;

namespace Cinderhold.Engine;

/// <summary>A pointer event in screen pixels (origin top left). The mouse is pointer −1.</summary>
public readonly record struct PointerEvent(int Id, PointerPhase Phase, Vector2 Position);

/*
 * Carries one touch as an immutable value, compared part by part.
 */
using System.Numerics;

namespace Cinderhold.Engine;

public readonly record struct Touch(int Id, Vector2 Position, Vector2 Delta, PointerPhase Phase);

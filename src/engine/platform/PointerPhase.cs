/*
 * Tells whether a PointerEvent is a press, a movement or a release.
 */
namespace Cinderhold.Engine;

public enum PointerPhase { Down, Move, Up }

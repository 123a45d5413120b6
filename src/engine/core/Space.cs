/*
 * Tells Transform.Translate and Rotate which axes to use: the object's own, their default, or the
 * world's.
 */
namespace Cinderhold.Engine;

public enum Space { Self, World }

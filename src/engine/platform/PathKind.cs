/*
 * Sorts what a path names; Other covers existing things such as FIFOs.
 */
namespace Cinderhold.Engine;

public enum PathKind { Missing, Regular, Directory, Other }

/*
 * Names the primitive shapes PrimitiveMeshes parses, bounds and builds; its KindCount, 6, equals
 * their number.
 */
namespace Cinderhold.Desktop.Rendering;

public enum MeshKind { Box, Sphere, Capsule, Cylinder, Plane, Cone }

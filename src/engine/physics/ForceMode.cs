/*
 * Tells physics how to apply RigidBody.AddForce's vector; the one-argument overload passes Force.
 */
namespace Cinderhold.Engine;

public enum ForceMode { Force, Impulse, VelocityChange, Acceleration }

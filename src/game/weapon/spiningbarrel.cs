using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>
/// Spins three barrel models about their local x axes, keeping the yaw and roll of their rest
/// poses, while the gun fires (or while the scene says so, with no gun wired).
/// </summary>
public class spiningbarrel : GameComponent
{
    public SceneObject barrel;
    public SceneObject barrel2;
    public SceneObject barrel3;
    public float speed;
    public bool isshooting;
    public float barrel1float;
    public float barrel2float;
    public float barrel3float;
    public float mainplacebarrel1float;
    public float mainplacebarrel2float;
    public float mainplacebarrel3float;
    /// <summary>The gun whose firing drives <see cref="isshooting"/>; empty leaves it to the scene.</summary>
    public shootingbullet gun;

    // rest poses (yaw, roll) read once: reading them back from a spun rotation would flip them past 90°
    private bool restRead;
    private Vector2 rest1, rest2, rest3;

    protected override void tick()
    {
        if (!restRead)
        {
            rest1 = RestOf(barrel);
            rest2 = RestOf(barrel2);
            rest3 = RestOf(barrel3);
            restRead = true;
        }

        if (gun != null) isshooting = gun.isShooting;
        if (isshooting)
        {
            float d = speed * Time.Delta;
            barrel1float += d;
            barrel2float += d;
            barrel3float += d;
        }

        Spin(barrel, barrel1float, rest1);
        Spin(barrel2, barrel2float, rest2);
        Spin(barrel3, barrel3float, rest3);
    }

    private static Vector2 RestOf(SceneObject o)
    {
        var e = o.Transform.LocalEulerAngles;
        return new Vector2(e.Y, e.Z);
    }

    private static void Spin(SceneObject o, float angle, Vector2 rest) =>
        o.Transform.LocalRotation = Rotations.Euler(angle, rest.X, rest.Y);
}

using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>Shows the barrels' firing animation while the gun fires (or while the scene says so, with no gun wired).</summary>
public class shootinganim : GameComponent
{
    public bool shooting;
    public Animator animleftbarrel;
    public Animator animrightbarrel;
    /// <summary>The gun whose firing drives <see cref="shooting"/>; empty leaves it to the scene.</summary>
    public shootingbullet gun;

    protected override void tick()
    {
        if (gun != null) shooting = gun.isShooting;
        animleftbarrel.SetBool("shoot", shooting);
        animrightbarrel.SetBool("shoot", shooting);
    }
}

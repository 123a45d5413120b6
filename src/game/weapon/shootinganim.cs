using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>Shows the barrels' firing animation while the scene says so.</summary>
public class shootinganim : GameComponent
{
    public bool shooting;
    public Animator animleftbarrel;
    public Animator animrightbarrel;

    protected override void tick()
    {
        animleftbarrel.SetBool("shoot", shooting);
        animrightbarrel.SetBool("shoot", shooting);
    }
}

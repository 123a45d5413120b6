using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>The shared fire trigger: the fire button, the aim joystick and the double tap all hold it.</summary>
public class shootbtn : GameComponent
{
    public bool shootingkey;

    public void shootinGunDown() => shootingkey = true;

    public void shootingGunUp() => shootingkey = false;
}

using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>The shared fire trigger: the fire button, the aim joystick and the double tap all hold it.</summary>
public class shootbtn : GameComponent
{
    public bool shootingkey;

    // presses of the fire button not yet released: a finger and the hotkey may hold it together,
    // and the stick or the double tap letting go must not drop a button that is still held
    private int buttonpresses;

    /// <summary>What the gun obeys: the flag, or the fire button while any press of it is down.</summary>
    public bool Held => shootingkey || buttonpresses > 0;

    public void shootinGunDown()
    {
        buttonpresses++;
        shootingkey = true;
    }

    public void shootingGunUp()
    {
        if (buttonpresses > 0) buttonpresses--;
        shootingkey = buttonpresses > 0;
    }
}

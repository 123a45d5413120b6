using System.Globalization;
using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>Reads the walking speed from a text label every frame; text that is no number keeps the last speed.</summary>
public class speed : GameComponent
{
    public movement mv;
    public TextLabel playermv;

    protected override void tick()
    {
        if (float.TryParse(playermv.text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v))
            mv.movementSpeed = v;
    }
}

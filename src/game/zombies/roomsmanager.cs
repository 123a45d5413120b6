using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>Combines the room volumes into the number of the room the player is in (0 outside).</summary>
public class roomsmanager : GameComponent
{
    public float playerroomsnum;
    public room1 r1;
    public room2 r2;
    public room3 r3;

    protected override void tick()
    {
        // a later room wins when the volumes overlap
        if (r1.inroom) playerroomsnum = 1f;
        if (r2.inroom) playerroomsnum = 2f;
        if (r3.inroom) playerroomsnum = 3f;
        if (!r1.inroom && !r2.inroom && !r3.inroom) playerroomsnum = 0f;
    }
}

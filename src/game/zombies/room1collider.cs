using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>Lowers the respawn plate onto the yard floor while the player is in the yard, lifts it away otherwise.</summary>
public class room1collider : GameComponent
{
    public bool entredroom;
    public SceneObject respawnplane;

    private static readonly Vector3 Lowered = new(0.2738285f, 0.2119999f, 14.79f);
    private static readonly Vector3 Raised = new(0.2738285f, 10f, 14.79f);

    protected override void tick()
    {
        respawnplane.Transform.LocalPosition = entredroom ? Lowered : Raised;
    }

    protected override void volumeStay(Collider other)
    {
        if (other.Owner.Tag == "Player") entredroom = true;
    }

    protected override void volumeExit(Collider other)
    {
        if (other.Owner.Tag == "Player") entredroom = false;
    }
}

using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>A heal supply: the player who touches it is back at 100 health, and it is used up.</summary>
[VolumeTags("Player")]
public class healsupply : GameComponent
{
    [FoundAtRuntime] public SceneObject Player;
    public SceneObject airdrop;

    protected override void volumeEnter(Collider other)
    {
        if (other.Owner.Tag != "Player") return;
        Player = other.Owner;
        var health = Player.GetComponent<playerhealth>();
        if (health != null) health.health = 100f;
        Destroy(airdrop);
    }
}

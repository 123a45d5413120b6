using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>
/// The airdrop spawner on "AirdropSpawner". The wave controller raises <see cref="extradrop"/> at
/// the extra-drop waves; dropping crates is not built yet, so the request waits here.
/// </summary>
public class airdropspawner : GameComponent
{
    public bool extradrop;
}

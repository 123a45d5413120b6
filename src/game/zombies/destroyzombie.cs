using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>On a body's catcher part: the cart's catching volume takes the whole zombie away.</summary>
[VolumeTags("catcher")]
public class destroyzombie : GameComponent
{
    public SceneObject zombieobj;

    protected override void volumeEnter(Collider other)
    {
        if (other.Owner.CompareTag("catcher")) Destroy(zombieobj);
    }
}

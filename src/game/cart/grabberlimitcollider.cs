using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>
/// The crane's limit volume on its pad: the grabber's ear (tag "grabberear", travelling with the
/// cart) entering it raises the grab flag; only the drop zone lowers it.
/// </summary>
[VolumeTags("grabberear")]
public class grabberlimitcollider : GameComponent
{
    public bool grabberlimittouch;

    protected override void volumeEnter(Collider other)
    {
        if (other.Owner.Tag == "grabberear") grabberlimittouch = true;
    }
}

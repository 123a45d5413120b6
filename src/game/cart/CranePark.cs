using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>
/// Scene dressing for the crane: its parked trolley shows over the pad whenever the moving one
/// (the grabber object the code switches) is away.
/// </summary>
public class CranePark : GameComponent
{
    public SceneObject moving;
    public SceneObject parked;

    protected override void tick() => parked.SetActive(!moving.ActiveSelf);
}

using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>Closes a menu from a button.</summary>
public class closeupgrademachine : GameComponent
{
    public SceneObject upgradesui;
    public SceneObject machinecollectui;

    public void closeui() => upgradesui?.SetActive(false);
}

using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>Shows or hides a panel from a button (credits and other pure-interface panels).</summary>
public class PanelSwitch : GameComponent
{
    public SceneObject panel;

    public void open() => panel.SetActive(true);
    public void close() => panel.SetActive(false);
    public void toggle() => panel.SetActive(!panel.ActiveSelf);
}

using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>
/// For a panel that is shown and hidden by moving it (the airdrop reward panel is parked 700
/// reference pixels up): its button takes no hotkey while the panel is parked off the screen,
/// where no finger could press it.
/// </summary>
public class PanelOnScreen : GameComponent
{
    public SceneObject panel;
    public Button button;
    /// <summary>Half the reference height: a panel centred further out than this is off the screen.</summary>
    public float limit = 360f;

    protected override void tick()
    {
        float y = panel.Transform.LocalPosition.Y;
        button.enabled = y < limit && y > -limit;
    }
}

namespace Cinderhold.Desktop.Input;

/// <summary>
/// The first game pad, read once a frame. The window reads raylib's; tests hand in their own,
/// since no pad exists under a virtual display.
/// </summary>
public interface IGamepad
{
    bool Connected { get; }
    /// <summary>Sticks −1…1 (y down, as pads report it); triggers −1 released … 1 fully pressed.</summary>
    float Axis(PadAxis axis);
    bool Down(PadButton button);
}

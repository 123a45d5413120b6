using Raylib_cs;

namespace Cinderhold.Desktop.Input;

public enum PadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

/// <summary>Buttons by place, as on any common pad: South is A on an Xbox pad, cross on a PlayStation one.</summary>
public enum PadButton
{
    South, East, West, North,
    LeftShoulder, RightShoulder, RightTrigger,
    Start, Back,
    DpadUp, DpadDown, DpadLeft, DpadRight,
}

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

/// <summary>Pad 0 through raylib (GLFW's mappings).</summary>
public sealed class RaylibGamepad : IGamepad
{
    private const int Pad = 0;

    public bool Connected => Raylib.IsGamepadAvailable(Pad);

    public float Axis(PadAxis axis) => Raylib.GetGamepadAxisMovement(Pad, axis switch
    {
        PadAxis.LeftX => GamepadAxis.LeftX,
        PadAxis.LeftY => GamepadAxis.LeftY,
        PadAxis.RightX => GamepadAxis.RightX,
        PadAxis.RightY => GamepadAxis.RightY,
        PadAxis.LeftTrigger => GamepadAxis.LeftTrigger,
        _ => GamepadAxis.RightTrigger,
    });

    public bool Down(PadButton button) => Raylib.IsGamepadButtonDown(Pad, button switch
    {
        PadButton.South => GamepadButton.RightFaceDown,
        PadButton.East => GamepadButton.RightFaceRight,
        PadButton.West => GamepadButton.RightFaceLeft,
        PadButton.North => GamepadButton.RightFaceUp,
        PadButton.LeftShoulder => GamepadButton.LeftTrigger1,
        PadButton.RightShoulder => GamepadButton.RightTrigger1,
        PadButton.RightTrigger => GamepadButton.RightTrigger2,
        PadButton.Start => GamepadButton.MiddleRight,
        PadButton.Back => GamepadButton.MiddleLeft,
        PadButton.DpadUp => GamepadButton.LeftFaceUp,
        PadButton.DpadDown => GamepadButton.LeftFaceDown,
        PadButton.DpadLeft => GamepadButton.LeftFaceLeft,
        _ => GamepadButton.LeftFaceRight,
    });
}

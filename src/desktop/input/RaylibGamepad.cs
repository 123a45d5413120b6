/*
 * Answers IGamepad by asking raylib about pad 0 on each call; it keeps no state, so callers find
 * press edges themselves.
 */
using Raylib_cs;

namespace Cinderhold.Desktop.Input;

/// <summary>Pad 0 through raylib (GLFW's mappings).</summary>
public sealed class RaylibGamepad : IGamepad
{
    private const int Pad = 0;

    public bool Connected => Raylib.IsGamepadAvailable(Pad);

    /// <summary>
    /// Values pass through with no dead zone; PadInput applies its own. RightTrigger takes the
    /// default arm, as would a new PadAxis member without one.
    /// </summary>
    public float Axis(PadAxis axis) => Raylib.GetGamepadAxisMovement(Pad, axis switch
    {
        PadAxis.LeftX => GamepadAxis.LeftX,
        PadAxis.LeftY => GamepadAxis.LeftY,
        PadAxis.RightX => GamepadAxis.RightX,
        PadAxis.RightY => GamepadAxis.RightY,
        PadAxis.LeftTrigger => GamepadAxis.LeftTrigger,
        _ => GamepadAxis.RightTrigger,
    });

    /// <summary>
    /// Raylib's right face is the four action buttons and its left face the d-pad; Trigger1 is a
    /// shoulder, Trigger2 the trigger behind it. DpadRight is the default arm.
    /// </summary>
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

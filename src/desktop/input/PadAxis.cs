/*
 * Names the six analogue inputs, triggers included, that IGamepad.Axis reads.
 */
namespace Cinderhold.Desktop.Input;

public enum PadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

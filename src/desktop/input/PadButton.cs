namespace Cinderhold.Desktop.Input;

/// <summary>Buttons by place, as on any common pad: South is A on an Xbox pad, cross on a PlayStation one.</summary>
public enum PadButton
{
    South, East, West, North,
    LeftShoulder, RightShoulder, RightTrigger,
    Start, Back,
    DpadUp, DpadDown, DpadLeft, DpadRight,
}

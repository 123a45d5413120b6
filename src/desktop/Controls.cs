namespace Cinderhold.Desktop;

/// <summary>The controls overlay (F1).</summary>
public static class Controls
{
    public const string Text =
        "CONTROLS\n" +
        "W A S D / arrows   move (drives the on-screen joystick)\n" +
        "mouse drag          look, press on-screen buttons\n" +
        "Space               jump\n" +
        "button hotkeys      shown on the buttons\n" +
        "Escape              pause / settings\n" +
        "F1  this help     F3  frame statistics\n" +
        "F4  quality 0-5   F11 full screen";
}

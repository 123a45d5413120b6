namespace Cinderhold.Desktop;

/// <summary>
/// Whether a window can be opened at all. The window library (GLFW, built for X11 here) crashes
/// the process when it starts with no display, before it can say anything, so this looks first.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Why no window can open, or null. Windows and macOS always have a desktop to draw on.</summary>
    public static string? Missing(Func<string, string?> env, bool windows, bool mac)
    {
        if (windows || mac) return null;
        if (!string.IsNullOrEmpty(env("DISPLAY"))) return null;
        string wayland = string.IsNullOrEmpty(env("WAYLAND_DISPLAY")) ? "" : " (a Wayland session needs XWayland, which sets DISPLAY)";
        return "no display to open the window on: DISPLAY is not set" + wayland + ".\n" +
               "Run it under a virtual display, e.g.  xvfb-run -a -s \"-screen 0 1280x720x24\" Cinderhold.Desktop ...,\n" +
               "or without a window:  Cinderhold.Desktop --headless --frames N";
    }

    public static string? Missing() =>
        Missing(Environment.GetEnvironmentVariable, OperatingSystem.IsWindows(), OperatingSystem.IsMacOS());
}

using Cinderhold.Engine;

namespace Cinderhold.Desktop;

/// <summary>
/// The quality, the window's size and its full-screen state, kept in the preferences under keys
/// of their own so that the next start opens as the player left it. What the command line gives
/// wins over what is stored; a stored value out of range is ignored, and a stored size larger
/// than the screen is brought inside it.
/// </summary>
public static class WindowPreferences
{
    public const string QualityKey = "quality";
    public const string WidthKey = "windowwidth";
    public const string HeightKey = "windowheight";
    public const string FullscreenKey = "fullscreen";

    private const int MinSize = 64, MaxSize = 16384;

    /// <summary>Takes the stored choices into the options where the command line named none.</summary>
    public static void Restore(DesktopOptions o, PreferencesStore prefs)
    {
        if (!o.QualityGiven && Whole(prefs, QualityKey, 0, 5, out int q)) o.Quality = q;
        if (!o.SizeGiven && Whole(prefs, WidthKey, MinSize, MaxSize, out int w) && Whole(prefs, HeightKey, MinSize, MaxSize, out int h))
        {
            o.Width = w;
            o.Height = h;
            o.SizeRestored = true;
        }
        if (!o.FullscreenGiven && prefs.HasKey(FullscreenKey)) o.Fullscreen = prefs.GetFloat(FullscreenKey) == 1f;
    }

    /// <summary>
    /// A stored size is brought inside the screen the game opens on when it is larger (it was left
    /// on a larger screen): its shape kept, at most nine tenths of the screen, so the window's frame
    /// and the bottom of the game (sticks, fire button) stay in sight. A size that fits is kept.
    /// </summary>
    public static (int Width, int Height) FitToScreen(int width, int height, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || (width <= screenWidth && height <= screenHeight)) return (width, height);
        double k = Math.Min(0.9 * screenWidth / width, 0.9 * screenHeight / height);
        return ((int)Math.Round(width * k), (int)Math.Round(height * k));
    }

    private static bool Whole(PreferencesStore prefs, string key, int min, int max, out int value)
    {
        value = 0;
        if (!prefs.HasKey(key)) return false;
        float v = prefs.GetFloat(key);
        if (!float.IsFinite(v) || v != MathF.Round(v) || v < min || v > max) return false;
        value = (int)v;
        return true;
    }

    /// <summary>
    /// Stores what changed since the last frame (the store coalesces the writes). The windowed
    /// size is kept only while not full screen, so leaving full screen restores it.
    /// </summary>
    public static void Track(PreferencesStore prefs, int quality, bool fullscreen, int windowWidth, int windowHeight)
    {
        prefs.SetFloat(QualityKey, quality);
        prefs.SetFloat(FullscreenKey, fullscreen ? 1f : 0f);
        if (fullscreen || windowWidth < MinSize || windowHeight < MinSize) return;
        prefs.SetFloat(WidthKey, Math.Min(windowWidth, MaxSize));
        prefs.SetFloat(HeightKey, Math.Min(windowHeight, MaxSize));
    }
}

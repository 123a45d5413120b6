using Cinderhold.Desktop.Input;
using Cinderhold.Engine;
using Cinderhold.Game;
using Cinderhold.Game.Autoplay;
using Raylib_cs;

namespace Cinderhold.Desktop;

/// <summary>
/// The autoplayer in the window. With --autoplay it plays from the start until the window closes.
/// Otherwise it is the attract mode: after a minute with no key, click, mouse move or pad button
/// in the menu it plays the play scene on screen, on preferences of its own (the player's stored
/// start money and settings stay as they were), until any key or click brings the menu back.
/// </summary>
public sealed class AttractMode
{
    public const float DefaultIdleSeconds = 60f;

    private readonly Runtime rt;
    private readonly bool forced;
    private Autoplayer? player;
    private PreferencesStore? playersPrefs;
    private double idle;
    private bool waitForRelease;

    private readonly float idleSeconds;
    // clicks the window's own poll cannot see (down and up between two frames), used up when asked
    private readonly Func<bool> heardClicks;

    public AttractMode(Runtime runtime, int autoplayMode, float idleSeconds = DefaultIdleSeconds, Func<bool>? heardClicks = null)
    {
        rt = runtime;
        this.heardClicks = heardClicks ?? (() => false);
        this.idleSeconds = idleSeconds > 0 ? idleSeconds : float.PositiveInfinity;
        forced = autoplayMode > 0;
        if (forced) player = new Autoplayer(rt, autoplayMode);
    }

    public Autoplayer? Player => player;

    /// <summary>The player's own preferences, also while the show plays on its own.</summary>
    public PreferencesStore PlayersPrefs => playersPrefs ?? rt.Prefs;

    /// <summary>
    /// Writes the player's preferences while the show has the runtime's (the runtime flushes only
    /// those): coalesced each frame, at once when <paramref name="force"/> (the window closes).
    /// </summary>
    public void FlushPlayersPrefs(bool force)
    {
        if (playersPrefs != null) playersPrefs.Flush(force, rt.Clock.UnscaledTime);
    }

    /// <summary>Before the frame's input: true when the autoplayer drives this frame and the devices are left out.</summary>
    public bool BeforeInput(float delta)
    {
        bool touched = AnyInput();
        if (forced || player != null || waitForRelease)
        {
            // the devices' queued keys are dropped, so none goes off once the player has the controls
            // back; a key tapped and let go between two frames is seen only in that queue, and a click
            // as short only in the heard clicks
            while (FrameKeys.Next() != 0) touched = true;
            if (heardClicks()) touched = true;
        }
        if (forced)
        {
            player!.BeforeFrame();
            return true;
        }
        if (player != null)
        {
            if (!touched)
            {
                player.BeforeFrame();
                return true;
            }
            End();
            return true;
        }
        if (waitForRelease)
        {
            // the key that ended the show must not also press a menu button
            if (touched) return true;
            waitForRelease = false;
        }
        bool inMenu = rt.CurrentScene?.Name == GameScenes.Menu;
        idle = touched || !inMenu ? 0 : idle + delta;
        if (idle >= idleSeconds) Begin();
        return false;
    }

    private void Begin()
    {
        idle = 0;
        playersPrefs = rt.Prefs;
        rt.Prefs = new PreferencesStore(new MemoryPreferencesStorage(), rt.Log);
        rt.Log.Debug("attract mode: the autoplayer plays until a key or a click");
        player = new Autoplayer(rt, 1);
    }

    private void End()
    {
        player!.Stop();
        rt.Log.Debug(player.Report());
        player = null;
        rt.Input.ReleaseAll();
        // the show's scene goes while its own preferences are in place: its destroyed hooks store
        // what they keep (the tutorial's flag among them) there, not over the player's
        rt.CloseScene();
        // back to a fresh start on the player's own preferences, as when the game was opened
        Runtime.ResetStatics(GameScenes.GameAssembly);
        if (playersPrefs != null) rt.Prefs = playersPrefs;
        playersPrefs = null;
        rt.Clock.TimeScale = 1f;
        rt.LoadSceneNow(GameScenes.Menu);
        waitForRelease = true;
    }

    private static bool AnyInput()
    {
        if (Raylib.GetMouseDelta() != System.Numerics.Vector2.Zero || Raylib.GetMouseWheelMove() != 0f) return true;
        for (var b = MouseButton.Left; b <= MouseButton.Back; b++) if (Raylib.IsMouseButtonDown(b)) return true;
        for (int k = 32; k <= 348; k++) if (Raylib.IsKeyDown((KeyboardKey)k)) return true;
        if (Raylib.IsGamepadAvailable(0))
            for (var b = GamepadButton.LeftFaceUp; b <= GamepadButton.RightThumb; b++) if (Raylib.IsGamepadButtonDown(0, b)) return true;
        return false;
    }
}

using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>
/// The desktop's convention: the game pauses when its window loses the focus (through the
/// adverts' pause toggle) and goes on when the focus comes back. A game that was already paused
/// (the settings panel, an advert) when the focus went is left as it is.
/// </summary>
public class FocusPause : GameComponent
{
    public ads ad;
    /// <summary>This component paused the game and will resume it.</summary>
    public bool pausedbyfocus;

    private bool focused = true;
    // the toggle asked for on losing the focus has not been carried out yet
    private bool requested;

    protected override void tick()
    {
        bool now = Input.AppFocused;
        if (requested && !ad.are) requested = false;
        if (now == focused) return;
        focused = now;
        if (!now)
        {
            // running (or fast: the toggle waits for normal speed); a paused game stays paused
            if (Time.TimeScale == 0f) return;
            // A toggle already waiting (the panel opened or an advert shown while the speed-up
            // held the game fast, or on this very frame) pauses the game when it is carried out,
            // and that pause is its asker's to end: joined to it, the focus's return would resume
            // the game under the open panel or behind the advert.
            if (ad.are) return;
            ad.are = true;
            requested = true;
            pausedbyfocus = true;
            return;
        }
        if (!pausedbyfocus) return;
        pausedbyfocus = false;
        if (requested)
        {
            // back before the pause was taken: take the request back instead
            ad.are = false;
            requested = false;
        }
        // Resumed at once rather than through the toggle: the click that brings the window back
        // may also end the scene (play again on the death panel), and a toggle asked for in its
        // last frame would never be carried out, leaving the next game paused.
        else if (Time.TimeScale == 0f) Time.TimeScale = 1f;
    }
}

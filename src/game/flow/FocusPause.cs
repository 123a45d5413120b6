using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>
/// The desktop's convention: the game pauses when its window loses the focus and goes on when
/// the focus comes back, through the adverts' pause toggle, so nothing else changes. A game that
/// was already paused (the settings panel, an advert) when the focus went is left as it is.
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
        else if (Time.TimeScale == 0f) ad.are = true;
    }
}

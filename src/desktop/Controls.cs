/*
 * Holds the help text for the controls as one constant, written by hand and not built from the key
 * bindings, so a changed binding has to be changed here as well.
 */
namespace Cinderhold.Desktop;

/// <summary>The controls overlay (F1): what every key, mouse button and pad control does in play.</summary>
public static class Controls
{
    /// <summary>
    /// The pieces are literals joined with +, so the compiler folds them into one constant and
    /// nothing is built at run time. Each piece but the last ends in \n; a new line added at the
    /// end needs one put on the F1 line before it, or the two run together. Columns are lined up
    /// with spaces inside the literals.
    /// </summary>
    public const string Text =
        "CONTROLS\n" +
        "Keyboard and mouse\n" +
        "  W A S D, arrows: walk     Space: fire\n" +
        "  Hold the right button: look around (left click fires)\n" +
        "  Left drag: look (right half), drag the sticks\n" +
        "  Left click: on-screen buttons (keys on their badges)\n" +
        "  Double-click and hold on the look area: fire\n" +
        "  E: cart in/out   F: lever   U: furnace upgrade (X closes)\n" +
        "  R: turn around   Q (hold, on the pad): fast-forward\n" +
        "  G: get a turret or barrier   Tab: plant it   C / V: raise the limit\n" +
        "  H / J: refill the health machine (money / advert)\n" +
        "  T: upgrade terminal by a defence (1 / 2 / 3 buy, X closes)\n" +
        "  N: see results   Enter: play again   M: menu\n" +
        "  Esc or O: pause and settings (Esc resumes; R restarts)\n" +
        "  Menu: Enter start, 1 / 2 mode, C credits, Esc back / quit\n" +
        "  Advert break: Esc skips, Enter closes\n" +
        "  P: photo mode (fly, then on foot: Space jumps)\n" +
        "Game pad\n" +
        "  Left stick: walk   Right stick: look   RT: fire\n" +
        "  A: cart in/out   X: lever   Y: turn   B: see results\n" +
        "  LB (hold): fast-forward   RB: furnace upgrade\n" +
        "  Start: play again   Back: menu\n" +
        "  D-pad: pick an on-screen button, A: press it\n" +
        "F1 help   F3 statistics   F4 quality   F11 full screen";
}

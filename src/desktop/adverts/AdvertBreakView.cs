using System.Numerics;
using Cinderhold.Desktop.Input;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Cinderhold.Desktop.Adverts;

/// <summary>
/// Draws the advert break card over the whole window and turns its two buttons (skip: Escape or
/// a pad's B, close: Enter or a pad's A, or a click) into calls on the service. While a card is up the game gets no input.
/// </summary>
public sealed class AdvertBreakView
{
    private readonly BreakScreenAdverts adverts;
    private Rectangle button;
    private string countdownText = "";
    private int countdownShown = -1;

    public AdvertBreakView(BreakScreenAdverts adverts) { this.adverts = adverts; }

    public bool Showing => adverts.IsShowing;
    public BreakScreenAdverts Adverts => adverts;

    /// <summary>
    /// Reads the card's keys and clicks; call before the frame runs. <paramref name="heardPress"/>:
    /// the left button went down since the last frame, seen or not by raylib's button state.
    /// </summary>
    public void Update(int width, int height, bool heardPress)
    {
        if (!adverts.IsShowing) return;
        Layout(width, height);
        // a click or a key tap that comes and goes between two polls leaves nothing in raylib's
        // button and key state; the heard press and the frame's key queue keep it
        bool enter = FrameKeys.Pressed(KeyboardKey.Enter) || FrameKeys.Pressed(KeyboardKey.KpEnter);
        bool escape = FrameKeys.Pressed(KeyboardKey.Escape);
        bool pressed = heardPress || Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool clicked = pressed && Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), button);
        // a pad's A closes, its B skips
        bool padA = Raylib.IsGamepadAvailable(0) && Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceDown);
        bool padB = Raylib.IsGamepadAvailable(0) && Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceRight);
        if (adverts.CanClose && (clicked || padA || enter)) adverts.Close();
        else if (adverts.CanSkip && (clicked || padB || escape)) adverts.Skip();
    }

    private void Layout(int w, int h)
    {
        float s = MathF.Min(w / 1280f, h / 720f);
        float bw = 300 * s, bh = 80 * s;
        button = new Rectangle(w * 0.5f - bw * 0.5f, h * 0.76f, bw, bh);
    }

    public void Draw(Font font, int w, int h)
    {
        if (!adverts.IsShowing) return;
        Layout(w, h);
        float s = MathF.Min(w / 1280f, h / 720f);
        Raylib.DrawRectangle(0, 0, w, h, new RColor(16, 11, 9, 250));
        // a glow of the furnace behind the card's text
        float pulse = 0.5f + 0.5f * MathF.Sin(adverts.Elapsed * 3f);
        Raylib.DrawCircleGradient(w / 2, (int)(h * 0.42f), 260 * s, new RColor(255, 120, 40, (int)(60 + 50 * pulse)), new RColor(16, 11, 9, 0));

        Centered(font, "ADVERT BREAK", h * 0.16f, 30 * s, new RColor(255, 170, 90, 255));
        Centered(font, "CINDERHOLD FURNACE WORKS", h * 0.32f, 54 * s, new RColor(255, 236, 214, 255));
        Centered(font, "Every body burned is money earned.", h * 0.44f, 30 * s, new RColor(230, 200, 170, 255));

        // progress of the countdown
        float barW = 520 * s, barH = 14 * s, x = w * 0.5f - barW * 0.5f, y = h * 0.58f;
        float done = adverts.Seconds > 0 ? Math.Clamp(adverts.Elapsed / adverts.Seconds, 0f, 1f) : 1f;
        Raylib.DrawRectangleRounded(new Rectangle(x, y, barW, barH), 1f, 6, new RColor(60, 44, 36, 255));
        Raylib.DrawRectangleRounded(new Rectangle(x, y, MathF.Max(barH, barW * done), barH), 1f, 6, new RColor(255, 138, 61, 255));

        if (adverts.CanClose)
        {
            Centered(font, "Reward granted", h * 0.64f, 28 * s, new RColor(160, 240, 180, 255));
            Button(font, "CLOSE", "Enter", new RColor(44, 110, 73, 255), s);
        }
        else
        {
            int left = (int)MathF.Ceiling(adverts.SecondsLeft);
            if (left != countdownShown) { countdownShown = left; countdownText = $"Close in {left}"; }
            Centered(font, countdownText, h * 0.64f, 28 * s, new RColor(230, 200, 170, 255));
            Button(font, "SKIP", "Esc", new RColor(90, 66, 56, 255), s);
        }
    }

    private void Button(Font font, string caption, string key, RColor color, float s)
    {
        bool hover = Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), button);
        var c = hover ? new RColor((byte)Math.Min(255, color.R + 25), (byte)Math.Min(255, color.G + 25), (byte)Math.Min(255, color.B + 25), color.A) : color;
        Raylib.DrawRectangleRounded(button, 0.25f, 8, c);
        var size = Raylib.MeasureTextEx(font, caption, 34 * s, 1);
        Raylib.DrawTextEx(font, caption, new Vector2(button.X + (button.Width - size.X) * 0.5f, button.Y + (button.Height - size.Y) * 0.5f), 34 * s, 1, RColor.White);
        // the key badge in the top-right corner, as the game's own buttons show it
        var ks = Raylib.MeasureTextEx(font, key, 18 * s, 1);
        var badge = new Rectangle(button.X + button.Width - ks.X - 16 * s, button.Y - 10 * s, ks.X + 12 * s, ks.Y + 4 * s);
        Raylib.DrawRectangleRounded(badge, 0.4f, 6, new RColor(20, 20, 20, 230));
        Raylib.DrawTextEx(font, key, new Vector2(badge.X + 6 * s, badge.Y + 2 * s), 18 * s, 1, new RColor(255, 220, 150, 255));
    }

    private static void Centered(Font font, string text, float y, float size, RColor color)
    {
        var m = Raylib.MeasureTextEx(font, text, size, 1);
        Raylib.DrawTextEx(font, text, new Vector2((Raylib.GetScreenWidth() - m.X) * 0.5f, y), size, 1, color);
    }
}

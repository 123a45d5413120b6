using System.Numerics;
using Cinderhold.Desktop.Input;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Cinderhold.Desktop;

/// <summary>
/// A scene that could not be loaded, told in the window: a panel in the centre over the scene
/// that stays (the menu keeps running under it). A click, Enter, Space or Escape closes it; until
/// then the game gets no input, so the closing press reaches nothing else.
/// </summary>
public sealed class LoadFailurePanel
{
    public const string Title = "The scene could not be loaded";
    public const string Hint = "Click or press Enter to go on";
    private const int MaxLines = 10, MaxLineChars = 110;

    private string body = "";

    public bool Showing { get; private set; }
    /// <summary>Times a failure was shown (the run's summary reports it).</summary>
    public int Shown { get; private set; }

    public void Show(string scene, Exception e)
    {
        var lines = new List<string>();
        if (!(e.Message ?? "").Contains($"\"{scene}\"", StringComparison.Ordinal)) lines.Add($"scene \"{scene}\"");
        foreach (var raw in (e.Message ?? "").Split('\n'))
        {
            if (lines.Count == MaxLines) { lines.Add("…"); break; }
            var line = raw.TrimEnd();
            lines.Add(line.Length > MaxLineChars ? line[..(MaxLineChars - 1)] + "…" : line);
        }
        body = string.Join('\n', lines);
        Showing = true;
        Shown++;
    }

    /// <summary>
    /// Reads the closing press; true while the panel holds the input. <paramref name="heardPress"/>:
    /// the left button went down since the last frame, seen or not by raylib's button state (a
    /// touchpad tap comes and goes between two polls, as a quick key tap does).
    /// </summary>
    public bool Update(bool heardPress)
    {
        if (!Showing) return false;
        if (heardPress || Raylib.IsMouseButtonPressed(MouseButton.Left) || FrameKeys.Pressed(KeyboardKey.Enter) ||
            FrameKeys.Pressed(KeyboardKey.KpEnter) || FrameKeys.Pressed(KeyboardKey.Space) || FrameKeys.Pressed(KeyboardKey.Escape))
            Showing = false;
        return true;
    }

    public void Draw(Font font, int width, int height)
    {
        if (!Showing) return;
        float scale = Math.Clamp(height / 720f, 0.6f, 2f);
        float titleSize = 30 * scale, bodySize = 18 * scale, hintSize = 18 * scale, pad = 24 * scale;
        var t = Raylib.MeasureTextEx(font, Title, titleSize, 1);
        var b = Raylib.MeasureTextEx(font, body, bodySize, 1);
        var h = Raylib.MeasureTextEx(font, Hint, hintSize, 1);
        float w = MathF.Min(width - 20, MathF.Max(t.X, MathF.Max(b.X, h.X)) + 2 * pad);
        float ht = t.Y + b.Y + h.Y + 4 * pad;
        var at = new Vector2((width - w) / 2, (height - ht) / 2);
        Raylib.DrawRectangle(0, 0, width, height, new RColor(0, 0, 0, 120));
        Raylib.DrawRectangleRounded(new Rectangle(at.X, at.Y, w, ht), 0.06f, 8, new RColor(34, 26, 24, 240));
        Raylib.DrawRectangleRounded(new Rectangle(at.X, at.Y, w, t.Y + 1.4f * pad), 0.2f, 8, new RColor(150, 44, 32, 255));
        Raylib.DrawTextEx(font, Title, at + new Vector2(pad, pad * 0.7f), titleSize, 1, new RColor(250, 240, 228, 255));
        Raylib.DrawTextEx(font, body, at + new Vector2(pad, t.Y + 2 * pad), bodySize, 1, new RColor(236, 226, 214, 255));
        Raylib.DrawTextEx(font, Hint, at + new Vector2(pad, t.Y + b.Y + 3 * pad), hintSize, 1, new RColor(240, 170, 90, 255));
    }
}

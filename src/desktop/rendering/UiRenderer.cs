/*
 * Turns laid-out interface elements into raylib shapes and text in two separate passes. Draw
 * handles the screen-space canvases: it notes the hovered and pressed objects, collects the opaque
 * panels, then walks the elements in order and sends each one not wholly covered to DrawElement,
 * which picks a slider, joystick, text or shape routine. DrawWorldCanvases is called inside the 3D
 * pass and draws only sliders and images, as quads. Text goes through Layout, whose cached line
 * ranges serve both the covering test and the drawing. Positions come from the UiSystem, so its
 * layout must be up to date before either pass.
 */
using System.Numerics;
using Cinderhold.Desktop.Input;
using Cinderhold.Engine;
using Raylib_cs;
using EColor = Cinderhold.Engine.Color;
using RColor = Raylib_cs.Color;
using Image = Cinderhold.Engine.Image;

namespace Cinderhold.Desktop.Rendering;

/// <summary>
/// Draws the scene's interface from the laid-out canvases of its UiSystem: screen-space canvases
/// over the 3D view (sorting order, then scene order; children over parents), world-space ones
/// (zombie health bars) inside the 3D pass. Flat shapes with rounded corners, text with the
/// TrueType font, buttons with their hotkey in a corner badge, sliders and joysticks drawn from
/// their values. Text layouts are cached per label, so a steady frame allocates nothing.
/// </summary>
public sealed class UiRenderer
{
    /// <summary>
    /// Multiplied by the canvas scale wherever it is used. ScreenCover insets its panels by the
    /// same constant, so the 3D view is still drawn behind the rounded corners; a panel drawn
    /// rounder than this would show gaps there.
    /// </summary>
    internal const float CornerRadius = 10f;     // reference pixels
    private const float LineSpacing = 1.18f;     // line height / font size
    private const float TextSpacing = 0f;        // extra pixels between glyphs, at 1× scale
    private static readonly EColor DefaultTrack = new(0.1f, 0.09f, 0.08f, 0.85f);
    private static readonly EColor DefaultFill = new(1f, 0.54f, 0.24f);

    private readonly Font font;
    /// <summary>
    /// Advances of characters 0 to 255 at the font's base size, filled once by the constructor, so
    /// measuring common text is an array read instead of a glyph search.
    /// </summary>
    private readonly float[] advance = new float[256];
    /// <summary>
    /// Keyed by the label object, not by its text: two labels with the same words may differ in
    /// width and size. Draw empties it when the scene changes, so labels of the old scene are not
    /// kept alive.
    /// </summary>
    private readonly Dictionary<TextLabel, TextLayout> layouts = new();
    private readonly Dictionary<string, string> badgeTexts = new(StringComparer.Ordinal);
    private Scene? layoutScene;
    private readonly PanelStack panels = new();
    /// <summary>
    /// This and pressed are set at the start of Draw and read while its elements are drawn. Hovered
    /// may be a button's child, such as its label, and pressed follows the mouse pointer only.
    /// </summary>
    private SceneObject? hovered;
    private SceneObject? pressed;

    /// <summary>Shapes and text runs issued last frame (raylib batches them into a few GL draws).</summary>
    public int DrawCalls;
    /// <summary>Hotkey badges name the pad's buttons (the pad was the last device used).</summary>
    public bool PadBadges;
    /// <summary>The button the pad's d-pad points at, drawn with a ring; or null.</summary>
    public SceneObject? Focused;

    /// <summary>
    /// The broken lines of one label, kept as index ranges into Text so that no substrings are
    /// made. Text, MaxWidth and Size are the inputs the lines were built from; null and -1 make the
    /// first comparison in Layout miss. Only the first Lines entries of the arrays are valid.
    /// </summary>
    private sealed class TextLayout
    {
        public string? Text;
        public float MaxWidth = -1, Size = -1;
        public int Lines;
        public int[] Start = new int[4], End = new int[4];
        public float[] Width = new float[4];

        public void Add(int start, int end, float width)
        {
            // The three arrays share one length and must grow together. They are kept when Lines
            // goes back to 0, so a label laid out again reuses them.
            if (Lines == Start.Length)
            {
                Array.Resize(ref Start, Lines * 2); Array.Resize(ref End, Lines * 2); Array.Resize(ref Width, Lines * 2);
            }
            Start[Lines] = start; End[Lines] = end; Width[Lines] = width;
            Lines++;
        }
    }

    /// <summary>
    /// The font must already be loaded, since the advance table is read from its glyphs here. The
    /// class never unloads it.
    /// </summary>
    public unsafe UiRenderer(Font font)
    {
        this.font = font;
        for (int c = 0; c < 256; c++) advance[c] = GlyphAdvance(c);
    }

    private unsafe float GlyphAdvance(int codepoint)
    {
        // Without glyph data, half the base size stands in for the width, so measuring still gives
        // a usable number.
        if (font.Glyphs == null || font.GlyphCount == 0) return font.BaseSize * 0.5f;
        int i = Raylib.GetGlyphIndex(font, codepoint);
        int adv = font.Glyphs[i].AdvanceX;
        // A glyph whose advance is 0 takes the width of its rectangle in the font's atlas instead,
        // or the next character would be drawn on top of it.
        return adv != 0 ? adv : font.Recs[i].Width;
    }

    /// <summary>
    /// Scale is the wanted size over the font's base size: an advance of 16 in a font of base size
    /// 32 gives 8 pixels at size 16. Characters from 256 up are looked up in the font at each use.
    /// </summary>
    private float Advance(char c, float scale) => (c < 256 ? advance[c] : GlyphAdvance(c)) * scale + TextSpacing;

    // ---- screen space --------------------------------------------------------------------

    /// <summary>Every active screen-space canvas, in draw order. The layout must be current.</summary>
    public void Draw(Scene scene, int width, int height)
    {
        // Quads counted by an earlier DrawWorldCanvases drop out of the total here; that method
        // reports its own draws through its return value.
        DrawCalls = 0;
        if (scene != layoutScene) { layouts.Clear(); layoutScene = scene; }
        var ui = scene.Ui;
        var input = scene.Runtime.Input;
        var canvases = ui.Canvases;
        // Hit testing happens once per frame, before anything is drawn, so all buttons are tinted
        // from the same pointer state.
        hovered = ui.HitTest(input.MousePosition);
        pressed = ui.PressedBy(PointerEvent.MousePointerId);
        panels.Collect(ui, width, height);
        // The position in the draw order that the panel tests compare against. It runs on across
        // canvases and counts hidden and covered elements too, so an element that is skipped must
        // still advance it.
        int order = 0;
        for (int c = 0; c < canvases.Count; c++)
        {
            var uc = canvases[c];
            if (!uc.Canvas.IsScreenSpace || !uc.Canvas.IsLive) continue;
            var list = uc.Elements;
            for (int i = 0; i < list.Count; i++, order++)
                if (panels.Count == 0 || !UnderPanel(list[i], order, uc.ScaleFactor)) DrawElement(list, i, uc.ScaleFactor, width, height);
        }
    }

    /// <summary>Wholly under an opaque panel drawn later: its shapes (with room for a focus ring) and its text with the outline.</summary>
    private bool UnderPanel(UiElement e, int order, float canvasScale)
    {
        // the cheap test first: nothing drawn after it, nothing covers it (no bounds to work out)
        if (!panels.AnyAfter(order) || !e.Object.Exists || !e.Object.ActiveInHierarchy) return false;
        var r = e.ScreenRect;
        // The focus ring starts 4 reference pixels outside the rectangle and is 3 thick, so it
        // reaches 7; the margin of 10 has room for it. A wider ring needs a wider margin, or it
        // could vanish while still partly in view.
        float m = 10f * canvasScale;
        var bounds = new UiRect(r.X - m, r.Y - m, r.Width + 2 * m, r.Height + 2 * m);
        var comps = e.Object.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Slider or Joystick: return false; // their knobs reach past the rectangle
                case TextLabel label when label.enabled: bounds = Union(bounds, TextBounds(label, r, e.PixelScale)); break;
            }
        }
        return panels.Covers(order, bounds);
    }

    private static UiRect Union(UiRect a, UiRect b)
    {
        // TextBounds returns an empty rectangle at the origin for a label that draws nothing.
        // Merging it would stretch the bounds to the window's corner, and the element would hardly
        // ever count as covered.
        if (b.Width <= 0 && b.Height <= 0) return a;
        float x = MathF.Min(a.X, b.X), y = MathF.Min(a.Y, b.Y);
        return new UiRect(x, y, MathF.Max(a.Right, b.Right) - x, MathF.Max(a.Bottom, b.Bottom) - y);
    }

    /// <summary>Where a label's lines and their outline are drawn (a long word can overflow the rectangle).</summary>
    private UiRect TextBounds(TextLabel label, UiRect r, float pixelScale)
    {
        var text = label.text;
        float size = label.fontSize * pixelScale;
        // Written as a negation so that a NaN size is turned away as well. DrawText has the same
        // test, which keeps the bounds in step with what is drawn.
        if (string.IsNullOrEmpty(text) || !(size >= 1f)) return default;
        var lay = Layout(label, text, r.Width, size);
        float widest = 0;
        for (int i = 0; i < lay.Lines; i++) widest = MathF.Max(widest, lay.Width[i]);
        float y = BlockTop(lay, label.alignment, r, size, out float total);
        // The widest line reaches furthest left in each of the three columns, so a box from its
        // left end, as wide as it is, holds the shorter lines too.
        float x = LineLeft(label.alignment, r, widest);
        // glyphs reach a little past the advance and below the size; the outline adds up to two of its widths
        float o = MathF.Max(1f, MathF.Round(size / 15f)) * 2f + size * 0.25f;
        return new UiRect(x - o, y - o, widest + 2 * o, total + 2 * o);
    }

    /// <summary>
    /// Draws one element from its components. A first pass finds the enabled slider, joystick or
    /// button, because these decide how the graphics are drawn whatever order the components are
    /// in; a slider or joystick takes over the whole element and returns early.
    /// </summary>
    private void DrawElement(IReadOnlyList<UiElement> list, int index, float canvasScale, int screenW, int screenH)
    {
        var e = list[index];
        var o = e.Object;
        if (!o.Exists || !o.ActiveInHierarchy) return;
        var r = e.ScreenRect;
        var parent = e.ParentIndex >= 0 ? list[e.ParentIndex].Object : null;
        var comps = o.Components;

        Slider? slider = null; Joystick? stick = null; Button? button = null;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Slider s when s.enabled: slider = s; break;
                case Joystick j when j.enabled: stick = j; break;
                case Button b when b.enabled: button = b; break;
            }
        }
        if (parent != null && IsPartOf(parent, o)) return; // a slider's fill/handle is drawn by the slider

        if (slider != null) { DrawSlider(slider, e, r, canvasScale); return; }
        if (stick != null) { DrawJoystick(stick, e, r, canvasScale); return; }
        // DrawJoystick leaves the knob out when such a child exists, and the child is drawn here
        // as a circle when its own turn in the list comes.
        bool knob = parent != null && o.Name == "handle" && parent.GetComponent<Joystick>() != null;

        // Graphics are drawn in component order, so a later one on the same object lies over an
        // earlier one.
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.enabled) continue;
            if (g is TextLabel label) { DrawText(label, r, e.PixelScale); continue; }
            var col = g.color;
            if (knob)
            {
                float rad = MathF.Min(r.Width, r.Height) * 0.5f;
                Circle(r.Center, rad, col);
                continue;
            }
            if (button != null) col = ButtonColor(button, o, col);
            // A panel that fills the window gets square corners, or the 3D view would show through
            // at the window's corners. The one-pixel slack absorbs rounding. ScreenCover.Solid
            // uses the same test and must agree with it.
            bool full = r.Width >= screenW - 1 && r.Height >= screenH - 1;
            RoundedRect(r, full ? 0f : CornerRadius * canvasScale, col);
            if (button != null && pressed == o && !full)
                RoundedRect(new UiRect(r.X, r.Bottom - 4 * canvasScale, r.Width, 4 * canvasScale), 0f, new EColor(0, 0, 0, 0.25f));
        }
        if (button != null && Focused == o)
        {
            float grow = 4f * canvasScale;
            var ring = new Rectangle(r.X - grow, r.Y - grow, r.Width + 2 * grow, r.Height + 2 * grow);
            // Raylib takes roundness as the radius over half the shorter side, from 0 to 1. With a
            // radius of 10 + 4 = 14 and a shorter side of 56 this is 2 × 14 / 56 = 0.5. Adding
            // grow to the radius keeps the ring parallel to the button's corner.
            float roundness = Math.Clamp(2f * (CornerRadius * canvasScale + grow) / MathF.Max(1f, MathF.Min(ring.Width, ring.Height)), 0f, 1f);
            Raylib.DrawRectangleRoundedLinesEx(ring, roundness, 8, MathF.Max(2f, 3f * canvasScale), ToRaylib(new EColor(1f, 0.85f, 0.35f)));
            DrawCalls++;
        }
        // A focused button gets a badge even without a hotkey, since the badge then names the pad
        // button that presses it.
        if (button != null && (!string.IsNullOrEmpty(button.hotkey) || Focused == o)) DrawBadge(button.hotkey ?? "", r, canvasScale, Focused == o);
    }

    private static bool IsPartOf(SceneObject parent, SceneObject o)
    {
        if (parent.GetComponent<Slider>() == null) return false;
        return o.Name == "fill" || o.Name == "Fill" || o.Name == "handle" || o.Name == "Handle";
    }

    /// <summary>
    /// The first matching state wins: disabled, then pressed or hotkey held, then hovered. A
    /// channel of 0.5 becomes 0.36 when pressed (× 0.72) and 0.59 when hovered (18 % of the way to
    /// white).
    /// </summary>
    private EColor ButtonColor(Button b, SceneObject o, EColor c)
    {
        if (!b.interactable)
        {
            float grey = (c.r + c.g + c.b) / 3f;
            return new EColor(grey, grey, grey, c.a * 0.6f);
        }
        if (pressed == o || b.HotkeyHeld) return new EColor(c.r * 0.72f, c.g * 0.72f, c.b * 0.72f, c.a);
        // The pointer usually hits the topmost child, such as the button's label, so the hovered
        // object's parents are searched for the button.
        if (hovered != null && IsSelfOrDescendant(hovered, o))
            return new EColor(c.r + (1 - c.r) * 0.18f, c.g + (1 - c.g) * 0.18f, c.b + (1 - c.b) * 0.18f, c.a);
        return c;
    }

    private static bool IsSelfOrDescendant(SceneObject? o, SceneObject ancestor)
    {
        for (; o != null; o = o.Parent) if (o == ancestor) return true;
        return false;
    }

    private void DrawBadge(string hotkey, UiRect r, float k, bool focused)
    {
        string? text;
        if (PadBadges || focused)
        {
            // South presses the focused button whatever its key; keys no pad button holds show none
            text = focused ? PadInput.FocusBadge : PadInput.BadgeFor(hotkey);
            if (text == null) return;
        }
        else if (!badgeTexts.TryGetValue(hotkey, out text))
        {
            text = hotkey switch { "Escape" => "Esc", "Return" => "Enter", "LeftShift" or "RightShift" => "Shift", _ => hotkey };
            badgeTexts[hotkey] = text;
        }
        // A third of the button's height, at most 18 reference pixels and never under 10 pixels. A
        // button 40 high at scale 1 gets 13.6.
        float size = MathF.Max(10f, MathF.Min(18f * k, r.Height * 0.34f));
        // The extra 0.8 of the size is split into 0.4 on each side of the text, which is where the
        // text is started below.
        float w = MeasureLine(text, 0, text.Length, size / font.BaseSize) + size * 0.8f;
        float h = size * 1.25f;
        var badge = new UiRect(r.Right - w - 4 * k, r.Y + 4 * k, w, h);
        RoundedRect(badge, h * 0.5f, new EColor(0.05f, 0.04f, 0.04f, 0.72f));
        DrawLine(text, 0, text.Length, new Vector2(badge.X + size * 0.4f, badge.Y + (h - size) * 0.5f), size, ToRaylib(new EColor(1f, 0.93f, 0.82f)));
    }

    private void DrawSlider(Slider s, UiElement e, UiRect r, float k)
    {
        var own = e.Graphic is Image img && img.enabled ? img.color : DefaultTrack;
        var fillColor = ChildColor(e.Object, "fill", "Fill", DefaultFill);
        float t = s.NormalizedValue;
        // A slider that cannot be dragged, or is lower than 10 pixels, is a plain bar using its
        // full height. Otherwise the track shrinks to the middle 40 %, which leaves the handle
        // standing out above and below it.
        bool handle = s.interactable && r.Height >= 10f;
        var track = handle ? new UiRect(r.X, r.Y + r.Height * 0.3f, r.Width, r.Height * 0.4f) : r;
        float radius = track.Height * 0.5f;
        RoundedRect(track, radius, own);
        if (t > 0f) RoundedRect(new UiRect(track.X, track.Y, track.Width * t, track.Height), radius, fillColor);
        if (handle)
        {
            var handleColor = ChildColor(e.Object, "handle", "Handle", new EColor(1f, 0.95f, 0.88f));
            Circle(new Vector2(r.X + r.Width * t, r.Center.Y), r.Height * 0.5f, handleColor);
        }
    }

    private void DrawJoystick(Joystick j, UiElement e, UiRect r, float k)
    {
        var baseColor = e.Graphic != null && e.Graphic.enabled ? e.Graphic.color : new EColor(1f, 1f, 1f, 0.22f);
        float radius = MathF.Min(r.Width, r.Height) * 0.5f;
        var c = r.Center;
        Circle(c, radius, baseColor);
        Raylib.DrawCircleLinesV(c, radius, ToRaylib(new EColor(1f, 1f, 1f, 0.45f)));
        DrawCalls++;
        // with a "handle" child the knob is that child, moved by the joystick; otherwise draw one here
        if (e.Object.FindChild("handle") != null) return;
        var v = j.Value;
        // The stick's y points up and the screen's y down, hence the minus. With a radius of 50
        // and a handleRange of 1, a value of (0, 1) puts the knob 50 pixels above the centre.
        var at = new Vector2(c.X + v.X * radius * j.handleRange, c.Y - v.Y * radius * j.handleRange);
        Circle(at, radius * 0.42f, new EColor(1f, 1f, 1f, 0.7f));
    }

    /// <summary>
    /// The first child with either name that has a graphic gives the colour. The child's own
    /// rectangle is not used: the caller works out the shape from the slider's value.
    /// </summary>
    private static EColor ChildColor(SceneObject o, string name, string alt, EColor fallback)
    {
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var ch = children[i];
            if (ch.Name != name && ch.Name != alt) continue;
            var g = ch.GetComponent<Graphic>();
            if (g != null) return g.color;
        }
        return fallback;
    }

    // ---- text ----------------------------------------------------------------------------

    private void DrawText(TextLabel label, UiRect r, float pixelScale)
    {
        var text = label.text;
        if (string.IsNullOrEmpty(text) || label.color.a <= 0f) return;
        float size = label.fontSize * pixelScale;
        if (!(size >= 1f)) return;
        var lay = Layout(label, text, r.Width, size);
        float lineH = size * LineSpacing;
        float y = BlockTop(lay, label.alignment, r, size, out _);
        var color = ToRaylib(label.color);
        // light text gets a dark outline so it reads over sky, sand and fire alike
        bool outline = Luminance(label.color) > 0.45f;
        // One pixel for small text, growing with the size: 1 at size 10, 2 at size 30. TextBounds
        // repeats this formula, so change both together.
        float o = MathF.Max(1f, MathF.Round(size / 15f));
        // The outline's alpha follows the label's, so both fade out together.
        var rim = new RColor((byte)10, (byte)8, (byte)6, (byte)(200 * label.color.a));
        for (int i = 0; i < lay.Lines; i++)
        {
            var at = new Vector2(LineLeft(label.alignment, r, lay.Width[i]), y + i * lineH);
            // The outline is the same line drawn nine times in the dark colour, before the text so
            // that it stays underneath. Each pass counts as a text run in DrawCalls.
            if (outline)
                for (int d = 0; d < OutlineOffsets.Length; d++)
                    DrawLine(text, lay.Start[i], lay.End[i], at + OutlineOffsets[d] * o, size, rim);
            DrawLine(text, lay.Start[i], lay.End[i], at, size, color);
        }
    }

    /// <summary>The top of a laid-out label's lines in its rectangle, by the alignment's row; <paramref name="total"/> is their height.</summary>
    private static float BlockTop(TextLayout lay, TextAlignment alignment, UiRect r, float size, out float total)
    {
        float lineH = size * LineSpacing;
        // The last line has no gap below it. Two lines at size 20 are 23.6 apart, so the block is
        // 47.2 - 3.6 = 43.6 high, and centred or bottom text sits where its letters are.
        total = lay.Lines * lineH - (lineH - size);
        // The alignment's number holds row and column as row × 3 + column: 5 is row 1 and column
        // 2, so middle and right. LineLeft takes the remainder; reordering the enum would break
        // both.
        int row = (int)alignment / 3;
        return row == 0 ? r.Y : row == 1 ? r.Y + (r.Height - total) * 0.5f : r.Bottom - total;
    }

    /// <summary>The left end of a line this wide in the rectangle, by the alignment's column.</summary>
    private static float LineLeft(TextAlignment alignment, UiRect r, float width)
    {
        int col = (int)alignment % 3;
        return col == 0 ? r.X : col == 1 ? r.X + (r.Width - width) * 0.5f : r.Right - width;
    }

    /// <summary>
    /// The eight neighbours, plus one further step down that thickens the lower right edge like a
    /// small shadow. That step is why TextBounds allows two outline widths.
    /// </summary>
    private static readonly Vector2[] OutlineOffsets =
    {
        new(-1, -1), new(0, -1), new(1, -1), new(-1, 0), new(1, 0), new(-1, 1), new(0, 1), new(1, 1), new(1, 2),
    };

    /// <summary>
    /// The Rec. 709 weights, which add up to 1. Pure green gives 0.72 and gets an outline in
    /// DrawText, pure red gives 0.21 and does not.
    /// </summary>
    private static float Luminance(EColor c) => 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;

    private void DrawLine(string text, int start, int end, Vector2 at, float size, RColor color)
    {
        float scale = size / font.BaseSize;
        float x = at.X;
        for (int i = start; i < end; i++)
        {
            char ch = text[i];
            // Glyphs are placed on whole pixels to stay sharp, while x keeps its fraction so that
            // rounding errors do not add up along the line. A space only moves x.
            if (ch != ' ') Raylib.DrawTextCodepoint(font, ch, new Vector2(MathF.Round(x), MathF.Round(at.Y)), size, color);
            x += Advance(ch, scale);
        }
        DrawCalls++;
    }

    private float MeasureLine(string text, int start, int end, float scale)
    {
        float w = 0;
        for (int i = start; i < end; i++) w += Advance(text[i], scale);
        return w;
    }

    /// <summary>Line breaks at "\n" and between words to fit the width; rebuilt only when the text, width or size changed.</summary>
    private TextLayout Layout(TextLabel label, string text, float maxWidth, float size)
    {
        if (!layouts.TryGetValue(label, out var lay)) { lay = new TextLayout(); layouts[label] = lay; }
        // Compares the string by reference, which costs nothing for long text. An equal but newly
        // built string is laid out again, so a label that keeps its string instance is cheaper.
        if (ReferenceEquals(lay.Text, text) && lay.MaxWidth == maxWidth && lay.Size == size) return lay;
        lay.Text = text; lay.MaxWidth = maxWidth; lay.Size = size; lay.Lines = 0;
        float scale = size / font.BaseSize;
        int lineStart = 0;
        // The end of the text is included on purpose: after a closing line break lineStart equals
        // the length, and one more empty line is added. "a\n" gives two lines.
        while (lineStart <= text.Length)
        {
            int nl = text.IndexOf('\n', lineStart);
            int paraEnd = nl < 0 ? text.Length : nl;
            WrapParagraph(lay, text, lineStart, paraEnd, maxWidth, scale);
            if (nl < 0) break;
            lineStart = nl + 1;
        }
        return lay;
    }

    private void WrapParagraph(TextLayout lay, string text, int start, int end, float maxWidth, float scale)
    {
        // An empty paragraph still takes up a line, so blank lines keep their height.
        if (start >= end) { lay.Add(start, start, 0); return; }
        int lineStart = start, lastSpace = -1;
        float width = 0, widthAtSpace = 0;
        // Greedy wrapping. With glyphs 10 wide and a limit of 35, "ab cd" reaches 40 at the c, so
        // the line ends at the space with width 20 and the next one starts at the c.
        for (int i = start; i < end; i++)
        {
            char ch = text[i];
            if (ch == ' ') { lastSpace = i; widthAtSpace = width; }
            width += Advance(ch, scale);
            // A break needs a space after the line's first character; a single word wider than the
            // limit runs on past the edge. A limit of 0 or less turns wrapping off.
            if (width > maxWidth && maxWidth > 0 && lastSpace > lineStart)
            {
                lay.Add(lineStart, lastSpace, widthAtSpace);
                lineStart = lastSpace + 1;
                // The characters since the space have moved to the new line, so their width is
                // measured again, up to and including the current one.
                width = MeasureLine(text, lineStart, i + 1, scale);
                lastSpace = -1;
            }
        }
        lay.Add(lineStart, end, MeasureLine(text, lineStart, end, scale));
    }

    // ---- world space ---------------------------------------------------------------------

    /// <summary>
    /// World-space canvases as flat quads in the 3D pass. A canvas is seen from the side its
    /// transform faces (+z), so its x runs along the transform's −x there: a bar turned toward
    /// the camera fills from the viewer's left. Returns the draws it flushed.
    /// </summary>
    public int DrawWorldCanvases(Scene scene)
    {
        var canvases = scene.Ui.Canvases;
        bool any = false;
        for (int c = 0; c < canvases.Count; c++)
        {
            var uc = canvases[c];
            if (uc.Canvas.IsScreenSpace || !uc.Canvas.IsLive) continue;
            if (!any)
            {
                any = true;
                // Raylib collects vertices and applies the GL state only when the batch is
                // flushed. What is already waiting must go out before culling and depth writes are
                // switched off, and the quads below must go out before these are switched back on.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
                Rlgl.DisableDepthMask(); // painter's order inside a bar; the scene still hides it
            }
            var world = uc.Canvas.Transform.WorldMatrix;
            var list = uc.Elements;
            for (int i = 0; i < list.Count; i++) DrawWorldElement(list, i, world);
        }
        // With no live world canvas the GL state was never touched, so there is nothing to restore
        // and no draw to report.
        if (!any) return 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        return 1;
    }

    private void DrawWorldElement(IReadOnlyList<UiElement> list, int index, in Matrix4x4 world)
    {
        var e = list[index];
        var o = e.Object;
        if (!o.Exists || !o.ActiveInHierarchy) return;
        var parent = e.ParentIndex >= 0 ? list[e.ParentIndex].Object : null;
        if (parent != null && IsPartOf(parent, o)) return;
        var r = e.CanvasRect;
        var slider = o.GetComponent<Slider>();
        if (slider != null && slider.enabled)
        {
            var track = e.Graphic is Image img && img.enabled ? img.color : DefaultTrack;
            float t = slider.NormalizedValue;
            // The fill's colour when the slider has no coloured "fill" child: red at empty (0.9,
            // 0.25, 0.15), green at full (0.2, 0.85, 0.15).
            var health = new EColor(0.9f - 0.7f * t, 0.25f + 0.6f * t, 0.15f);
            Quad(world, r, track);
            float inset = MathF.Min(r.Width, r.Height) * 0.12f;
            // The track stays visible as a border of 12 % of the shorter side. A bar of 100 × 10
            // has an inset of 1.2, so at half value the fill is 97.6 × 0.5 = 48.8 wide.
            var inner = new UiRect(r.X + inset, r.Y + inset, MathF.Max(0, (r.Width - 2 * inset) * t), r.Height - 2 * inset);
            if (t > 0f) Quad(world, inner, ChildColor(o, "fill", "Fill", health));
            return;
        }
        var g = e.Graphic;
        if (g is Image or RawImage && g.enabled) Quad(world, r, g.color);
    }

    private void Quad(in Matrix4x4 world, UiRect r, EColor color)
    {
        if (color.a <= 0f || r.Width <= 0f || r.Height <= 0f) return;
        var a = Corner(world, r.X, r.Y);
        var b = Corner(world, r.Right, r.Y);
        var c = Corner(world, r.Right, r.Bottom);
        var d = Corner(world, r.X, r.Bottom);
        var col = ToRaylib(color);
        // Two triangles sharing the diagonal from a to c. Their winding does not matter, because
        // the caller has switched backface culling off.
        Raylib.DrawTriangle3D(a, b, c, col);
        Raylib.DrawTriangle3D(a, c, d, col);
        DrawCalls++;
    }

    private static Vector3 Corner(in Matrix4x4 world, float x, float y) =>
        RaylibFrame.Point(Vector3.Transform(new Vector3(-x, y, 0f), world));

    // ---- shapes --------------------------------------------------------------------------

    private void RoundedRect(UiRect r, float radius, EColor color)
    {
        if (color.a <= 0f || r.Width <= 0f || r.Height <= 0f) return;
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        float shortSide = MathF.Min(r.Width, r.Height);
        // Tiny shapes and radii under a pixel are drawn as plain rectangles, where rounding would
        // not show. Otherwise the roundness is capped at 1, so a radius of half the height or more
        // gives a pill, as slider tracks and badges use.
        if (radius < 1f || shortSide < 4f) Raylib.DrawRectangleRec(rect, ToRaylib(color));
        else Raylib.DrawRectangleRounded(rect, MathF.Min(1f, 2f * radius / shortSide), 6, ToRaylib(color));
        DrawCalls++;
    }

    private void Circle(Vector2 c, float radius, EColor color)
    {
        if (color.a <= 0f || radius <= 0f) return;
        Raylib.DrawCircleV(c, radius, ToRaylib(color));
        DrawCalls++;
    }

    private static RColor ToRaylib(EColor c) => SceneRenderer.ToRaylib(c);
}

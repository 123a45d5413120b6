using Cinderhold.Engine;
using Raylib_cs;

namespace Cinderhold.Desktop.Rendering;

/// <summary>Draws the scene's on-screen interface over the 3D view.</summary>
public sealed class UiRenderer
{
    private readonly Font font;
    public int DrawCalls;

    public UiRenderer(Font font) { this.font = font; }

    public void Draw(Scene scene, int width, int height)
    {
        DrawCalls = 0;
    }
}

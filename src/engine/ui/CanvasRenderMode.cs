namespace Cinderhold.Engine;

public enum CanvasRenderMode
{
    /// <summary>Laid over the screen, scaled from the reference resolution to the window.</summary>
    ScreenSpace,
    /// <summary>A flat panel in the world (zombie health bars); one canvas unit is one unit of its transform.</summary>
    WorldSpace,
}

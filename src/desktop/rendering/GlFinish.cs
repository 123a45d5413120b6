using System.Runtime.InteropServices;

namespace Cinderhold.Desktop.Rendering;

/// <summary>
/// glFinish, for measuring. A software GL (Mesa's llvmpipe) shades nothing at the draw call: it
/// rasterises everything queued when the frame is flushed, which is the swap. Without a finish
/// after a part of the frame, that part's pixels are counted in the present.
/// </summary>
public static class GlFinish
{
    [DllImport("libGL.so.1", EntryPoint = "glFinish")]
    private static extern void Native();

    private static bool failed;

    /// <summary>Waits until the GL has drawn everything queued; false where there is no libGL to ask (then it never asks again).</summary>
    public static bool Wait()
    {
        if (failed) return false;
        try
        {
            Native();
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            failed = true;
            return false;
        }
    }
}

using System.Runtime.InteropServices;

namespace Cinderhold.Desktop.Rendering;

/// <summary>
/// glFlush and glFinish, which raylib does not expose. A software GL (Mesa's llvmpipe) shades
/// nothing at the draw call: it bins the triangles and rasterises on its threads once the
/// commands are flushed, else at the swap. A flush lets those threads work while the game goes
/// on; a finish makes a measured part of the frame hold its own pixels. Where no GL library can
/// be found both do nothing, and the swap flushes as before.
/// </summary>
public static unsafe class NativeGl
{
    private static readonly delegate* unmanaged<void> flush, finish;

    static NativeGl()
    {
        foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glFlush", out var f)) flush = (delegate* unmanaged<void>)f;
            if (NativeLibrary.TryGetExport(lib, "glFinish", out var g)) finish = (delegate* unmanaged<void>)g;
            if (flush != null) break;
        }
    }

    /// <summary>Hands everything drawn so far to the GL to draw, without waiting for it.</summary>
    public static void Flush()
    {
        if (flush != null) flush();
    }

    /// <summary>Waits until the GL has drawn everything queued.</summary>
    public static void Finish()
    {
        if (finish != null) finish();
    }
}

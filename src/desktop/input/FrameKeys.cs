using Raylib_cs;

namespace Cinderhold.Desktop.Input;

/// <summary>
/// raylib's queue of keys pressed since the last poll, read once a frame. A key tapped and let go
/// between two polls shows only there (never as down), and reading the queue empties it, so the
/// window's own keys and the game's input read this copy instead of raylib's.
/// </summary>
public static class FrameKeys
{
    // raylib queues at most 16 presses a poll
    private static readonly int[] keys = new int[32];
    private static int count, read;

    /// <summary>Takes the queue of the last poll; call once a frame, before anything reads keys.</summary>
    public static void Poll()
    {
        count = read = 0;
        int key;
        while ((key = Raylib.GetKeyPressed()) != 0)
            if (count < keys.Length) keys[count++] = key;
    }

    /// <summary>The key went down since the last poll: still held, or tapped and let go in between.</summary>
    public static bool Pressed(KeyboardKey key)
    {
        if (Raylib.IsKeyPressed(key)) return true;
        for (int i = 0; i < count; i++) if (keys[i] == (int)key) return true;
        return false;
    }

    /// <summary>The next key of this frame's queue not yet taken (0 when none is left), as raylib's GetKeyPressed.</summary>
    public static int Next() => read < count ? keys[read++] : 0;
}

using System.Globalization;
using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>
/// The shared part of the two wall pull-ins: a ray from the pivot toward the camera, and the
/// distance's round trip through its text form (a new string only when the text itself changes).
/// </summary>
internal static class CameraPull
{
    /// <summary>Distance from the pivot to the first obstacle toward the target, or the free distance.</summary>
    public static float Distance(GameComponent pivot, Vector3 target, Vector3 fallbackDirection, float maxDistance, int layers)
    {
        var origin = pivot.Transform.Position;
        var dir = target - origin;
        // a camera pulled right onto the pivot leaves no direction; look where it would sit when free
        if (dir.LengthSquared() < 1e-12f) dir = fallbackDirection;
        if (dir.LengthSquared() < 1e-12f) return maxDistance;
        dir = Vector3.Normalize(dir);
        return pivot.Scene.Physics.Raycast(origin, dir, maxDistance, layers, out var hit) ? hit.Distance : maxDistance;
    }

    /// <summary>
    /// Writes <paramref name="distance"/> in the default number form (with a leading "-" when asked)
    /// into <paramref name="text"/> when it changed, and returns the number read back from that text.
    /// </summary>
    public static float RoundTrip(float distance, bool negative, ref float textFor, ref string text, ref float readBack)
    {
        if (text != null && distance.Equals(textFor)) return readBack;
        Span<char> buf = stackalloc char[40];
        int n = 0;
        if (negative) buf[n++] = '-';
        // the default number form: at most 7 significant digits, invariant culture
        distance.TryFormat(buf[n..], out int written, "G7", CultureInfo.InvariantCulture);
        n += written;
        var span = buf[..n];
        readBack = float.Parse(span, NumberStyles.Float, CultureInfo.InvariantCulture);
        // neighbouring distances often print alike at 7 digits: keep the string that already says it
        if (text == null || !span.SequenceEqual(text)) text = new string(span);
        textFor = distance;
        return readBack;
    }
}

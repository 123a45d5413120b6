using System.Numerics;

namespace Cinderhold.Engine;

/// <summary>
/// Where a pose may be for physics and navigation: finite, within a billion metres of the
/// origin (far beyond any level; float precision is gone long before float overflow), and a
/// rotation that is a usable quaternion. Outside, squared distances overflow to infinity and the
/// libraries' sums turn into NaN.
/// </summary>
public static class WorldBounds
{
    public const float Limit = 1e9f;

    public static bool Contains(Vector3 p) =>
        MathF.Abs(p.X) <= Limit && MathF.Abs(p.Y) <= Limit && MathF.Abs(p.Z) <= Limit; // false for NaN too

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsUsable(Quaternion q)
    {
        if (!float.IsFinite(q.X) || !float.IsFinite(q.Y) || !float.IsFinite(q.Z) || !float.IsFinite(q.W)) return false;
        float l = q.LengthSquared();
        return l > 1e-12f && l < 1e12f;
    }

    public static string Describe(Vector3 p) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({p.X}, {p.Y}, {p.Z})");
}

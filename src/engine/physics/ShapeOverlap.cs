using System.Numerics;

namespace Cinderhold.Engine;

/// <summary>
/// Exact overlap tests between boxes, spheres and capsules for the trigger pass: a few dozen
/// multiplies each, where the general support-mapping test costs far more per pair.
/// Touching counts as overlapping.
/// </summary>
internal static class ShapeOverlap
{
    // keeps the edge-edge axes from a false separation when two box edges are nearly parallel
    private const float ParallelEps = 1e-6f;

    /// <summary>Two oriented boxes (centre, unit axes, half extents) by separating axes.</summary>
    public static bool BoxBox(Vector3 ca, Vector3 a0, Vector3 a1, Vector3 a2, Vector3 ea,
        Vector3 cb, Vector3 b0, Vector3 b1, Vector3 b2, Vector3 eb)
    {
        // b's axes in a's frame
        float r00 = Vector3.Dot(a0, b0), r01 = Vector3.Dot(a0, b1), r02 = Vector3.Dot(a0, b2);
        float r10 = Vector3.Dot(a1, b0), r11 = Vector3.Dot(a1, b1), r12 = Vector3.Dot(a1, b2);
        float r20 = Vector3.Dot(a2, b0), r21 = Vector3.Dot(a2, b1), r22 = Vector3.Dot(a2, b2);
        var d = cb - ca;
        float t0 = Vector3.Dot(d, a0), t1 = Vector3.Dot(d, a1), t2 = Vector3.Dot(d, a2);

        float q00 = MathF.Abs(r00) + ParallelEps, q01 = MathF.Abs(r01) + ParallelEps, q02 = MathF.Abs(r02) + ParallelEps;
        float q10 = MathF.Abs(r10) + ParallelEps, q11 = MathF.Abs(r11) + ParallelEps, q12 = MathF.Abs(r12) + ParallelEps;
        float q20 = MathF.Abs(r20) + ParallelEps, q21 = MathF.Abs(r21) + ParallelEps, q22 = MathF.Abs(r22) + ParallelEps;

        // a's faces
        if (MathF.Abs(t0) > ea.X + eb.X * q00 + eb.Y * q01 + eb.Z * q02) return false;
        if (MathF.Abs(t1) > ea.Y + eb.X * q10 + eb.Y * q11 + eb.Z * q12) return false;
        if (MathF.Abs(t2) > ea.Z + eb.X * q20 + eb.Y * q21 + eb.Z * q22) return false;
        // b's faces
        if (MathF.Abs(t0 * r00 + t1 * r10 + t2 * r20) > ea.X * q00 + ea.Y * q10 + ea.Z * q20 + eb.X) return false;
        if (MathF.Abs(t0 * r01 + t1 * r11 + t2 * r21) > ea.X * q01 + ea.Y * q11 + ea.Z * q21 + eb.Y) return false;
        if (MathF.Abs(t0 * r02 + t1 * r12 + t2 * r22) > ea.X * q02 + ea.Y * q12 + ea.Z * q22 + eb.Z) return false;
        // edge pairs
        if (MathF.Abs(t2 * r10 - t1 * r20) > ea.Y * q20 + ea.Z * q10 + eb.Y * q02 + eb.Z * q01) return false;
        if (MathF.Abs(t2 * r11 - t1 * r21) > ea.Y * q21 + ea.Z * q11 + eb.X * q02 + eb.Z * q00) return false;
        if (MathF.Abs(t2 * r12 - t1 * r22) > ea.Y * q22 + ea.Z * q12 + eb.X * q01 + eb.Y * q00) return false;
        if (MathF.Abs(t0 * r20 - t2 * r00) > ea.X * q20 + ea.Z * q00 + eb.Y * q12 + eb.Z * q11) return false;
        if (MathF.Abs(t0 * r21 - t2 * r01) > ea.X * q21 + ea.Z * q01 + eb.X * q12 + eb.Z * q10) return false;
        if (MathF.Abs(t0 * r22 - t2 * r02) > ea.X * q22 + ea.Z * q02 + eb.X * q11 + eb.Y * q10) return false;
        if (MathF.Abs(t1 * r00 - t0 * r10) > ea.X * q10 + ea.Y * q00 + eb.Y * q22 + eb.Z * q21) return false;
        if (MathF.Abs(t1 * r01 - t0 * r11) > ea.X * q11 + ea.Y * q01 + eb.X * q22 + eb.Z * q20) return false;
        if (MathF.Abs(t1 * r02 - t0 * r12) > ea.X * q12 + ea.Y * q02 + eb.X * q21 + eb.Y * q20) return false;
        return true;
    }

    /// <summary>
    /// Squared distance from the segment p + t·d (t in [0, 1]) to the axis-aligned box of half
    /// extents h about the origin; a point when d is zero. The distance is a convex quadratic
    /// on each piece between the box's slab planes, so each piece's minimum is exact.
    /// </summary>
    public static float SegmentBoxDistanceSquared(Vector3 p, Vector3 d, Vector3 h)
    {
        Span<float> ts = stackalloc float[8];
        int n = 0;
        ts[n++] = 0f;
        Cuts(p.X, d.X, h.X, ts, ref n);
        Cuts(p.Y, d.Y, h.Y, ts, ref n);
        Cuts(p.Z, d.Z, h.Z, ts, ref n);
        ts[n++] = 1f;
        // insertion sort of at most eight values
        for (int i = 1; i < n; i++)
        {
            float v = ts[i];
            int j = i - 1;
            for (; j >= 0 && ts[j] > v; j--) ts[j + 1] = ts[j];
            ts[j + 1] = v;
        }
        float best = float.MaxValue;
        for (int i = 0; i + 1 < n; i++)
        {
            float lo = ts[i], hi = ts[i + 1];
            float mid = 0.5f * (lo + hi);
            // the axes lying outside their slab on this piece give a quadratic a·t² + b·t + c
            float a = 0f, b = 0f, c = 0f;
            Piece(p.X, d.X, h.X, mid, ref a, ref b, ref c);
            Piece(p.Y, d.Y, h.Y, mid, ref a, ref b, ref c);
            Piece(p.Z, d.Z, h.Z, mid, ref a, ref b, ref c);
            float t = a > 0f ? Math.Clamp(-b / (2f * a), lo, hi) : lo;
            float f = (a * t + b) * t + c;
            if (f < best) best = f;
            if (best <= 0f) return 0f;
        }
        return MathF.Max(best, 0f);
    }

    private static void Cuts(float p, float d, float h, Span<float> ts, ref int n)
    {
        if (d == 0f) return;
        float t = (-h - p) / d;
        if (t > 0f && t < 1f) ts[n++] = t;
        t = (h - p) / d;
        if (t > 0f && t < 1f) ts[n++] = t;
    }

    private static void Piece(float p, float d, float h, float mid, ref float a, ref float b, ref float c)
    {
        float x = p + mid * d;
        float plane;
        if (x > h) plane = h;
        else if (x < -h) plane = -h;
        else return;
        float o = p - plane;
        a += d * d;
        b += 2f * d * o;
        c += o * o;
    }

    /// <summary>Squared distance from a point to the segment p0 + t·d, t in [0, 1].</summary>
    public static float PointSegmentDistanceSquared(Vector3 q, Vector3 p0, Vector3 d)
    {
        float dd = d.LengthSquared();
        float t = dd > 0f ? Math.Clamp(Vector3.Dot(q - p0, d) / dd, 0f, 1f) : 0f;
        return Vector3.DistanceSquared(q, p0 + d * t);
    }
    /// <summary>Squared distance between the segments p0 + s·d0 and p1 + t·d1, s and t in [0, 1].</summary>
    public static float SegmentSegmentDistanceSquared(Vector3 p0, Vector3 d0, Vector3 p1, Vector3 d1)
    {
        var r = p0 - p1;
        float a = d0.LengthSquared(), e = d1.LengthSquared(), f = Vector3.Dot(d1, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f) return r.LengthSquared();
        if (a <= 1e-12f) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d0, r);
            if (e <= 1e-12f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d0, d1), denom = a * e - b * b;
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        return Vector3.DistanceSquared(p0 + d0 * s, p1 + d1 * t);
    }
}

namespace Cinderhold.Engine;

/// <summary>
/// A value over time through keyframes, cubic Hermite between keys and held at the end values
/// outside them. Keys are kept in time order.
/// </summary>
public sealed class Curve
{
    public List<Keyframe> keys = new();

    public Curve() { }

    public Curve(params Keyframe[] frames)
    {
        foreach (var k in frames) AddKey(k);
    }

    /// <summary>From v0 at t0 to v1 at t1, flat at both ends.</summary>
    public static Curve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>Inserts a key in time order (after any key of the same time).</summary>
    public void AddKey(Keyframe k)
    {
        int i = keys.Count;
        while (i > 0 && keys[i - 1].time > k.time) i--;
        keys.Insert(i, k);
    }

    public int Length => keys.Count;

    public float Evaluate(float t)
    {
        int n = keys.Count;
        if (n == 0) return 0f;
        var first = keys[0];
        if (n == 1 || !(t > first.time)) return first.value; // NaN lands here too
        var last = keys[n - 1];
        if (t >= last.time) return last.value;

        int hi = 1;
        while (keys[hi].time < t) hi++;
        var a = keys[hi - 1];
        var b = keys[hi];
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;

        float s = (t - a.time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1;
        float h10 = s3 - 2 * s2 + s;
        float h01 = -2 * s3 + 3 * s2;
        float h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }
}

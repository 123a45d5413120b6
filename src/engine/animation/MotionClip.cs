namespace Cinderhold.Engine;

/// <summary>
/// A keyframed path of one part's local position and rotation (Euler degrees). Between two keys
/// the pose eases in and out; before the first key it holds the first, after the last it holds
/// the last, or with <see cref="loop"/> starts over. Keys are in ascending time.
/// </summary>
public sealed class MotionClip
{
    public string? part;
    public List<MotionKey> keys = new();
    public bool loop;

    public float Length => keys == null || keys.Count == 0 ? 0f : keys[keys.Count - 1].time;

    public void Sample(float t, out System.Numerics.Vector3 position, out System.Numerics.Quaternion rotation)
    {
        var k = keys;
        float length = Length;
        if (loop && length > 0f) t %= length;
        if (t <= k[0].time || k.Count == 1)
        {
            position = k[0].position;
            rotation = Rotations.Euler(k[0].rotation);
            return;
        }
        for (int i = 1; i < k.Count; i++)
        {
            if (t > k[i].time) continue;
            var a = k[i - 1];
            var b = k[i];
            float span = b.time - a.time;
            float u = span > 0f ? (t - a.time) / span : 1f;
            u = u * u * (3f - 2f * u);
            position = System.Numerics.Vector3.Lerp(a.position, b.position, u);
            rotation = System.Numerics.Quaternion.Slerp(Rotations.Euler(a.rotation), Rotations.Euler(b.rotation), u);
            return;
        }
        var last = k[k.Count - 1];
        position = last.position;
        rotation = Rotations.Euler(last.rotation);
    }
}

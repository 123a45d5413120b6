using System.Numerics;

namespace Cinderhold.Game.Autoplay;

/// <summary>The base's solid parts on the ground plan (x, z rectangles), for choosing where the player can walk.</summary>
public static class BasePlan
{
    private readonly record struct Box(float X0, float Z0, float X1, float Z1);

    private static readonly Box[] Solids =
    {
        new(4.75f, 116.75f, 11f, 117.25f), new(14f, 116.75f, 20.25f, 117.25f),   // north wall, either side of the gateway
        new(4.75f, 87.75f, 20.25f, 88.25f),                                       // south wall and the closed door
        new(4.75f, 87.75f, 5.25f, 117.25f), new(19.75f, 87.75f, 20.25f, 117.25f), // west and east walls
        new(5f, 99.8f, 7.8f, 100.2f), new(17.2f, 99.8f, 20f, 100.2f),             // inner walls
        new(18.75f, 92.4f, 19.75f, 95.6f),                                        // the furnace block
        new(8.7f, 115.6f, 10.1f, 116.6f),                                         // the health machine's cabinet
        new(13.2f, 88.75f, 14f, 89.25f),                                          // the furnace's upgrade terminal
        new(5f, 109f, 7.2f, 111f),                                                // the gift machine against the west wall
    };

    /// <summary>Can the player stand here (its body's radius clear of every solid)?</summary>
    public static bool Open(Vector3 p, float margin = 0.5f)
    {
        foreach (var b in Solids)
            if (p.X > b.X0 - margin && p.X < b.X1 + margin && p.Z > b.Z0 - margin && p.Z < b.Z1 + margin) return false;
        return true;
    }

    /// <summary>Is the straight line from a to b open all along?</summary>
    public static bool OpenLine(Vector3 a, Vector3 b, float margin = 0.45f)
    {
        int n = Math.Max(2, (int)(AutoplaySenses.Flat(a, b) / 0.25f));
        for (int i = 0; i <= n; i++) if (!Open(Vector3.Lerp(a, b, i / (float)n), margin)) return false;
        return true;
    }
}

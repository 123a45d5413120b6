/*
 * Tests ViewCone.Sees against raylib's projection in both directions. Random spheres that it culls
 * must have no sampled point inside the window, and spheres placed under a grid of window points
 * must be seen. The view cone and the raylib camera are built from the same eye, rotation and
 * field of view, and the comparison depends on that.
 */
using System.Numerics;
using Cinderhold.Desktop.Rendering;
using Raylib_cs;

namespace Cinderhold.Desktop.Tests.Rendering;

public class ViewConeTests
{
    private const int W = 1280, H = 720;

    [Theory]
    [InlineData(60f, 0f, 0f)]
    [InlineData(45f, 30f, -20f)]
    [InlineData(75f, -120f, 10f)]
    public void A_sphere_is_culled_only_when_no_point_of_it_projects_into_the_window(float fov, float yawDegrees, float pitchDegrees)
    {
        var eye = new Vector3(3f, 2f, -4f);
        var rot = Quaternion.CreateFromYawPitchRoll(yawDegrees * MathF.PI / 180f, pitchDegrees * MathF.PI / 180f, 0f);
        const float far = 60f;
        var view = new ViewCone(eye, rot, fov, W / (float)H, far);
        var rlCam = RaylibFrame.Camera(eye, rot, fov);
        var rng = new Random(5);
        int seen = 0, culled = 0;
        for (int n = 0; n < 3000; n++)
        {
            // Centres fill a cube reaching 70 each way, beyond the far distance of 60, so spheres
            // land on both sides of the limits.
            var c = eye + new Vector3(rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1) * 70f;
            float r = 0.1f + rng.NextSingle() * 3f;
            if (view.Sees(c, r)) { seen++; continue; }
            culled++;
            // every point of a culled sphere lies behind the eye, past the far distance, or off the window
            for (int i = 0; i < 100; i++)
            {
                var p = c + ScreenCoverTests.Fibonacci(i, 100) * r;
                float z = Vector3.Dot(p - eye, view.Forward);
                // Such points cannot be drawn, and projecting one at or behind the eye would give
                // a meaningless position.
                if (z <= 0.05f || z > far) continue;
                var s = Raylib.GetWorldToScreenEx(RaylibFrame.Point(p), rlCam, W, H);
                Assert.False(s.X > 0.5f && s.X < W - 0.5f && s.Y > 0.5f && s.Y < H - 0.5f,
                    $"sphere at {c} (r {r}) was culled but its point {p} shows at {s}");
            }
        }
        // Makes sure that both outcomes really occurred.
        Assert.True(seen > 100 && culled > 100, $"seen {seen}, culled {culled}");

        // and the other way: a sphere whose middle shows in the window is seen
        for (float u = 0.05f; u < 1f; u += 0.1f)
            for (float v = 0.05f; v < 1f; v += 0.1f)
            {
                var ray = Raylib.GetScreenToWorldRayEx(new Vector2(u * W, v * H), rlCam, W, H);
                // The ray comes back in raylib's frame; the same mirror applied again returns it
                // to the engine's.
                var c = RaylibFrame.Point(ray.Position) + Vector3.Normalize(RaylibFrame.Point(ray.Direction)) * 20f;
                Assert.True(view.Sees(c, 0.2f), $"the sphere under the window's point ({u:F2}, {v:F2}) at {c} is culled");
            }
    }
}

using System.Numerics;
using Raylib_cs;

namespace Cinderhold.Desktop.Rendering;

/// <summary>
/// The one place where the game's left-handed frame (x right, y up, z forward) becomes raylib's
/// right-handed one: z is mirrored. Everything the renderer hands to raylib passes through here.
/// </summary>
public static class RaylibFrame
{
    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    public static Vector3 Direction(Vector3 d) => new(d.X, d.Y, -d.Z);

    /// <summary>
    /// An object's world matrix (System.Numerics, row vectors) as a raylib model matrix: the
    /// mirror on both sides (S·W·S) keeps the determinant, so triangle winding and culling hold,
    /// and the result is transposed into raymath's column-vector layout.
    /// </summary>
    public static Matrix4x4 Model(in Matrix4x4 w)
    {
        var m = w;
        m.M13 = -m.M13; m.M23 = -m.M23; m.M43 = -m.M43;
        m.M31 = -m.M31; m.M32 = -m.M32; m.M34 = -m.M34;
        return Matrix4x4.Transpose(m);
    }

    /// <summary>A raylib camera at the game camera's pose.</summary>
    public static Camera3D Camera(Vector3 position, Quaternion rotation, float verticalFov)
    {
        var fwd = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        return new Camera3D
        {
            Position = Point(position),
            Target = Point(position + fwd),
            Up = Direction(up),
            FovY = verticalFov,
            Projection = CameraProjection.Perspective,
        };
    }
}

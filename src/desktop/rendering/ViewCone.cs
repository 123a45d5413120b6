using System.Numerics;

namespace Cinderhold.Desktop.Rendering;

/// <summary>
/// The camera's view as the culling sees it: the eye, its axes, the tangents of its half angles
/// and how far it draws. Parts, their shadows and their blobs are all tested against one of these
/// per frame.
/// </summary>
internal readonly struct ViewCone
{
    public readonly Vector3 Eye, Forward, Right, Up;
    public readonly float TanH, TanV, Far;
    // a sphere against a side plane: the radius grows by 1/cos of the half angle
    private readonly float slackH, slackV;

    public ViewCone(Vector3 eye, Quaternion rotation, float fieldOfViewDegrees, float aspect, float far)
    {
        Eye = eye;
        Forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Right = Vector3.Transform(Vector3.UnitX, rotation);
        Up = Vector3.Transform(Vector3.UnitY, rotation);
        TanV = MathF.Tan(fieldOfViewDegrees * 0.5f * MathF.PI / 180f);
        TanH = TanV * aspect;
        slackV = MathF.Sqrt(1 + TanV * TanV);
        slackH = MathF.Sqrt(1 + TanH * TanH);
        Far = far;
    }

    /// <summary>Whether any of a sphere can be in view: between the eye and the far distance and inside the four sides.</summary>
    public bool Sees(Vector3 center, float radius)
    {
        var d = center - Eye;
        float z = Vector3.Dot(d, Forward);
        if (z < -radius || z > Far + radius) return false;
        if (MathF.Abs(Vector3.Dot(d, Right)) > z * TanH + radius * slackH) return false;
        if (MathF.Abs(Vector3.Dot(d, Up)) > z * TanV + radius * slackV) return false;
        return true;
    }

    /// <summary>Whether a sphere is wholly behind one of the cover's opaque panels.</summary>
    public bool HiddenBy(ScreenCover cover, Vector3 center, float radius)
    {
        if (cover.Count == 0) return false;
        var d = center - Eye;
        return cover.Hides(Vector3.Dot(d, Right), Vector3.Dot(d, Up), Vector3.Dot(d, Forward), radius, TanH, TanV);
    }
}

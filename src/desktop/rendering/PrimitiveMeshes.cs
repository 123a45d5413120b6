using System.Numerics;
using Raylib_cs;

namespace Cinderhold.Desktop.Rendering;

/// <summary>
/// The primitive meshes, built here as flat-shaded triangle lists (one normal per face) for the
/// low-poly look. Sizes match MeshRenderer's documented unscaled sizes. Vertices are in raylib's
/// local frame; every primitive is symmetric in z, so the mirror changes nothing about them.
/// </summary>
public static class PrimitiveMeshes
{
    public const int KindCount = 6;

    public static bool TryParse(string name, out MeshKind kind)
    {
        switch (name)
        {
            case "box": case "cube": kind = MeshKind.Box; return true;
            case "sphere": kind = MeshKind.Sphere; return true;
            case "capsule": kind = MeshKind.Capsule; return true;
            case "cylinder": kind = MeshKind.Cylinder; return true;
            case "plane": case "quad": kind = MeshKind.Plane; return true;
            case "cone": kind = MeshKind.Cone; return true;
            default: kind = MeshKind.Box; return false;
        }
    }

    /// <summary>Radius of a sphere around the unscaled mesh, for culling.</summary>
    public static float BoundRadius(MeshKind k) => k switch
    {
        MeshKind.Box => 0.87f,
        MeshKind.Sphere => 0.5f,
        MeshKind.Capsule or MeshKind.Cylinder => 1.12f,
        MeshKind.Plane => 7.08f,
        _ => 0.71f,
    };

    /// <summary>Detail levels: 0 coarse (low quality), 1 the normal low-poly set, 2 rounder.</summary>
    public const int DetailCount = 3;

    /// <summary>Triangles of one primitive at a detail level (0…2).</summary>
    public static List<Vector3> Triangles(MeshKind kind, int detail)
    {
        var t = new List<Vector3>();
        int sides = detail switch { <= 0 => 8, 1 => 10, _ => 14 };
        switch (kind)
        {
            case MeshKind.Box: Box(t); break;
            case MeshKind.Sphere: Lathe(t, SphereProfile(detail switch { <= 0 => 4, 1 => 6, _ => 8 }, 0.5f, 0f), sides); break;
            case MeshKind.Capsule: Lathe(t, CapsuleProfile(detail switch { <= 0 => 2, 1 => 3, _ => 4 }), sides); break;
            case MeshKind.Cylinder: Lathe(t, new[] { new Vector2(0, -1), new Vector2(0.5f, -1), new Vector2(0.5f, 1), new Vector2(0, 1) }, sides); break;
            case MeshKind.Cone: Lathe(t, new[] { new Vector2(0, -0.5f), new Vector2(0.5f, -0.5f), new Vector2(0, 0.5f) }, sides); break;
            case MeshKind.Plane: Quad(t, new(-5, 0, -5), new(5, 0, -5), new(5, 0, 5), new(-5, 0, 5), Vector3.UnitY); break;
        }
        return t;
    }

    /// <summary>
    /// The octant of the eye in a box's own frame (its world matrix in the game's frame), in
    /// raylib's axes: bit 0 the +x face is on its side, else −x; bit 1 +y; bit 2 +z. At most the
    /// three faces it names face the eye. −1 for a mirrored or flat box (draw all six).
    /// </summary>
    public static int BoxSidesFacing(in Matrix4x4 world, Vector3 eye)
    {
        // a mirrored box turns its faces inside out for the GL's culling: it keeps all six
        if (world.GetDeterminant() <= 0f || !Matrix4x4.Invert(world, out var inv)) return -1;
        var p = Vector3.Transform(eye, inv);
        // the game's local z is raylib's −z
        return (p.X > 0 ? 1 : 0) | (p.Y > 0 ? 2 : 0) | (p.Z < 0 ? 4 : 0);
    }

    /// <summary>
    /// Uploads a triangle list with face normals as an indexed raylib mesh: corners that share a
    /// position and a face normal are one vertex, so a flat quad costs four vertices, not six
    /// (the software rasteriser the game often runs on is bound by vertex work).
    /// </summary>
    public static Mesh Upload(List<Vector3> tris)
    {
        var index = new Dictionary<(Vector3, Vector3), int>();
        var verts = new List<(Vector3 P, Vector3 N)>();
        var indices = new ushort[tris.Count];
        for (int i = 0; i < tris.Count; i += 3)
        {
            var a = tris[i]; var b = tris[i + 1]; var c = tris[i + 2];
            var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            for (int j = 0; j < 3; j++)
            {
                var key = (tris[i + j], normal);
                if (!index.TryGetValue(key, out int v))
                {
                    v = verts.Count;
                    verts.Add(key);
                    index[key] = v;
                }
                indices[i + j] = (ushort)v;
            }
        }
        var mesh = new Mesh(verts.Count, tris.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        var pv = mesh.VerticesAs<Vector3>();
        var pn = mesh.NormalsAs<Vector3>();
        var pi = mesh.IndicesAs<ushort>();
        for (int i = 0; i < verts.Count; i++) { pv[i] = verts[i].P; pn[i] = verts[i].N; }
        for (int i = 0; i < indices.Length; i++) pi[i] = indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static void Box(List<Vector3> t)
    {
        const float h = 0.5f;
        Vector3[] axes = { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ };
        foreach (var ax in axes)
        {
            for (int s = -1; s <= 1; s += 2)
            {
                var n = ax * s;
                var u = ax == Vector3.UnitY ? Vector3.UnitX : Vector3.UnitY;
                var w = Vector3.Cross(n, u);
                var c = n * h;
                Quad(t, c - u * h - w * h, c + u * h - w * h, c + u * h + w * h, c - u * h + w * h, n);
            }
        }
    }

    // Counter-clockwise seen from outside, which is raylib's front face.
    private static void Tri(List<Vector3> t, Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f) return;
        if (Vector3.Dot(n, outward) < 0) (b, c) = (c, b);
        t.Add(a); t.Add(b); t.Add(c);
    }

    private static void Quad(List<Vector3> t, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
    {
        Tri(t, a, b, c, outward);
        Tri(t, a, c, d, outward);
    }

    /// <summary>Sweeps a profile (x = radius, y = height, bottom to top) around the y axis.</summary>
    private static void Lathe(List<Vector3> t, Vector2[] profile, int sides)
    {
        for (int s = 0; s < sides; s++)
        {
            float a0 = MathF.Tau * s / sides, a1 = MathF.Tau * (s + 1) / sides;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            for (int i = 0; i + 1 < profile.Length; i++)
            {
                var p = profile[i]; var q = profile[i + 1];
                var a = d0 * p.X + Vector3.UnitY * p.Y;
                var b = d1 * p.X + Vector3.UnitY * p.Y;
                var c = d1 * q.X + Vector3.UnitY * q.Y;
                var d = d0 * q.X + Vector3.UnitY * q.Y;
                // outward: away from the axis at the segment's middle height, plus the segment's slope
                var mid = (a + b + c + d) * 0.25f;
                var edge = new Vector2(q.X - p.X, q.Y - p.Y);
                var radial = Vector3.Normalize(new Vector3(mid.X, 0, mid.Z) + new Vector3(1e-6f, 0, 0));
                var outward = radial * edge.Y - Vector3.UnitY * edge.X;
                if (p.X == 0 && q.X == 0) continue;
                if (outward.LengthSquared() < 1e-12f) outward = mid;
                Tri(t, a, b, c, outward);
                Tri(t, a, c, d, outward);
            }
        }
    }

    private static Vector2[] SphereProfile(int stacks, float r, float halfGap)
    {
        var p = new Vector2[stacks + 1];
        for (int i = 0; i <= stacks; i++)
        {
            float a = -MathF.PI / 2 + MathF.PI * i / stacks;
            p[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r + (i * 2 < stacks ? -halfGap : halfGap));
        }
        p[0].X = 0; p[stacks].X = 0;
        return p;
    }

    private static Vector2[] CapsuleProfile(int stacksPerCap)
    {
        // hemispheres of radius 0.5 at y ±0.5, the straight part between them
        var list = new List<Vector2>();
        for (int i = 0; i <= stacksPerCap; i++)
        {
            float a = -MathF.PI / 2 + MathF.PI / 2 * i / stacksPerCap;
            list.Add(new Vector2(MathF.Cos(a) * 0.5f, MathF.Sin(a) * 0.5f - 0.5f));
        }
        for (int i = 0; i <= stacksPerCap; i++)
        {
            float a = MathF.PI / 2 * i / stacksPerCap;
            list.Add(new Vector2(MathF.Cos(a) * 0.5f, MathF.Sin(a) * 0.5f + 0.5f));
        }
        var arr = list.ToArray();
        arr[0].X = 0; arr[^1].X = 0;
        return arr;
    }
}

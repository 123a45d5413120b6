using System.Numerics;
using Raylib_cs;

namespace Cinderhold.Desktop.Rendering;

/// <summary>
/// Boxes, most of every figure, built on the CPU into one vertex stream a frame and drawn with
/// one plain draw per 4,096 boxes: Mesa's software GL costs about 3 µs for every instance of an
/// instanced draw, more than a box's few vertices cost to transform here. Each box gets only the
/// three faces on the eye's side, already in world space (raylib's frame) with its face normals
/// and its colour; the shader lights them as it does the instanced parts.
/// </summary>
public sealed class BoxStream : IDisposable
{
    public const int MaxBoxes = 4096; // 12 vertices a box: the indices stay 16-bit
    private const int VertsPerBox = 12, TrisPerBox = 6;

    private Mesh mesh;
    private readonly Vector3[] positions = new Vector3[MaxBoxes * VertsPerBox];
    private readonly Vector3[] normals = new Vector3[MaxBoxes * VertsPerBox];
    private readonly uint[] colors = new uint[MaxBoxes * VertsPerBox];
    private int count;

    public BoxStream()
    {
        mesh = new Mesh(MaxBoxes * VertsPerBox, MaxBoxes * TrisPerBox);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        var idx = mesh.IndicesAs<ushort>();
        for (int q = 0; q < MaxBoxes * 3; q++)
        {
            int v = q * 4, i = q * 6;
            idx[i] = (ushort)v; idx[i + 1] = (ushort)(v + 1); idx[i + 2] = (ushort)(v + 2);
            idx[i + 3] = (ushort)v; idx[i + 4] = (ushort)(v + 2); idx[i + 5] = (ushort)(v + 3);
        }
        Raylib.UploadMesh(ref mesh, true);
    }

    public int Count => count;
    public bool Full => count == MaxBoxes;

    public void Clear() => count = 0;

    /// <summary>One box (its world matrix in the game's frame) with the eye in the octant <see cref="PrimitiveMeshes.BoxSidesFacing"/> gave; false when the stream is full.</summary>
    public bool Add(in Matrix4x4 world, int octant, Engine.Color color, bool unlit)
    {
        if (count == MaxBoxes) return false;
        int v = count * VertsPerBox;
        Faces(world, octant, positions.AsSpan(v, VertsPerBox), normals.AsSpan(v, VertsPerBox));
        colors.AsSpan(v, VertsPerBox).Fill(Pack(color, unlit));
        count++;
        return true;
    }

    /// <summary>
    /// The three faces of a box (a unit cube through its world matrix in the game's frame) on the
    /// eye's side: four corners each in raylib's frame, counter-clockwise from outside, and each
    /// corner's face normal.
    /// </summary>
    public static void Faces(in Matrix4x4 world, Vector3 eye, Span<Vector3> corners, Span<Vector3> normals) =>
        Faces(world, PrimitiveMeshes.BoxSidesFacing(world, eye), corners, normals);

    /// <summary>The same, for an eye in a known octant of the box (the renderer works it out once, as it picks the box's path).</summary>
    public static void Faces(in Matrix4x4 world, int octant, Span<Vector3> corners, Span<Vector3> normals)
    {
        var x = new Vector3(world.M11, world.M12, world.M13) * 0.5f;
        var y = new Vector3(world.M21, world.M22, world.M23) * 0.5f;
        var z = new Vector3(world.M31, world.M32, world.M33) * 0.5f;
        var t = new Vector3(world.M41, world.M42, world.M43);
        // raylib's +z face is the game's −z one
        float sx = (octant & 1) != 0 ? 1f : -1f, sy = (octant & 2) != 0 ? 1f : -1f, sz = (octant & 4) != 0 ? -1f : 1f;
        Face(corners[..4], normals[..4], t, x * sx, y, z);
        Face(corners.Slice(4, 4), normals.Slice(4, 4), t, y * sy, z, x);
        Face(corners.Slice(8, 4), normals.Slice(8, 4), t, z * sz, x, y);
    }

    /// <summary>The face at centre + out, spanned by ±u ±w, wound counter-clockwise from outside in raylib's frame.</summary>
    private static void Face(Span<Vector3> corners, Span<Vector3> normals, Vector3 centre, Vector3 outDir, Vector3 u, Vector3 w)
    {
        var c = centre + outDir;
        var p0 = RaylibFrame.Point(c - u - w);
        var p1 = RaylibFrame.Point(c + u - w);
        var p2 = RaylibFrame.Point(c + u + w);
        var p3 = RaylibFrame.Point(c - u + w);
        var n = Vector3.Cross(p1 - p0, p2 - p0);
        var outward = RaylibFrame.Direction(outDir);
        if (Vector3.Dot(n, outward) < 0) { (p1, p3) = (p3, p1); n = -n; }
        float len = n.Length();
        n = len > 1e-12f ? n / len : Vector3.UnitY;
        corners[0] = p0; corners[1] = p1; corners[2] = p2; corners[3] = p3;
        normals.Fill(n);
    }

    // the alpha byte tells the shader lit (255) from unlit (0)
    private static uint Pack(Engine.Color c, bool unlit) =>
        Byte(c.r) | (uint)Byte(c.g) << 8 | (uint)Byte(c.b) << 16 | (unlit ? 0u : 255u) << 24;

    private static uint Byte(float f) => (uint)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);

    /// <summary>Uploads what was added and draws it; returns the triangles drawn.</summary>
    public unsafe int Draw(Material material)
    {
        if (count == 0) return 0;
        int verts = count * VertsPerBox;
        fixed (Vector3* p = positions) Raylib.UpdateMeshBuffer(mesh, 0, p, verts * sizeof(Vector3), 0);
        fixed (Vector3* n = normals) Raylib.UpdateMeshBuffer(mesh, 2, n, verts * sizeof(Vector3), 0);
        fixed (uint* c = colors) Raylib.UpdateMeshBuffer(mesh, 3, c, verts * sizeof(uint), 0);
        var part = mesh;
        part.TriangleCount = count * TrisPerBox;
        Raylib.DrawMesh(part, material, Matrix4x4.Identity);
        return part.TriangleCount;
    }

    public void Dispose() => Raylib.UnloadMesh(mesh);
}

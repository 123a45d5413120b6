/*
 * Checks the renderer's building blocks without opening a window: the change from engine to raylib
 * coordinates, primitive meshes, streamed box faces, quality presets, the render list and the
 * synthesized sounds. The geometry tests send points through RaylibFrame and compare them with
 * raylib's own projection or with the engine's transforms, so a wrong mirror or winding shows up
 * as a wrong position or sign. The render list test instead loads a scene and follows one list
 * through a chain of changes, where each expected count builds on the one before.
 */
using System.Numerics;
using Cinderhold.Desktop.Audio;
using Cinderhold.Desktop.Rendering;
using Cinderhold.Engine;
using Raylib_cs;

namespace Cinderhold.Desktop.Tests.Rendering;

public class RenderingTests
{
    [Fact]
    public void PlusXIsOnTheRightOfACameraLookingDownPlusZ()
    {
        // raylib's own projection (pure maths, no window) of points converted by the one frame change
        var cam = RaylibFrame.Camera(Vector3.Zero, Quaternion.Identity, 60f);
        // Projects onto a 1280×720 window whose middle is (640, 360). Screen y grows downward, so
        // a point above the eye line must come out below 360.
        Vector2 Screen(Vector3 p) => Raylib.GetWorldToScreenEx(RaylibFrame.Point(p), cam, 1280, 720);

        var right = Screen(new Vector3(2, 0, 6));
        var left = Screen(new Vector3(-2, 0, 6));
        var up = Screen(new Vector3(0, 2, 6));
        var ahead = Screen(new Vector3(0, 0, 6));
        Assert.True(right.X > 640, $"+x drawn at x {right.X}");
        Assert.True(left.X < 640, $"-x drawn at x {left.X}");
        Assert.True(up.Y < 360, $"+y drawn at y {up.Y}");
        Assert.InRange(ahead.X, 639, 641);

        // a yawed camera: +90° turns forward (+z) toward +x, so a point at +x is straight ahead
        var turned = RaylibFrame.Camera(Vector3.Zero, Quaternion.CreateFromYawPitchRoll(MathF.PI / 2, 0, 0), 60f);
        var s = Raylib.GetWorldToScreenEx(RaylibFrame.Point(new Vector3(6, 0, 0)), turned, 1280, 720);
        Assert.InRange(s.X, 639, 641);
        var z = Raylib.GetWorldToScreenEx(RaylibFrame.Point(new Vector3(6, 0, -2)), turned, 1280, 720);
        Assert.True(z.X > 640, "-z must be on the right after turning to face +x");
    }

    [Fact]
    public void ModelMatrixPlacesMeshPointsWhereTheTransformDoes()
    {
        var o = new SceneObject("o");
        o.Transform.LocalPosition = new Vector3(3, 1, 5);
        o.Transform.LocalEulerAngles = new Vector3(20, 35, 10);
        o.Transform.LocalScale = new Vector3(2, 0.5f, 3);
        var model = RaylibFrame.Model(o.Transform.WorldMatrix);
        foreach (var local in new[] { new Vector3(0.5f, 0.5f, 0.5f), new Vector3(-0.5f, 0.2f, 0.4f) })
        {
            // raylib applies column-vector matrices to its (mirrored) local point
            var rl = Vector4.Transform(new Vector4(RaylibFrame.Point(local), 1), Matrix4x4.Transpose(model));
            // The same point by the other route: placed by the engine's transform first, then
            // converted. Both routes agree only if the model matrix undoes the mirror on the local
            // point and applies it again to the world point.
            var expected = RaylibFrame.Point(o.Transform.TransformPoint(local));
            Assert.True(Vector3.Distance(new Vector3(rl.X, rl.Y, rl.Z), expected) < 1e-4f, $"{local}: {rl} vs {expected}");
        }
        // Two mirrors cancel, so the determinant keeps the sign of the scale, here 2 × 0.5 × 3 =
        // 3. With a single mirror it would be negative and culling would remove the wrong sides.
        Assert.True(Matrix4x4.Transpose(model).GetDeterminant() > 0, "the mirror must not flip triangle winding");
    }

    [Fact]
    public void EveryPrimitiveFacesOutwardAndFitsItsBound()
    {
        for (int k = 0; k < PrimitiveMeshes.KindCount; k++)
        {
            var kind = (MeshKind)k;
            for (int detail = 0; detail < PrimitiveMeshes.DetailCount; detail++)
            {
                var tris = PrimitiveMeshes.Triangles(kind, detail);
                // The list is flat, three vertices to a triangle, so a count that is not a
                // multiple of three would break the loop below.
                Assert.True(tris.Count > 0 && tris.Count % 3 == 0, $"{kind}");
                for (int i = 0; i < tris.Count; i += 3)
                {
                    // The cross product follows the vertex order, so its sign tells the winding.
                    var n = Vector3.Cross(tris[i + 1] - tris[i], tris[i + 2] - tris[i]);
                    var c = (tris[i] + tris[i + 1] + tris[i + 2]) / 3f;
                    // For a solid around the origin, a triangle's centre also serves as its
                    // outward direction. A plane has no inside to point away from, so up is taken
                    // instead.
                    var outward = kind == MeshKind.Plane ? Vector3.UnitY : c;
                    Assert.True(Vector3.Dot(n, outward) > 0, $"{kind} triangle {i / 3} faces inward");
                    foreach (var v in new[] { tris[i], tris[i + 1], tris[i + 2] })
                        Assert.True(v.Length() <= PrimitiveMeshes.BoundRadius(kind) + 1e-4f, $"{kind} vertex {v} outside its bound");
                }
            }
        }
        Assert.True(PrimitiveMeshes.TryParse("capsule", out var cap) && cap == MeshKind.Capsule);
        Assert.False(PrimitiveMeshes.TryParse("teapot", out var fallback));
        // A failed parse still hands back a usable kind, the box.
        Assert.Equal(MeshKind.Box, fallback);
    }

    [Fact]
    public void The_three_streamed_box_faces_are_every_face_that_faces_the_eye_wound_as_raylib_culls()
    {
        var full = PrimitiveMeshes.Triangles(MeshKind.Box, 0);
        // Three faces of four corners each; face f occupies entries f * 4 to f * 4 + 3.
        var corners = new Vector3[12];
        var normals = new Vector3[12];
        // The fixed seed repeats the same 400 boxes on every run, so a box number in a failure
        // message can be found again.
        var rng = new Random(5);
        float R(float a) => (float)(rng.NextDouble() * 2 - 1) * a;
        for (int n = 0; n < 400; n++)
        {
            var o = new SceneObject("box");
            o.Transform.LocalPosition = new Vector3(R(5), R(5), R(5));
            o.Transform.LocalEulerAngles = new Vector3(R(180), R(180), R(180));
            // The 0.1 floor keeps each side from shrinking to nothing, which would leave faces
            // without a normal.
            o.Transform.LocalScale = new Vector3(0.1f + MathF.Abs(R(3)), 0.1f + MathF.Abs(R(3)), 0.1f + MathF.Abs(R(3)));
            var world = o.Transform.WorldMatrix;
            // The eye may land inside the box. No face is then turned to it and the loop over the
            // full mesh has nothing to compare, while the winding checks still apply.
            var eye = new Vector3(R(12), R(12), R(12));
            BoxStream.Faces(world, eye, corners, normals);
            var rlEye = RaylibFrame.Point(eye);
            var centres = new Vector3[3];
            for (int f = 0; f < 3; f++)
            {
                var c = corners.AsSpan(f * 4, 4);
                centres[f] = (c[0] + c[1] + c[2] + c[3]) / 4f;
                // counter-clockwise from outside: the normal raylib's culling keeps points out of the box
                var nrm = Vector3.Cross(c[1] - c[0], c[2] - c[0]);
                Assert.True(Vector3.Dot(nrm, centres[f] - RaylibFrame.Point(o.Transform.Position)) > 0, $"box {n} face {f} wound inward");
                Assert.True(Vector3.Distance(Vector3.Normalize(nrm), normals[f * 4]) < 1e-3f, $"box {n} face {f}: normal {normals[f * 4]}");
            }
            // the whole box as the instanced path draws it: every face turned to the eye is streamed
            var model = Matrix4x4.Transpose(RaylibFrame.Model(world));
            Vector3 At(Vector3 v) { var p = Vector4.Transform(new Vector4(v, 1), model); return new Vector3(p.X, p.Y, p.Z); }
            for (int i = 0; i < full.Count; i += 3)
            {
                var a = At(full[i]); var b = At(full[i + 1]); var c = At(full[i + 2]);
                // The normal's dot product with the direction to the eye is positive only for
                // faces turned to it. The small threshold also drops faces seen edge-on, where
                // rounding would decide the sign.
                if (Vector3.Dot(Vector3.Cross(b - a, c - a), rlEye - a) <= 1e-5f) continue; // turned away
                // a unit box's face centre is half its normal out from the middle
                var faceCentre = At(Vector3.Normalize(Vector3.Cross(full[i + 1] - full[i], full[i + 2] - full[i])) * 0.5f);
                // The check goes one way: each face turned to the eye must be among the three.
                // From straight in front only one face is visible, yet three are still streamed.
                Assert.True(centres.Any(x => Vector3.Distance(x, faceCentre) < 1e-3f), $"box {n}: a face turned to the eye (at {faceCentre}) is not streamed");
            }
        }
        // a mirrored box is drawn whole, by the instanced path
        Assert.Equal(-1, PrimitiveMeshes.BoxSidesFacing(Matrix4x4.CreateScale(-1, 1, 1), new Vector3(3, 0, 0)));
    }

    [Fact]
    public void QualityLevelsGrowInCostAndShadowsSwitchOn()
    {
        // Compares neighbouring levels from 0 to 5. The render scale may stay equal between two
        // levels, but the draw distance must strictly grow.
        for (int q = 1; q <= 5; q++)
        {
            var lo = QualityPreset.For(q - 1); var hi = QualityPreset.For(q);
            Assert.True(hi.RenderScale >= lo.RenderScale && hi.DrawDistance > lo.DrawDistance, $"level {q}");
        }
        // Only the two levels are pinned, off at 2 and on at 5; the levels between may go either
        // way.
        Assert.False(QualityPreset.For(2).Shadows);
        Assert.True(QualityPreset.For(5).Shadows);
    }

    [Fact]
    public void TheRenderListFollowsActivationAndDestruction()
    {
        var rt = new Runtime { Scenes = new DesktopSceneCatalog(null) };
        var scene = rt.LoadSceneNow(DemoScenes.Horde);
        // The list is fetched once and read again after each change, so it must keep itself up to
        // date.
        var list = RenderList.Of(scene);
        int all = list.Count;
        // Each zombie carries 15 renderers. The scene may hold others too, hence a lower limit and
        // not an exact count.
        Assert.True(all >= DemoScenes.HordeCount * 15, $"{all} renderers");

        var z0 = scene.Find("zombie0");
        z0.SetActive(false);
        Assert.Equal(all - 15, list.Count);
        z0.SetActive(true);
        Assert.Equal(all, list.Count);

        // This renderer stays off for the rest of the test, which is why the later counts carry a
        // -1.
        z0.GetComponentInChildren<MeshRenderer>().enabled = false;
        Assert.Equal(all - 1, list.Count);

        var copy = scene.Instantiate(scene.Find("zombie1"), new Vector3(0, 0, 40), Quaternion.Identity);
        Assert.Equal(all - 1 + 15, list.Count);
        scene.Destroy(copy);
        scene.Destroy(scene.Find("zombie2"));
        // The counts after Destroy are read only once a frame has run. From all - 1 + 15, the copy
        // and zombie2 take 15 each, which leaves all - 1 - 15.
        rt.Frame(Clock.StandardFrameDelta);
        Assert.Equal(all - 1 - 15, list.Count);
        for (int i = 0; i < list.Count; i++) Assert.True(list[i].Owner.Exists && list[i].IsLive);

        rt.Quit();
        Assert.Equal(0, list.Count);
    }

    [Fact]
    public void EverySoundIsMadeAndUnknownNamesFallBack()
    {
        string[] wanted = { "gunshot", "casing", "footstep_grass", "footstep_stone", "zombie_scream", "zombie_hit", "hit",
            "coin", "drop", "upgrade", "spikes", "cannon", "lever", "click", "furnace", "door", "heal", "alarm", "punch" };
        foreach (var name in wanted)
        {
            Assert.True(SoundSynth.Has(name), name);
            var pcm = SoundSynth.Make(name);
            double rms = Math.Sqrt(pcm.Average(s => (double)s * s));
            Assert.True(rms > 300, $"{name} is nearly silent (rms {rms:0})");
            // Compares sample by sample, so any unseeded randomness in the synthesis would fail
            // here.
            Assert.Equal(pcm, SoundSynth.Make(name)); // the same every time
        }
        // An unknown name must give the fallback's samples, neither an exception nor silence.
        Assert.Equal(SoundSynth.Make(SoundSynth.Fallback), SoundSynth.Make("no_such_clip"));
    }
}

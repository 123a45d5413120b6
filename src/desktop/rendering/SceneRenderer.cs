using System.Numerics;
using Cinderhold.Engine;
using Raylib_cs;
using EngineCamera = Cinderhold.Engine.Camera;
using RColor = Raylib_cs.Color;

namespace Cinderhold.Desktop.Rendering;

/// <summary>
/// Draws every live MeshRenderer of a scene with the instanced lit shader: one DrawMeshInstanced
/// per mesh kind (and one more per kind for shadows), so draw calls do not grow with the horde.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private const float ShadowLift = 0.03f;
    private const float WideSurface = 50f;

    private readonly Mesh[,] meshes = new Mesh[PrimitiveMeshes.DetailCount, PrimitiveMeshes.KindCount];
    // one batch per mesh kind and detail level: far parts are drawn with fewer triangles
    private readonly Batch[] batches = new Batch[PrimitiveMeshes.KindCount * PrimitiveMeshes.DetailCount];
    private readonly Batch[] shadowBatches = new Batch[PrimitiveMeshes.KindCount];
    private readonly Batch blobs = new();
    // boxes, the most common part: their world matrices (colour in the last column), streamed
    private readonly Batch boxes = new();
    private readonly BoxStream stream = new();
    private Shader streamShader;
    private Material streamMaterial;
    private SceneUniforms uniforms, streamUniforms;
    private readonly HashSet<string> reportedMeshes = new(StringComparer.Ordinal);
    private Shader shader;
    private Material material;
    private RenderTexture2D target;
    private bool hasTarget;
    private Scene? groundScene;
    private float groundY;
    public FrameStats Stats;
    public DebugLog? Log;
    /// <summary>Animator poses, applied to what is drawn only.</summary>
    public readonly AnimationPoses Poses = new();
    /// <summary>Opaque panels over the view: what lies wholly behind them is not drawn.</summary>
    public readonly ScreenCover Cover = new();
    /// <summary>Draws the world-space canvases inside the 3D pass (depth-tested against the scene).</summary>
    public UiRenderer? WorldUi;

    private sealed class Batch
    {
        public Matrix4x4[] Items = new Matrix4x4[256];
        public float[] Keys = new float[256];
        public int Count;

        public void Add(in Matrix4x4 m, float key = 0f)
        {
            if (Count == Items.Length)
            {
                Array.Resize(ref Items, Items.Length * 2);
                Array.Resize(ref Keys, Items.Length);
            }
            Keys[Count] = key;
            Items[Count++] = m;
        }

        /// <summary>Nearest first: hidden pixels then fail the depth test before they are shaded.</summary>
        public void SortByKey() => Array.Sort(Keys, Items, 0, Count);
    }

    public SceneRenderer()
    {
        for (int d = 0; d < PrimitiveMeshes.DetailCount; d++)
            for (int k = 0; k < PrimitiveMeshes.KindCount; k++)
                meshes[d, k] = PrimitiveMeshes.Upload(PrimitiveMeshes.Triangles((MeshKind)k, d));
        for (int k = 0; k < batches.Length; k++) batches[k] = new Batch();
        for (int k = 0; k < PrimitiveMeshes.KindCount; k++) shadowBatches[k] = new Batch();

        shader = Raylib.LoadShaderFromMemory(Shaders.Vertex, Shaders.Fragment);
        unsafe
        {
            // instanced drawing reads the per-instance matrix from the model-matrix slot
            shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(shader, "mvp");
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
            shader.Locs[(int)ShaderLocationIndex.VertexNormal] = Raylib.GetShaderLocationAttrib(shader, "vertexNormal");
        }
        uniforms = new SceneUniforms(shader);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        streamShader = Raylib.LoadShaderFromMemory(Shaders.StreamVertex, Shaders.Fragment);
        streamUniforms = new SceneUniforms(streamShader);
        streamMaterial = Raylib.LoadMaterialDefault();
        streamMaterial.Shader = streamShader;
    }

    /// <summary>Draws the scene's 3D view into the whole window.</summary>
    public void Draw(Scene scene, int quality, int width, int height)
    {
        Stats = default;
        var preset = QualityPreset.For(quality);
        var cam = EngineCamera.MainOf(scene);
        var env = FindEnvironment(scene);
        var sky = cam != null ? cam.background : new Engine.Color(0.08f, 0.07f, 0.07f);
        if (cam == null)
        {
            Raylib.ClearBackground(ToRaylib(sky));
            return;
        }

        int rw = Math.Max(1, (int)(width * preset.RenderScale));
        int rh = Math.Max(1, (int)(height * preset.RenderScale));
        bool scaled = rw != width || rh != height;
        if (scaled)
        {
            EnsureTarget(rw, rh);
            Raylib.BeginTextureMode(target);
        }
        Raylib.ClearBackground(ToRaylib(sky));

        var camPos = cam.Transform.Position;
        var camRot = cam.Transform.Rotation;
        var rlCam = RaylibFrame.Camera(camPos, camRot, cam.fieldOfView);
        float far = Math.Min(cam.farClipPlane, preset.DrawDistance);
        Rlgl.SetClipPlanes(Math.Max(0.01f, cam.nearClipPlane), Math.Max(cam.nearClipPlane + 1f, far));

        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Poses.Log ??= Log;
        Poses.Update(scene);
        Cover.Collect(scene, width, height);
        Gather(scene, cam, camPos, camRot, preset, far, rw / (float)rh, rh, SunDirection(env));
        Stats.GatherMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;

        Raylib.BeginMode3D(rlCam);
        SetUniforms(env, sky, camPos, far);
        for (int i = 0; i < batches.Length; i++)
        {
            var b = batches[i];
            if (b.Count == 0) continue;
            b.SortByKey();
            Raylib.DrawMeshInstanced(meshes[i / PrimitiveMeshes.KindCount, i % PrimitiveMeshes.KindCount], material, b.Items, b.Count);
            Stats.Triangles += b.Count * meshes[i / PrimitiveMeshes.KindCount, i % PrimitiveMeshes.KindCount].TriangleCount;
            Stats.DrawCalls++;
        }
        DrawBoxes();
        // the GL's threads can draw the solid parts while the shadows and the interface are set up
        NativeGl.Flush();
        if (preset.Shadows)
        {
            // translucent, on one plane: the depth test (less) keeps overlapping parts from darkening twice
            Rlgl.DisableBackfaceCulling();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            for (int k = 0; k < PrimitiveMeshes.KindCount; k++)
            {
                var b = shadowBatches[k];
                if (b.Count == 0) continue;
                Raylib.DrawMeshInstanced(meshes[0, k], material, b.Items, b.Count);
                Stats.Triangles += b.Count * meshes[0, k].TriangleCount;
                Stats.DrawCalls++;
            }
            Rlgl.EnableBackfaceCulling();
        }
        if (preset.Blobs && blobs.Count > 0)
        {
            // not written to depth: where two discs meet (a zombie's feet) the ground darkens a little more
            Rlgl.DisableBackfaceCulling();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.DisableDepthMask();
            Raylib.DrawMeshInstanced(meshes[0, (int)MeshKind.Plane], material, blobs.Items, blobs.Count);
            Stats.Blobs = blobs.Count;
            Stats.Triangles += blobs.Count * 2;
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            Stats.DrawCalls++;
        }
        if (WorldUi != null) Stats.DrawCalls += WorldUi.DrawWorldCanvases(scene);
        Raylib.EndMode3D();

        if (scaled)
        {
            Raylib.EndTextureMode();
            // render textures are stored upside down
            Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, rw, -rh), new Rectangle(0, 0, width, height),
                Vector2.Zero, 0, RColor.White);
            Stats.DrawCalls++;
        }
        Rlgl.SetClipPlanes(0.01, 1000.0);
    }

    /// <summary>Parts are drawn with the normal mesh set beyond this distance, and coarse beyond the next (metres).</summary>
    private const float NormalBeyond = 12f, CoarseBeyond = 30f;
    /// <summary>Smallest on-screen radius in pixels of a part that is drawn.</summary>
    private const float MinPixels = 0.75f;

    private void Gather(Scene scene, EngineCamera cam, Vector3 camPos, Quaternion camRot, QualityPreset preset,
        float far, float aspect, int screenHeight, Vector3 sun)
    {
        for (int k = 0; k < batches.Length; k++) batches[k].Count = 0;
        for (int k = 0; k < PrimitiveMeshes.KindCount; k++) shadowBatches[k].Count = 0;
        boxes.Count = 0;
        blobs.Count = 0;
        var view = new ViewCone(camPos, camRot, cam.fieldOfView, aspect, far);
        // a part smaller than this on screen (in radius over distance) is not drawn: a far
        // zombie's eyes and gun are below a pixel
        float minAngular = MinPixels * 2f * view.TanV / Math.Max(1, screenHeight);
        if (groundScene != scene) { groundY = EstimateGround(scene); groundScene = scene; }

        var list = RenderList.Of(scene);
        Stats.Renderers = list.Count;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.color.a <= 0f) continue;
            if (!PrimitiveMeshes.TryParse(r.mesh, out var kind)) ReportMesh(r);
            var t = r.Transform;
            var world = t.WorldMatrix;
            if (Poses.PosedParts > 0) world = Poses.Apply(r.Owner, world);
            var center = new Vector3(world.M41, world.M42, world.M43);
            var s = t.LossyScale;
            float radius = PrimitiveMeshes.BoundRadius(kind) * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));

            bool shadow = preset.Shadows && r.castShadows && !r.unlit && CastsShadow(kind, s, center.Y);
            bool inView = view.Sees(center, radius);
            bool covered = inView && view.HiddenBy(Cover, center, radius);
            if (inView && !covered)
            {
                float dist2 = Vector3.DistanceSquared(center, camPos);
                if (radius * radius < minAngular * minAngular * dist2) { Stats.Culled++; continue; }
                var m = RaylibFrame.Model(world);
                m.M41 = r.color.r; m.M42 = r.color.g; m.M43 = r.color.b; m.M44 = r.unlit ? 2f : 1f;
                int detail = dist2 > CoarseBeyond * CoarseBeyond ? 0 : dist2 > NormalBeyond * NormalBeyond ? Math.Min(1, preset.MeshDetail) : preset.MeshDetail;
                // a mirrored or flat box keeps all six faces, drawn instanced
                int octant = kind == MeshKind.Box ? PrimitiveMeshes.BoxSidesFacing(world, camPos) : -1;
                if (octant >= 0)
                {
                    // the free fourth column carries the colour, and the octant with the unlit flag
                    var w = world;
                    w.M14 = r.color.r; w.M24 = r.color.g; w.M34 = r.color.b; w.M44 = octant + (r.unlit ? 8 : 0);
                    boxes.Add(w, dist2);
                }
                else batches[detail * PrimitiveMeshes.KindCount + (int)kind].Add(m, dist2);
                Stats.Instances++;
                if (shadow && ShadowShows(center, radius, sun, view))
                {
                    m.M41 = 0; m.M42 = 0; m.M43 = 0; m.M44 = 3f;
                    shadowBatches[(int)kind].Add(m);
                }
                if (preset.Blobs && r.castShadows && !r.unlit) AddBlob(kind, s, center, view);
            }
            else
            {
                Stats.Culled++;
                // a part just outside the view (or behind a panel) can still throw its shadow into it
                if (shadow && ShadowShows(center, radius, sun, view))
                {
                    var m = RaylibFrame.Model(world);
                    m.M41 = 0; m.M42 = 0; m.M43 = 0; m.M44 = 3f;
                    shadowBatches[(int)kind].Add(m);
                }
                // the blob under a hidden part can reach past the panel
                if (covered && preset.Blobs && r.castShadows && !r.unlit) AddBlob(kind, s, center, view);
            }
        }
    }

    /// <summary>
    /// Whether a part's sun shadow can be seen: the shadow of a sphere on the ground is an ellipse
    /// around the point the sun carries its centre to, its long half-axis the radius over the
    /// sine of the sun's height; the sphere around that is tested like a part.
    /// </summary>
    private bool ShadowShows(Vector3 center, float radius, Vector3 sun, in ViewCone view)
    {
        float down = MathF.Max(-sun.Y, ShadowMinSun);
        var onGround = center + sun * ((center.Y - groundY) / down);
        onGround.Y = groundY;
        float reach = radius / down;
        return view.Sees(onGround, reach) && !view.HiddenBy(Cover, onGround, reach);
    }

    /// <summary>The shader flattens shadows along a sun at least this high (the sine of its height).</summary>
    private const float ShadowMinSun = 0.05f;

    /// <summary>The sun's direction (towards the ground, unit length) in the game's frame.</summary>
    private static Vector3 SunDirection(Environment3D? env)
    {
        var sunDir = env != null ? env.sunDirection : DefaultSun;
        return sunDir.LengthSquared() < 1e-8f ? -Vector3.UnitY : Vector3.Normalize(sunDir);
    }

    private static readonly Vector3 DefaultSun = new(-0.4f, -1f, 0.3f);

    /// <summary>
    /// A soft disc on the ground under a part whose foot is near it (legs, crates, barrels, wheels):
    /// one quad per part, no projection, so a crowd's shadows cost one more instanced draw.
    /// </summary>
    private void AddBlob(MeshKind kind, Vector3 scale, Vector3 center, in ViewCone view)
    {
        if (kind == MeshKind.Plane) return;
        float halfY = MathF.Abs(scale.Y) * (kind is MeshKind.Capsule or MeshKind.Cylinder ? 1f : 0.5f);
        float foot = center.Y - halfY - groundY;
        if (foot > BlobReach || center.Y < groundY) return;
        // wider than the part itself: a pair of legs throws one shadow under the figure
        float radius = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)) * 1.6f;
        if (radius > BlobMaxRadius || radius < 0.02f) return;
        radius = MathF.Max(radius, BlobMinRadius);
        // the disc's corners are within 1.42 radii of its middle
        if (view.HiddenBy(Cover, new Vector3(center.X, groundY, center.Z), radius * 1.42f)) return;
        // higher off the ground, a wider and fainter disc would be right; near it, one size does
        var w = Matrix4x4.CreateScale(radius * 0.2f, 1f, radius * 0.2f) * Matrix4x4.CreateTranslation(center.X, groundY, center.Z);
        var m = RaylibFrame.Model(w);
        m.M41 = 0; m.M42 = 0; m.M43 = 0; m.M44 = 4f;
        blobs.Add(m);
    }

    /// <summary>How far above the ground a part's foot may be for it to throw a blob.</summary>
    private const float BlobReach = 0.45f;
    /// <summary>Wider parts (walls, floors) throw none.</summary>
    private const float BlobMaxRadius = 2.5f;
    /// <summary>A thin leg still throws a shadow the size of a foot and a half.</summary>
    private const float BlobMinRadius = 0.3f;

    // Thin slabs (floors) and what stands below the ground plane throw no shadow onto it.
    private bool CastsShadow(MeshKind kind, Vector3 scale, float centerY) =>
        kind != MeshKind.Plane && MathF.Abs(scale.Y) > 0.08f && centerY > groundY;

    /// <summary>
    /// The shadow plane: just above the highest wide flat top (a base floor over the field), so
    /// shadows never fight the ground for depth.
    /// </summary>
    private static float EstimateGround(Scene scene)
    {
        var list = RenderList.Of(scene);
        float y = float.NegativeInfinity;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.mesh != "box" && r.mesh != "plane") continue;
            var s = r.Transform.LossyScale;
            bool plane = r.mesh == "plane";
            float area = MathF.Abs(s.X * s.Z) * (plane ? 100f : 1f);
            if (area < WideSurface || (!plane && MathF.Abs(s.Y) > MathF.Sqrt(area) * 0.1f)) continue;
            y = MathF.Max(y, r.Transform.Position.Y + (plane ? 0f : MathF.Abs(s.Y) * 0.5f));
        }
        return (float.IsNegativeInfinity(y) ? 0f : y) + ShadowLift;
    }

    private void SetUniforms(Environment3D? env, Engine.Color sky, Vector3 camPos, float far)
    {
        var sunDir = RaylibFrame.Direction(SunDirection(env));
        var sunColor = env != null ? env.sunColor : new Engine.Color(1f, 0.95f, 0.85f);
        var ambient = env != null ? env.ambient : new Engine.Color(0.35f, 0.38f, 0.45f);
        var fogColor = env != null ? env.fogColor : sky;
        float fogEnd = Math.Min(env != null ? env.fogEnd : 160f, far);
        float fogStart = Math.Min(env != null ? env.fogStart : 40f, fogEnd * 0.6f);
        var eye = RaylibFrame.Point(camPos);
        var sunRgb = new Vector3(sunColor.r, sunColor.g, sunColor.b);
        var ambientRgb = new Vector3(ambient.r, ambient.g, ambient.b);
        var fogRgb = new Vector3(fogColor.r, fogColor.g, fogColor.b);
        var fog = new Vector2(fogStart, Math.Max(fogEnd, fogStart + 0.01f));
        uniforms.Set(eye, sunDir, sunRgb, ambientRgb, fogRgb, fog, groundY);
        streamUniforms.Set(eye, sunDir, sunRgb, ambientRgb, fogRgb, fog, groundY);
    }


    /// <summary>The boxes, nearest first, through the stream: a plain draw for every 4,096.</summary>
    private void DrawBoxes()
    {
        if (boxes.Count == 0) return;
        boxes.SortByKey();
        stream.Clear();
        for (int i = 0; i < boxes.Count; i++)
        {
            var w = boxes.Items[i];
            var color = new Engine.Color(w.M14, w.M24, w.M34);
            int code = (int)w.M44;
            w.M14 = 0; w.M24 = 0; w.M34 = 0; w.M44 = 1;
            if (stream.Full) { Stats.Triangles += stream.Draw(streamMaterial); Stats.DrawCalls++; stream.Clear(); }
            stream.Add(w, code & 7, color, unlit: code >= 8);
        }
        Stats.Triangles += stream.Draw(streamMaterial);
        Stats.DrawCalls++;
    }

    private static Environment3D? FindEnvironment(Scene scene)
    {
        // the environment sits on a root object; a root scan is cheap and allocates nothing
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var e = roots[i].GetComponent<Environment3D>();
            if (e != null && e.IsLive) return e;
        }
        return null;
    }

    private void ReportMesh(MeshRenderer r)
    {
        if (reportedMeshes.Add(r.mesh ?? "(none)"))
            Log?.Warning($"mesh \"{r.mesh}\" on '{r.Owner?.Path}' is not a primitive (box, sphere, capsule, cylinder, plane, cone); drawn as a box");
    }

    private void EnsureTarget(int w, int h)
    {
        if (hasTarget && target.Texture.Width == w && target.Texture.Height == h) return;
        if (hasTarget) Raylib.UnloadRenderTexture(target);
        target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        hasTarget = true;
    }

    public static RColor ToRaylib(Engine.Color c) => new(
        (byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.a * 255f + 0.5f), 0, 255));

    public void Dispose()
    {
        if (hasTarget) Raylib.UnloadRenderTexture(target);
        Raylib.UnloadShader(shader);
        for (int d = 0; d < PrimitiveMeshes.DetailCount; d++)
            for (int k = 0; k < PrimitiveMeshes.KindCount; k++) Raylib.UnloadMesh(meshes[d, k]);
        stream.Dispose();
        Raylib.UnloadShader(streamShader);
    }
}

namespace Cinderhold.Desktop.Rendering;

/// <summary>
/// The instanced lit shader. Each instance's matrix carries its colour in the bottom row (which
/// is (0,0,0,1) for every affine transform) and a flag in the corner: 1 lit, 2 unlit, 3 shadow,
/// 4 blob (a soft dark disc drawn with the plane mesh lying on the ground).
/// So one draw call covers every part of one mesh kind, whatever its colour.
/// </summary>
public static class Shaders
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 viewPos;
        uniform vec3 sunDir;      // towards the ground, raylib frame
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec2 fogRange;
        uniform float groundY;    // shadow plane
        // two outputs only: a software GL sets up and interpolates every output of every triangle.
        // Alpha 1: a lit or unlit colour; between 0 and 1: a sun shadow of that darkness; below
        // 0: a blob of that darkness (fog already in), whose disc coordinates are in fragView.xy
        out vec4 fragColor;
        out vec3 fragView;        // from the eye, for the fog
        """ + Lighting + """
        void main()
        {
            mat4 m = instanceTransform;
            vec3 color = vec3(m[0][3], m[1][3], m[2][3]);
            float mode = m[3][3];
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            mat3 r = mat3(m);
            // inverse-transpose of rotation*scale without an inverse: divide by the squared axis scales
            vec3 s2 = vec3(dot(r[0], r[0]), dot(r[1], r[1]), dot(r[2], r[2]));
            vec3 n = normalize(r * (vertexNormal / max(s2, vec3(1e-8))));
            fragColor = vec4(color, 1.0);
            fragView = world.xyz - viewPos;
            if (mode > 3.5)
            {
                // a blob is small: the fog at its corners is the fog of its pixels
                float fog = smoothstep(fogRange.x, fogRange.y, length(fragView));
                fragColor = vec4(0.0, 0.0, 0.0, -0.42 * (1.0 - fog));
                // the plane mesh spans -5..5: the disc's own radius runs 0 at its centre to 1 at its rim
                fragView = vec3(vertexPosition.xz * 0.2, 0.0);
            }
            else if (mode > 2.5)
            {
                fragColor = vec4(0.0, 0.0, 0.0, 0.33);
                // only the faces towards the sun: a convex part then covers its shadow exactly once
                // (flat normals make all three corners agree, so the triangle collapses whole)
                if (dot(n, sunDir) >= 0.0) { gl_Position = vec4(2.0, 2.0, 2.0, 1.0); return; }
                // flatten onto the ground along the sun
                float k = (world.y - groundY) / min(sunDir.y, -0.05);
                world.xyz -= sunDir * k;
                world.y = groundY;
                fragView = world.xyz - viewPos;
            }
            else if (mode < 1.5)
            {
                fragColor.rgb = lit(color, n);
            }
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// Faces are flat (one normal for all three corners), so lighting at the corners is the face's
    /// own: the pixels only add the fog.
    /// </summary>
    private const string Lighting = """

        vec3 lit(vec3 color, vec3 n)
        {
            float sun = max(dot(n, -sunDir), 0.0);
            // a touch of sky from above keeps shaded faces apart from each other
            float sky = 0.8 + 0.2 * n.y;
            // and a weak fill from the far side, so faces turned from the sun keep their shape
            float fill = max(dot(n, sunDir), 0.0) * 0.25;
            return color * (ambient * (sky + fill) + sunColor * sun);
        }

        """;

    /// <summary>
    /// Streamed boxes (<see cref="BoxStream"/>): world-space corners with their face normal and
    /// colour, the colour's alpha 1 for lit and 0 for unlit; the same fragment shader.
    /// </summary>
    public const string StreamVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 viewPos;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        out vec4 fragColor;
        out vec3 fragView;
        """ + Lighting + """
        void main()
        {
            fragColor = vec4(vertexColor.a > 0.5 ? lit(vertexColor.rgb, vertexNormal) : vertexColor.rgb, 1.0);
            fragView = vertexPosition - viewPos;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec4 fragColor;
        in vec3 fragView;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            if (fragColor.a < 0.0)
            {
                // a blob fades to nothing at its rim (no discard: it would cost every pixel its early depth test)
                finalColor = vec4(0.0, 0.0, 0.0, -fragColor.a * (1.0 - smoothstep(0.3, 1.0, length(fragView.xy))));
                return;
            }
            float fog = smoothstep(fogRange.x, fogRange.y, length(fragView));
            if (fragColor.a < 0.999)
            {
                finalColor = vec4(0.0, 0.0, 0.0, fragColor.a * (1.0 - fog));
                return;
            }
            finalColor = vec4(mix(fragColor.rgb, fogColor, fog), 1.0);
        }
        """;
}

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
        uniform float groundY;    // shadow plane
        out vec4 fragColor;       // lit colour, or the shadow's alpha
        out vec3 fragView;        // from the eye, for the fog
        out vec2 fragBlob;
        flat out float fragMode;
        void main()
        {
            mat4 m = instanceTransform;
            vec3 color = vec3(m[0][3], m[1][3], m[2][3]);
            fragMode = m[3][3];
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            mat3 r = mat3(m);
            // inverse-transpose of rotation*scale without an inverse: divide by the squared axis scales
            vec3 s2 = vec3(dot(r[0], r[0]), dot(r[1], r[1]), dot(r[2], r[2]));
            vec3 n = normalize(r * (vertexNormal / max(s2, vec3(1e-8))));
            // the plane mesh spans -5..5: the disc's own radius runs 0 at its centre to 1 at its rim
            fragBlob = vertexPosition.xz * 0.2;
            fragColor = vec4(color, 1.0);
            if (fragMode > 3.5) fragColor = vec4(0.0, 0.0, 0.0, 0.42);
            else if (fragMode > 2.5)
            {
                fragColor = vec4(0.0, 0.0, 0.0, 0.33);
                // only the faces towards the sun: a convex part then covers its shadow exactly once
                // (flat normals make all three corners agree, so the triangle collapses whole)
                if (dot(n, sunDir) >= 0.0) { gl_Position = vec4(2.0, 2.0, 2.0, 1.0); return; }
                // flatten onto the ground along the sun
                float k = (world.y - groundY) / min(sunDir.y, -0.05);
                world.xyz -= sunDir * k;
                world.y = groundY;
            }
            else if (fragMode < 1.5)
            {
                // faces are flat (one normal for all three corners), so lighting at the corners is
                // the face's own: the pixels only add the fog
                float sun = max(dot(n, -sunDir), 0.0);
                // a touch of sky from above keeps shaded faces apart from each other
                float sky = 0.8 + 0.2 * n.y;
                // and a weak fill from the far side, so faces turned from the sun keep their shape
                float fill = max(dot(n, sunDir), 0.0) * 0.25;
                fragColor.rgb = color * (ambient * (sky + fill) + sunColor * sun);
            }
            fragView = world.xyz - viewPos;
            gl_Position = mvp * world;
        }
        """;

    public const string Fragment = """
        #version 330
        in vec4 fragColor;
        in vec3 fragView;
        in vec2 fragBlob;
        flat in float fragMode;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            float fog = smoothstep(fogRange.x, fogRange.y, length(fragView));
            if (fragMode > 2.5)
            {
                // a blob fades to nothing at its rim (no discard: it would cost every pixel its early depth test)
                float a = fragMode > 3.5 ? 1.0 - smoothstep(0.3, 1.0, length(fragBlob)) : 1.0;
                finalColor = vec4(0.0, 0.0, 0.0, fragColor.a * a * (1.0 - fog));
                return;
            }
            finalColor = vec4(mix(fragColor.rgb, fogColor, fog), 1.0);
        }
        """;
}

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
        uniform vec3 sunDir;      // towards the ground, raylib frame
        uniform float groundY;    // shadow plane
        out vec3 fragColor;
        out vec3 fragNormal;
        out vec3 fragWorld;
        out vec2 fragBlob;
        flat out float fragMode;
        void main()
        {
            mat4 m = instanceTransform;
            fragColor = vec3(m[0][3], m[1][3], m[2][3]);
            fragMode = m[3][3];
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            mat3 r = mat3(m);
            // inverse-transpose of rotation*scale without an inverse: divide by the squared axis scales
            vec3 s2 = vec3(dot(r[0], r[0]), dot(r[1], r[1]), dot(r[2], r[2]));
            fragNormal = r * (vertexNormal / max(s2, vec3(1e-8)));
            // the plane mesh spans -5..5: the disc's own radius runs 0 at its centre to 1 at its rim
            fragBlob = vertexPosition.xz * 0.2;
            if (fragMode > 2.5 && fragMode < 3.5)
            {
                // only the faces towards the sun: a convex part then covers its shadow exactly once
                // (flat normals make all three corners agree, so the triangle collapses whole)
                if (dot(fragNormal, sunDir) >= 0.0) { gl_Position = vec4(2.0, 2.0, 2.0, 1.0); return; }
                // flatten onto the ground along the sun
                float k = (world.y - groundY) / min(sunDir.y, -0.05);
                world.xyz -= sunDir * k;
                world.y = groundY;
            }
            fragWorld = world.xyz;
            gl_Position = mvp * world;
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragColor;
        in vec3 fragNormal;
        in vec3 fragWorld;
        in vec2 fragBlob;
        flat in float fragMode;
        uniform vec3 viewPos;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            float dist = length(fragWorld - viewPos);
            float fog = smoothstep(fogRange.x, fogRange.y, dist);
            if (fragMode > 3.5)
            {
                float r = length(fragBlob);
                if (r >= 1.0) discard;
                finalColor = vec4(0.0, 0.0, 0.0, 0.42 * (1.0 - smoothstep(0.3, 1.0, r)) * (1.0 - fog));
                return;
            }
            if (fragMode > 2.5)
            {
                finalColor = vec4(0.0, 0.0, 0.0, 0.33 * (1.0 - fog));
                return;
            }
            vec3 c = fragColor;
            if (fragMode < 1.5)
            {
                vec3 n = normalize(fragNormal);
                float sun = max(dot(n, -sunDir), 0.0);
                // a touch of sky from above keeps shaded faces apart from each other
                float sky = 0.8 + 0.2 * n.y;
                // and a weak fill from the far side, so faces turned from the sun keep their shape
                float fill = max(dot(n, sunDir), 0.0) * 0.25;
                c = fragColor * (ambient * (sky + fill) + sunColor * sun);
            }
            finalColor = vec4(mix(c, fogColor, fog), 1.0);
        }
        """;
}

using System.Numerics;
using Raylib_cs;

namespace Cinderhold.Desktop.Rendering;

/// <summary>The light and fog uniforms one of the scene's shaders reads (a shader without one gets −1 and ignores it).</summary>
public readonly struct SceneUniforms
{
    private readonly Shader shader;
    private readonly int viewPos, sunDir, sunColor, ambient, fogColor, fogRange, groundY;

    public SceneUniforms(Shader shader)
    {
        this.shader = shader;
        viewPos = Raylib.GetShaderLocation(shader, "viewPos");
        sunDir = Raylib.GetShaderLocation(shader, "sunDir");
        sunColor = Raylib.GetShaderLocation(shader, "sunColor");
        ambient = Raylib.GetShaderLocation(shader, "ambient");
        fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        fogRange = Raylib.GetShaderLocation(shader, "fogRange");
        groundY = Raylib.GetShaderLocation(shader, "groundY");
    }

    /// <summary>All in raylib's frame: the eye, the sun's direction (towards the ground), colours as RGB.</summary>
    public void Set(Vector3 eye, Vector3 sun, Vector3 sunRgb, Vector3 ambientRgb, Vector3 fogRgb, Vector2 fog, float ground)
    {
        Vec3(viewPos, eye);
        Vec3(sunDir, sun);
        Vec3(sunColor, sunRgb);
        Vec3(ambient, ambientRgb);
        Vec3(fogColor, fogRgb);
        if (fogRange >= 0) Raylib.SetShaderValue(shader, fogRange, fog, ShaderUniformDataType.Vec2);
        if (groundY >= 0) Raylib.SetShaderValue(shader, groundY, ground, ShaderUniformDataType.Float);
    }

    private void Vec3(int loc, Vector3 v)
    {
        if (loc >= 0) Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec3);
    }
}

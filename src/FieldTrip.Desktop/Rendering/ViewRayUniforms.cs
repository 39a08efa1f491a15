using System.Numerics;
using Raylib_cs;

namespace FieldTrip.Desktop.Rendering;

/// <summary>
/// The uniforms of a full-screen pass that turns each pixel into a view ray: the eye's axes, the
/// target's size in pixels and the tangent of half the vertical field of view. The panorama, cube
/// and 360° movie passes all use them.
/// </summary>
public readonly struct ViewRayUniforms
{
    /// <summary>
    /// The GLSL these uniforms feed, for a fragment shader to begin with: the declarations,
    /// <c>viewRay()</c> (the pixel's direction, not normalised) and <c>equirectUv(d)</c> (where a
    /// unit direction lands on an equirectangular panorama).
    /// </summary>
    public const string Glsl = """
        #version 330
        uniform vec3 eyeRight;
        uniform vec3 eyeUp;
        uniform vec3 eyeForward;
        uniform vec2 resolution;
        uniform float tanHalfFov;
        const float PI = 3.14159265358979;
        vec3 viewRay() {
            vec2 ndc = gl_FragCoord.xy / resolution * 2.0 - 1.0;
            return eyeForward + (ndc.x * tanHalfFov * resolution.x / resolution.y) * eyeRight + (ndc.y * tanHalfFov) * eyeUp;
        }
        vec2 equirectUv(vec3 d) { return vec2(0.5 + atan(d.x, d.z) / (2.0 * PI), 0.5 - asin(clamp(d.y, -1.0, 1.0)) / PI); }

        """;

    private readonly Shader _shader;
    private readonly int _right, _up, _forward, _resolution, _tanHalfFov;

    public ViewRayUniforms(Shader shader)
    {
        _shader = shader;
        _right = Raylib.GetShaderLocation(shader, "eyeRight");
        _up = Raylib.GetShaderLocation(shader, "eyeUp");
        _forward = Raylib.GetShaderLocation(shader, "eyeForward");
        _resolution = Raylib.GetShaderLocation(shader, "resolution");
        _tanHalfFov = Raylib.GetShaderLocation(shader, "tanHalfFov");
    }

    public static float TanHalfFov(ViewPose view) => MathF.Tan(view.VerticalFovDegrees * MathF.PI / 360f);

    public void Set(ViewPose view, int targetWidth, int targetHeight)
    {
        Raylib.SetShaderValue(_shader, _right, view.Right, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _up, view.Up, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _forward, view.Forward, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _resolution, new Vector2(targetWidth, targetHeight), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _tanHalfFov, TanHalfFov(view), ShaderUniformDataType.Float);
    }
}

using System.Numerics;
using Raylib_cs;

namespace Splitrun.Desktop.Rendering;

/// <summary>
/// The post-processing vignette folded into the shaders that already cover the view (sky, meshes, shadows,
/// crowd pictures): each one darkens its own pixels towards the vignette colour, so no full-screen layer is
/// blended over the scene. Blending is linear, so see-through things come out as if the layer were on top.
/// </summary>
internal static class ScreenVignette
{
    // Clear over the middle, rising smoothly into the corners of the view (an ellipse on a portrait view). The
    // colour is clamped first, as the framebuffer would have stored it under a layer drawn on top.
    public const string Glsl = """
        uniform vec4 vignetteColor;
        uniform vec4 vignetteArea;
        vec3 vignette(vec3 c)
        {
            vec2 d = (gl_FragCoord.xy - vignetteArea.xy) * vignetteArea.zw - 1.0;
            float t = clamp((length(d) * 0.70710678 - 0.42) / 0.58, 0.0, 1.0);
            return mix(clamp(c, 0.0, 1.0), vignetteColor.rgb, t * t * (3.0 - 2.0 * t) * vignetteColor.a);
        }

        """;

    /// <summary>A fragment shader's source with the vignette function available to its body.</summary>
    public static string Fragment(string body) => "#version 330\n" + Glsl + body;

    public readonly record struct Locations(int Color, int Area)
    {
        public static Locations Of(Shader shader) =>
            new(Raylib.GetShaderLocation(shader, "vignetteColor"), Raylib.GetShaderLocation(shader, "vignetteArea"));
    }

    /// <summary>The uniforms for a view drawn into <paramref name="viewport"/> (top-left origin) of the bound framebuffer.</summary>
    public static (Vector4 Color, Vector4 Area) For(Rectangle viewport, Vector3 color, float strength)
    {
        float bottom = RenderTarget.Size.Height - (viewport.Y + viewport.Height);
        var area = new Vector4(viewport.X, bottom, 2f / MathF.Max(1f, viewport.Width), 2f / MathF.Max(1f, viewport.Height));
        return (new Vector4(color, Math.Clamp(strength, 0f, 1f)), area);
    }

    public static void Set(Shader shader, Locations at, in (Vector4 Color, Vector4 Area) v)
    {
        Raylib.SetShaderValue(shader, at.Color, v.Color, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, at.Area, v.Area, ShaderUniformDataType.Vec4);
    }
}

using System.Numerics;
using Raylib_cs;

namespace Splitrun.Desktop.Rendering;

/// <summary>
/// The sea below the road as one screen rectangle under the horizon: each pixel finds where its ray meets the
/// sea's plane and lights and fogs that point as the lit shader would a flat mesh there. Two triangles
/// instead of a ring grid of hundreds (the software renderer sets up triangles on one thread), drawn before
/// the scene so the road and everything on it simply cover it.
/// </summary>
internal sealed class SeaPass : IDisposable
{
    // The old sea mesh reached this far from the eye; past it the haze shows.
    private const float Reach = 480f;

    private const string VertexCode = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private static readonly string FragmentCode = ScreenVignette.Fragment($$"""
        uniform mat4 inverseViewProjection;
        uniform vec4 view;
        uniform vec3 eye;
        uniform float seaLevel;
        uniform vec3 seaColor;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 skyColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec2 ndc = (gl_FragCoord.xy - view.xy) / view.zw * 2.0 - 1.0;
            vec4 far = inverseViewProjection * vec4(ndc, 1.0, 1.0);
            vec3 dir = normalize(far.xyz / far.w - eye);
            vec3 c = fogColor;
            if (dir.y < -0.00001)
            {
                float dist = (seaLevel - eye.y) / dir.y;
                vec3 hit = eye + dir * dist;
                if (length(hit.xz - eye.xz) <= {{Reach:0.0}})
                {
                    float ndl = max(-sunDirection.y, 0.0);
                    float edge = 1.0 - max((eye.y - seaLevel) / max(dist, 0.0001), 0.0);
                    vec3 lit = seaColor * (skyColor + sunColor * ndl) + skyColor * edge * edge * edge * 0.22;
                    float fog = clamp((dist - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
                    c = mix(lit, fogColor, fog * fog);
                }
            }

            finalColor = vec4(vignette(c), 1.0);
        }
        """);

    private readonly Shader shader;
    private readonly int inverseViewProjection, view, eye, seaLevel, seaColor, sunDirection, sunColor, skyColor, fogColor, fogRange;
    private readonly ScreenVignette.Locations vignette;

    public SeaPass()
    {
        shader = Raylib.LoadShaderFromMemory(VertexCode, FragmentCode);
        if (!Raylib.IsShaderValid(shader)) throw new InvalidOperationException("the sea shader did not compile");
        inverseViewProjection = Raylib.GetShaderLocation(shader, "inverseViewProjection");
        view = Raylib.GetShaderLocation(shader, "view");
        eye = Raylib.GetShaderLocation(shader, "eye");
        seaLevel = Raylib.GetShaderLocation(shader, "seaLevel");
        seaColor = Raylib.GetShaderLocation(shader, "seaColor");
        sunDirection = Raylib.GetShaderLocation(shader, "sunDirection");
        sunColor = Raylib.GetShaderLocation(shader, "sunColor");
        skyColor = Raylib.GetShaderLocation(shader, "skyColor");
        fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        fogRange = Raylib.GetShaderLocation(shader, "fogRange");
        vignette = ScreenVignette.Locations.Of(shader);
    }

    /// <summary>The sea's look for the coming frame: the view, the plane's height and colour, the lighting.</summary>
    public void Set(in ViewCamera camera, Rectangle viewport, float level, Vector3 color, in Lighting lighting, in (Vector4 Color, Vector4 Area) vignetteOfView)
    {
        var viewProjection = Raymath.MatrixMultiply(camera.View(), camera.Projection(viewport.Width / MathF.Max(1f, viewport.Height)));
        Raylib.SetShaderValueMatrix(shader, inverseViewProjection, Raymath.MatrixInvert(viewProjection));
        float bottom = Rlgl.GetFramebufferHeight() - (viewport.Y + viewport.Height);
        Raylib.SetShaderValue(shader, view, new Vector4(viewport.X, bottom, viewport.Width, viewport.Height), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, eye, camera.Eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, seaLevel, level, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, seaColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, sunDirection, Vector3.Normalize(lighting.SunDirection), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, sunColor, lighting.SunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, skyColor, lighting.SkyAmbient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, fogColor, lighting.FogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, fogRange, new Vector2(lighting.FogStart, lighting.FogEnd), ShaderUniformDataType.Vec2);
        ScreenVignette.Set(shader, vignette, vignetteOfView);
    }

    /// <summary>Draws the rectangle from the horizon down (screen pixels), as last set.</summary>
    public void Draw(Rectangle viewport, float horizonY)
    {
        int top = Math.Clamp((int)horizonY, (int)viewport.Y, (int)(viewport.Y + viewport.Height));
        int bottom = (int)(viewport.Y + viewport.Height);
        if (bottom <= top) return;
        Raylib.BeginShaderMode(shader);
        Raylib.DrawRectangle((int)viewport.X, top, (int)viewport.Width, bottom - top, Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose() => Raylib.UnloadShader(shader);
}

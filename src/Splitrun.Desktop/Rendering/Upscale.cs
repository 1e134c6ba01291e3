using System.Numerics;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Splitrun.Desktop.Rendering;

/// <summary>
/// Shows a picture drawn at a lower render scale over the game area: one opaque quad whose fragment shader
/// only reads the texel (no tint, no blending), the cheapest pass a software renderer fills at the window's size,
/// where a framebuffer blit or raylib's tinted texture shader cost it about twice as much. Where each pixel of
/// the picture covers a whole number of window pixels (a half, a third, a quarter) it is copied to them as it
/// is; between, it is blended from its neighbours so the steps do not show.
/// </summary>
internal sealed class Upscale : IDisposable
{
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord); }
        """;

    private Shader shader;
    private bool loaded;

    /// <summary>Whether a picture of this size shows over the box pixel for pixel repeated (within a pixel), rather than blended.</summary>
    public static bool Whole(int width, int height, Rectangle box) => Whole(width, box.Width) && Whole(height, box.Height);

    private static bool Whole(int drawn, float shown)
    {
        float times = MathF.Round(shown / drawn);
        return times >= 1 && MathF.Abs(times * drawn - shown) <= 1;
    }

    public void Draw(Texture2D picture, int width, int height, Rectangle box)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.SetTextureFilter(picture, Whole(width, height, box) ? TextureFilter.Point : TextureFilter.Bilinear);
        if (!loaded)
        {
            loaded = true;
            shader = Raylib.LoadShaderFromMemory(null, Fragment);
        }

        // Opaque: the picture's alpha is what blending left in it.
        Rlgl.DisableColorBlend();
        if (shader.Id != 0) Raylib.BeginShaderMode(shader);
        Raylib.DrawTexturePro(picture, new Rectangle(0, 0, width, -height), box, Vector2.Zero, 0f, Color.White);
        if (shader.Id != 0) Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        if (shader.Id != 0) Raylib.UnloadShader(shader);
        shader = default;
        loaded = false;
    }
}

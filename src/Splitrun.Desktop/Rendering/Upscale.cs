using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Splitrun.Desktop.Rendering;

/// <summary>
/// Shows a picture drawn at a lower render scale over the game area. Where each pixel of the picture covers a
/// whole number of window pixels (a half, a third, a quarter) it is copied to them as it is; between, it is
/// blended from its neighbours so the steps do not show. <see cref="Draw"/> does it with one opaque quad whose
/// fragment shader only reads the texel (no tint, no blending), the cheapest pass a software renderer fills at
/// the window's size, where a framebuffer blit or raylib's tinted texture shader cost it about twice as much;
/// <see cref="Copy"/>, on a software renderer, by a copy through memory (<see cref="PixelCopy"/>) cheaper still.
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
    private readonly PixelCopy copy = new();

    /// <summary>Whether a picture of this size shows over the box pixel for pixel repeated (within a pixel), rather than blended.</summary>
    public static bool Whole(int width, int height, Rectangle box) => Whole(width, box.Width) && Whole(height, box.Height);

    private static bool Whole(int drawn, float shown)
    {
        float times = MathF.Round(shown / drawn);
        return times >= 1 && MathF.Abs(times * drawn - shown) <= 1;
    }

    /// <summary>
    /// Shows the picture of a framebuffer over the box by a copy through memory, where each of its pixels covers a
    /// square of whole window pixels (the software renderer's cheapest way); false where it cannot.
    /// </summary>
    /// <param name="drawn">Whether the picture was drawn since the last time it was shown.</param>
    public bool Copy(uint framebuffer, int width, int height, Rectangle box, bool drawn) => copy.Draw(framebuffer, width, height, box, drawn);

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
        copy.Dispose();
    }
}

/// <summary>
/// The software renderer's way to show a picture at a whole multiple of its size (once included): every pass it
/// draws at the window's size costs it about 5 ns a pixel (10 ms of its threads at 1080x1920, even a quad that
/// only copies texels, or a framebuffer blit between formats or turned over), while reading the picture out,
/// repeating each pixel in memory, writing it into a texture of the window's byte order and copying that into
/// the window row for row cost about 3 ms in all; a picture shown again is only copied, about 1 ms.
/// </summary>
internal sealed unsafe class PixelCopy : IDisposable
{
    private uint* small, large;
    private int smallLength, largeLength;
    private uint texture, framebuffer;
    private (int Width, int Height) size;
    private bool failed;
    // What the texture holds: the picture of which framebuffer, at what size.
    private (uint From, int Width, int Height) holds;

    /// <summary>Shows the framebuffer's picture over the box repeated pixel by pixel; false where it cannot.</summary>
    /// <param name="drawn">Whether the framebuffer was drawn in since the last call.</param>
    public bool Draw(uint from, int width, int height, Rectangle box, bool drawn)
    {
        int w = (int)box.Width, h = (int)box.Height;
        if (failed || w % width != 0 || h % height != 0 || w / width != h / height || !Gl.CanMovePixels) return false;
        int times = w / width;
        if (!Ensure(width * height, w, h)) return false;
        if (!drawn && holds == (from, width, height))
        {
            Gl.CopyToWindow(framebuffer, w, h, box, RenderTarget.Size.Height);
            return true;
        }

        holds = (from, width, height);
        Gl.ReadWindowOrder(from, width, height, small);
        // The rows as read run up from the bottom of the picture; the copy into the window takes them from the top.
        for (int y = 0; y < height; y++)
        {
            uint* source = small + (long)y * width, row = large + (long)(height - 1 - y) * times * w;
            if (times == 2)
            {
                int x = 0;
                if (Sse2.IsSupported)
                {
                    for (; x + 4 <= width; x += 4)
                    {
                        var four = Sse2.LoadVector128(source + x);
                        Sse2.Store(row + 2 * x, Sse2.UnpackLow(four, four));
                        Sse2.Store(row + 2 * x + 4, Sse2.UnpackHigh(four, four));
                    }
                }

                for (; x < width; x++)
                {
                    uint p = source[x];
                    row[2 * x] = p;
                    row[2 * x + 1] = p;
                }
            }
            else if (times == 1)
            {
                Buffer.MemoryCopy(source, row, (long)w * 4, (long)w * 4);
            }
            else
            {
                for (int x = 0, o = 0; x < width; x++)
                {
                    uint p = source[x];
                    for (int k = 0; k < times; k++) row[o++] = p;
                }
            }

            for (int k = 1; k < times; k++) Buffer.MemoryCopy(row, row + (long)k * w, (long)w * 4, (long)w * 4);
        }

        Gl.WriteWindowOrder(texture, w, h, large);
        Gl.CopyToWindow(framebuffer, w, h, box, RenderTarget.Size.Height);
        return true;
    }

    private bool Ensure(int smallPixels, int w, int h)
    {
        if (smallPixels > smallLength)
        {
            NativeMemory.Free(small);
            small = (uint*)NativeMemory.Alloc((nuint)smallPixels, sizeof(uint));
            smallLength = smallPixels;
            FirstUse.Note();
        }

        if (size == (w, h)) return true;
        Release();
        if (w * h > largeLength)
        {
            NativeMemory.Free(large);
            large = (uint*)NativeMemory.Alloc((nuint)(w * h), sizeof(uint));
            largeLength = w * h;
        }

        FirstUse.Note();
        texture = Gl.LoadWindowOrderTexture(w, h);
        framebuffer = texture == 0 ? 0 : Rlgl.LoadFramebuffer();
        if (framebuffer != 0)
        {
            Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            if (!Rlgl.FramebufferComplete(framebuffer)) Release();
        }

        if (framebuffer == 0)
        {
            failed = true;
            return false;
        }

        size = (w, h);
        return true;
    }

    private void Release()
    {
        holds = default;
        if (framebuffer != 0) Rlgl.UnloadFramebuffer(framebuffer);
        if (texture != 0) Rlgl.UnloadTexture(texture);
        framebuffer = texture = 0;
        size = default;
    }

    public void Dispose()
    {
        Release();
        NativeMemory.Free(small);
        NativeMemory.Free(large);
        small = large = null;
        smallLength = largeLength = 0;
    }
}

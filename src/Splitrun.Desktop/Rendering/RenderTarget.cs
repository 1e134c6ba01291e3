using Raylib_cs;

namespace Splitrun.Desktop.Rendering;

/// <summary>
/// The size of the framebuffer being drawn into: the bound render texture's, or the window's current render size.
/// rlgl's own record of it is set only by texture mode, so after a resize, a change to fullscreen or the
/// game's own screenshot it still holds the launch size or the last texture's.
/// </summary>
internal static class RenderTarget
{
    public static (int Width, int Height) Size =>
        Rlgl.GetActiveFramebuffer() != 0
            ? (Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight())
            : (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
}

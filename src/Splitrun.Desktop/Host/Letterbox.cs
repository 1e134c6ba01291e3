using Raylib_cs;
using Splitrun.Game.Scene;

namespace Splitrun.Desktop.Host;

/// <summary>Fits the game's portrait frame into a window of any size, centred, bars on the spare sides.</summary>
internal static class Letterbox
{
    /// <summary>The canvas's width over its height.</summary>
    public static readonly float Aspect = MainCanvas.ReferenceResolution.X / MainCanvas.ReferenceResolution.Y;

    public static Rectangle Fit(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new Rectangle(0, 0, Math.Max(1, windowWidth), Math.Max(1, windowHeight));
        float w = windowWidth, h = windowHeight;
        if (w / h > Aspect) w = MathF.Round(h * Aspect);
        else h = MathF.Round(w / Aspect);
        float x = MathF.Floor((windowWidth - w) / 2), y = MathF.Floor((windowHeight - h) / 2);
        return new Rectangle(x, y, w, h);
    }
}

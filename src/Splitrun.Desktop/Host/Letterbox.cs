using Raylib_cs;

namespace Splitrun.Desktop.Host;

/// <summary>Fits the game's portrait frame into a window of any size, centred, bars on the spare sides.</summary>
internal static class Letterbox
{
    public const float Aspect = 9f / 16f;

    public static Rectangle Fit(int windowWidth, int windowHeight, float aspect = Aspect)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new Rectangle(0, 0, Math.Max(1, windowWidth), Math.Max(1, windowHeight));
        float w = windowWidth, h = windowHeight;
        if (w / h > aspect) w = MathF.Round(h * aspect);
        else h = MathF.Round(w / aspect);
        float x = MathF.Floor((windowWidth - w) / 2), y = MathF.Floor((windowHeight - h) / 2);
        return new Rectangle(x, y, w, h);
    }
}

using System.Numerics;
using Raylib_cs;
using Splitrun.Desktop.Rendering;
using Splitrun.Desktop.Platform;

namespace Splitrun.Desktop.Pictures;

/// <summary>
/// Tells the player for a moment where the screenshot tool's picture went: a line at the foot of the game
/// view, fading out.
/// </summary>
internal sealed class ScreenshotNotice
{
    public const float ShowSeconds = 3f;
    private const float FadeSeconds = 0.5f;

    private const string Prefix = "Screenshot saved to ";

    private float left;
    private string? fitted;
    private float fittedWidth;
    private (string, float) fittedFor;

    /// <summary>The line shown, or none.</summary>
    public string? Text { get; private set; }

    /// <summary>A picture was written: its place is shown from now on, for a few seconds.</summary>
    public void Show(string file)
    {
        Text = Prefix + UserFolders.Current().Friendly(Path.GetFullPath(file));
        left = ShowSeconds;
    }

    /// <summary>Counts the shown line down.</summary>
    public void Advance(float seconds)
    {
        left = MathF.Max(0, left - seconds);
        if (left <= 0) Text = null;
    }

    public void Draw(UiFonts fonts, Rectangle box)
    {
        if (Text is null) return;
        float alpha = Math.Clamp(left / FadeSeconds, 0f, 1f);
        float size = MathF.Round(Math.Clamp(box.Width * 0.034f, 11f, 26f));
        var font = fonts.Get(false, (int)size);
        float pad = MathF.Round(size * 0.7f);
        if (fitted is null || fittedFor != (Text, box.Width)) Fit(fonts, font, size, box.Width - pad * 4);
        var panel = new Rectangle(MathF.Round(box.X + (box.Width - fittedWidth) / 2 - pad), MathF.Round(box.Y + box.Height - size * 2.9f),
            MathF.Round(fittedWidth + pad * 2), MathF.Round(size * 2.1f));
        Raylib.DrawRectangleRounded(panel, 0.5f, 8, new Color((byte)12, (byte)18, (byte)40, (byte)(210 * alpha)));
        var at = new Vector2(panel.X + pad, MathF.Round(panel.Y + (panel.Height - size) / 2));
        fonts.Draw(font, fitted, at, size, new Color((byte)255, (byte)255, (byte)255, (byte)(255 * alpha)));
    }

    // A path too long for the view loses folders from its start: the file's name is the part worth reading.
    private void Fit(UiFonts fonts, Font font, float size, float room)
    {
        var text = Text!;
        fittedFor = (text, room);
        int cut = Prefix.Length;
        var shown = text;
        while (fonts.Measure(font, shown, size) > room && cut < text.Length - 12)
        {
            cut++;
            shown = string.Concat(text.AsSpan(0, Prefix.Length), "...", text.AsSpan(cut));
        }

        fitted = shown;
        fittedWidth = fonts.Measure(font, shown, size);
    }
}

/*
 * Checks that Letterbox.Fit centres a 9:16 rectangle in windows of other shapes and copes with a
 * window of no size.
 */
using Splitrun.Desktop.Host;

namespace Splitrun.Desktop.Tests.Host;

public class LetterboxTests
{
    /// <summary>
    /// For 1280x720 the width is 720 * 9 / 16 = 405, and half of the remaining 875 is 437.5, cut to
    /// 437.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(1280, 720, 437, 0, 405, 720)]
    [InlineData(540, 1200, 0, 120, 540, 960)]
    [InlineData(1000, 1000, 219, 0, 562, 1000)]
    public void TheGameKeepsItsPortraitShapeCentred(int w, int h, float x, float y, float width, float height)
    {
        var r = Letterbox.Fit(w, h);
        Assert.Equal((x, y, width, height), (r.X, r.Y, r.Width, r.Height));
        // Rounding must not push the rectangle past the window's edge.
        Assert.True(r.X + r.Width <= w && r.Y + r.Height <= h);
    }

    [Fact]
    public void AMinimisedWindowGetsARectangleThatIsNeverEmpty()
    {
        var r = Letterbox.Fit(0, 0);
        Assert.True(r.Width >= 1 && r.Height >= 1);
    }
}

/*
 * Checks how a canvas derives its scale factor from the screen size and maps points between screen
 * pixels and canvas units. The theory sets up bare canvases, while the point tests use the
 * fixture's 540x960 screen, where one canvas unit is half a pixel. Each test builds its own world,
 * so canvas changes do not carry over.
 */
using System.Numerics;
using Splitrun.Engine.Scene;
using Splitrun.Engine.UI;

namespace Splitrun.Engine.Tests.UI;

public class CanvasScaleTests
{
    /// <summary>
    /// The canvas size is the screen size divided by the factor: 1080x1080 matched on height gives
    /// 1080 / 1920 = 0.5625, and 1080 / 0.5625 = 1920 units a side.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 0.5f, 1080, 1920)]
    [InlineData(1080, 1920, 0.0f, 1.0f, 1080, 1920)]
    // A wider screen: matching width makes the canvas shorter, matching height makes it wider.
    [InlineData(1080, 1080, 0.0f, 1.0f, 1080, 1080)]
    [InlineData(1080, 1080, 1.0f, 0.5625f, 1920, 1920)]
    // Log blend: twice as wide and half as tall is neutral at 0.5.
    [InlineData(2160, 960, 0.5f, 1.0f, 2160, 960)]
    public void ScaleFactorFollowsTheMatchedSide(float w, float h, float match, float scale, float cw, float ch)
    {
        var canvas = new World().CreateObject("c").AddComponent<Canvas>(c =>
        {
            c.ReferenceResolution = new Vector2(1080, 1920);
            c.ScreenSize = new Vector2(w, h);
            c.MatchWidthOrHeight = match;
        });

        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Assert.Equal(cw, canvas.Size.X, 1);
        Assert.Equal(ch, canvas.Size.Y, 1);
    }

    [Fact]
    public void ScreenIsYDownFromTopLeftCanvasIsYUpFromBottomLeft()
    {
        var ui = new UiFixture();
        var c = ui.Canvas;

        Assert.Equal(new Vector2(0, 1920), c.ScreenToCanvas(new Vector2(0, 0)));
        Assert.Equal(new Vector2(1080, 0), c.ScreenToCanvas(new Vector2(540, 960)));
        // x is 100 / 0.5 = 200; y is measured from the bottom, (960 - 60) / 0.5 = 1800.
        Assert.Equal(new Vector2(200, 1800), c.ScreenToCanvas(new Vector2(100, 60)));
        Assert.Equal(new Vector2(100, 60), c.CanvasToScreen(new Vector2(200, 1800)));
    }

    [Fact]
    public void LetterboxOriginShiftsScreenPixelsOnly()
    {
        var c = new UiFixture().Canvas;
        c.ScreenOrigin = new Vector2(370, 0);

        Assert.Equal(new Vector2(0, 1920), c.ScreenToCanvas(new Vector2(370, 0)));
        // The origin is added after scaling: 540 * 0.5 + 370 = 640 across, and 960 - 960 * 0.5 =
        // 480 down.
        Assert.Equal(new Vector2(370 + 270, 480), c.CanvasToScreen(new Vector2(540, 960)));
    }
}

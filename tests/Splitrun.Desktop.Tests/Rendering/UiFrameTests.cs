/*
 * Checks that ScreenFrame.FromCorners turns a rect's four screen corners into a centre, a size and
 * an angle that describe the same box. Build makes a canvas with one turned and scaled child rect;
 * each test takes its corners in canvas space, converts them with CanvasToScreen and compares the
 * resulting frame with them. No window is opened.
 */
using System.Numerics;
using Splitrun.Desktop.Rendering;
using Splitrun.Engine.Scene;
using Splitrun.Engine.Services;
using Splitrun.Engine.UI;
using Splitrun.Game.Scene;

namespace Splitrun.Desktop.Tests.Rendering;

/// <summary>The box icons and texts are drawn in must land on the rect's corners, turned and scaled with it.</summary>
public class UiFrameTests
{
    /// <summary>
    /// Makes a fresh world for each case, with the canvas moved off the screen's origin and the
    /// rect's pivot off its middle, so that neither point can pass for the centre of the drawn box.
    /// </summary>
    private static (Canvas Canvas, UiRect Rect) Build(float angleZ, Vector2 scale)
    {
        var world = new World(new EngineServices());
        var canvasObject = world.CreateObject("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>(c =>
        {
            c.ReferenceResolution = MainCanvas.ReferenceResolution;
            c.ScreenSize = new Vector2(540, 960);
        });
        canvas.ScreenOrigin = new Vector2(30, 12);
        var obj = world.CreateObject("Icon", canvasObject.Transform);
        var rect = obj.AddComponent<UiRect>(r =>
        {
            r.AnchoredPosition = new Vector2(120, -300);
            r.SizeDelta = new Vector2(160, 100);
            r.Pivot = new Vector2(0.3f, 0.7f);
        });
        obj.Transform.EulerAngles = new Vector3(0, 0, angleZ);
        obj.Transform.LocalScale = new Vector3(scale.X, scale.Y, 1);
        return (canvas, rect);
    }

    /// <summary>
    /// Screen y points down, so a turn about z changes sign on screen: 30 becomes -30, and -200
    /// becomes 200, which is the same direction as -160.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 0f)]
    [InlineData(30f, 1f, 1f, -30f)] // the tutorial hand: turned anticlockwise on screen
    [InlineData(-90f, 1.2f, 0.8f, 90f)]
    [InlineData(-200f, 0.5f, 0.5f, -160f)] // part-way through the gear's spin
    public void TheDrawnBoxCoversTheRectsCorners(float angleZ, float sx, float sy, float expectedScreenAngle)
    {
        var (canvas, rect) = Build(angleZ, new Vector2(sx, sy));
        Span<Vector2> c = stackalloc Vector2[4];
        // The corners come in the order bottom left, top left, top right, bottom right, which is
        // also the order FromCorners takes them in.
        rect.GetCanvasCorners(c);
        var bl = canvas.CanvasToScreen(c[0]);
        var tl = canvas.CanvasToScreen(c[1]);
        var tr = canvas.CanvasToScreen(c[2]);
        var br = canvas.CanvasToScreen(c[3]);

        var frame = ScreenFrame.FromCorners(bl, tl, tr, br);

        float px = canvas.ScaleFactor;
        // Size is measured along the rect's own sides, so a turn does not swap width and height:
        // the -90 row expects 192 by 80 canvas units, times the scale factor.
        Assert.Equal(160 * sx * px, frame.Size.X, 3);
        Assert.Equal(100 * sy * px, frame.Size.Y, 3);
        Assert.Equal(0f, WrapDegrees(frame.AngleDegrees - expectedScreenAngle), 2);
        // The upright box's corners, turned and placed, are exactly the rect's corners on screen.
        var w = frame.Size.X / 2;
        var h = frame.Size.Y / 2;
        // ToScreen takes an offset from the box's centre with y down, so the top corners have -h.
        AssertNear(tl, frame.ToScreen(new Vector2(-w, -h)));
        AssertNear(tr, frame.ToScreen(new Vector2(w, -h)));
        AssertNear(br, frame.ToScreen(new Vector2(w, h)));
        AssertNear(bl, frame.ToScreen(new Vector2(-w, h)));
        Assert.Equal(angleZ != 0f, frame.IsTurned);
    }

    [Fact]
    public void AMirroredRectIsDrawnUnmirroredInTheSamePlace()
    {
        // A scale of -1 swaps the left and right corners, which could be read as a half turn or a
        // negative width. The frame must instead be unturned, with a positive width and the same
        // centre.
        var (canvas, rect) = Build(0f, new Vector2(-1f, 1f));
        Span<Vector2> c = stackalloc Vector2[4];
        rect.GetCanvasCorners(c);
        var frame = ScreenFrame.FromCorners(canvas.CanvasToScreen(c[0]), canvas.CanvasToScreen(c[1]),
            canvas.CanvasToScreen(c[2]), canvas.CanvasToScreen(c[3]));

        Assert.False(frame.IsTurned);
        AssertNear(canvas.CanvasToScreen(rect.CanvasCenter), frame.Center);
        Assert.Equal(160 * canvas.ScaleFactor, frame.Size.X, 3);
    }

    /// <summary>
    /// Brings an angle to within 180 degrees of zero, so that angles a full turn apart compare
    /// equal: 200 - (-160) = 360 gives 0.
    /// </summary>
    private static float WrapDegrees(float a) => a - 360f * MathF.Round(a / 360f);

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
}

/*
 * Checks where anchors, pivot, size delta, scale and rotation place a rect in canvas units, with y
 * up. Tests build a small hierarchy on the fixture's 1080x1920 canvas, change a property and read
 * the resulting rect, corners or hit test straight away, without stepping the world. A changed
 * parent, canvas or pivot must therefore show up on the next read. The two helpers at the end
 * compare by coordinate with a tolerance, as rotation leaves rounding errors.
 */
using System.Numerics;
using Splitrun.Engine.UI;

namespace Splitrun.Engine.Tests.UI;

public class UiRectLayoutTests
{
    /// <summary>
    /// The size is the anchor span times the parent size plus the size delta. The pivot point lies
    /// between the anchors at the pivot's share, moved by the anchored position, and the rect's
    /// corner is that point minus pivot * size. For the top strip: the width is 1000 + 0, the
    /// height 0 + 80, the pivot point is (600, 700 - 30), and the corner is (600 - 500, 670 - 80) =
    /// (100, 590).
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Cases => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> rect in a 1000x500 parent at (100, 200)
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50), new Rect(550, 425, 100, 50) },
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(10, -20), new(100, 50), new Rect(560, 405, 100, 50) },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(5, 6), new(10, 20), new Rect(105, 206, 10, 20) },
        { Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new(10, 20), new Rect(1090, 680, 10, 20) },
        // Stretched on both axes: negative size delta is a margin, shared by the pivot.
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20, -40), new Rect(110, 220, 980, 460) },
        { Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, new(-20, -40), new Rect(100, 200, 980, 460) },
        // Top strip: stretched horizontally, pinned to the top, pivot at its top edge.
        { new(0, 1), new(1, 1), new(0.5f, 1), new(0, -30), new(0, 80), new Rect(100, 590, 1000, 80) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AnchorsPivotAndSizeDeltaPlaceTheRect(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 delta, Rect expected)
    {
        var ui = new UiFixture();
        var parent = ui.Rect("parent", ui.Canvas.Transform, 100, 200, 1000, 500);
        // Built by hand because the fixture's Rect helper fixes the anchors and pivot at the
        // bottom-left.
        var child = ui.World.CreateObject("child", parent.Transform).AddComponent<UiRect>(r =>
        {
            r.AnchorMin = aMin;
            r.AnchorMax = aMax;
            r.Pivot = pivot;
            r.AnchoredPosition = pos;
            r.SizeDelta = delta;
        });

        AssertRect(expected, child.Rect);
        Assert.Equal(expected.Width, child.Width, 3);
        Assert.Equal(expected.Height, child.Height, 3);
    }

    [Fact]
    public void TopLevelRectIsLaidOutAgainstTheCanvas()
    {
        var ui = new UiFixture();
        // The pivot is not set, as it makes no difference when the rect fills its parent exactly.
        var full = ui.World.CreateObject("panel", ui.Canvas.Transform).AddComponent<UiRect>(r =>
        {
            r.AnchorMin = Vector2.Zero;
            r.AnchorMax = Vector2.One;
            r.SizeDelta = Vector2.Zero;
        });

        AssertRect(new Rect(0, 0, 1080, 1920), full.Rect);
    }

    [Fact]
    public void ScaleAndRotationTurnTheRectAboutItsPivot()
    {
        var ui = new UiFixture();
        var r = ui.Rect("r", ui.Canvas.Transform, 500, 500, 100, 40);
        // Changing the pivot leaves the anchored position alone, so the rect itself would shift;
        // the next assignment moves the pivot point to make up for it.
        r.Pivot = new Vector2(0.5f, 0.5f);
        // The pivot stays where a centred 100x40 rect at (500, 500) puts it.
        r.AnchoredPosition = new Vector2(550, 520);
        r.Transform.LocalScale = new Vector3(2, 1, 1);
        r.Transform.LocalEulerAngles = new Vector3(0, 0, 90);

        Span<Vector2> c = stackalloc Vector2[4];
        // Corners come in the rect's own order, bottom-left, top-left, top-right, bottom-right,
        // and keep it when turned. The bottom-left is (-50, -20) from the pivot, scaled to (-100,
        // -20), turned to (20, -100), which gives (570, 420).
        r.GetCanvasCorners(c);
        // Scaled to 200x40, then turned a quarter counter-clockwise: 40 wide, 200 tall about (550, 520).
        AssertPoint(new Vector2(570, 420), c[0]);
        AssertPoint(new Vector2(530, 420), c[1]);
        AssertPoint(new Vector2(530, 620), c[2]);
        AssertPoint(new Vector2(570, 620), c[3]);
        // For a turned rect this is the upright box around the four corners.
        AssertRect(new Rect(530, 420, 40, 200), r.Rect);
        r.Pivot = new Vector2(0, 0.5f);
        // Now the rect reaches 200 units up from the pivot; its middle is 100 above it.
        AssertPoint(new Vector2(550, 620), r.CanvasCenter);
        r.Pivot = new Vector2(0.5f, 0.5f);
        // Width is the laid-out size before scale, so it stays 100 although the rect is drawn 200
        // long.
        Assert.Equal(100, r.Width, 3);

        // The first point is inside the turned shape, 530 to 570 by 420 to 620, but outside the
        // unturned one; the second is the other way round.
        Assert.True(r.ContainsCanvasPoint(new Vector2(550, 610)));
        Assert.False(r.ContainsCanvasPoint(new Vector2(590, 520)));
    }

    [Fact]
    public void ParentScaleCarriesToChildrenAndZeroScaleIsNeverHit()
    {
        var ui = new UiFixture();
        var parent = ui.Rect("p", ui.Canvas.Transform, 0, 0, 400, 400);
        var child = ui.Rect("c", parent.Transform, 100, 100, 50, 50);

        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        // The parent scales about its bottom-left pivot at the canvas origin, so the child's
        // offset doubles along with its size.
        AssertRect(new Rect(200, 200, 100, 100), child.Rect);

        parent.Transform.LocalScale = Vector3.Zero;
        // Zero scale collapses both rects onto the origin, so this is the one point that could
        // still seem to be inside. There is no way back from it to local coordinates, and the
        // answer must be false.
        Assert.False(child.ContainsCanvasPoint(Vector2.Zero));
        Assert.False(parent.ContainsCanvasPoint(Vector2.Zero));
    }

    [Fact]
    public void ObjectWithoutRectBetweenTwoRectsIsSkipped()
    {
        var ui = new UiFixture();
        var parent = ui.Rect("p", ui.Canvas.Transform, 300, 300, 400, 400);
        var plain = ui.World.CreateObject("plain", parent.Transform);
        var child = ui.Rect("c", plain.Transform, 10, 20, 30, 40);

        // The child is laid out against the nearest rect above it: 300 + 10 and 300 + 20.
        AssertRect(new Rect(310, 320, 30, 40), child.Rect);
    }

    [Fact]
    public void CanvasRectFollowsTheScreen()
    {
        var ui = new UiFixture();
        var panel = ui.World.CreateObject("panel", ui.Canvas.Transform).AddComponent<UiRect>(r =>
        {
            r.AnchorMin = new Vector2(0.5f, 1);
            r.AnchorMax = new Vector2(0.5f, 1);
            r.SizeDelta = new Vector2(100, 100);
        });

        // Matched on width the scale is 1080 / 1080 = 1, so the canvas is now 1080 units high. The
        // top-centre anchor is (540, 1080), and the default centred pivot puts the corner 50 units
        // left of and below it.
        ui.Canvas.ScreenSize = new Vector2(1080, 1080);
        ui.Canvas.MatchWidthOrHeight = 0;
        AssertRect(new Rect(490, 1030, 100, 100), panel.Rect);
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }

    private static void AssertPoint(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
    }
}

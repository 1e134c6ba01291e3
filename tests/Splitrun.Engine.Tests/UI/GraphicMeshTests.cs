/*
 * Checks what graphics put into their meshes and in which order a canvas collects them. Tests lay
 * out objects through the fixture, call PopulateMesh directly and read back quad corners, UVs and
 * vertex colours in canvas units. One mesh is reused between calls within a test, so the counts
 * also show that each call replaces the earlier quads.
 */
using System.Numerics;
using Splitrun.Engine.Scene;
using Splitrun.Engine.UI;

namespace Splitrun.Engine.Tests.UI;

public class GraphicMeshTests
{
    [Fact]
    public void GroupAlphasMultiplyDownTheHierarchy()
    {
        var ui = new UiFixture();
        var panel = ui.Rect("panel", ui.Canvas.Transform, 0, 0, 500, 500);
        var outer = panel.SceneObject.AddComponent<CanvasGroup>(g => g.Alpha = 0.5f);
        var inner = ui.Rect("inner", panel.Transform, 0, 0, 100, 100);
        inner.SceneObject.AddComponent<CanvasGroup>(g => g.Alpha = 0.4f);
        var image = inner.SceneObject.AddComponent<UiImage>(i => i.Color = new Color(1, 0, 0, 0.5f));
        var mesh = new UiMesh();

        image.PopulateMesh(mesh);
        // The colour's own alpha is multiplied by both groups above it: 0.5 * 0.5 * 0.4 = 0.1. Red
        // stays at 1, so the groups do not darken the colour.
        Assert.Equal(0.1f, mesh[0].Color.A, 4);
        Assert.Equal(1f, mesh[0].Color.R);

        // The next populate has to pick up a changed ancestor group, although the image itself was
        // not touched.
        outer.Alpha = 0;
        image.PopulateMesh(mesh);
        Assert.Equal(0f, mesh[0].Color.A);
    }

    [Fact]
    public void ImageQuadFitsTheSpriteAndCutsTheFill()
    {
        var ui = new UiFixture();
        var r = ui.Rect("icon", ui.Canvas.Transform, 100, 100, 200, 100);
        var image = r.SceneObject.AddComponent<UiImage>(i =>
        {
            i.Sprite = new Sprite("coin", 64, 64);
            i.PreserveAspect = true;
        });
        var mesh = new UiMesh();

        image.PopulateMesh(mesh);
        Assert.Equal(1, mesh.QuadCount);
        // A square sprite in a 200x100 rect is limited by the height, so it becomes 100x100 and is
        // centred: 50 units are left free on each side, giving x from 150 to 250.
        Assert.Equal(new Vector2(150, 100), mesh[0].BottomLeft);
        Assert.Equal(new Vector2(250, 200), mesh[0].TopRight);

        image.PreserveAspect = false;
        image.Type = ImageType.Filled;
        image.FillAmount = 0.25f;
        image.PopulateMesh(mesh);
        // Without the aspect fit the quad starts at x = 100 again, and a quarter of the 200 width
        // ends it at 150. The UVs are cut by the same share, so the sprite is cropped, not
        // squeezed.
        Assert.Equal(new Vector2(150, 200), mesh[0].TopRight);
        Assert.Equal(new Vector2(0.25f, 1), mesh[0].UvMax);

        image.FillAmount = 0;
        image.PopulateMesh(mesh);
        Assert.Equal(0, mesh.QuadCount);
    }

    [Fact]
    public void TextDrawsItsBoxOnlyWhenItHasText()
    {
        var ui = new UiFixture();
        var r = ui.Rect("label", ui.Canvas.Transform, 0, 0, 300, 80);
        var text = r.SceneObject.AddComponent<UiText>();
        var mesh = new UiMesh();

        text.PopulateMesh(mesh);
        Assert.Equal(0, mesh.QuadCount);

        text.Text = "LEVEL 1";
        // Changing the text marks the vertices dirty, and populating the mesh clears the mark.
        Assert.True(text.VerticesDirty);
        text.PopulateMesh(mesh);
        Assert.Equal(1, mesh.QuadCount);
        Assert.False(text.VerticesDirty);
        Assert.Equal(new Vector2(300, 80), mesh[0].TopRight);
    }

    [Fact]
    public void DrawOrderIsParentsFirstThenSiblingsInOrderAndSkipsHiddenObjects()
    {
        var ui = new UiFixture();
        var a = ui.Rect("a", ui.Canvas.Transform, 0, 0, 10, 10);
        var aImage = a.SceneObject.AddComponent<UiImage>();
        var a1 = ui.Rect("a1", a.Transform, 0, 0, 10, 10).SceneObject.AddComponent<UiText>();
        var b = ui.Rect("b", ui.Canvas.Transform, 0, 0, 10, 10).SceneObject.AddComponent<UiImage>();
        var hidden = ui.Rect("hidden", ui.Canvas.Transform, 0, 0, 10, 10);
        hidden.SceneObject.AddComponent<UiImage>();
        hidden.SceneObject.SetActive(false);

        var list = new List<Graphic>();
        ui.Canvas.CollectGraphics(list);

        // The text a1 comes before b although b is a direct child of the canvas, because a's whole
        // subtree is walked before its next sibling.
        Assert.Equal(new Graphic[] { aImage, a1, b }, list);
    }

    [Fact]
    public void GraphicAddsItsRectWhenMissing()
    {
        var ui = new UiFixture();
        var obj = ui.World.CreateObject("bare", ui.Canvas.Transform);
        var image = obj.AddComponent<UiImage>();

        // Reading UiRect must give the component that sits on the object, and the same one on a
        // second read, or layout changes would go to a rect nobody draws.
        var rect = image.UiRect;
        Assert.Same(obj.GetComponent<UiRect>(), rect);
        Assert.Same(rect, image.UiRect);
        Assert.Equal(100, rect.Width);
    }
}

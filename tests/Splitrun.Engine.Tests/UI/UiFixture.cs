using System.Numerics;
using Splitrun.Engine.Scene;
using Splitrun.Engine.UI;

namespace Splitrun.Engine.Tests.UI;

/// <summary>A world with one 1080x1920 canvas shown on a 540x960 screen (half a pixel per unit).</summary>
internal sealed class UiFixture
{
    public UiFixture(int sortOrder = 0)
    {
        World = new World();
        Canvas = AddCanvas("Canvas", sortOrder);
        Events = World.UiEvents;
    }

    public World World { get; }
    public Canvas Canvas { get; }
    public UiEventSystem Events { get; }

    public Canvas AddCanvas(string name, int sortOrder)
    {
        var obj = World.CreateObject(name);
        return obj.AddComponent<Canvas>(c =>
        {
            c.ReferenceResolution = new Vector2(1080, 1920);
            c.ScreenSize = new Vector2(540, 960);
            c.SortOrder = sortOrder;
        });
    }

    /// <summary>A rect anchored at the parent's bottom-left with its pivot there: its rect is (x, y, w, h).</summary>
    public UiRect Rect(string name, Transform parent, float x, float y, float w, float h)
    {
        var obj = World.CreateObject(name, parent);
        return obj.AddComponent<UiRect>(r =>
        {
            r.AnchorMin = Vector2.Zero;
            r.AnchorMax = Vector2.Zero;
            r.Pivot = Vector2.Zero;
            r.AnchoredPosition = new Vector2(x, y);
            r.SizeDelta = new Vector2(w, h);
        });
    }

    public UiButton Button(string name, Transform parent, float x, float y, float w, float h)
    {
        var rect = Rect(name, parent, x, y, w, h);
        rect.SceneObject.AddComponent<UiImage>();
        return rect.SceneObject.AddComponent<UiButton>();
    }

    /// <summary>The screen pixel of a point given in canvas units.</summary>
    public Vector2 Px(float x, float y) => Canvas.CanvasToScreen(new Vector2(x, y));
}

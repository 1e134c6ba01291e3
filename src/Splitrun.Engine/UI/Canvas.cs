using System.Numerics;
using Splitrun.Engine.Scene;

namespace Splitrun.Engine.UI;

/// <summary>
/// The root of a screen-space UI tree. Its rectangle is the whole screen, measured in canvas units that
/// scale with the screen so that a layout made for <see cref="ReferenceResolution"/> fits any size.
/// </summary>
/// <remarks>
/// Two coordinate systems meet here. Screen pixels are the window's: origin at the top-left of the area the
/// host gives the canvas, y growing DOWN. Canvas units have their origin at the bottom-left of the canvas
/// rect and y growing UP, so layouts read like the rest of the game (+y is up). Every UI position
/// (<see cref="UiRect.AnchoredPosition"/>, <see cref="UiRect.Rect"/>, mesh corners) is in canvas units;
/// pointer positions (<see cref="PointerEventData.Position"/>) are in screen pixels.
/// A canvas is always a screen-sized root: a canvas below another one does not inherit its layout.
/// </remarks>
public sealed class Canvas : Component
{
    // Until the host sizes the canvas and the game sets its layout, a canvas unit is a pixel.
    private Vector2 screenSize = new(800, 600);
    private Vector2 referenceResolution = new(800, 600);
    private float match = 0.5f;

    /// <summary>The layout size the UI was designed for, in canvas units.</summary>
    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set => referenceResolution = new Vector2(MathF.Max(1, value.X), MathF.Max(1, value.Y));
    }

    /// <summary>The pixel size of the area the canvas covers; the host sets it.</summary>
    public Vector2 ScreenSize
    {
        get => screenSize;
        set => screenSize = new Vector2(MathF.Max(1, value.X), MathF.Max(1, value.Y));
    }

    /// <summary>Top-left corner of the canvas area in window pixels, for a letterboxed host; zero by default.</summary>
    public Vector2 ScreenOrigin { get; set; }

    /// <summary>0 scales with the screen width, 1 with its height, values between blend the two.</summary>
    public float MatchWidthOrHeight
    {
        get => match;
        set => match = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Canvases with a higher order draw on top and are hit first.</summary>
    public int SortOrder { get; set; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            // Blending in log space keeps a 2x wider and 2x shorter screen neutral at match 0.5.
            float w = MathF.Log2(screenSize.X / referenceResolution.X);
            float h = MathF.Log2(screenSize.Y / referenceResolution.Y);
            return MathF.Pow(2, w + (h - w) * match);
        }
    }

    /// <summary>The canvas rect in canvas units, from (0, 0).</summary>
    public Vector2 Size => screenSize / ScaleFactor;

    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(0, 0, size.X, size.Y);
        }
    }

    public Vector2 ScreenToCanvas(Vector2 screenPx)
    {
        float s = ScaleFactor;
        var p = screenPx - ScreenOrigin;
        return new Vector2(p.X / s, (screenSize.Y - p.Y) / s);
    }

    public Vector2 CanvasToScreen(Vector2 canvas)
    {
        float s = ScaleFactor;
        return new Vector2(canvas.X * s, screenSize.Y - canvas.Y * s) + ScreenOrigin;
    }

    /// <summary>The nearest canvas on the object or above it, or none.</summary>
    public static Canvas? Of(SceneObject obj) => obj.GetComponentInParent<Canvas>();

    /// <summary>Graphics of this canvas in draw order (parents before children, earlier siblings first).</summary>
    /// <remarks>Inactive objects and disabled graphics are left out; the list is cleared first.</remarks>
    public void CollectGraphics(List<Graphic> into)
    {
        into.Clear();
        if (!IsActiveAndEnabled) return;
        Collect(SceneObject, into);
    }

    private static void Collect(SceneObject obj, List<Graphic> into)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.IsActiveAndEnabled) into.Add(g);
        }

        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            // A canvas further down is a root of its own and draws in its own turn.
            if (child.ActiveSelf && !child.IsDestroyed && child.GetComponent<Canvas>() is null) Collect(child, into);
        }
    }

    protected internal override void OnCreate() => World.UiEvents.Register(this);
}

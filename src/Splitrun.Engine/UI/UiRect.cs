using System.Numerics;
using Splitrun.Engine.Scene;

namespace Splitrun.Engine.UI;

/// <summary>
/// The rectangle of a UI object, laid out against its parent's rectangle (or the canvas) by anchors, pivot,
/// anchored position and size delta. The object's <see cref="Transform"/> adds its local scale (x, y) and
/// its rotation about z, both about the pivot; the transform's position plays no part in the layout.
/// </summary>
/// <remarks>
/// Anchors are fractions of the parent rect. <see cref="AnchoredPosition"/> is the pivot's offset from the
/// anchor reference point (the anchors' area interpolated by the pivot); the size is the anchors' area plus
/// <see cref="SizeDelta"/>. On the canvas's own object the rect is the canvas rect and the layout values are
/// ignored. An object between two rects that has no rect of its own is skipped. All queries are computed on
/// demand and allocate nothing.
/// </remarks>
public sealed class UiRect : Component
{
    /// <summary>A new UI object under <paramref name="parent"/>, anchored at one point of it.</summary>
    public static UiRect Create(World world, string name, Transform parent, Vector2 anchor, Vector2 anchoredPosition, Vector2 size)
    {
        var obj = world.CreateObject(name, parent);
        return obj.AddComponent<UiRect>(r =>
        {
            r.AnchorMin = anchor;
            r.AnchorMax = anchor;
            r.AnchoredPosition = anchoredPosition;
            r.SizeDelta = size;
        });
    }

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>The rect in the object's own space, whose origin is the pivot (unscaled, unrotated).</summary>
    public Rect LocalRect
    {
        get
        {
            Compute(out var rect, out _);
            return rect;
        }
    }

    /// <summary>Maps the object's own space (see <see cref="LocalRect"/>) to canvas units.</summary>
    public Matrix3x2 LocalToCanvas
    {
        get
        {
            Compute(out _, out var m);
            return m;
        }
    }

    /// <summary>The bounds of the four corners in canvas units; the exact rect when nothing is rotated.</summary>
    public Rect Rect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetCanvasCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>The rect's own width, before any scale.</summary>
    public float Width => LocalRect.Width;

    /// <summary>The rect's own height, before any scale.</summary>
    public float Height => LocalRect.Height;

    /// <summary>The middle of the rect as drawn, in canvas units: where a tap presses it.</summary>
    public Vector2 CanvasCenter
    {
        get
        {
            Compute(out var r, out var m);
            return Vector2.Transform(r.Center, m);
        }
    }

    /// <summary>The nearest canvas on this object or above it, or none.</summary>
    public Canvas? Canvas => Canvas.Of(SceneObject);

    /// <summary>
    /// Writes the corners in canvas units, with scale and rotation of this object and its ancestors applied,
    /// in the order bottom-left, top-left, top-right, bottom-right (of the unrotated rect).
    /// </summary>
    public void GetCanvasCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners are needed", nameof(corners));
        Compute(out var r, out var m);
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
    }

    /// <summary>Whether the point (canvas units) lies inside the rect as drawn, rotated and scaled.</summary>
    public bool ContainsCanvasPoint(Vector2 canvasPoint)
    {
        Compute(out var r, out var m);
        // A rect scaled to zero on either axis covers no area and is never hit.
        if (MathF.Abs(m.GetDeterminant()) < 1e-9f || !Matrix3x2.Invert(m, out var inverse)) return false;
        return r.Contains(Vector2.Transform(canvasPoint, inverse));
    }

    /// <summary>The rotation about z of a transform, in radians (a tilt out of the screen plane is ignored).</summary>
    internal static float AngleZ(Quaternion q)
    {
        var x = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(x.Y, x.X);
    }

    private void Compute(out Rect localRect, out Matrix3x2 toCanvas)
    {
        var canvas = SceneObject.GetComponent<Canvas>();
        if (canvas is not null)
        {
            var size = canvas.Size;
            var pivotPos = Pivot * size;
            localRect = new Rect(-pivotPos.X, -pivotPos.Y, size.X, size.Y);
            toCanvas = Matrix3x2.CreateTranslation(pivotPos);
            return;
        }

        Rect parentRect = default;
        var parentToCanvas = Matrix3x2.Identity;
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var parentUi = t.SceneObject.GetComponent<UiRect>();
            if (parentUi is not null)
            {
                parentUi.Compute(out parentRect, out parentToCanvas);
                break;
            }

            var parentCanvas = t.SceneObject.GetComponent<Canvas>();
            if (parentCanvas is not null)
            {
                parentRect = parentCanvas.Rect;
                break;
            }
        }

        var aMin = parentRect.Min + AnchorMin * parentRect.Size;
        var aMax = parentRect.Min + AnchorMax * parentRect.Size;
        var own = aMax - aMin + SizeDelta;
        var pivot = aMin + (aMax - aMin) * Pivot + AnchoredPosition;
        localRect = new Rect(-Pivot.X * own.X, -Pivot.Y * own.Y, own.X, own.Y);

        var tr = Transform;
        var scale = tr.LocalScale;
        var local = Matrix3x2.CreateScale(scale.X, scale.Y)
            * Matrix3x2.CreateRotation(AngleZ(tr.LocalRotation))
            * Matrix3x2.CreateTranslation(pivot);
        toCanvas = local * parentToCanvas;
    }
}

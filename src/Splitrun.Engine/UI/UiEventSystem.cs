using System.Numerics;
using Splitrun.Engine.Input;
using Splitrun.Engine.Scene;

namespace Splitrun.Engine.UI;

/// <summary>
/// The pointer events of one world's UI: the host reports presses in screen pixels; the system finds the
/// top-most graphic under the pointer and tells the handlers on it or its ancestors.
/// </summary>
/// <remarks>
/// Top-most: canvases with a higher <see cref="Canvas.SortOrder"/> first (equal orders: the later created on
/// top); within a canvas, children above their parent and later siblings above earlier ones, as drawn.
/// Inactive objects, disabled graphics, graphics without <see cref="Graphic.RaycastTarget"/> and every graphic
/// below a canvas group that does not block raycasts are passed through. The host calls these between frames.
/// </remarks>
public sealed class UiEventSystem
{
    private readonly List<Canvas> canvases = new();
    private readonly Dictionary<int, PointerEventData> pointers = new();

    internal UiEventSystem(World world) => World = world;

    public World World { get; }

    /// <summary>Keys that went down, for the components that act on them.</summary>
    public GameEvent<Key> KeyPressed { get; } = new();

    /// <summary>The record of a pointer, created at its first use.</summary>
    public PointerEventData GetPointer(int pointerId)
    {
        if (!pointers.TryGetValue(pointerId, out var data))
        {
            data = new PointerEventData(pointerId);
            pointers.Add(pointerId, data);
        }

        return data;
    }

    public void PointerDown(int pointerId, Vector2 screenPx)
    {
        var e = GetPointer(pointerId);
        // A second down without an up (a lost release): finish the old press first.
        if (e.IsDown) PointerUp(pointerId, e.Position);

        e.Position = screenPx;
        e.PressPosition = screenPx;
        e.Delta = Vector2.Zero;
        e.IsDown = true;

        var hit = Raycast(screenPx);
        e.PressGraphic = hit;
        if (hit is null)
        {
            e.PointerPress = null;
            e.UpTarget = null;
            e.ClickTarget = null;
            return;
        }

        var from = hit.SceneObject;
        var down = FindHandler<IPointerDownHandler>(from);
        e.ClickTarget = FindHandler<IPointerClickHandler>(from);
        e.UpTarget = FindHandler<IPointerUpHandler>(from);
        e.PointerPress = down ?? e.ClickTarget;
        if (down is null) return;

        var comps = down.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is IPointerDownHandler h && comps[i].IsActiveAndEnabled) h.OnPointerDown(e);
        }
    }

    public void PointerMove(int pointerId, Vector2 screenPx)
    {
        var e = GetPointer(pointerId);
        e.Delta = screenPx - e.Position;
        e.Position = screenPx;
    }

    public void PointerUp(int pointerId, Vector2 screenPx)
    {
        var e = GetPointer(pointerId);
        e.Delta = screenPx - e.Position;
        e.Position = screenPx;
        if (!e.IsDown) return;
        e.IsDown = false;

        var up = e.UpTarget;
        var click = e.ClickTarget;
        e.UpTarget = null;
        e.ClickTarget = null;

        if (up is { IsDestroyed: false })
        {
            var comps = up.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is IPointerUpHandler h && comps[i].IsActiveAndEnabled) h.OnPointerUp(e);
            }
        }

        if (click is { IsDestroyed: false })
        {
            var hit = Raycast(screenPx);
            if (hit is not null && FindHandler<IPointerClickHandler>(hit.SceneObject) == click)
            {
                var comps = click.Components;
                for (int i = 0; i < comps.Count; i++)
                {
                    if (comps[i] is IPointerClickHandler h && comps[i].IsActiveAndEnabled) h.OnPointerClick(e);
                }
            }
        }

        e.PointerPress = null;
    }

    /// <summary>A press and release at one point.</summary>
    public void Tap(int pointerId, Vector2 screenPx)
    {
        PointerDown(pointerId, screenPx);
        PointerUp(pointerId, screenPx);
    }

    /// <summary>The top-most graphic under the point, or none.</summary>
    public Graphic? Raycast(Vector2 screenPx)
    {
        SortCanvases();
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            var canvas = canvases[c];
            if (!IsLiveCanvas(canvas)) continue;
            var hit = HitIn(canvas.SceneObject, canvas.ScreenToCanvas(screenPx));
            if (hit is not null) return hit;
        }

        return null;
    }

    /// <summary>The active canvases in draw order, lowest first; the list is cleared first.</summary>
    public void CollectCanvases(List<Canvas> into)
    {
        into.Clear();
        SortCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            if (canvases[i].IsActiveAndEnabled) into.Add(canvases[i]);
        }
    }

    internal void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas)) canvases.Add(canvas);
    }

    private static bool IsLiveCanvas(Canvas canvas) =>
        canvas.IsActiveAndEnabled && CanvasGroup.BlocksRaycastsAt(canvas.SceneObject);

    private void SortCanvases()
    {
        canvases.RemoveAll(static c => !c.IsLive);
        // Stable insertion sort: equal orders keep their creation order; allocation-free.
        for (int i = 1; i < canvases.Count; i++)
        {
            var item = canvases[i];
            int j = i - 1;
            while (j >= 0 && canvases[j].SortOrder > item.SortOrder)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }

            canvases[j + 1] = item;
        }

    }

    /// <summary>Reverse draw order: children last to first, then the object's own graphics.</summary>
    private static Graphic? HitIn(SceneObject obj, Vector2 canvasPoint)
    {
        if (!CanvasGroup.BlocksHere(obj)) return null;
        var t = obj.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i).SceneObject;
            if (!child.ActiveSelf || child.IsDestroyed || child.GetComponent<Canvas>() is not null) continue;
            var hit = HitIn(child, canvasPoint);
            if (hit is not null) return hit;
        }

        var comps = obj.Components;
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            if (comps[i] is Graphic { Enabled: true, IsRemoved: false, RaycastTarget: true } g && g.Raycast(canvasPoint)) return g;
        }

        return null;
    }

    private static SceneObject? FindHandler<T>(SceneObject from) where T : class
    {
        for (var t = from.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return t.SceneObject;
            }
        }

        return null;
    }
}

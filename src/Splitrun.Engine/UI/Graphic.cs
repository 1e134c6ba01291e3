using System.Numerics;
using Splitrun.Engine.Scene;

namespace Splitrun.Engine.UI;

/// <summary>
/// Base of every drawn UI element: a tint, a rect (the <see cref="UiRect"/> on the same object, added when
/// missing) and a mesh the renderer asks for. A graphic with <see cref="RaycastTarget"/> takes presses.
/// </summary>
public abstract class Graphic : Component
{
    private Color color = Color.White;
    private UiRect? rect;

    public Color Color
    {
        get => color;
        set
        {
            if (color == value) return;
            color = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Whether presses hit this graphic (and so reach the handlers above it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The graphic's own look changed since the renderer last filled its mesh.</summary>
    /// <remarks>Layout (rect, transform, group alpha) is not tracked: renderers fill meshes every frame.</remarks>
    public bool VerticesDirty { get; private set; } = true;

    /// <summary>The picture or font changed since the renderer last read them.</summary>
    public bool MaterialDirty { get; private set; } = true;

    public UiRect UiRect
    {
        get
        {
            if (rect is { IsRemoved: false }) return rect;
            rect = SceneObject.GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();
            return rect;
        }
    }

    public Canvas? Canvas => Canvas.Of(SceneObject);

    /// <summary>The colour as drawn: the tint with its alpha multiplied by every canvas group above.</summary>
    public Color EffectiveColor => color.WithAlpha(color.A * CanvasGroup.EffectiveAlpha(SceneObject));

    public virtual void SetVerticesDirty() => VerticesDirty = true;

    public virtual void SetMaterialDirty() => MaterialDirty = true;

    /// <summary>Fills <paramref name="mesh"/> with the quads to draw; an empty mesh draws nothing.</summary>
    public void PopulateMesh(UiMesh mesh)
    {
        mesh.Clear();
        OnPopulateMesh(mesh);
        VerticesDirty = false;
        MaterialDirty = false;
    }

    /// <summary>By default one quad covering the rect in the effective colour.</summary>
    protected internal virtual void OnPopulateMesh(UiMesh mesh)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        UiRect.GetCanvasCorners(corners);
        mesh.AddQuad(corners, EffectiveColor, Vector2.Zero, Vector2.One);
    }

    /// <summary>Whether a point in canvas units hits this graphic; the rect as drawn by default.</summary>
    public virtual bool Raycast(Vector2 canvasPoint) => UiRect.ContainsCanvasPoint(canvasPoint);
}

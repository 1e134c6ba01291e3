using System.Numerics;

namespace Splitrun.Engine.UI;

/// <summary>Where text sits in its rect.</summary>
public enum TextAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>A line or block of text; the renderer lays the glyphs out inside the mesh's one quad.</summary>
public sealed class UiText : Graphic
{
    private string text = "";
    private float fontSize = 40;
    private TextAlignment alignment = TextAlignment.MiddleCenter;
    private bool bold;

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (text == value) return;
            text = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Line height in canvas units, before any scale of the rect.</summary>
    public float FontSize
    {
        get => fontSize;
        set
        {
            if (fontSize == value) return;
            fontSize = MathF.Max(0, value);
            SetVerticesDirty();
        }
    }

    public TextAlignment Alignment
    {
        get => alignment;
        set
        {
            if (alignment == value) return;
            alignment = value;
            SetVerticesDirty();
        }
    }

    public bool Bold
    {
        get => bold;
        set
        {
            if (bold == value) return;
            bold = value;
            SetMaterialDirty();
        }
    }

    /// <summary>One quad, the text's layout box (rotated and scaled with the rect); none for empty text.</summary>
    protected internal override void OnPopulateMesh(UiMesh mesh)
    {
        if (text.Length == 0) return;
        Span<Vector2> corners = stackalloc Vector2[4];
        UiRect.GetCanvasCorners(corners);
        mesh.AddQuad(corners, EffectiveColor, Vector2.Zero, Vector2.One);
    }
}

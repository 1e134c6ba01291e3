using System.Numerics;

namespace Splitrun.Engine.UI;

public enum ImageType
{
    /// <summary>The picture stretched over the rect.</summary>
    Simple,

    /// <summary>A panel: corners of <see cref="Sprite.Border"/> kept, the middle stretched.</summary>
    Sliced,

    /// <summary>Only the part <see cref="UiImage.FillAmount"/> of the rect shows, cut along <see cref="UiImage.FillMethod"/>.</summary>
    Filled,
}

public enum FillMethod
{
    /// <summary>Fills from the left edge.</summary>
    Horizontal,

    /// <summary>Fills from the bottom edge.</summary>
    Vertical,
}

/// <summary>A picture (or, without a sprite, a plain tinted rect).</summary>
public sealed class UiImage : Graphic
{
    private Sprite? sprite;
    private float fillAmount = 1f;

    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            if (sprite == value) return;
            sprite = value;
            SetMaterialDirty();
            SetVerticesDirty();
        }
    }

    public ImageType Type { get; set; }
    public FillMethod FillMethod { get; set; }

    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Keeps the sprite's aspect ratio: the picture is fitted inside the rect, centred.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>One quad: the area the picture covers, with the part of the picture shown as UVs.</summary>
    protected internal override void OnPopulateMesh(UiMesh mesh)
    {
        var r = UiRect.LocalRect;
        if (PreserveAspect && sprite is not null && Type != ImageType.Sliced && r.Width > 0 && r.Height > 0)
        {
            float aspect = sprite.Aspect;
            if (r.Width / r.Height > aspect)
            {
                float w = r.Height * aspect;
                r = new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
            }
            else
            {
                float h = r.Width / aspect;
                r = new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
            }
        }

        var uvMax = Vector2.One;
        if (Type == ImageType.Filled)
        {
            if (fillAmount <= 0) return;
            if (FillMethod == FillMethod.Horizontal)
            {
                r = r with { Width = r.Width * fillAmount };
                uvMax.X = fillAmount;
            }
            else
            {
                r = r with { Height = r.Height * fillAmount };
                uvMax.Y = fillAmount;
            }
        }

        var m = UiRect.LocalToCanvas;
        mesh.AddQuad(new UiQuad(
            Vector2.Transform(new Vector2(r.XMin, r.YMin), m),
            Vector2.Transform(new Vector2(r.XMin, r.YMax), m),
            Vector2.Transform(new Vector2(r.XMax, r.YMax), m),
            Vector2.Transform(new Vector2(r.XMax, r.YMin), m),
            EffectiveColor,
            Vector2.Zero,
            uvMax));
    }
}

using System.Numerics;
using Raylib_cs;

namespace Splitrun.Desktop.Rendering;

/// <summary>
/// Where a frame differs from the one before it, when the two share their stage (the view, the light, the sky,
/// the canvases' places): the window boxes of every scene part and UI graphic whose hash changed, as it was and
/// as it is now, merged into a few rectangles. A frame that moves the camera, adds or drops anything, or changes
/// so much that drawing it whole costs about the same, has no such areas.
/// </summary>
internal sealed class ChangedAreas
{
    /// <summary>Past this share of the game area, the frame is drawn whole.</summary>
    public const float MostOfTheArea = 0.8f;

    private const int MostRectangles = 6;
    // Boxes held before merging; a frame that changes more than this is drawn whole.
    private const int MostBoxes = 48;
    // Pixels around each box: edges that filtering or rounding may touch.
    private const float Margin = 2;

    private ScenePart[] scene = [];
    private UiPart[] ui = [];
    private int sceneCount, uiCount;
    private ulong sceneStage, uiStage;
    private Rectangle lastBox;
    private bool have;
    private readonly List<Rectangle> rects = new(MostBoxes);

    /// <summary>The rectangles (window pixels, whole) that the last <see cref="Find"/> found changed.</summary>
    public IReadOnlyList<Rectangle> Rectangles => rects;

    /// <summary>Forgets the frame before: the next one has nothing to compare with.</summary>
    public void Forget() => have = false;

    /// <summary>
    /// Compares the gathered frame with the one before and remembers it for the next. True when it differs only
    /// inside <see cref="Rectangles"/> (none when nothing at all changed), and they cover at most
    /// <see cref="MostOfTheArea"/> of the game area.
    /// </summary>
    public bool Find(SceneRenderer sceneRenderer, UiRenderer? uiRenderer, Rectangle box)
    {
        var nowScene = sceneRenderer.Parts;
        var nowUi = uiRenderer is null ? default : uiRenderer.Parts;
        ulong nowSceneStage = sceneRenderer.StageSignature, nowUiStage = uiRenderer?.StageSignature ?? 0;
        bool comparable = have && nowSceneStage == sceneStage && nowUiStage == uiStage && WindowRects.Same(box, lastBox)
            && nowScene.Length == sceneCount && nowUi.Length == uiCount;
        rects.Clear();
        bool found = comparable && Compare(nowScene, nowUi, sceneRenderer.LastView, box);
        Remember(nowScene, nowUi, nowSceneStage, nowUiStage, box);
        return found;
    }

    private bool Compare(ReadOnlySpan<ScenePart> nowScene, ReadOnlySpan<UiPart> nowUi, ViewCamera? view, Rectangle box)
    {
        // Without a camera only the UI can be told apart part by part.
        var camera = view ?? default;
        var toClip = view is null ? default
            : Matrix4x4.Transpose(camera.View()) * Matrix4x4.Transpose(camera.Projection(box.Width / MathF.Max(1f, box.Height)));
        for (int i = 0; i < nowScene.Length; i++)
        {
            if (nowScene[i].Hash == scene[i].Hash) continue;
            if (view is null || !Add(Project(scene[i], toClip, camera, box), box) || !Add(Project(nowScene[i], toClip, camera, box), box))
                return false;
        }

        for (int i = 0; i < nowUi.Length; i++)
        {
            if (nowUi[i].Hash == ui[i].Hash) continue;
            if (!Add(ui[i].Box, box) || !Add(nowUi[i].Box, box)) return false;
        }

        Merge();
        float area = 0;
        foreach (var r in rects) area += r.Width * r.Height;
        return area <= MostOfTheArea * box.Width * box.Height;
    }

    // The window box a part's box in game space covers; none (the whole view) where it reaches behind the eye.
    private static Rectangle? Project(in ScenePart part, in Matrix4x4 toClip, in ViewCamera view, Rectangle box)
    {
        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        for (int corner = 0; corner < 8; corner++)
        {
            var p = new Vector3((corner & 1) == 0 ? part.Min.X : part.Max.X, (corner & 2) == 0 ? part.Min.Y : part.Max.Y,
                (corner & 4) == 0 ? part.Min.Z : part.Max.Z);
            var clip = Vector4.Transform(new Vector4(InstanceBatch.Mirror(p), 1f), toClip);
            if (clip.W < view.Near * 0.5f) return null;
            float x = box.X + (clip.X / clip.W + 1) / 2 * box.Width, y = box.Y + (1 - clip.Y / clip.W) / 2 * box.Height;
            left = MathF.Min(left, x);
            right = MathF.Max(right, x);
            top = MathF.Min(top, y);
            bottom = MathF.Max(bottom, y);
        }

        return new Rectangle(left, top, right - left, bottom - top);
    }

    // Adds a box, widened by the margin, in whole pixels and cut to the game area; false for no box at all.
    private bool Add(Rectangle? found, Rectangle box)
    {
        if (found is not { } r) return false;
        if (r.Width <= 0 && r.Height <= 0) return true;
        float x0 = MathF.Max(box.X, MathF.Floor(r.X - Margin)), y0 = MathF.Max(box.Y, MathF.Floor(r.Y - Margin));
        float x1 = MathF.Min(box.X + box.Width, MathF.Ceiling(r.X + r.Width + Margin));
        float y1 = MathF.Min(box.Y + box.Height, MathF.Ceiling(r.Y + r.Height + Margin));
        if (x1 <= x0 || y1 <= y0) return true;
        if (rects.Count == MostBoxes)
        {
            Merge();
            if (rects.Count == MostBoxes) return false;
        }

        rects.Add(new Rectangle(x0, y0, x1 - x0, y1 - y0));
        return true;
    }

    // Overlapping rectangles become one, until none overlap; too many become their union.
    private void Merge()
    {
        for (bool merged = true; merged;)
        {
            merged = false;
            for (int i = 0; i < rects.Count && !merged; i++)
            {
                for (int j = i + 1; j < rects.Count; j++)
                {
                    if (!WindowRects.Touch(rects[i], rects[j])) continue;
                    rects[i] = WindowRects.Union(rects[i], rects[j]);
                    rects.RemoveAt(j);
                    merged = true;
                    break;
                }
            }
        }

        if (rects.Count <= MostRectangles) return;
        var all = rects[0];
        for (int i = 1; i < rects.Count; i++) all = WindowRects.Union(all, rects[i]);
        rects.Clear();
        rects.Add(all);
    }

    private void Remember(ReadOnlySpan<ScenePart> nowScene, ReadOnlySpan<UiPart> nowUi, ulong nowSceneStage, ulong nowUiStage, Rectangle box)
    {
        if (scene.Length < nowScene.Length)
        {
            scene = new ScenePart[Math.Max(nowScene.Length, scene.Length * 2)];
            FirstUse.Note();
        }

        if (ui.Length < nowUi.Length)
        {
            ui = new UiPart[Math.Max(nowUi.Length, ui.Length * 2)];
            FirstUse.Note();
        }

        nowScene.CopyTo(scene);
        nowUi.CopyTo(ui);
        sceneCount = nowScene.Length;
        uiCount = nowUi.Length;
        sceneStage = nowSceneStage;
        uiStage = nowUiStage;
        lastBox = box;
        have = true;
    }
}

using System.Globalization;
using System.Numerics;
using Splitrun.Engine.Rendering;
using Splitrun.Engine.Scene;
using Splitrun.Engine.UI;
using Splitrun.Game.Scene;

namespace Splitrun.Game.Screens;

/// <summary>
/// The crowd's size in a bubble over its heads, kept below the level bar; it pops when minis join or are
/// lost. Placed after the camera has framed the crowd, so it sits where the picture shows the heads.
/// </summary>
[PictureOnly]
public sealed class CrowdCounter : Component
{
    public const float PopDuration = 0.3f;
    public const float PopScale = 1.45f;

    /// <summary>Canvas units between the highest head and the bubble's middle.</summary>
    public const float Lift = 95f;

    public UiRect bubble = null!;
    public UiText label = null!;

    private Camera? camera;
    private int shown = -1;
    private float pop;

    /// <summary>The number the bubble shows, or -1 while it is hidden.</summary>
    public int Shown => bubble.SceneObject.ActiveSelf ? shown : -1;

    /// <summary>How far into its pop the bubble is: 1 as it begins, 0 at rest.</summary>
    public float Pop => pop / PopDuration;

    protected override void OnStart() => camera = Camera.FindMain(World);

    protected override void OnLate()
    {
        var crowd = PlayerController.instance;
        camera ??= Camera.FindMain(World);
        if (crowd is not { IsLive: true } || camera is null || crowd.CrowdSize == 0
            || !CrowdFraming.Measure(crowd, camera.Transform.Position, camera.Transform.Rotation, out var lo, out var hi, out _, out _))
        {
            bubble.SceneObject.SetActive(false);
            return;
        }

        bubble.SceneObject.SetActive(true);
        int size = crowd.CrowdSize;
        if (size != shown)
        {
            // No pop for the first number of a level: nothing joined or was lost.
            if (shown >= 0) pop = PopDuration;
            shown = size;
            label.Text = size.ToString(CultureInfo.InvariantCulture);
        }

        float tanY = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        var half = MainCanvas.ReferenceResolution / 2;
        float aspect = MainCanvas.ReferenceResolution.X / MainCanvas.ReferenceResolution.Y;
        float x = (lo.X + hi.X) / 2 / (tanY * aspect) * half.X;
        float y = hi.Y / tanY * half.Y + Lift;
        // Under the level bar, and on screen even when the heads are out of the picture.
        y = Math.Clamp(y, -half.Y * 0.8f, half.Y * (CrowdFraming.Top + 0.1f));
        x = Math.Clamp(x, -half.X + 120, half.X - 120);
        bubble.AnchoredPosition = new Vector2(x, y);

        pop = MathF.Max(0, pop - World.DeltaTime);
        float t = pop / PopDuration;
        // Up at once, then back down with a small overshoot.
        float scale = 1 + (PopScale - 1) * t * t * (3 - 2 * t);
        bubble.Transform.LocalScale = new Vector3(scale, scale, 1);
    }
}

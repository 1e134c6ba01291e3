using System.Globalization;
using System.Numerics;
using BraskTemplate;
using Splitrun.Engine.Scene;
using Splitrun.Engine.UI;
using Splitrun.Game.Levels;

namespace Splitrun.Game.Screens;

/// <summary>
/// The in-game progress bar: fills with the crowd's way from the start of the path to the finish, between
/// the number of the level played and the next one. Empty at the start, full once the level is won.
/// </summary>
[PictureOnly]
public sealed class LevelProgress : Component
{
    public UiImage fill = null!;
    public UiText currentLevelText = null!;
    public UiText nextLevelText = null!;

    private float finishAt;

    /// <summary>The share of the way to the finish shown, 0 to 1.</summary>
    public float Progress { get; private set; }

    protected override void OnStart()
    {
        int level = GameManager.instance!.level;
        currentLevelText.Text = level.ToString(CultureInfo.InvariantCulture);
        nextLevelText.Text = (level + 1).ToString(CultureInfo.InvariantCulture);
        finishAt = World.FindComponent<LevelContent>()?.Definition.Finish.At ?? 0f;
        Show(0f);
    }

    // The canvas is built after the crowd, so this runs after the crowd's move of this frame.
    protected override void OnFrame()
    {
        if (WinLoseController.instance is { IsLive: true, Outcome: true })
        {
            Show(1f);
            return;
        }

        var crowd = PlayerController.instance;
        if (crowd is null || !crowd.IsLive || crowd.spline is null || finishAt <= 0) return;
        // The way travelled along the path; a flying or free-running crowd has left the path where it
        // stopped following it, straight ahead, so its way on is measured along the path's heading there.
        var sample = crowd.spline.SampleAtDistance(crowd.distance);
        float travelled = crowd.distance + Vector3.Dot(crowd.Transform.Position - sample.Position, sample.Forward);
        // The bar never runs back: a crowd that stops stays where it got to.
        Show(MathF.Max(Progress, Math.Clamp(travelled / finishAt, 0f, 1f)));
    }

    private void Show(float progress)
    {
        Progress = progress;
        fill.FillAmount = progress;
    }
}

namespace Splitrun.Desktop.Rendering;

/// <summary>
/// The render scale `auto` chooses: lowered while frames take longer than the frame cap allows, raised again
/// once they take well under it, with a gap between the two (a frame's cost grows about with the square of
/// the scale, so a step up never lands above the line that steps down) and a wait after each step.
/// </summary>
internal sealed class AutoScale(float frameSeconds)
{
    /// <summary>Above this share of the frame's time (smoothed), the scale steps down.</summary>
    public const float High = 0.9f;

    /// <summary>Below this share, it steps up.</summary>
    public const float Low = 0.55f;

    private const float Down = 0.85f, Up = 1.1f, Smoothing = 0.1f;
    private const int WaitAfterDown = 20, WaitAfterUp = 60;

    private float smoothed = -1;
    private int wait = WaitAfterDown;

    public float Scale { get; private set; } = 1f;

    /// <summary>Takes the time a frame's work took at the current scale; answers the scale for the next.</summary>
    public float Next(float workSeconds)
    {
        smoothed = smoothed < 0 ? workSeconds : smoothed + (workSeconds - smoothed) * Smoothing;
        if (wait > 0)
        {
            wait--;
            return Scale;
        }

        if (smoothed > High * frameSeconds && Scale > ScenePass.MinScale)
        {
            Scale = MathF.Max(ScenePass.MinScale, Scale * Down);
            wait = WaitAfterDown;
            smoothed = -1;
        }
        else if (smoothed < Low * frameSeconds && Scale < 1f)
        {
            Scale = MathF.Min(1f, Scale * Up);
            wait = WaitAfterUp;
            smoothed = -1;
        }

        return Scale;
    }
}

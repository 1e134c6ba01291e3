namespace Splitrun.Desktop.Rendering;

/// <summary>
/// The render scale `auto` chooses: lowered while frames take longer than the frame cap allows, raised again
/// once they take well under it, with a gap between the two (a frame's cost grows about with the square of
/// the scale, so a step up never lands above the line that steps down) and a wait after each step. A step
/// down that did not make frames cheaper (a software renderer pays about as much to scale the smaller
/// picture up as it saves drawing it) is taken back, and the scale holds there a while before trying again.
/// </summary>
internal sealed class AutoScale(float frameSeconds)
{
    /// <summary>Above this share of the frame's time (smoothed), the scale steps down.</summary>
    public const float High = 0.9f;

    /// <summary>Below this share, it steps up.</summary>
    public const float Low = 0.55f;

    private const float Down = 0.85f, Up = 1.1f, Smoothing = 0.1f;
    private const int WaitAfterDown = 20, WaitAfterUp = 60;

    /// <summary>Frames a scale that a step down did not help stays the lowest tried.</summary>
    public const int HoldAfterNoGain = 600;

    // A step down must bring the frame's cost under this share of what it was.
    private const float Gain = 0.95f;

    private float smoothed = -1;
    private int wait = WaitAfterDown;
    // The scale and smoothed cost before the last step down, until the step is judged.
    private float judgedFrom = -1, costBefore;
    private float floor = ScenePass.MinScale;
    private int hold;

    public float Scale { get; private set; } = 1f;

    /// <summary>Takes the time a frame's work took at the current scale; answers the scale for the next.</summary>
    public float Next(float workSeconds)
    {
        smoothed = smoothed < 0 ? workSeconds : smoothed + (workSeconds - smoothed) * Smoothing;
        if (hold > 0 && --hold == 0) floor = ScenePass.MinScale;
        if (wait > 0)
        {
            wait--;
            return Scale;
        }

        if (judgedFrom > 0)
        {
            float from = judgedFrom;
            judgedFrom = -1;
            if (smoothed > costBefore * Gain)
            {
                // No cheaper for the smaller picture: back up, and no lower for a while.
                Scale = from;
                floor = from;
                hold = HoldAfterNoGain;
                wait = WaitAfterUp;
                smoothed = -1;
                return Scale;
            }
        }

        if (smoothed > High * frameSeconds && Scale > floor)
        {
            judgedFrom = Scale;
            costBefore = smoothed;
            Scale = MathF.Max(floor, Scale * Down);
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

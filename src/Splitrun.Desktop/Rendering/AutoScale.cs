namespace Splitrun.Desktop.Rendering;

/// <summary>
/// The render scale `auto` chooses: lowered while frames take longer than the frame cap allows, raised again
/// once they take well under it, with a gap between the two and a wait after each step. It steps between whole
/// fractions of the size (a half, a third, a quarter), where each pixel of the picture covers whole window
/// pixels and is shown by copying, not blending: on a software renderer the scale-up then costs half as much,
/// and a scale just under full would cost more to scale up than it saves. A step down that did not make frames
/// cheaper is taken back, and the scale holds there a while before trying again; a step up that made them too
/// slow is taken back and tried again only once frames are clearly cheaper than when it was tried.
/// </summary>
internal sealed class AutoScale(float frameSeconds)
{
    /// <summary>Above this share of the frame's time (smoothed), the scale steps down.</summary>
    public const float High = 0.9f;

    /// <summary>Below this share, it steps up.</summary>
    public const float Low = 0.55f;

    /// <summary>The scales it steps between, from full size down to the smallest.</summary>
    public static readonly float[] Steps = [1f, 1f / 2, 1f / 3, ScenePass.MinScale];

    private const float Smoothing = 0.1f;
    private const int WaitAfterDown = 20, WaitAfterUp = 60;

    /// <summary>Frames a step down that did not help leaves the scale no lower.</summary>
    public const int HoldAfterNoGain = 600;

    // A step down must bring the frame's cost under this share of what it was; a step up that was too slow is
    // tried again from under this share of what frames cost when it was tried.
    private const float Gain = 0.95f, Retry = 0.8f;

    private float smoothed = -1;
    private int wait = WaitAfterDown;
    private int step;
    // The step before the last one, until the last one is judged; how much the frame cost then.
    private int judgedFrom = -1;
    private float costBefore;
    // The lowest step while a step down that did not help holds; for each step, the cost under which it steps up.
    private int lowest = Steps.Length - 1;
    private int hold;
    private readonly float[] upUnder = [.. Steps.Select(_ => float.MaxValue)];

    public float Scale => Steps[step];

    /// <summary>Takes the time a frame's work took at the current scale; answers the scale for the next.</summary>
    public float Next(float workSeconds)
    {
        smoothed = smoothed < 0 ? workSeconds : smoothed + (workSeconds - smoothed) * Smoothing;
        if (hold > 0 && --hold == 0) lowest = Steps.Length - 1;
        if (wait > 0)
        {
            wait--;
            return Scale;
        }

        if (judgedFrom >= 0)
        {
            int from = judgedFrom;
            judgedFrom = -1;
            bool wentDown = from < step;
            if (wentDown && smoothed > costBefore * Gain)
            {
                // No cheaper for the smaller picture: back, and no lower for a while.
                lowest = from;
                hold = HoldAfterNoGain;
                Take(from, WaitAfterUp);
                return Scale;
            }

            if (!wentDown && smoothed > High * frameSeconds)
            {
                // Too slow for the larger picture: back, and up again only once frames are clearly cheaper.
                upUnder[from] = costBefore * Retry;
                Take(from, WaitAfterDown);
                return Scale;
            }

            if (!wentDown) upUnder[from] = float.MaxValue;
        }

        if (smoothed > High * frameSeconds && step < lowest)
        {
            judgedFrom = step;
            costBefore = smoothed;
            Take(step + 1, WaitAfterDown);
        }
        else if (smoothed < Low * frameSeconds && step > 0 && smoothed < upUnder[step])
        {
            judgedFrom = step;
            costBefore = smoothed;
            Take(step - 1, WaitAfterUp);
        }

        return Scale;
    }

    private void Take(int to, int waitAfter)
    {
        step = to;
        wait = waitAfter;
        smoothed = -1;
    }
}

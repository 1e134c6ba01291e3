/*
 * Holds two independent countdowns, one in game time and one in frames, each a callback with its
 * remaining amount. Scheduling only stores the pair; OnFrame counts both down, duration first, and
 * runs a callback once its remainder is zero or less. A non-null callback is what marks a
 * countdown as pending, so cancelling clears it.
 */
using Splitrun.Engine.Scene;

namespace BraskTemplate;

/// <summary>Calls a callback once, after a duration of game time or after a number of frames; one pending call of each kind.</summary>
public sealed class DelayManager : Component
{
    public static DelayManager? instance;

    private Action? onCompleteWithDuration;
    private Action? onCompleteWithFrameCount;
    private float duration;
    private int frameCount;

    public bool IsDurationPending => onCompleteWithDuration is not null;
    public bool IsFrameCountPending => onCompleteWithFrameCount is not null;

    protected override void OnCreate() => Singleton.TryRegister(ref instance, this, longLived: true);

    /// <summary>
    /// The argument's type picks the countdown: Delay(2f, ...) waits for game time, Delay(2, ...)
    /// for two frames.
    /// </summary>
    public void Delay(float _duration, Action _onComplete) => DelayWithDuration(_duration, _onComplete);

    public void DelayWithDuration(float _duration, Action _onComplete)
    {
        duration = _duration;
        // A callback still waiting here is replaced and never runs.
        onCompleteWithDuration = _onComplete;
    }

    public void Delay(int _frameCount, Action _onComplete) => DelayWithFrameCount(_frameCount, _onComplete);

    public void DelayWithFrameCount(int _frameCount, Action _onComplete)
    {
        frameCount = _frameCount;
        onCompleteWithFrameCount = _onComplete;
    }

    public void CancelDuration()
    {
        onCompleteWithDuration = null;
        duration = 0;
    }

    public void CancelFrameCount()
    {
        onCompleteWithFrameCount = null;
        frameCount = 0;
    }

    public void CancelAll()
    {
        CancelDuration();
        CancelFrameCount();
    }

    protected override void OnFrame()
    {
        if (onCompleteWithDuration is not null)
        {
            duration -= World.DeltaTime;
            if (duration <= 0)
            {
                onCompleteWithDuration();
                // Cleared after the call: a call of the same kind scheduled from inside it is dropped.
                onCompleteWithDuration = null;
                duration = 0;
            }
        }

        if (onCompleteWithFrameCount is not null)
        {
            // Counts before testing, so 3 fires on the third step and both 0 and 1 on the next; a
            // count set by the duration callback above already loses one in this same step.
            frameCount--;
            if (frameCount <= 0)
            {
                onCompleteWithFrameCount();
                onCompleteWithFrameCount = null;
                frameCount = 0;
            }
        }
    }
}

using Splitrun.Engine.Scene;
using Splitrun.Engine.Tweening;

namespace Splitrun.Engine.Tests.Tweening;

/// <summary>A world stepped at a fixed 1/60 s, with a hook that runs code inside a chosen frame's frame step.</summary>
internal sealed class TweenWorld
{
    public const float Dt = 1 / 60f;

    public TweenWorld()
    {
        World = new World();
        Hook = World.CreateObject("hook").AddComponent<FrameHook>();
        // Let the hook take its start step so it runs from the first frame stepped by a test.
        World.Step(Dt);
    }

    public World World { get; }
    public TweenManager Tweens => World.Tweens;
    public FrameHook Hook { get; }
    public long Frame => World.FrameCount;
    public double Time => World.Time;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Dt);
    }

    /// <summary>Steps one frame, running <paramref name="action"/> inside its frame step (before the tween pass).</summary>
    public void InFrame(Action action)
    {
        Hook.Next = action;
        World.Step(Dt);
    }

    /// <summary>Steps until <paramref name="done"/> holds; returns the frames stepped, or fails after a limit.</summary>
    public int StepUntil(Func<bool> done, int limit = 10_000)
    {
        for (int i = 1; i <= limit; i++)
        {
            World.Step(Dt);
            if (done()) return i;
        }

        throw new Xunit.Sdk.XunitException($"condition not reached in {limit} frames");
    }

    public sealed class FrameHook : Component
    {
        public Action? Next;
        public Action? Late;

        protected internal override void OnFrame()
        {
            var a = Next;
            Next = null;
            a?.Invoke();
        }

        protected internal override void OnLate() => Late?.Invoke();
    }
}

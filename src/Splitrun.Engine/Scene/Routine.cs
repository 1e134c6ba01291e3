using System.Collections;

namespace Splitrun.Engine.Scene;

/// <summary>What a timed sequence waits for before it resumes.</summary>
public readonly struct Wait
{
    private Wait(float seconds) => Seconds = seconds;

    public float Seconds { get; }

    public static Wait ForSeconds(float seconds) => new(seconds);

    /// <summary>Resume at the next frame.</summary>
    public static Wait NextFrame => new(0);
}

/// <summary>A running timed sequence.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public Component Owner { get; }
    internal IEnumerator Body { get; }
    internal double ResumeAt { get; set; }
    internal long ResumeFrame { get; set; }
    public bool IsRunning { get; internal set; } = true;
}

/// <summary>Runs timed sequences: iterators that yield <see cref="Wait"/> values in game seconds.</summary>
public sealed class RoutineRunner
{
    // Guards against float drift: 12 frames of 1/60 s make a 0.2 s wait.
    private const double Epsilon = 1e-6;
    private readonly World world;
    private readonly List<Routine> running = new();

    internal RoutineRunner(World world) => this.world = world;

    public int Count => running.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (owner.IsRemoved || !owner.SceneObject.ActiveInHierarchy)
        {
            routine.IsRunning = false;
            return routine;
        }

        running.Add(routine);
        Advance(routine);
        return routine;
    }

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < running.Count; i++)
        {
            if (running[i].Owner == owner) running[i].IsRunning = false;
        }
    }

    internal void Step()
    {
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = running[i];
            if (!r.IsRunning) continue;
            if (world.FrameCount >= r.ResumeFrame && world.Time + Epsilon >= r.ResumeAt) Advance(r);
        }

        running.RemoveAll(static r => !r.IsRunning);
    }

    private void Advance(Routine r)
    {
        var owner = r.Owner;
        if (owner.IsRemoved || owner.SceneObject.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            r.IsRunning = false;
            return;
        }

        if (!r.Body.MoveNext())
        {
            r.IsRunning = false;
            return;
        }

        float wait = r.Body.Current is Wait w ? w.Seconds : 0f;
        r.ResumeAt = world.Time + wait;
        // Never resume in the pass that yielded: a zero wait means the next frame.
        r.ResumeFrame = world.FrameCount + 1;
    }
}

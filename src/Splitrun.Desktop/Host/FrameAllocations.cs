using System.Runtime;
using Splitrun.Desktop.Rendering;

namespace Splitrun.Desktop.Host;

/// <summary>
/// The bytes a part of the frame allocates on the frame thread, split into frames that made something to
/// keep (<see cref="FirstUse"/>: a keyframe, a picture, a font size) and steady frames, so the steady
/// figure does not fall with the length of the run as a one-off averaged over it would. A frame in which
/// the thread compiled code is a first use too: code runs for the first time there, and the statics it
/// sets up come with it. The drawing code's warm-up usually compiles that code on a worker first, but on
/// a loaded machine the frame thread can get there before it.
/// </summary>
internal sealed class FrameAllocations
{
    private long startBytes;
    private long startMade;
    private long startCompiled;
    private long frameBytes;

    public long SteadyBytes { get; private set; }
    public long SteadyFrames { get; private set; }
    public long FirstUseBytes { get; private set; }
    public long FirstUseFrames { get; private set; }

    /// <summary>Steady frames that allocated at all.</summary>
    public long AllocatingFrames { get; private set; }

    public long Frames => SteadyFrames + FirstUseFrames;

    public double SteadyBytesPerFrame => SteadyFrames == 0 ? 0 : (double)SteadyBytes / SteadyFrames;

    public void Begin()
    {
        frameBytes = 0;
        startMade = FirstUse.Made;
        startCompiled = JitInfo.GetCompiledMethodCount(currentThread: true);
        startBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Leaves out what follows (another part's work) until <see cref="Resume"/>.</summary>
    public void Suspend() => frameBytes += GC.GetAllocatedBytesForCurrentThread() - startBytes;

    public void Resume() => startBytes = GC.GetAllocatedBytesForCurrentThread();

    /// <param name="oneOff">The frame did something once (a screenshot): it counts with the first uses.</param>
    public void End(bool oneOff = false)
    {
        long bytes = frameBytes + GC.GetAllocatedBytesForCurrentThread() - startBytes;
        if (oneOff || FirstUse.Made != startMade || JitInfo.GetCompiledMethodCount(currentThread: true) != startCompiled)
        {
            FirstUseBytes += bytes;
            FirstUseFrames++;
        }
        else
        {
            SteadyBytes += bytes;
            SteadyFrames++;
            if (bytes > 0) AllocatingFrames++;
        }
    }
}

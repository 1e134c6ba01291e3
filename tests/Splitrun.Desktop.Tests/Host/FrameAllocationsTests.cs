using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Splitrun.Desktop.Host;
using Splitrun.Desktop.Rendering;

namespace Splitrun.Desktop.Tests.Host;

/// <summary>The steady bytes a frame are told apart from the one-off of first use, whatever the run's length.</summary>
[Collection(OwnProcesses.FrameAllocations)]
public sealed partial class FrameAllocationsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("splitrun-alloc-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static byte[]? kept;

    private static void Frame(FrameAllocations a, bool makes, int bytes, bool oneOff = false)
    {
        a.Begin();
        if (bytes > 0) kept = new byte[bytes];
        if (makes) FirstUse.Note();
        a.End(oneOff);
    }

    [Theory]
    [InlineData(10)]
    [InlineData(1000)]
    public void AOneOffAtTheStartDoesNotShowInTheSteadyFigure(int steadyFrames)
    {
        var a = new FrameAllocations();
        Frame(a, makes: true, bytes: 100_000);
        Frame(a, makes: false, bytes: 5000, oneOff: true);
        for (int i = 0; i < steadyFrames; i++) Frame(a, makes: false, bytes: 0);

        Assert.Equal(0, a.SteadyBytesPerFrame);
        Assert.Equal(steadyFrames, a.SteadyFrames);
        Assert.Equal(2, a.FirstUseFrames);
        Assert.InRange(a.FirstUseBytes, 105_000, 106_000);
        Assert.Equal(0, a.AllocatingFrames);
    }

    private static void SuspendedFrame(FrameAllocations a)
    {
        a.Begin();
        kept = new byte[2000];
        a.Suspend();
        kept = new byte[50_000];
        a.Resume();
        kept = new byte[1000];
        a.End();
    }

    [Fact]
    public void ASteadyFrameThatAllocatesIsCountedAndWhatIsSuspendedIsLeftOut()
    {
        // Once before, as a running host has: the first run of the frame's code compiles it, a one-off.
        SuspendedFrame(new FrameAllocations());
        Frame(new FrameAllocations(), makes: false, bytes: 0);
        var a = new FrameAllocations();
        SuspendedFrame(a);
        Frame(a, makes: false, bytes: 0);

        Assert.Equal(2, a.SteadyFrames);
        Assert.Equal(1, a.AllocatingFrames);
        Assert.InRange(a.SteadyBytes, 3000, 3200);
        Assert.Equal(0, a.FirstUseFrames);
    }

    // Run by one test only, so its first call compiles it on the test's thread.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void MakeOnce() => kept = new byte[24_000];

    [Fact]
    public void AFrameThatCompiledCodeIsAFirstUseAndTheSameAllocationNextFrameIsNot()
    {
        var a = new FrameAllocations();
        a.Begin();
        MakeOnce();
        a.End();
        a.Begin();
        MakeOnce();
        a.End();

        // Statics set up by code run for the first time are a one-off; the same bytes again are the frame's own.
        if (RuntimeFeature.IsDynamicCodeCompiled) Assert.Equal((1L, 1L), (a.FirstUseFrames, a.AllocatingFrames));
        else Assert.Equal(2, a.AllocatingFrames);
        Assert.InRange(a.SteadyBytes, 24_000, 24_200);
    }

    [GeneratedRegex(@"host frames \(input, layout, drawing\): (?<mean>[\d.]+) B a steady frame over (?<frames>\d+) frames \((?<allocating>\d+) allocated")]
    private static partial Regex HostLine();

    // The whole host frame (input, layout, scene, UI) in a real window, counted after the pictures are made:
    // the demo crowd running, and level 10 played until its crowd has grown and shown more kinds of figure
    // in one frame than before.
    [WindowTheory]
    [InlineData("--demo", "--frames", "400")]
    [InlineData("--level", "10", "--input", "solutions/level-10.txt", "--frames", "1100")]
    public void ARunningCrowdCostsTheHostNoBytesASteadyFrame(params string[] run)
    {
        var args = run.Select(a => a.StartsWith("solutions/") ? Path.Combine(LevelFolder.ShippedDirectory(), a) : a);
        var r = SplitrunProcess.Run(folder, ["play", .. args, "--fps", "0", "--timing"]);
        Assert.Equal(0, r.ExitCode);
        var m = HostLine().Match(r.Stderr);
        Assert.True(m.Success, r.Stderr);
        Assert.True(int.Parse(m.Groups["frames"].Value) >= 100, r.Stderr);
        Assert.Equal("0", m.Groups["allocating"].Value);
    }
}

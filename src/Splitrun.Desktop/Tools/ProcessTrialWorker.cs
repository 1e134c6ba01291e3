using System.Diagnostics;
using Splitrun.Game.Solver;

namespace Splitrun.Desktop.Tools;

/// <summary>
/// A warm worker process (`splitrun levels _trial-worker`) playing the tries it is sent: one process plays one
/// world at a time, so a solver runs several of these side by side.
/// </summary>
internal sealed class ProcessTrialWorker : ITrialWorker
{
    private readonly Process process;

    public ProcessTrialWorker()
    {
        var start = Command();
        start.RedirectStandardInput = true;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = false;
        start.UseShellExecute = false;
        // A worker plays the same few hundred frames' worth of code thousands of times: compiled fully at
        // once it is quick from its first try, where tiered compilation would run its early tries unoptimised.
        start.Environment["DOTNET_TieredCompilation"] = "0";
        // Eight of these hold a world each, and a big world's copies (the snapshots, each try's restored
        // world) die in the old generation: a smaller young generation and a collector that compacts the old
        // one when it fragments keep a worker near what it holds (some 120 MB at every limit, not 200).
        start.Environment["DOTNET_GCgen0size"] = "0x800000";
        start.Environment["DOTNET_GCConserveMemory"] = "7";
        start.ArgumentList.Add("levels");
        start.ArgumentList.Add("_trial-worker");
        process = Process.Start(start) ?? throw new InvalidOperationException("the trial worker process could not be started");
    }

    /// <summary>How many workers a solver uses: one a processor, the solver's own thread only waiting on them.</summary>
    public static int DefaultCount => Math.Max(1, Environment.ProcessorCount);

    public static TrialPool Pool(int workers = 0) => new(() => new ProcessTrialWorker(), workers > 0 ? workers : DefaultCount);

    public (TrialResult Result, long Frames) Run(TrialRequest request)
    {
        process.StandardInput.WriteLine(TrialServer.Request(request));
        process.StandardInput.Flush();
        var reply = TrialServer.Reply(process.StandardOutput.ReadLine());
        Held = reply.Held;
        return (reply.Result!, reply.Frames);
    }

    public IReadOnlyList<HeldSnapshot> Held { get; private set; } = [];

    // The program itself: a native or apphost `splitrun` beside this assembly, else the managed one under dotnet.
    private static ProcessStartInfo Command()
    {
        var dir = AppContext.BaseDirectory;
        var native = Path.Combine(dir, OperatingSystem.IsWindows() ? "splitrun.exe" : "splitrun");
        if (File.Exists(native)) return new ProcessStartInfo(native);
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet");
        start.ArgumentList.Add(Path.Combine(dir, "splitrun.dll"));
        return start;
    }

    public void Dispose()
    {
        try
        {
            process.StandardInput.Close();
            if (!process.WaitForExit(2000)) process.Kill();
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
        }

        process.Dispose();
    }
}

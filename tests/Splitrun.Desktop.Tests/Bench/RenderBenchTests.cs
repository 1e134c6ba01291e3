using System.Text.Json.Nodes;

namespace Splitrun.Desktop.Tests.Bench;

/// <summary>The render benchmark's report: played scenes, each timed for the game and the bare program beside it.</summary>
[Collection(OwnProcesses.RenderBench)]
public sealed class RenderBenchTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("splitrun-bench-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void PlayedScenesAreTimedBesideTheBareProgramWithTheirThreadsApart()
    {
        var r = SplitrunProcess.Run(folder, ["bench-render", "--scenes", "1,300-split,demo", "--frames", "30", "--size", "270x480",
            "--levels", Path.Combine(AppContext.BaseDirectory, "BenchLevels"), "--bare", Path.Combine(AppContext.BaseDirectory, "bare-render.dll")]);
        Assert.True(r.ExitCode == 0, r.Stderr);
        var report = JsonNode.Parse(r.Stdout)!.AsObject();
        var scenes = report["scenes"]!.AsArray().ToDictionary(s => (string)s!["name"]!, s => s!.AsObject());
        Assert.Equal(["1", "300-split", "demo"], scenes.Keys);
        foreach (var (name, s) in scenes)
        {
            foreach (var program in new[] { "game", "bare" })
            {
                var t = s[program]!;
                Assert.True((double)t["wallMs"]! > 0, $"{name} {program}");
                // The threads' parts make up the whole, and the software renderer's threads are found by name.
                double parts = (double)t["frameThreadMs"]! + (double)t["rendererThreadsMs"]! + (double)t["otherThreadsMs"]!;
                Assert.InRange(parts, (double)t["cpuMs"]! - 0.01, (double)t["cpuMs"]! + 0.01);
                Assert.True((double)t["frameThreadMs"]! > 0, $"{name} {program}");
                Assert.True((double)t["rendererThreadsMs"]! > 0, $"{name} {program}");
            }
        }

        // The played crowd is the level's, fully split and picked up: 300 figures, and the bare program draws as many.
        Assert.Equal(1, (int)scenes["1"]["figures"]!);
        Assert.Equal(300, (int)scenes["300-split"]["crowd"]!);
        Assert.Equal(300, (int)scenes["300-split"]["figures"]!);
        Assert.True((int)scenes["300-split"]["triangles"]! > 300 * 2);
        Assert.True((bool)scenes["demo"]["demo"]!);
        Assert.Null(scenes["300-split"]["demo"]);
        Assert.NotNull(report["targets"]!["played300CpuOverBare"]);
        Assert.NotNull(report["targets"]!["oneGiantWallOverBare"]);
    }
}

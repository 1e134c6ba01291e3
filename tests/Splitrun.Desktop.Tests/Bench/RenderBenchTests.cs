using System.Text.Json.Nodes;

namespace Splitrun.Desktop.Tests.Bench;

/// <summary>The render benchmark's report: every program timed in wall and CPU time for every count asked for.</summary>
public sealed class RenderBenchTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("splitrun-bench-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void EachCountIsTimedForTheGameAndEveryBaseline()
    {
        var r = SplitrunProcess.Run(folder, ["bench-render", "--minis", "1,90", "--frames", "30", "--size", "270x480"]);
        Assert.True(r.ExitCode == 0, r.Stderr);
        var report = JsonNode.Parse(r.Stdout)!.AsObject();
        var runs = report["runs"]!.AsArray();
        Assert.Equal(new[] { 1, 90 }, runs.Select(x => (int)x!["minis"]!));
        foreach (var run in runs)
        {
            Assert.Equal((int)run!["minis"]!, (int)run["figuresDrawn"]!);
            foreach (var program in new[] { "game", "replay", "bareInstanced", "barePictures" })
            {
                Assert.True((double)run[program]!["wallMs"]! > 0, program);
                Assert.True((double)run[program]!["cpuMs"]! > 0, program);
            }
        }

        // Past the mesh budget the crowd is drawn as pictures; the bare figures match the game's triangles.
        Assert.Equal(0, (int)runs[0]!["asPictures"]!);
        Assert.Equal(90, (int)runs[1]!["asPictures"]!);
        Assert.InRange((int)runs[1]!["bareFigureTriangles"]!, (int)runs[1]!["figureTriangles"]! - 24, (int)runs[1]!["figureTriangles"]! + 24);
        Assert.NotNull(report["targets"]!["wall1OverBareOne"]);
    }
}

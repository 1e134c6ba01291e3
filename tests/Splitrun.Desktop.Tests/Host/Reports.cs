using System.Text.Json.Nodes;

namespace Splitrun.Desktop.Tests.Host;

/// <summary>What the report tests share: the scripts they play, the fields compared, and the sim run as a process.</summary>
internal static class Reports
{
    /// <summary>The report's fields a run cut off by a frame limit shares with the sim's summary.</summary>
    public static readonly string[] Compared = ["outcome", "outcomes", "formation", "crowdSize", "shownGroups", "distance", "stored", "look", "events"];

    /// <summary>Keys and swipes on top of each other, in the same frame and while a swipe runs.</summary>
    public const string SwipeStorm =
        "0.5 start; 1 key left; 1 key left; 1 swipe left; 1.02 key right; 1.05 key a; 1.3 swipe right; 1.3 key d; 1.31 key left; " +
        "2 swipe up; 2 key down; 2.1 key left; 2.1 key left; 2.1 key left; 2.1 key left; 2.1 key left; 3 key d; 3.01 key d; 3.02 swipe right";

    public static string Solution(int level) => Path.Combine(LevelFolder.ShippedDirectory(), "solutions", $"level-{level}.txt");

    /// <summary>The sim's summary, from a process of its own: this test process's game is left alone.</summary>
    public static JsonObject Sim(string folder, params string[] args)
    {
        var sim = SplitrunProcess.Run(folder, ["sim", .. args]);
        Assert.True(sim.ExitCode == 0, sim.Stderr);
        return JsonNode.Parse(sim.Stdout)!.AsObject();
    }

    public static JsonObject Read(string file) => JsonNode.Parse(File.ReadAllText(file))!.AsObject();

    public static void AssertSame(JsonObject expected, JsonObject actual)
    {
        foreach (var key in Compared) Assert.Equal(expected[key]?.ToJsonString() ?? "null", actual[key]?.ToJsonString() ?? "null");
    }
}

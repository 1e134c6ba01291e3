/*
 * Checks the reading of level files, the messages for broken ones, the shipped levels and the road
 * built from a path. Most tests start from the Valid text: Mutated parses a fresh copy, applies
 * one change and returns the new text for LevelFileReader. A broken file must give one
 * LevelConfigurationException whose message names the file and the place of the fault.
 * LevelFiles.Check does the same for a folder, but collects the problems in a list.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using BraskTemplate;
using Splitrun.Engine;

namespace Splitrun.Game.Tests;

public class LevelFileTests
{
    /// <summary>
    /// The order of the items matters, because the broken cases address them by index: 0 axe, 1
    /// lava, 2 mini, 3 spike, 4 roller, 5 finish. The path is straight and 100 long, and the road
    /// is 6 wide, so x runs from -3 to 3.
    /// </summary>
    private const string Valid = """
        {
          "name": "fixture",
          "width": 6,
          "path": [ {"x": 0, "y": 0, "z": 0}, {"x": 0, "y": 0, "z": 50}, {"x": 0, "y": 0, "z": 100} ],
          "crowd": { "startMinis": 8, "speed": 6, "offsetX": 0, "spawnPoints": [ {"x": 0, "y": 0, "z": -0.5} ] },
          "items": [
            {"kind": "axe", "at": 10, "x": 1},
            {"kind": "lava", "at": 30, "length": 10},
            {"kind": "mini", "at": 50, "count": 3},
            {"kind": "spike", "at": 60, "width": 4, "x": 1},
            {"kind": "roller", "at": 70, "reverse": true},
            {"kind": "finish", "at": 95}
          ]
        }
        """;

    /// <summary>
    /// Each row holds a label, one change to the valid level and a part of the expected message.
    /// The numbers follow from the fixture: x 3.5 lies outside the half width of 3; a spike 4 wide
    /// at x 2 would span 0 to 4, while at x 1 it just fits with -1 to 3; lava at 95 with length 10
    /// reaches 105 on a path of 100. Path points at 50 and 50.2 are only 0.2 apart.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string> Broken => new()
    {
        { "unknown kind", l => Items(l)[0]!["kind"] = "saw", "item 0: unknown kind 'saw'" },
        { "no kind", l => Items(l)[0]!.AsObject().Remove("kind"), "item 0: field 'kind' is missing" },
        { "no at", l => Items(l)[0]!.AsObject().Remove("at"), "item 0 (axe): field 'at' is missing" },
        { "no length", l => Items(l)[1]!.AsObject().Remove("length"), "item 1 (lava): field 'length' is missing" },
        { "text for a number", l => Items(l)[0]!["at"] = "ten", "item 0 (axe): field 'at' must be a number" },
        { "negative at", l => Items(l)[0]!["at"] = -1, "item 0 (axe): field 'at' must be at least 8 (is -1)" },
        { "where the crowd stands", l => Items(l)[0]!["at"] = 3, "item 0 (axe): field 'at' must be at least 8 (is 3): the crowd stands on the first 8 units" },
        { "off the road", l => Items(l)[0]!["x"] = 3.5, "item 0 (axe): field 'x' is 3.5" },
        { "spike wider than the road allows there", l => Items(l)[3]!["x"] = 2, "item 3 (spike): field 'x' is 2 with its width of 4" },
        { "spike wider than the road", l => Items(l)[3]!["width"] = 7, "item 3 (spike): field 'width' must be 0.5 to 6 (is 7)" },
        { "beyond the end", l => Items(l)[0]!["at"] = 140, "item 0 (axe): field 'at': the item reaches 140, beyond the path's end at 100" },
        { "lava past the end", l => Items(l)[1]!["at"] = 95, "item 1 (lava): field 'length': the item reaches 105" },
        { "minis past the end", l => Items(l)[2]!["count"] = 60, "item 2 (mini): field 'count' must be 1 to 50 (is 60)" },
        { "a field of another kind", l => Items(l)[0]!["length"] = 3, "item 0 (axe): unknown field 'length'" },
        { "misspelt field", l => Items(l)[1]!["lenght"] = 3, "item 1 (lava): unknown field 'lenght'" },
        { "reverse not a flag", l => Items(l)[4]!["reverse"] = 1, "item 4 (roller): field 'reverse' must be true or false" },
        { "no finish", l => Items(l).RemoveAt(5), "no item of kind 'finish'" },
        { "two finishes", l => Items(l).Add(new JsonObject { ["kind"] = "finish", ["at"] = 99 }), "item 6 (finish): a second finish; item 5 is the finish already" },
        { "no name", l => l.Remove("name"), "field 'name' is missing" },
        { "one path point", l => l["path"] = Points((0, 0)), "field 'path' needs at least two points" },
        { "path point without z", l => l["path"]![1]!.AsObject().Remove("z"), "field 'path[1].z' is missing" },
        { "path too short", l => l["path"] = Points((0, 0), (0, 10)), "field 'path': the path is 10 units long" },
        { "points on top of each other", l => l["path"] = Points((0, 0), (0, 50), (0, 50.2f), (0, 100)), "field 'path[2]': the point is closer than 0.5" },
        { "standing crowd", l => l["crowd"]!["speed"] = 0, "field 'crowd.speed' must be above 0" },
        { "no minis", l => l["crowd"]!["startMinis"] = 0, "field 'crowd.startMinis' must be 1 to 200 (is 0)" },
        { "a fraction of a mini", l => l["crowd"]!["startMinis"] = 2.5, "field 'crowd.startMinis' must be a whole number" },
        { "no spawn points", l => l["crowd"]!.AsObject().Remove("spawnPoints"), "field 'crowd.spawnPoints' is missing" },
        { "unknown top field", l => l["theme"] = "night", "unknown field 'theme'" },
        { "not an object", l => l["items"] = 4, "field 'items' must be a list" },
    };

    /// <summary>
    /// Returns the live array inside the level, so edits to it change the level that is written
    /// out.
    /// </summary>
    private static JsonArray Items(JsonObject level) => level["items"]!.AsArray();

    /// <summary>
    /// Builds flat path points with y at 0; z is the direction the fixture's path runs in.
    /// </summary>
    private static JsonArray Points(params (float X, float Z)[] points)
    {
        var a = new JsonArray();
        foreach (var (x, z) in points) a.Add(new JsonObject { ["x"] = x, ["y"] = 0, ["z"] = z });
        return a;
    }

    /// <summary>
    /// Parses the text anew for each call, so one case's change cannot reach another.
    /// </summary>
    private static string Mutated(Action<JsonObject> change)
    {
        var level = JsonNode.Parse(Valid)!.AsObject();
        change(level);
        return level.ToJsonString();
    }

    [Fact]
    public void TheFixtureItselfIsValid()
    {
        var level = LevelFileReader.Parse(Valid, "fixture.json");

        Assert.Equal(100, level.PathLength, 2);
        Assert.Equal(6, level.Items.Count);
        // Lava at 30 with length 10 ends at 40.
        Assert.Equal(40, level.Items[1].End);
        // Three minis from 50 end at 52: the end is the start plus count minus one.
        Assert.Equal(52, level.Items[2].End);
        Assert.True(level.Items[4].Reverse);
        Assert.Equal(4, level.Items[3].Width);
        Assert.Equal(95, level.Finish.At);
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void ABrokenFileGetsOneMessageNamingFileItemAndField(string fault, Action<JsonObject> change, string expected)
    {
        // Assert.Throws accepts only this exact type, so a JSON or null error escaping from the
        // reader fails the case.
        var e = Assert.Throws<LevelConfigurationException>(() => LevelFileReader.Parse(Mutated(change), "levels/level-9.json"));

        Assert.StartsWith("levels/level-9.json: ", e.Message);
        // Written as Assert.True to put the row's label and the full message into the failure
        // text.
        Assert.True(e.Message.Contains(expected, StringComparison.Ordinal), $"{fault}: {e.Message}");
        // The message has to stay on one line, as the folder check reports one line per broken
        // file.
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void BadJsonNamesTheLine()
    {
        // The list opened on the third line is closed by a brace, so the parser stops there.
        var e = Assert.Throws<LevelConfigurationException>(() => LevelFileReader.Parse("{\n  \"name\": \"x\",\n  \"path\": [ }", "level-1.json"));

        Assert.StartsWith("level-1.json: not valid JSON at line 3", e.Message);
    }

    [Fact]
    public void ItemsAreMeasuredAlongTheCurveNotTheStraightLine()
    {
        // A quarter circle of radius 40: 62.8 along the curve, 56.6 as the crow flies.
        var arc = new JsonArray();
        // Nine points, 11.25 degrees apart, from the origin to (40, 40).
        for (int i = 0; i <= 8; i++)
        {
            double a = Math.PI / 2 * i / 8;
            arc.Add(new JsonObject { ["x"] = 40 - 40 * Math.Cos(a), ["y"] = 0, ["z"] = 40 * Math.Sin(a) });
        }

        var text = Mutated(l =>
        {
            l["path"] = arc;
            // The fixture's items would lie beyond this shorter path. A finish at 60 is accepted
            // only if length is measured along the curve, since the straight distance is 56.6.
            l["items"] = new JsonArray(new JsonObject { ["kind"] = "finish", ["at"] = 60 });
        });

        var level = LevelFileReader.Parse(text, "arc.json");
        // Straight lines between the nine points add up to about 62.73, a little more than 0.1
        // short of 62.83, so the length has to come from a curve through them.
        Assert.Equal(40 * Math.PI / 2, level.PathLength, 0.1);
    }

    [Fact]
    public void EveryShippedLevelIsValidDistinctAndEndsInAFinish()
    {
        // Read throws on an invalid file, so getting through this list already proves that all ten
        // are valid.
        var levels = Enumerable.Range(1, 10)
            .Select(n => LevelFileReader.Read(Path.Combine(GameHarness.ShippedLevels, LevelFiles.FileName(n))))
            .ToList();

        Assert.All(levels, l =>
        {
            Assert.InRange(l.PathLength, 120, 620);
            // The path runs on past the finish for the crowd's run while the win plays.
            Assert.InRange(l.Finish.At, l.PathLength - 15, l.PathLength - 10);
            // End and not At is compared, so a long item may not stretch past the finish either.
            Assert.All(l.Items, i => Assert.True(i.End <= l.Finish.At || i.Kind == LevelItemKind.Finish, $"{l.File}: item {i.Index} lies past the finish"));
        });
        Assert.Equal(10, levels.Select(l => l.Name).Distinct().Count());
        // Lengths are compared as whole units, so two levels that differ by a fraction count as
        // the same.
        Assert.Equal(10, levels.Select(l => Math.Round(l.PathLength)).Distinct().Count());
        // The first level teaches split and merge with all four tutorial markers.
        Assert.Equal(
            new[] { LevelItemKind.Tuto1, LevelItemKind.Tuto2, LevelItemKind.Tuto3, LevelItemKind.Tuto4 },
            levels[0].Items.Where(i => i.Kind is >= LevelItemKind.Tuto1 and <= LevelItemKind.Tuto4).Select(i => i.Kind));
        // Shapes differ: how far each path swings sideways, and whether it ever heads back.
        Assert.Contains(levels, l => l.Path.Max(p => MathF.Abs(p.X)) < 0.01f);
        // Heading back means that z falls by more than 1 from one path point to the next, which
        // leaves out small wobbles.
        Assert.Contains(levels, l => Enumerable.Range(1, l.Path.Count - 1).Any(i => l.Path[i].Z < l.Path[i - 1].Z - 1));
    }

    [Fact]
    public void TheBuiltLevelHoldsItsPathAndARoadAlongIt()
    {
        // Start is needed here, since the level content exists only after the first frame.
        using var game = new GameHarness(scene: new MainSceneValues { Level = 4 }).Start();
        var level = game.Live<LevelContent>().Single();

        Assert.Equal(level.Definition.PathLength, level.Path.Length, 2);
        Assert.Equal(Vector3.Zero, level.Path.SampleAtDistance(0).Position);
        var road = level.Road;
        Assert.Equal(Road.MeshName, road.GetComponent<MeshRenderer>()!.CustomMesh);
        // Each edge has more points than the path has units, so the points lie less than about one
        // unit apart.
        Assert.True(road.Left.Count > level.Path.Length);
        // Compares every 25th pair of edge points; left and right at the same index face each
        // other across the road.
        for (int i = 0; i < road.Left.Count; i += 25)
            Assert.Equal(level.Definition.RoadWidth, Vector3.Distance(road.Left[i], road.Right[i]), 3);
        // The road follows the path's turns: its middle lies on the path.
        var middle = (road.Left[^1] + road.Right[^1]) / 2;
        // Checked at the far end, where any drift of the road from the path would have added up.
        Assert.Equal(level.Path.SampleAtDistance(level.Path.Length).Position.X, middle.X, 2);
        Assert.Equal(level.Path.SampleAtDistance(level.Path.Length).Position.Z, middle.Z, 2);
    }

    [Fact]
    public void AFolderCheckGivesOneLinePerBrokenFileAndOneForTheMissingRun()
    {
        using var folder = LevelFolder.Empty();
        folder.Write("level-1.json", Valid);
        folder.Write("level-2.json", Mutated(l => Items(l)[1]!.AsObject().Remove("length")));
        folder.Write("level-3.json", Mutated(l => Items(l).RemoveAt(5)));
        folder.Write("level-4.json", "not json");
        // Valid content under a wrong name: the leading zero alone must make it a problem.
        folder.Write("level-04.json", Valid);

        var problems = LevelFiles.Check(folder.Path, 10, out int checkedFiles);

        // level-1 to level-4 are read; level-04 is reported for its name but not counted.
        Assert.Equal(4, checkedFiles);
        // Three broken files, one wrong name and one line for the whole gap from 5 to 10.
        Assert.Equal(5, problems.Count);
        Assert.Contains(problems, p => p.StartsWith(Path.Combine(folder.Path, "level-2.json") + ": item 1 (lava): field 'length' is missing"));
        Assert.Contains(problems, p => p.StartsWith(Path.Combine(folder.Path, "level-3.json") + ": no item of kind 'finish'"));
        Assert.Contains(problems, p => p.StartsWith(Path.Combine(folder.Path, "level-4.json") + ": not valid JSON"));
        Assert.Contains(problems, p => p.StartsWith(Path.Combine(folder.Path, "level-04.json") + ": not a level file name"));
        Assert.Contains(problems, p => p.Contains("level-5.json to level-10.json missing"));
    }
}

/*
 * Tests how level files are read and checked: LevelFileReader turns JSON text into a level
 * definition or throws a LevelConfigurationException whose message names the file and the fault.
 * Many cases start from one valid text. Mutated parses it afresh, lets a case change the JSON tree
 * and returns text for Parse, while faults a tree can't hold, such as a repeated key, a cut-off
 * end or bad bytes, are made in the text itself. Further tests measure a curved path, hold the
 * shipped levels to shared rules, build one in a running game and check a folder of files.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using BraskTemplate;
using Splitrun.Engine.Rendering;
using Splitrun.Game.Levels;
using Splitrun.Game.Scene;

namespace Splitrun.Game.Tests.Levels;

/// <summary>
/// The wording and the numbers of the messages are tested too, so a new limit or phrase in the
/// reader needs its rows here changed with it. Items and points are counted from 0 in the messages,
/// but lines and columns of the JSON text from 1.
/// </summary>
public class LevelFileTests
{
    /// <summary>
    /// Valid sits close to several limits, so that a small change breaks a rule: the spike of width
    /// 4 at x = 1 spans -1 to 3, right up to the edge of the 6-wide road, and the finish at 95
    /// leaves 11 of the 106 units of path, where 10 are required. Its layout matters as much as its
    /// values: the search strings in Twice need its exact spacing, and the line and column numbers
    /// in the tests of cut, escaped and non-UTF-8 text count its lines and spaces.
    /// </summary>
    private const string Valid = """
        {
          "name": "fixture",
          "width": 6,
          "path": [ {"x": 0, "y": 0, "z": 0}, {"x": 0, "y": 0, "z": 50}, {"x": 0, "y": 0, "z": 106} ],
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
    /// Each row holds a label for the failure output, a change to the tree and a piece of the
    /// expected message. An added item gets index 6, as Valid ends at 5. The numbers follow from
    /// Valid: lava from 30 with a length of 70 reaches 100, past the finish at 95, and a finish at
    /// 97 leaves only 106 - 97 = 9. The camera rows show that the curve swings wider than its
    /// points: points at x = 4.5 give 4.93, and points at 2.5 give 2.74, which the offset of 1.5
    /// takes to 4.24.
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
        { "beyond the end", l => Items(l)[0]!["at"] = 140, "item 0 (axe): field 'at': the item reaches 140, beyond the path's end at 106" },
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
        { "unknown top field", l => l["music"] = "waltz", "unknown field 'music'" },
        { "unknown theme", l => l["theme"] = "night", "field 'theme': unknown theme 'night' (known: day, sunset, lagoon, dusk)" },
        { "theme not a name", l => l["theme"] = 2, "field 'theme' must be the name of a theme (day, sunset, lagoon, dusk)" },
        { "theme in another case", l => l["theme"] = "Sunset", "field 'theme': unknown theme 'Sunset'" },
        { "not an object", l => l["items"] = 4, "field 'items' must be a list" },
        { "item past the finish", l => Items(l)[4]!["at"] = 97, "item 4 (roller): field 'at': the item reaches 97, past the finish at 95" },
        { "stretch past the finish", l => Items(l)[1]!["length"] = 70, "item 1 (lava): field 'length': the item reaches 100, past the finish at 95" },
        { "lava on a bend", l => l["path"] = Points((0, 0), (0, 30), (12, 38), (12, 110)), "item 1 (lava): field 'at': the stretch from 30 to 40 lies on a bend" },
        { "a road off the ground", l => l["path"]![1]!["y"] = 3, "field 'path[1].y' is 3: the road lies at y = 0" },
        { "a road just below the ground", l => l["path"]![2]!["y"] = -0.01, "field 'path[2].y' is -0.01: the road lies at y = 0" },
        { "a path that doubles back", l => l["path"]![2]!["z"] = 20, "field 'path': at " },
        { "a path that runs along -z", l => { l["path"]![1]!["z"] = -50; l["path"]![2]!["z"] = -106; }, "field 'path': at 0 along the path it heads 180° away from +z (back towards the start; at most 75°)" },
        { "a path that turns across the road", l => { l["path"]![1]!["x"] = 3; l["path"]![1]!["z"] = 50; l["path"]![2]!["x"] = 9; l["path"]![2]!["z"] = 51; }, "away from +z (across the road; at most 75°)" },
        { "a name too long for the start screen", l => l["name"] = "The very long road to the big lava lake", "field 'name': 'The very long road to the big ...' (39 characters) is too long for the start screen" },
        { "a name of wide letters", l => l["name"] = "WWWWWWWWWWWW", "field 'name': 'WWWWWWWWWWWW' is too long for the start screen" },
        { "a name on two lines", l => l["name"] = "Hot\nfloor", "field 'name' holds a control character ('Hot\\u000Afloor')" },
        { "fan too near the finish", l => Items(l).Add(new JsonObject { ["kind"] = "fan", ["at"] = 85 }), "item 6 (fan): field 'at': the finish at 95 comes before the flying crowd lands (at about 102.22 at speed 6)" },
        { "fan before a bend", l => { l["path"] = Points((0, 0), (0, 60), (8, 90), (8, 110)); Items(l).Add(new JsonObject { ["kind"] = "fan", ["at"] = 61 }); }, "item 6 (fan): field 'at': the path bends between the fan at 61 and the finish at 95" },
        { "roller wider than the road", l => Items(l)[4]!["width"] = 7, "item 4 (roller): field 'width' must be 0.5 to 6 (is 7)" },
        { "partial water off the road", l => { Items(l)[1]!["width"] = 4; Items(l)[1]!["x"] = 2; }, "item 1 (lava): field 'x' is 2 with its width of 4: the item must stay on the road" },
        { "spawn point off the road", l => l["crowd"]!["spawnPoints"]![0]!["x"] = 3.5, "field 'crowd.spawnPoints[0].x' is 3.5: with the crowd's offset of 0 the point must stay on the road (6 wide)" },
        { "spawn point far from the crowd", l => l["crowd"]!["spawnPoints"]![0]!["z"] = -12, "field 'crowd.spawnPoints[0].z' must be -10 to 10 (is -12)" },
        { "spawn point in the air", l => l["crowd"]!["spawnPoints"]![0]!["y"] = 4, "field 'crowd.spawnPoints[0].y' must be 0 to 3 (is 4)" },
        { "a crowd too big", l => l["crowd"]!["startMinis"] = 201, "field 'crowd.startMinis' must be 1 to 200 (is 201)" },
        { "the crowd off the camera's view", l => l["path"] = Points((0, 0), (0, 45), (4.5f, 70), (4.5f, 106)), "field 'path': the crowd runs 4.93 from x = 0 at 82 along the path, out of the camera's view" },
        { "an offset that takes the crowd off the view", l => { l["path"] = Points((0, 0), (0, 45), (2.5f, 70), (2.5f, 106)); l["crowd"]!["offsetX"] = 1.5; }, "field 'path': the crowd runs 4.24 from x = 0 at 82 along the path" },
        { "a finish too near the path's end", l => Items(l)[5]!["at"] = 97, "item 5 (finish): field 'at': the path runs on 9 past the finish; it must run on at least 10" },
        { "a big crowd's giant on an item at the start", l => { l["crowd"]!["startMinis"] = 133; Items(l).Add(new JsonObject { ["kind"] = "spike", ["at"] = 8 }); }, "item 6 (spike): field 'at': the item reaches back to 7.55, where the standing giant of a crowd of 133 minis touches it before the start" },
        { "a big crowd's giant in a tunnel's mouth", l => { l["crowd"]!["startMinis"] = 140; Items(l)[0]!["kind"] = "tunnel"; Items(l)[0]!.AsObject().Remove("x"); }, "item 0 (tunnel): field 'at': the item reaches back to 7.7" },
    };

    /// <summary>
    /// Gives the list inside the tree, not a copy, so what a row sets, adds or removes ends up in
    /// the text that Mutated returns.
    /// </summary>
    private static JsonArray Items(JsonObject level) => level["items"]!.AsArray();

    /// <summary>
    /// These rows swap pieces of text because a JsonObject holds one value per key: setting a key
    /// again would replace the first value, and the repeat would never reach the reader. Each
    /// search string has to match Valid to the letter, spaces included.
    /// </summary>
    public static TheoryData<string, string, string, string> Twice => new()
    {
        { "top", "\"width\": 6,", "\"width\": 6, \"width\": 5,", "fixture.json: field 'width' appears twice" },
        { "crowd", "\"speed\": 6,", "\"speed\": 6, \"speed\": 7,", "fixture.json: field 'crowd.speed' appears twice" },
        { "point", "{\"x\": 0, \"y\": 0, \"z\": 50}", "{\"x\": 0, \"y\": 0, \"z\": 50, \"x\": 1}", "fixture.json: field 'path[1].x' appears twice" },
        { "item", "{\"kind\": \"axe\", \"at\": 10, \"x\": 1}", "{\"kind\": \"axe\", \"at\": 10, \"x\": 1, \"at\": 12}", "fixture.json: item 0 (axe): field 'at' appears twice" },
        { "kind", "{\"kind\": \"axe\", \"at\": 10, \"x\": 1}", "{\"kind\": \"axe\", \"kind\": \"pin\", \"at\": 10, \"x\": 1}", "field 'kind' appears twice" },
        { "whole section", "\"items\": [", "\"items\": [], \"items\": [", "fixture.json: field 'items' appears twice" },
    };

    [Theory]
    [MemberData(nameof(Twice))]
    public void AKeyGivenTwiceIsRefusedNamingIt(string where, string find, string replace, string expected)
    {
        // Replace leaves the text alone when it finds nothing, and Parse would then accept it.
        // This check shows a search string that no longer fits Valid as the cause, instead of a
        // missing exception.
        Assert.Contains(find, Valid);
        var e = Assert.Throws<LevelConfigurationException>(() => LevelFileReader.Parse(Valid.Replace(find, replace), "fixture.json"));

        // The row for 'kind' gives only a middle piece of the message, without the file name, so a
        // match anywhere counts.
        Assert.True(e.Message.StartsWith(expected, StringComparison.Ordinal) || e.Message.Contains(expected, StringComparison.Ordinal), $"{where}: {e.Message}");
    }

    public static TheoryData<string, Action<JsonObject>, string> Shown => new()
    {
        { "just below a limit", l => Items(l)[0]!["at"] = 7.9999, "item 0 (axe): field 'at' must be at least 8 (is 7.9999)" },
        { "just below a range", l => l["width"] = 1.999, "field 'width' must be 2 to 20 (is 1.999)" },
        { "just above a range", l => Items(l)[3]!["width"] = 6.001, "item 3 (spike): field 'width' must be 0.5 to 6 (is 6.001)" },
        { "just too fast", l => l["crowd"]!["speed"] = 40.0001, "field 'crowd.speed' must be above 0 and at most 40 (is 40.0001)" },
        { "a long unknown kind", l => Items(l)[0]!["kind"] = new string('k', 2_000_000), "item 0: unknown kind 'kkkkkkkkkkkkkkkkkkkkkkkkkkkkkk...' (2000000 characters)" },
        { "a long unknown field", l => l[new string('f', 100_000)] = 1, "unknown field 'ffffffffffffffffffffffffffffff...' (100000 characters)" },
        { "a control character", l => Items(l)[0]!["kind"] = "saw\u001b[2J", "item 0: unknown kind 'saw\\u001B[2J'" },
    };

    [Theory]
    [MemberData(nameof(Shown))]
    public void MessagesShowNumbersThatDifferFromTheLimitAndOnlyAnExcerptOfText(string why, Action<JsonObject> change, string expected)
    {
        var e = Assert.Throws<LevelConfigurationException>(() => LevelFileReader.Parse(Mutated(change), "levels/level-9.json"));

        // The failure text is cut to 300 characters too, or a reader that stopped shortening would
        // print the two million letters of the long kind into the test output.
        Assert.True(e.Message.Contains(expected, StringComparison.Ordinal), $"{why}: {(e.Message.Length > 300 ? e.Message[..300] : e.Message)}");
        // The bound covers the whole message, file name included, so it also catches long text
        // that is repeated elsewhere in the message, which the search for the expected piece would
        // miss.
        Assert.InRange(e.Message.Length, 1, 300);
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>
    /// Builds a path list from x and z alone. Every point gets y = 0, since the reader refuses a
    /// road at any other height and would then report that instead of the fault a row is after.
    /// </summary>
    private static JsonArray Points(params (float X, float Z)[] points)
    {
        var a = new JsonArray();
        // A JsonNode can have only one parent, so each call makes new nodes that can be put
        // straight into a level's tree.
        foreach (var (x, z) in points) a.Add(new JsonObject { ["x"] = x, ["y"] = 0, ["z"] = z });
        return a;
    }

    /// <summary>
    /// Goes from text to tree and back to text, so the reader parses a changed level just as it
    /// would a file. The tree is new on every call and no case sees the changes of another. The
    /// text comes back without Valid's line breaks, which is why tests that expect a line or column
    /// edit Valid directly.
    /// </summary>
    private static string Mutated(Action<JsonObject> change)
    {
        var level = JsonNode.Parse(Valid)!.AsObject();
        change(level);
        return level.ToJsonString();
    }

    /// <summary>
    /// The other tests rest on this one: if Valid had a fault of its own, the rows of Broken could
    /// fail on that instead of on their change.
    /// </summary>
    [Fact]
    public void TheFixtureItselfIsValid()
    {
        var level = LevelFileReader.Parse(Valid, "fixture.json");

        Assert.Equal(106, level.PathLength, 2);
        Assert.Equal(6, level.Items.Count);
        // The lava's end is its start plus its length, 30 + 10.
        Assert.Equal(40, level.Items[1].End);
        // Minis stand one unit apart, so three of them from 50 on take up 50, 51 and 52: the end
        // is the start plus count - 1.
        Assert.Equal(52, level.Items[2].End);
        Assert.True(level.Items[4].Reverse);
        Assert.Equal(4, level.Items[3].Width);
        Assert.Equal(95, level.Finish.At);
    }

    /// <summary>
    /// Checks the start, a piece and the shape of each message: first the file name as it was
    /// passed to Parse, then the row's text anywhere after it, and no line break.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void ABrokenFileGetsOneMessageNamingFileItemAndField(string fault, Action<JsonObject> change, string expected)
    {
        var e = Assert.Throws<LevelConfigurationException>(() => LevelFileReader.Parse(Mutated(change), "levels/level-9.json"));

        Assert.StartsWith("levels/level-9.json: ", e.Message);
        Assert.True(e.Message.Contains(expected, StringComparison.Ordinal), $"{fault}: {e.Message}");
        Assert.DoesNotContain('\n', e.Message);
    }

    [Theory]
    [InlineData(null, "day")]
    [InlineData("day", "day")]
    [InlineData("sunset", "sunset")]
    [InlineData("lagoon", "lagoon")]
    [InlineData("dusk", "dusk")]
    public void ALevelNamesItsThemeOrGetsTheDefault(string? theme, string expected)
    {
        // With null the field is left out entirely, which is the case that gets the default theme,
        // day. Setting it to a JSON null would test something else.
        var text = theme is null ? Valid : Mutated(l => l["theme"] = theme);
        Assert.Equal(expected, LevelFileReader.Parse(text, "fixture.json").Theme.Name);
    }

    /// <summary>
    /// Compares sky and sea separately for each pair of themes, so two themes that differ in only
    /// one of them still fail. The inner loop starts at i + 1, which takes each pair once and never
    /// compares a theme with itself.
    /// </summary>
    [Fact]
    public void TheThemesLookApart()
    {
        var themes = LevelTheme.All;
        for (int i = 0; i < themes.Count; i++)
        {
            for (int j = i + 1; j < themes.Count; j++)
            {
                Assert.True(Distance(themes[i].Sky, themes[j].Sky) > 0.15f, $"{themes[i].Name} and {themes[j].Name} share a sky");
                Assert.True(Distance(themes[i].Sea, themes[j].Sea) > 0.15f, $"{themes[i].Name} and {themes[j].Name} share a sea");
            }
        }

        // The straight-line distance between two colours in red, green and blue; alpha is left
        // out. A difference of 0.1 in all three channels gives about 0.17 and just passes the
        // limit of 0.15.
        static float Distance(Splitrun.Engine.Scene.Color a, Splitrun.Engine.Scene.Color b) =>
            MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));
    }

    [Theory]
    // Cut short anywhere, a file says where it ends and what is left open, in the game's words.
    [InlineData(-3, "not valid JSON at line 13, column 3: the file ends inside the list opened at line 6, column 12 (a ']' is missing)")]
    [InlineData(-60, "not valid JSON at line 11, column 30: the file ends inside the object opened at line 11, column 5 (a '}' is missing)")]
    [InlineData(0, null)]
    public void ALevelFileCutShortSaysWhereItEndsAndWhatIsOpen(int cut, string? message)
    {
        var text = Valid.TrimEnd();
        if (cut == 0)
        {
            // The text of a level with nothing cut off reads.
            Assert.Equal("fixture", LevelFileReader.Parse(text, "level-1.json").Name);
            // The uncut text must not reach the check below, which expects an exception.
            return;
        }

        var e = Assert.Throws<LevelConfigurationException>(() => LevelFileReader.Parse(text[..^(-cut)], "level-1.json"));

        Assert.Equal("level-1.json: " + message, e.Message);
    }

    [Theory]
    [InlineData("\\ud800", "line 2, column 12: the escape \\ud800 is half of a character pair (a lone surrogate): no text can hold it")]
    [InlineData("ok\\udfff", "line 2, column 14: the escape \\udfff is half of a character pair (a lone surrogate): no text can hold it")]
    public void ALoneSurrogateInALevelFileIsOneLineNotACrash(string name, string message)
    {
        var text = Valid.Replace("\"name\": \"fixture\"", $"\"name\": \"{name}\"");

        var e = Assert.Throws<LevelConfigurationException>(() => LevelFileReader.Parse(text, "level-1.json"));

        Assert.Equal("level-1.json: not valid JSON at " + message, e.Message);
    }

    /// <summary>
    /// Goes through Read and a real file, because Parse takes a string, in which the bytes are
    /// already decoded.
    /// </summary>
    [Fact]
    public void ALevelFileThatIsNotUtf8IsRefusedWithTheByteAndWhere()
    {
        using var folder = LevelFolder.Empty();
        var file = Path.Combine(folder.Path, "level-1.json");
        var bytes = System.Text.Encoding.UTF8.GetBytes(Valid).ToList();
        // Valid is plain ASCII, so a character's index is also its byte's index and the two bytes
        // land right before "fixture". 0xC3 opens a two-byte character, but 0x28 can't continue
        // one, so 0xC3 is the byte to report.
        bytes.InsertRange(Valid.IndexOf("fixture", StringComparison.Ordinal), [0xC3, 0x28]);
        File.WriteAllBytes(file, bytes.ToArray());

        var e = Assert.Throws<LevelConfigurationException>(() => LevelFileReader.Read(file));

        Assert.Equal($"{file}: not valid JSON at line 2, column 12: byte 0xC3 is not UTF-8 text (the file must be saved as UTF-8)", e.Message);
    }

    [Fact]
    public void BadJsonNamesTheLine()
    {
        // The brace that closes a list still open stands on the third line. Only the line is
        // checked here, not the column or the rest of the wording.
        var e = Assert.Throws<LevelConfigurationException>(() => LevelFileReader.Parse("{\n  \"name\": \"x\",\n  \"path\": [ }", "level-1.json"));

        Assert.StartsWith("level-1.json: not valid JSON at line 3", e.Message);
    }

    [Fact]
    public void ItemsAreMeasuredAlongTheCurveNotTheStraightLine()
    {
        // Three swings of a sine 3 either side of x = 0 over 120 along z: about 126 along the curve.
        static double X(double z) => 3 * Math.Sin(2 * Math.PI * z / 40);
        var wave = new JsonArray();
        // 49 points, 2.5 apart along z, run from 0 to 120. With a swing repeating every 40 that is
        // 16 steps a swing, enough for the reader's curve to stay close to the true sine.
        for (int i = 0; i <= 48; i++) wave.Add(new JsonObject { ["x"] = X(i * 2.5), ["y"] = 0, ["z"] = i * 2.5 });
        double along = 0;
        // Measures the sine itself in 12,000 short straight steps, without the game's path code,
        // so the two lengths are found independently. Each step is 0.01 along z, and 0.0001 is
        // that step squared.
        for (int i = 1; i <= 12_000; i++) along += Math.Sqrt(Math.Pow(X(i * 0.01) - X((i - 1) * 0.01), 2) + 0.0001);

        // The items of Valid have to go as well as its path: its lava would lie on a bend here,
        // which the reader refuses. The finish at 110 is still well short of the curve's end at
        // about 126.
        var text = Mutated(l =>
        {
            l["path"] = wave;
            l["items"] = new JsonArray(new JsonObject { ["kind"] = "finish", ["at"] = 110 });
        });

        var level = LevelFileReader.Parse(text, "wave.json");
        Assert.True(along > 125, $"the curve is {along:0.0} long");
        Assert.Equal(along, level.PathLength, 0.2);
    }

    /// <summary>
    /// Reading the files already applies the reader's rules to each. What is added here are
    /// narrower bounds and rules between levels, which no single file can show. The first ten
    /// levels get the stricter checks; the whole loop is checked for names, item ends and runs of
    /// the same theme.
    /// </summary>
    [Fact]
    public void EveryShippedLevelIsValidDistinctAndEndsInAFinish()
    {
        var levels = Enumerable.Range(1, 10)
            .Select(n => LevelFileReader.Read(Path.Combine(Scenario.GameLevelsDirectory(), LevelFiles.FileName(n))))
            .ToList();

        Assert.All(levels, l =>
        {
            Assert.InRange(l.PathLength, 120, 620);
            // The path runs on past the finish for the crowd's run while the win plays.
            Assert.InRange(l.Finish.At, l.PathLength - 15, l.PathLength - 10);
            Assert.All(l.Items, i => Assert.True(i.End <= l.Finish.At || i.Kind == LevelItemKind.Finish, $"{l.File}: item {i.Index} lies past the finish"));
        });
        // Every level of the loop, the generated ones from 11 on too, has a name of its own.
        var all = Enumerable.Range(1, LevelLoop.Of(Scenario.GameLevelsDirectory()).Count)
            .Select(n => LevelFileReader.Read(Path.Combine(Scenario.GameLevelsDirectory(), LevelFiles.FileName(n))))
            .ToList();
        Assert.Equal(all.Count, all.Select(l => l.Name).Distinct().Count());
        Assert.All(all, l => Assert.All(l.Items, i => Assert.True(i.End <= l.Finish.At || i.Kind == LevelItemKind.Finish, $"{l.File}: item {i.Index} lies past the finish")));
        // Looks at each level together with the two before it. The list counts from 0 and levels
        // from 1, so index i is level i + 1 and the message names i - 1 to i + 1.
        for (int i = 2; i < all.Count; i++)
            Assert.False(all[i].Theme == all[i - 1].Theme && all[i].Theme == all[i - 2].Theme, $"levels {i - 1} to {i + 1} look the same");
        // They look apart as well: every theme is used, and no three levels in a row share one.
        Assert.Equal(LevelTheme.All.Count, levels.Select(l => l.Theme).Distinct().Count());
        for (int i = 2; i < levels.Count; i++)
            Assert.False(levels[i].Theme == levels[i - 1].Theme && levels[i].Theme == levels[i - 2].Theme, $"levels {i - 1} to {i + 1} look the same");
        // Lengths are compared in whole units, so two levels that differ by only a fraction can
        // count as equally long and fail.
        Assert.Equal(10, levels.Select(l => Math.Round(l.PathLength)).Distinct().Count());
        // The first level teaches split and merge with all four tutorial markers.
        Assert.Equal(
            new[] { LevelItemKind.Tuto1, LevelItemKind.Tuto2, LevelItemKind.Tuto3, LevelItemKind.Tuto4 },
            levels[0].Items.Where(i => i.Kind is >= LevelItemKind.Tuto1 and <= LevelItemKind.Tuto4).Select(i => i.Kind));
        // Shapes differ: some paths run straight, others swing. The camera keeps to x = 0 and follows the
        // crowd's z only, so every path stays within 3 of that line and always heads on along +z.
        Assert.Contains(levels, l => l.Path.Max(p => MathF.Abs(p.X)) < 0.01f);
        Assert.Contains(levels, l => l.Path.Max(p => MathF.Abs(p.X)) > 2);
        Assert.All(levels, l =>
        {
            // Walks the curve and not the points of the file, since a curve can swing wider than
            // the points it goes through.
            var path = new LevelPath(l.Path);
            for (float d = 0; d < l.PathLength; d += 1)
            {
                var sample = path.At(d);
                Assert.True(MathF.Abs(sample.Position.X + l.Crowd.OffsetX) <= 3, $"{l.File}: the crowd leaves the camera's view at {d}");
                // Above 0.9 means within about 26 degrees of +z, far stricter for these levels
                // than the 75 degrees the reader allows.
                Assert.True(sample.Forward.Z > 0.9f, $"{l.File}: the path turns away from +z at {d}");
            }
        });
    }

    /// <summary>
    /// Starts a game at level 4 and compares what was built with the definition it came from: the
    /// path keeps the length the reader measured and starts at the origin, and the road's two edges
    /// follow it at the defined width.
    /// </summary>
    [Fact]
    public void TheBuiltLevelHoldsItsPathAndARoadAlongIt()
    {
        using var game = Scenario.Unbooted(new MainSceneValues { Level = 4 }).Start();
        var level = game.Live<LevelContent>().Single();

        Assert.Equal(level.Definition.PathLength, level.Path.Length, 2);
        Assert.Equal(Vector3.Zero, level.Path.SampleAtDistance(0).Position);
        var road = level.Road;
        Assert.Equal(Road.MeshName, road.GetComponent<MeshRenderer>()!.CustomMesh);
        Assert.True(road.Left.Count > level.Path.Length);
        // Every 25th pair of edge points is enough to catch a road whose width drifts. The far
        // end, where an error along the way would add up, is checked on its own below.
        for (int i = 0; i < road.Left.Count; i += 25)
            Assert.Equal(level.Definition.RoadWidth, Vector3.Distance(road.Left[i], road.Right[i]), 3);
        // The road follows the path's turns: its middle lies on the path.
        var middle = (road.Left[^1] + road.Right[^1]) / 2;
        Assert.Equal(level.Path.SampleAtDistance(level.Path.Length).Position.X, middle.X, 2);
        Assert.Equal(level.Path.SampleAtDistance(level.Path.Length).Position.Z, middle.Z, 2);
    }

    /// <summary>
    /// A broken file must not stop the check of the rest: one call reports a missing field, a
    /// missing finish, text that isn't JSON, a bad file name and the gap in the numbers together.
    /// </summary>
    [Fact]
    public void AFolderCheckGivesOneLinePerBrokenFileAndOneForTheMissingRun()
    {
        using var folder = LevelFolder.Empty();
        folder.Write("level-1.json", Valid);
        folder.Write("level-2.json", Mutated(l => Items(l)[1]!.AsObject().Remove("length")));
        folder.Write("level-3.json", Mutated(l => Items(l).RemoveAt(5)));
        folder.Write("level-4.json", "not json");
        // The content is valid, so only the leading zero in the name can be at fault.
        folder.Write("level-04.json", Valid);

        var problems = LevelFiles.Check(folder.Path, 10, out int checkedFiles);

        // The file with the wrong name is reported but not counted as checked, which leaves levels
        // 1 to 4.
        Assert.Equal(4, checkedFiles);
        // Three broken files, one bad name and a single line for the whole gap from 5 to 10 make
        // five. The exact count also proves that the valid level 1 is not reported.
        Assert.Equal(5, problems.Count);
        Assert.Contains(problems, p => p.StartsWith(Path.Combine(folder.Path, "level-2.json") + ": item 1 (lava): field 'length' is missing"));
        Assert.Contains(problems, p => p.StartsWith(Path.Combine(folder.Path, "level-3.json") + ": no item of kind 'finish'"));
        Assert.Contains(problems, p => p.StartsWith(Path.Combine(folder.Path, "level-4.json") + ": not valid JSON"));
        Assert.Contains(problems, p => p.StartsWith(Path.Combine(folder.Path, "level-04.json") + ": not a level file name"));
        Assert.Contains(problems, p => p.Contains("level-5.json to level-10.json missing"));
    }
}

/*
 * Checks the size limits on level files, and the room a standing crowd needs before its first
 * item, by generating level JSON as text and handing it to LevelFileReader. The text builders
 * spread items evenly along a straight road and take many of their counts from LevelFormat, so
 * those cases move with the constants. One text that fills the limits serves both the file-size
 * test and the scene-size test. The start test goes on to run the built scene without pressing
 * start.
 */
using System.Globalization;
using System.Text;
using BraskTemplate;
using Splitrun.Engine.Scene;
using Splitrun.Engine.Services;
using Splitrun.Game.Levels;

namespace Splitrun.Game.Tests.Levels;

/// <summary>How big a level may grow, and where a crowd of its size leaves room at the start.</summary>
public class LevelLimitTests
{
    /// <summary>
    /// The invariant culture keeps the decimal point: under a culture with a decimal comma, 2.5
    /// would become 2,5 and break the JSON.
    /// </summary>
    private static string N(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>A straight level along +z with the given items and a finish 13 before the path's end.</summary>
    private static string Level(float length, IEnumerable<string> items, float width = 20, int points = 2, int startMinis = 10, int spawnPoints = 0)
    {
        // Spawn points run back from z 0 towards -10 without reaching it: four of them stand at 0,
        // -2.5, -5 and -7.5.
        var spawn = string.Join(", ", Enumerable.Range(0, spawnPoints).Select(i => $"{{\"x\": 0, \"y\": 0, \"z\": {N(-10f * i / Math.Max(1, spawnPoints))}}}"));
        var sb = new StringBuilder($"{{\"name\": \"big\", \"width\": {N(width)}, \"path\": [");
        // The points share the length evenly, both ends included: three over 1000 stand at 0, 500
        // and 1000. There must be at least two, since a single one would divide 0 by 0 and write
        // NaN, which is not JSON.
        for (int p = 0; p < points; p++) sb.Append(p > 0 ? ", " : "").Append($"{{\"x\": 0, \"y\": 0, \"z\": {N(length * p / (points - 1))}}}");
        sb.Append($"], \"crowd\": {{\"startMinis\": {startMinis}, \"speed\": 6, \"spawnPoints\": [{spawn}]}}, \"items\": [");
        // Each item leaves a comma behind it, which is valid only because the finish always
        // follows. The finish counts as an item too, so a text holds one more than it was given.
        foreach (var item in items) sb.Append(item).Append(", ");
        sb.Append($"{{\"kind\": \"finish\", \"at\": {N(length - 13)}}}]}}");
        return sb.ToString();
    }

    /// <summary>
    /// The first item stands at from and the last one step short of to: 21 items from 20 to 4000
    /// are about 189.5 apart and end near 3810. The extra text is pasted in as it is, so it must
    /// bring its own leading comma.
    /// </summary>
    private static IEnumerable<string> Spread(int count, string kind, float from, float to, string extra = "") =>
        Enumerable.Range(0, count).Select(i => $"{{\"kind\": \"{kind}\", \"at\": {N(from + (to - from) * i / Math.Max(1, count))}{extra}}}");

    /// <summary>The largest level the checker takes: every limit reached at once, with the heaviest items the limits allow.</summary>
    private static string Largest()
    {
        const float Length = 4990;
        // Rollers take the places left under MaxItems once the finish (the 1), the fans, the full
        // groups of minis and the full stretches of water are counted.
        int rollers = LevelFormat.MaxItems - 1 - LevelFormat.MaxFans - LevelFormat.MaxLooseMinis / LevelFormat.MaxMiniCount
            - (int)(LevelFormat.MaxStretchTotal / LevelFormat.MaxStretch);
        // Each kind gets its own section of road: minis from 20, water from 1100, rollers from
        // 2700, fans from 4000, with the finish at 4977.
        var items = Spread(LevelFormat.MaxFans, "fan", 4000, 4500)
            .Concat(Spread(LevelFormat.MaxLooseMinis / LevelFormat.MaxMiniCount, "mini", 20, 1000, $", \"count\": {LevelFormat.MaxMiniCount}"))
            .Concat(Spread((int)(LevelFormat.MaxStretchTotal / LevelFormat.MaxStretch), "water", 1100, 2600, $", \"length\": {N(LevelFormat.MaxStretch)}"))
            .Concat(Spread(rollers, "roller", 2700, 3900));
        return Level(Length, items, width: LevelFormat.MaxRoadWidth, points: LevelFormat.MaxPathPoints, spawnPoints: LevelFormat.MaxSpawnPoints);
    }

    /// <summary>
    /// The items row passes MaxItems axes and goes one over through the added finish. The mini and
    /// water rows use fixed numbers, 21 x 50 = 1050 and 11 x 100 = 1100, so raising those limits
    /// that far means changing the rows by hand.
    /// </summary>
    public static TheoryData<string, string, string> OnePastALimit => new()
    {
        { "items", Level(4990, Spread(LevelFormat.MaxItems, "axe", 20, 4900)), $"field 'items': {LevelFormat.MaxItems + 1} items; a level holds at most {LevelFormat.MaxItems}" },
        { "loose minis", Level(4990, Spread(21, "mini", 20, 4000, ", \"count\": 50")), $"field 'items': 1050 loose minis in all; at most {LevelFormat.MaxLooseMinis}" },
        { "lava and water", Level(4990, Spread(11, "water", 20, 4000, ", \"length\": 100")), $"field 'items': 1100 units of lava and water in all; at most {N(LevelFormat.MaxStretchTotal)}" },
        { "fans", Level(4990, Spread(LevelFormat.MaxFans + 1, "fan", 20, 100)), $"field 'items': {LevelFormat.MaxFans + 1} fans; at most {LevelFormat.MaxFans}" },
        { "path points", Level(1000, [], points: LevelFormat.MaxPathPoints + 1), $"field 'path': {LevelFormat.MaxPathPoints + 1} points; at most {LevelFormat.MaxPathPoints}" },
        { "spawn points", Level(1000, [], spawnPoints: LevelFormat.MaxSpawnPoints + 1), $"field 'crowd.spawnPoints': {LevelFormat.MaxSpawnPoints + 1} points; at most {LevelFormat.MaxSpawnPoints}" },
    };

    [Theory]
    [MemberData(nameof(OnePastALimit))]
    public void OnePastALimitIsRefusedInOneLine(string limit, string text, string expected)
    {
        var e = Assert.Throws<LevelConfigurationException>(() => LevelFileReader.Parse(text, "big.json"));

        // Only the start of the message is compared, so more text may follow it; the label tells
        // which row failed.
        Assert.True(e.Message.StartsWith("big.json: " + expected, StringComparison.Ordinal), $"{limit}: {e.Message}");
    }

    [Fact]
    public void TheLargestAcceptedLevelFitsTheFileLimitWrittenOutAPointALine()
    {
        using var doc = System.Text.Json.JsonDocument.Parse(Largest());
        // Indenting gives each property its own line, which makes the text much longer than the
        // compact form Largest returns.
        var pretty = System.Text.Json.JsonSerializer.Serialize(doc.RootElement, new System.Text.Json.JsonSerializerOptions { WriteIndented = true });

        Assert.InRange(Encoding.UTF8.GetByteCount(pretty), 1, LevelFormat.MaxFileBytes / 2);
    }

    [Fact]
    public void AFileLargerThanTheLimitIsRefusedBeforeItIsRead()
    {
        var file = Path.GetTempFileName();
        try
        {
            // Sparse: its length is all there is to it, and the reader never looks past the limit.
            using (var stream = File.OpenWrite(file)) stream.SetLength(3L * 1024 * 1024 * 1024);

            // The stream is closed by now, so the reader can open the file. At 3,221,225,472 bytes
            // it is more than one .NET byte array can hold, so reading it whole could not lead to
            // this message.
            var e = Assert.Throws<LevelConfigurationException>(() => LevelFileReader.Read(file));

            Assert.Equal($"{file}: larger than 1 MB (1,048,576 bytes), the most a level file may hold", e.Message);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void TheLargestAcceptedLevelBuildsAsAModestScene()
    {
        var text = Largest();
        var level = LevelFileReader.Parse(text, "largest.json");
        // The finish is included, so equality shows that the roller sum in Largest lands exactly
        // on the limit.
        Assert.Equal(LevelFormat.MaxItems, level.Items.Count);

        using var game = Scenario.WithLevel(text);
        game.Frames(2);

        // About 3 µs an object to build and a frame's share to step: this keeps the build well under a second.
        int objects = 0;
        // Counts the given transform, then everything below it, into the shared total.
        void Count(Transform t)
        {
            objects++;
            for (int c = 0; c < t.ChildCount; c++) Count(t.GetChild(c));
        }

        foreach (var root in game.World.Roots) Count(root.Transform);
        // The lower bound catches a build that drops items, the upper one a build that makes too
        // many objects.
        Assert.InRange(objects, 20_000, 45_000);
    }

    public static TheoryData<string, int> StartPlacements()
    {
        var data = new TheoryData<string, int>();
        foreach (var kind in new[] { "spike", "tunnel", "axe", "pin", "roller", "mini", "fan", "lava", "water", "tuto1" })
        {
            foreach (int minis in new[] { 60, 133, 200 }) data.Add(kind, minis);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(StartPlacements))]
    public void AnItemTheCheckerLetsStandNearTheStartIsNotSetOffBeforeTheStart(string kind, int minis)
    {
        LevelFormat.TryParseKind(kind, out var k);
        // The probe only carries kind and size to BackReach. Its length of 10 must match the one
        // Item writes, or clear would be worked out for a different item.
        var probe = new LevelItem(0, k, 0, 0) { Length = 10, Width = 8 };
        float clear = LevelFormat.GiantReach(minis) + LevelItems.BackReach(probe);
        string Item(float at) => $"{{\"kind\": \"{kind}\", \"at\": {N(at)}{(k is LevelItemKind.Lava or LevelItemKind.Water ? ", \"length\": 10" : "")}}}";

        // Rollers, water and fans take only minis: the standing giant may touch them, and they may stand anywhere from 8 on.
        if (!LevelFormat.StandingGiantReactsTo(k)) clear = 0;
        // An item 0.05 inside the clear distance must be refused. The case is skipped where that
        // place lies before MinItemAt, as the position itself is then out of range.
        if (clear - 0.05f >= LevelFormat.MinItemAt)
        {
            var e = Assert.Throws<LevelConfigurationException>(() => LevelFileReader.Parse(Scenario.LevelText(startMinis: minis, items: Item(clear - 0.05f)), "start.json"));
            Assert.Contains($"the standing giant of a crowd of {minis} minis touches it before the start", e.Message);
        }

        using var game = Scenario.WithLevel(Scenario.LevelText(startMinis: minis, items: Item(MathF.Max(LevelFormat.MinItemAt, clear + 0.05f))));
        // Start is never pressed, so the crowd stands still for these 1.5 seconds and a contact
        // could only come from the item being too near.
        game.Step(1.5);

        Assert.DoesNotContain(game.Recorder.Events, e => e.Type == PlayEvent.ContactType);
        Assert.Null(game.Outcome.Outcome);
        Assert.Equal(minis, game.Crowd.CrowdSize);
    }
}

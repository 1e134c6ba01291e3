/*
 * Checks which level file is played for a given level number, and what is reported when a folder
 * and its manifest disagree. Tests build a temporary folder of numbered files, with or without a
 * manifest, and dispose of it at the end. Some then boot a game on that folder and read the
 * template it built; others run LevelFiles.Check, which returns its findings as lines instead of
 * throwing. A session, by contrast, throws on a manifest it cannot use.
 */
using BraskTemplate;
using Splitrun.Game.Levels;
using Splitrun.Game.Scene;

namespace Splitrun.Game.Tests.Levels;

/// <summary>The level loop follows the levels folder: its manifest, or else the run of its files.</summary>
public class LevelLoopTests
{
    /// <summary>
    /// The shipped first level serves as the body of the generated files, so they hold valid
    /// content and only numbers and manifests decide the results.
    /// </summary>
    private static readonly string LevelText = File.ReadAllText(Path.Combine(LevelFolder.ShippedDirectory(), LevelFiles.FileName(1)));

    /// <summary>A folder holding level files of the given numbers and, if given, a manifest.</summary>
    private static LevelFolder Folder(IEnumerable<int> numbers, string? manifest = null)
    {
        var folder = LevelFolder.Empty();
        // Swapping the name gives each file its own, and relies on the shipped level being called
        // "First steps".
        foreach (var n in numbers) folder.Write(LevelFiles.FileName(n), LevelText.Replace("\"First steps\"", $"\"Level {n}\""));
        if (manifest is not null) folder.Write(LevelLoop.ManifestName, manifest);
        return folder;
    }

    /// <summary>
    /// Boots a whole game at the given level and reads the template from the static
    /// LevelManager.instance, which is set by the scene just started. The value is read before the
    /// game is disposed.
    /// </summary>
    private static int BuiltTemplate(string levels, int level)
    {
        using var game = Scenario.Unbooted(new MainSceneValues { Level = level }, levels: levels).Start();
        return LevelManager.instance!.BuiltTemplate;
    }

    [Fact]
    public void ElevenFilesPlayElevenLevelsAndThenLoopBackToTheThird()
    {
        using var folder = LevelFolder.CopyOfShipped();
        // Deletes upwards from level 11 until a number is missing, leaving the first ten; the next
        // line then adds an eleventh file of its own.
        for (int n = 11; File.Exists(Path.Combine(folder.Path, LevelFiles.FileName(n))); n++) File.Delete(Path.Combine(folder.Path, LevelFiles.FileName(n)));
        folder.Write(LevelFiles.FileName(11), LevelText.Replace("\"First steps\"", "\"Eleventh\""));

        Assert.Equal(11, BuiltTemplate(folder.Path, 11));
        // The loop covers templates 3 to 11, nine in all: level 12 opens it at 3 and level 20
        // closes it at 11.
        Assert.Equal(3, BuiltTemplate(folder.Path, 12));
        Assert.Equal(11, BuiltTemplate(folder.Path, 20));
        Assert.Empty(LevelFiles.Check(folder.Path, out int files));
        Assert.Equal(11, files);
    }

    [Fact]
    public void TheShippedFolderKeepsFiftyLevelsLoopingBackToTheThird()
    {
        // The loop is checked twice, once read straight from the folder and once as the session
        // hands it to its scene.
        Assert.Equal(new LevelLoop(50, 3), LevelLoop.Of(LevelFolder.ShippedDirectory()));
        var session = new GameSession(new GameOptions { LevelsDirectory = LevelFolder.ShippedDirectory() });
        Assert.Equal((50, 3), (session.Scene.LevelCount, session.Scene.LevelLoopFrom));
    }

    // (files in the folder, manifest, level played, template built)
    public static TheoryData<int[], string?, int, int> Loops => new()
    {
        { [1, 2, 3, 4, 5], null, 5, 5 },
        { [1, 2, 3, 4, 5], null, 6, 3 },
        { [1, 2, 3, 4, 5], null, 9, 3 },
        { [1, 2, 3, 4, 5], null, 100, 4 },
        // A gap ends the run: level-5.json and on are never played.
        { [1, 2, 3, 5, 6], null, 4, 3 },
        // A folder shorter than the loop-back level loops on its last level.
        { [1, 2], null, 2, 2 },
        { [1, 2], null, 7, 2 },
        { [1], null, 3, 1 },
        { [1, 2, 3, 4], """{"count": 4, "loopFrom": 1}""", 5, 1 },
        { [1, 2, 3, 4], """{"count": 4, "loopFrom": 1}""", 10, 2 },
        { [1, 2, 3, 4, 5, 6], """{"count": 6, "loopFrom": 6}""", 7, 6 },
        { [1, 2, 3, 4, 5, 6], """{"count": 6, "loopFrom": 6}""", 100, 6 },
        // A manifest may hold back files that are not ready yet, and leave either field to the folder.
        { [1, 2, 3, 4, 5, 6], """{"count": 4}""", 5, 3 },
        { [1, 2, 3, 4, 5, 6], """{"loopFrom": 5}""", 7, 5 },
        { [1, 2, 3, 4, 5, 6], """{"loopFrom": 5, /* the last two */ }""", 8, 6 },
    };

    /// <summary>
    /// The rows fit one sum: past the count, the template is loopFrom + (level - count - 1) %
    /// (count - loopFrom + 1). With five files looping from 3, level 100 gives 3 + 94 % 3 = 4. When
    /// loopFrom equals the count, the remainder is always 0 and the last level repeats.
    /// </summary>
    [Theory]
    [MemberData(nameof(Loops))]
    public void TheLoopTableFollowsTheFolder(int[] files, string? manifest, int level, int template)
    {
        using var folder = Folder(files, manifest);

        Assert.Equal(template, BuiltTemplate(folder.Path, level));
    }

    // (files in the folder, manifest, what the check says, in one of its lines; null: nothing)
    public static TheoryData<int[], string?, string?> Checks => new()
    {
        { [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11], null, null },
        { [1, 2, 3, 5], null, "level-5.json: outside the level loop (the game plays levels 1 to 3, up to the first missing file level-4.json): level 5 is never played" },
        { [1, 2, 3], """{"count": 2}""", $"level-3.json: outside the level loop ({LevelLoop.ManifestName} plays levels 1 to 2): level 3 is never played" },
        { [1, 2, 3], """{"count": 5, "loopFrom": 2}""", "level-4.json to level-5.json missing (the game plays levels 1 to 5)" },
        { [1, 2, 3], """{"count": 3, "loopFrom": 4}""", $"{LevelLoop.ManifestName}: field 'loopFrom' is 4; it must lie between 1 and the count (3)" },
        { [1, 2, 3], """{"count": 0}""", $"{LevelLoop.ManifestName}: field 'count' is 0; there must be at least one level" },
        { [1, 2, 3], """{"count": "three"}""", $"{LevelLoop.ManifestName}: field 'count' must be a whole number (is \"three\")" },
        { [1, 2, 3], """{"count": 2.5}""", $"{LevelLoop.ManifestName}: field 'count' must be a whole number (is 2.5)" },
        { [1, 2, 3], """{"levelCount": 3}""", $"{LevelLoop.ManifestName}: field 'levelCount' is not a manifest field (known: count, loopFrom, afterLast)" },
        { [1, 2, 3], """{"afterLast": "forever"}""", $"{LevelLoop.ManifestName}: field 'afterLast' must be \"loop\" or \"generate\" (is \"forever\")" },
        { [1, 2, 3], """{"afterLast": "generate"}""", null },
        { [1, 2, 3], """[3, 3]""", $"{LevelLoop.ManifestName}: the manifest must hold one JSON object" },
        { [1, 2, 3], """{"count": 3,""", $"{LevelLoop.ManifestName}: not valid JSON at line 1, column 13: the file ends inside the object opened at line 1, column 1" },
        { [1, 2, 3], """{"\ud800": 3}""", $"{LevelLoop.ManifestName}: not valid JSON at line 1, column 3: the escape \\ud800 is half of a character pair" },
        // A count past every level the game can hold once held the check for ever, counting the missing files.
        { [1], """{"count": 2147483647, "loopFrom": 1}""", $"{LevelLoop.ManifestName}: field 'count' is 2147483647; the game plays at most {LevelLoop.MaxCount} levels" },
    };

    [Theory]
    [MemberData(nameof(Checks))]
    public void TheCheckReportsFilesOutsideTheLoopAndAManifestThatDoesNotFit(int[] files, string? manifest, string? expected)
    {
        using var folder = Folder(files, manifest);

        var problems = LevelFiles.Check(folder.Path, out _);

        // A null expectation means the check must stay silent, not that the row is skipped.
        if (expected is null)
        {
            Assert.Empty(problems);
            return;
        }

        // Exactly one problem is allowed, so a range of missing files, such as level-4 to level-5,
        // has to be reported as one line and not one per file.
        var problem = Assert.Single(problems);
        // Starting with the folder's path lets a reader of the message find the file at fault.
        Assert.StartsWith(folder.Path, problem);
        Assert.Contains(expected, problem);
        Assert.DoesNotContain('\n', problem);
    }

    [Fact]
    public void AFolderWithoutTheFirstLevelSaysSoAndThatTheOthersAreNeverPlayed()
    {
        using var folder = Folder([2, 3]);

        var problems = LevelFiles.Check(folder.Path, out _);

        // One line for the missing first file and one for each of the two files that are out of
        // reach.
        Assert.Equal(3, problems.Count);
        // The run is empty here, yet the loop still counts one level, so level 1 is reported as
        // missing and the range reads 1 to 1.
        Assert.Contains(problems, p => p.EndsWith("level-1.json missing (the game plays levels 1 to 1)"));
        Assert.Contains(problems, p => p.Contains("level-2.json: outside the level loop (the game plays levels 1 to 1, up to the first missing file level-1.json)"));
        Assert.Contains(problems, p => p.Contains("level-3.json: outside the level loop"));
    }

    [Fact]
    public void AManifestTheGameCannotUseStopsTheSessionWithItsMessage()
    {
        using var folder = Folder([1, 2], """{"count": 2, "loopFrom": 3}""");

        // The constructor itself throws, so a bad manifest shows before any level is started. The
        // message is compared whole, with the manifest's full path in front.
        var e = Assert.Throws<LevelConfigurationException>(() => new GameSession(new GameOptions { LevelsDirectory = folder.Path }));

        Assert.Equal($"{Path.Combine(folder.Path, LevelLoop.ManifestName)}: field 'loopFrom' is 3; it must lie between 1 and the count (2)", e.Message);
    }
}

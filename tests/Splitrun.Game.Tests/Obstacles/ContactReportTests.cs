/*
 * Runs a scripted game without a display loop of its own and reads the contact events back from
 * its summary. The level, the swipe times and the speed are tuned together: each item must be
 * reached in the intended formation. The last part checks that the JSON form carries the same
 * values as the event objects.
 */
using Splitrun.Engine.Services;
using Splitrun.Game.Levels;
using Splitrun.Game.Sim;
using static Splitrun.Game.Tests.Obstacles.ObstacleScene;

namespace Splitrun.Game.Tests.Obstacles;

/// <summary>The sim lists every contact rule that acted, with the tag it answered, the formation and the crowd size it left.</summary>
public class ContactReportTests
{
    [Fact]
    public void TheSimSummaryListsEachContactWithItsRuleTagFormationAndCrowdSizeAfter()
    {
        using var folder = LevelFolder.Empty();
        // At speed 5 from 0.5 s, the pin at 12 comes near 2.9 s, before the first swipe, and the
        // mini at 24 near 5.3 s, after the fourth. By 14 s the crowd has covered about 67, short
        // of the finish at 100.
        folder.Write(LevelFiles.FileName(1), Scenario.LevelText(startMinis: 10, speed: 5, length: 100, spawnPoints: 7, items:
        [
            Item("pin", 12),
            Item("mini", 24, "\"x\": 1"),
            Item("roller", 45, "\"x\": 2, \"width\": 2"),
        ]));

        // A giant meets the pin, then the crowd splits into minis for the loose mini and the roller.
        var summary = FrameRunner.Run(new SimOptions
        {
            Level = 1,
            LevelsDirectory = folder.Path,
            Script = InputScript.Parse("0.5 start; 3.5 swipe left; 3.8 swipe left; 4.1 swipe left; 4.4 swipe left"),
            MaxTime = 14,
        }, new MemoryLog());

        var contacts = summary.Events.OfType<ContactEvent>().ToList();
        var pin = Assert.Single(contacts, c => c.Rule == "pin");
        Assert.Equal(("Labut", 0, 9), (pin.Tag, pin.Formation, pin.CrowdSize));
        var pickUp = Assert.Single(contacts, c => c.Rule == "pick-up");
        Assert.Equal(("StickmanM", 4, 10), (pickUp.Tag, pickUp.Formation, pickUp.CrowdSize));
        var rollers = contacts.Where(c => c.Rule == "roller").ToList();
        Assert.NotEmpty(rollers);
        // The pin leaves 9 and the pick-up restores 10, so the roller's hits must count down 9, 8,
        // 7 without a gap or repeat.
        Assert.Equal(Enumerable.Range(0, rollers.Count).Select(i => 9 - i), rollers.Select(r => r.CrowdSize));
        Assert.All(rollers, r => Assert.Equal(("Roller", 4), (r.Tag, r.Formation)));
        Assert.Equal(10 - rollers.Count, summary.CrowdSize);

        var json = summary.ToJson()["events"]!.AsArray().Single(e => (string?)e!["rule"] == "pin")!;
        Assert.Equal("contact", (string)json["type"]!);
        Assert.Equal("Labut", (string)json["tag"]!);
        Assert.Equal(0, (int)json["formation"]!);
        Assert.Equal(9, (int)json["crowdSize"]!);
    }
}

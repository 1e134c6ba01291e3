/*
 * Plays generated levels and the game's first level through Scenario, then checks which tutorial
 * hints are active. The theory puts one marker on a level, sets the five hints by hand, runs until
 * the contact and compares them with a table string. The fact drives level 1 with swipes and waits
 * for the hints to follow one another.
 */
using BraskTemplate;
using Splitrun.Game.Screens;
using static Splitrun.Game.Tests.Obstacles.ObstacleScene;
using Splitrun.Game.Scene;
using Splitrun.Game.Input;

namespace Splitrun.Game.Tests.Obstacles;

/// <summary>The tutorial markers' table: which hint objects each switches on (1), off (0) or leaves (-).</summary>
public class TutorialMarkerTests
{
    // Tuto1, LeftHandle, RightHandle, Tuto2, Tuto3.
    [Theory]
    [InlineData("tuto1", "11---", 0)]
    [InlineData("tuto2", "0011-", 0)]
    [InlineData("tuto3", "--001", 0)]
    [InlineData("tuto4", "----0", 0)]
    [InlineData("tuto1", "11---", 4)]
    [InlineData("tuto2", "0011-", 4)]
    [InlineData("tuto3", "--001", 4)]
    [InlineData("tuto4", "----0", 4)]
    public void AMarkerSwitchesItsHintsAndLeavesTheOthers(string marker, string table, int formation)
    {
        // Both starting states are needed: a '-' shows as untouched only if the hint keeps off as
        // well as on, and a '1' or '0' must win over either.
        foreach (bool shownBefore in new[] { false, true })
        {
            using var s = Level(items: Item(marker, 40));
            s.StartIn(formation);
            var panel = UIManager.instance!.gamePanel;
            // The markers' table alone: a hint shown here by hand may ask for the formation the crowd is in.
            s.World.FindComponent<HintGoals>()!.Enabled = false;
            // The order must match the table's columns, since table[i] is read for hints[i].
            var hints = new[] { panel.Tuto1, panel.LeftHandle, panel.RightHandle, panel.Tuto2, panel.Tuto3 };
            foreach (var h in hints) h.SetActive(shownBefore);

            s.UntilContact("tutorial");

            for (int i = 0; i < hints.Length; i++)
            {
                // For "0011-" with the hints shown before, this expects off, off, on, on, and on
                // for the untouched last one.
                bool expected = table[i] == '-' ? shownBefore : table[i] == '1';
                Assert.True(expected == hints[i].ActiveSelf, $"{marker}: {hints[i].Name} should be {(expected ? "on" : "off")}");
            }
        }
    }

    [Fact]
    public void TheFirstLevelWalksThroughTheHintsInOrder()
    {
        using var s = Scenario.WithGameLevel(1);
        // Booting only creates the scene; this first frame starts it and builds the level, so the
        // press comes after it.
        s.Frame();
        s.Press(ScreenButton.Start);
        var panel = UIManager.instance!.gamePanel;

        s.UntilContact("tutorial");
        Assert.True(panel.Tuto1.ActiveSelf && panel.LeftHandle.ActiveSelf);
        // Each swipe also steps eight frames, so the crowd runs on while it splits.
        for (int i = 0; i < 4; i++) s.Swipe(SwipeDirection.Left);
        Assert.True(s.Until(() => panel.Tuto2.ActiveSelf, 10));
        Assert.True(panel.RightHandle.ActiveSelf && !panel.Tuto1.ActiveSelf && !panel.LeftHandle.ActiveSelf);
        for (int i = 0; i < 4; i++) s.Swipe(SwipeDirection.Right);
        Assert.True(s.Until(() => panel.Tuto3.ActiveSelf, 10));
        Assert.False(panel.Tuto2.ActiveSelf || panel.RightHandle.ActiveSelf);
        Assert.True(s.Until(() => !panel.Tuto3.ActiveSelf, 10));
    }
}

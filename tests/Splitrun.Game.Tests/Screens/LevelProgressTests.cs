/*
 * These tests check the level progress bar against the crowd's distance. Progress is the distance
 * run divided by the distance to the finish, which stands 5 before the end of the level: 195 for a
 * length of 200, 115 for 120. The bar must be empty before the start, exactly full once the finish
 * is touched, and unchanged after a loss. It also has to fade and vanish with the game panel and
 * show the numbers of this level and the next.
 */
using Splitrun.Engine.UI;
using Splitrun.Game.Screens;
using Splitrun.Game.Tests.Obstacles;
using static Splitrun.Game.Tests.Obstacles.ObstacleScene;
using static Splitrun.Game.Tests.Screens.PanelLooks;
using Splitrun.Game.Scene;

namespace Splitrun.Game.Tests.Screens;

/// <summary>The progress bar under the level title: how full it is, its numbers, and that it goes with the game panel.</summary>
public class LevelProgressTests
{
    private static LevelProgress Bar(Scenario s) => s.World.FindComponent<LevelProgress>() ?? throw new InvalidOperationException("no progress bar");

    /// <summary>
    /// The number is taken from the badge's second child, so the order of the badge's children
    /// matters here.
    /// </summary>
    private static string Number(Scenario s, string badge) => s.Object(badge).Transform.GetChild(1).SceneObject.GetComponent<UiText>()!.Text;

    [Fact]
    public void TheBarIsEmptyAtTheStartAndFillsWithTheWayRunToTheFinish()
    {
        // The finish stands at 195; the crowd runs 5 a second.
        using var s = Level(length: 200);
        s.StartIn(0);
        var bar = Bar(s);
        // At 5 a second, one frame of 1/60 s covers 0.083, or about 0.00043 of the way. The factor
        // 2.01 allows two such frames and a little rounding.
        Assert.InRange(bar.Progress, 0f, 5f / 60 / 195 * 2.01f);

        s.UntilDistance(97.5f);
        Assert.Equal(s.Crowd.distance / 195f, bar.Progress, 5);
        Assert.Equal(bar.Progress, bar.fill.FillAmount);
        // The wait ends at the first frame at or past 97.5, half of 195, so progress may lie
        // slightly above 0.5 but not below it.
        Assert.InRange(bar.Progress, 0.5f, 0.51f);
    }

    [Fact]
    public void BeforeTheStartTheBarIsExactlyEmpty()
    {
        using var s = Level(length: 200);
        s.Frames(3);
        Assert.Equal(0f, Bar(s).Progress);
        Assert.Equal(0f, Bar(s).fill.FillAmount);
        s.Press(ScreenButton.Start);
        s.Frame();
        Assert.Equal(s.Crowd.distance / 195f, Bar(s).Progress, 6);
    }

    [Fact]
    public void TheBarIsExactlyFullFromTheFrameTheFinishIsReached()
    {
        using var s = Level(length: 200);
        s.StartIn(0);
        s.UntilContact("finish", 60);
        Assert.True(s.Crowd.distance < 195f, "the giant touches the finish before its middle reaches it");
        // The distance is still short of 195 here, so the plain quotient would stay under 1;
        // touching the finish has to fill the bar by itself.
        Assert.Equal(1f, Bar(s).Progress);
        Assert.Equal(1f, Bar(s).fill.FillAmount);

        // Full while the game panel fades out, and gone with it.
        Assert.True(s.Until(() => s.UI.Outcome is not null, 3));
        s.Step(0.25);
        var fill = Bar(s).fill;
        // Dividing by the fill colour's own alpha leaves only what it inherits, which must equal
        // the panel's alpha. The range on the next line makes sure that this is measured in
        // mid-fade, where the two could differ.
        Assert.Equal(Alpha(s.GamePanel), fill.EffectiveColor.A / Splitrun.Game.Scene.Screens.Gold.A, 4);
        Assert.InRange(Alpha(s.GamePanel), 0.05f, 0.95f);
        s.Step(0.3);
        Assert.False(Shown(s.GamePanel));
        Assert.False(fill.SceneObject.ActiveInHierarchy);
        Assert.Equal(1f, Bar(s).Progress);
    }

    [Fact]
    public void ALostLevelLeavesTheBarWhereTheCrowdStopped()
    {
        using var s = Level(length: 200, items: Item("spike", 60));
        s.StartIn(0);
        s.UntilContact("spike");
        float reached = Bar(s).Progress;
        // The crowd touches the spikes at 60 before its middle gets there, so a stop anywhere from
        // 55 to 60 is accepted, about 0.28 to 0.31 of the bar.
        Assert.InRange(reached, 55f / 195, 60f / 195);
        s.Step(1.5);
        // Exact equality after 1.5 s shows that nothing creeps on or resets once the level is
        // lost.
        Assert.Equal(reached, Bar(s).Progress);
    }

    [Fact]
    public void TheBarKeepsFillingThroughAFlightOverAFan()
    {
        using var s = Level(dt: 0.01f, length: 120, items: Item("fan", 40));
        s.StartIn(4);
        s.UntilContact("fan");
        Assert.True(s.Until(() => s.Crowd.isFan, 3));
        // Progress is read at lift-off and again at landing, so the difference holds only what the
        // flight itself added.
        float liftOff = Bar(s).Progress;
        Assert.True(s.Until(() => s.Crowd.isFanEnd, 3));
        float landed = Bar(s).Progress;
        // The flight carries the crowd about 9.1 on along the path, of the 115 to the finish.
        Assert.InRange(landed - liftOff, 8.5f / 115, 10f / 115);
        s.UntilContact("finish", 60);
        Assert.Equal(1f, Bar(s).Progress);
    }

    [Theory]
    [InlineData(1, "1", "2")]
    [InlineData(14, "14", "15")]
    public void TheEndsShowTheLevelPlayedAndTheNext(int level, string current, string next)
    {
        using var s = Scenario.Started(st =>
        {
            Scenario.TutorialDone(st);
            // The stored level is set before the scene starts, because the badges are read without
            // playing a frame of the level.
            st.SetInt("level", level);
        });
        Assert.Equal(current, Number(s, "CurrentLevel"));
        Assert.Equal(next, Number(s, "NextLevel"));
    }
}

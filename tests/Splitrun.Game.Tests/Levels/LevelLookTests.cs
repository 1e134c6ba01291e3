/*
 * Checks that a level's theme and name reach the running scene, by booting a scenario and
 * comparing live objects with LevelTheme. Colours are read from the main camera, the surroundings
 * and the road's renderer after the scene has started. Further cases cover a level with no theme,
 * the change of look on moving to the next level, and the name on the start screen.
 */
using BraskTemplate;
using Splitrun.Engine.Rendering;
using Splitrun.Engine.UI;
using Splitrun.Game.Levels;
using Splitrun.Game.Scene;

namespace Splitrun.Game.Tests.Levels;

/// <summary>What a level file decides of the scene's look and of the start screen: its theme and its name.</summary>
public class LevelLookTests
{
    /// <summary>
    /// Index 1 is just behind the opening brace, so the theme becomes the first field and its
    /// trailing comma joins it to the rest.
    /// </summary>
    private static string WithTheme(string theme) =>
        Scenario.LevelText().Insert(1, $"\"theme\": \"{theme}\", ");

    public static TheoryData<string> Themes => new() { "day", "sunset", "lagoon", "dusk" };

    [Theory]
    [MemberData(nameof(Themes))]
    public void TheThemeGivesTheSkyTheHorizonTheSeaAndTheRoadTheirColours(string name)
    {
        using var s = Scenario.WithLevel(WithTheme(name));
        s.Frame();
        var theme = LevelTheme.Find(name)!;

        Assert.Equal(theme.Sky, Camera.FindMain(s.World)!.ClearColor);
        var around = s.World.FindComponent<Surroundings>()!;
        Assert.Equal(theme.Horizon, around.Horizon);
        Assert.Equal(theme.Sea, around.Sea);
        var road = s.World.FindComponent<LevelContent>()!.Road.GetComponent<MeshRenderer>()!;
        Assert.Equal(theme.Road, road.ResolveBaseColor());
    }

    [Fact]
    public void ALevelWithoutAThemeLooksLikeAClearDay()
    {
        using var s = Scenario.WithLevel(Scenario.LevelText());
        s.Frame();
        Assert.Equal(LevelTheme.Day.Sky, Camera.FindMain(s.World)!.ClearColor);
        Assert.Equal(LevelTheme.Day.Sea, s.World.FindComponent<Surroundings>()!.Sea);
    }

    [Fact]
    public void TheNextLevelBringsItsOwnLook()
    {
        using var s = Scenario.Unbooted(new MainSceneValues { Level = 2 }, seed: Scenario.TutorialDone).Start();
        Assert.Equal(LevelTheme.Day.Sky, Camera.FindMain(s.World)!.ClearColor);
        s.Press(ScreenButton.Start);
        // The win is declared directly instead of played; the Continue button then has up to 3
        // seconds to become pressable.
        LevelManager.instance!.Success();
        Assert.True(s.Until(() => s.CanPress(ScreenButton.Continue), 3));
        s.Press(ScreenButton.Continue);
        s.Frames(2);
        Assert.Equal(3, GameManager.instance!.level);
        Assert.Equal(LevelTheme.Sunset.Sky, Camera.FindMain(s.World)!.ClearColor);
        Assert.Equal(LevelTheme.Sunset.Sea, s.World.FindComponent<Surroundings>()!.Sea);
    }

    [Theory]
    [InlineData(1, "LEVEL 1", "First steps")]
    [InlineData(3, "LEVEL 3", "Hot floor")]
    // Past the fiftieth level the templates loop from the third: level 53 plays template 5.
    [InlineData(53, "LEVEL 53", "Zigzag")]
    public void TheStartScreenNamesTheLevelUnderItsNumber(int level, string title, string name)
    {
        // The level number comes from the seeded store, written last so that it stands. Levels 3
        // to 50 make a loop of 48, so 53 plays 53 - 48 = 5.
        using var s = Scenario.Started(st =>
        {
            Scenario.TutorialDone(st);
            st.SetInt("level", level);
        });
        Assert.Equal(title, s.MainPanel.levelText.Text);
        // The name's text component sits on the first child of LevelName, not on the object
        // itself.
        Assert.Equal(name, s.Object("LevelName").Transform.GetChild(0).SceneObject.GetComponent<UiText>()!.Text);
    }
}

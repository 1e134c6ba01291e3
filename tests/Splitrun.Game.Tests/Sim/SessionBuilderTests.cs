using Splitrun.Engine.Input;
using Splitrun.Engine.Services;
using Splitrun.Game.Scene;
using Splitrun.Game.Sim;
using Splitrun.Game.Tests.Input;

namespace Splitrun.Game.Tests.Sim;

/// <summary>The one run the window and the sim both build: a recording starts its replay where it started, and a script may say where that is.</summary>
public sealed class SessionBuilderTests
{
    // The player's save, as the host keeps it.
    private static KeptSettings Save(int level, int money)
    {
        var kept = new KeptSettings();
        var store = kept.Open();
        store.SetInt("level", level);
        store.SetInt("money", money);
        store.SetInt("sound", 0);
        return kept;
    }

    private static string Json(SimSummary s) => s.ToJson().ToJsonString();

    [Theory]
    // The player's save decides the level; the command line does; a phone plays the stored level whatever it is told.
    [InlineData(2, 60, null, null, null)]
    [InlineData(2, 60, 3, null, 9)]
    [InlineData(4, 5, 1, RuntimePlatform.Android, null)]
    public void ARecordingReplaysFromTheSaveItStartedFromToAnEqualReport(int storedLevel, int money, int? level, RuntimePlatform? platform, int? seed)
    {
        var device = new FakeDevice();
        // The player starts, splits twice and merges once, then closes the window mid-run.
        for (int i = 0; i < 30; i++) device.Next(_ => { });
        device.Keys(Key.Enter);
        for (int i = 0; i < 70; i++) device.Next(_ => { });
        device.Keys(Key.Left).Next(_ => { }).Keys(Key.Left);
        for (int i = 0; i < 60; i++) device.Next(_ => { });
        device.Keys(Key.D);
        var save = Save(storedLevel, money);
        var run = SessionBuilder.Build(
            new SimOptions { Level = level, Platform = platform, Seed = seed, LevelsDirectory = Scenario.GameLevelsDirectory(), MaxTime = double.PositiveInfinity },
            new RunHost { Services = new HostServices { Input = device }, Record = true, SaveFile = "settings.json", OpenSettings = _ => save.Open() });
        run.Boot();
        for (int i = 0; i < 400; i++) run.Runner.Frame();
        var window = run.Runner.Summary();
        var script = run.RecordedScript("a recorded run");
        run.Session.Close();

        // Only the recording: no level, platform, seed or settings on the sim's command line.
        var replay = FrameRunner.Run(new SimOptions { Script = InputScript.Parse(script), LevelsDirectory = Scenario.GameLevelsDirectory() }, new MemoryLog());

        Assert.Equal(platform is null ? level ?? storedLevel : storedLevel, window.Level);
        Assert.Equal(money, window.Stored["money"]);
        Assert.Equal(3, window.Events.Count(e => e.Type == PlayEvent.SwipeType));
        Assert.Equal(Json(window), Json(replay));
    }

    [Theory]
    // Closing the window takes its focus a frame before the end, or as the last frame: the pause it makes is
    // the recording's closing Esc, and it sounds in the replay as in the window.
    // A window opened behind another has the focus only once the player clicks it: it never lost it before.
    [InlineData(1, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void AWindowClosedAfterItLostTheFocusReplaysToTheSameSounds(int framesAfter, bool openedBehind)
    {
        var device = new FakeDevice { Focused = !openedBehind };
        for (int i = 0; i < 10; i++) device.Next(_ => { });
        device.Next(_ => device.Focused = true);
        for (int i = 0; i < 20; i++) device.Next(_ => { });
        device.Keys(Key.Enter);
        var run = SessionBuilder.Build(
            new SimOptions { Level = 1, LevelsDirectory = Scenario.GameLevelsDirectory(), MaxTime = double.PositiveInfinity },
            new RunHost { Services = new HostServices { Input = device }, Record = true });
        run.Boot();
        for (int i = 0; i < 120; i++) run.Runner.Frame();
        device.Focused = false;
        for (int i = 0; i <= framesAfter; i++) run.Runner.Frame();
        var window = run.Runner.Summary();

        var replay = FrameRunner.Run(new SimOptions { Script = InputScript.Parse(run.RecordedScript("closed")), LevelsDirectory = Scenario.GameLevelsDirectory() },
            new MemoryLog());

        Assert.Equal(Json(window), Json(replay));
    }

    [Theory]
    // The script names the level, the stored values, where it stops; the command line wins where it names the same.
    [InlineData("level 2; stored money 60; 0.5 start; 3 stop", null, null, 2, 60, 3.0)]
    [InlineData("level 2; stored money 60; 0.5 start; 3 stop", 3, 5.0, 3, 60, 5.0)]
    [InlineData("0.5 start", null, 2.0, 1, null, 2.0)]
    public void AScriptNamesWhereItsRunStartsAndStops(string text, int? level, double? maxTime, int playedLevel, int? money, double time)
    {
        var summary = FrameRunner.Run(new SimOptions { Script = InputScript.Parse(text), Level = level, MaxTime = maxTime, LevelsDirectory = Scenario.GameLevelsDirectory() },
            new MemoryLog());

        Assert.Equal(playedLevel, summary.Level);
        Assert.Equal(money, summary.Stored["money"]);
        Assert.Equal(time, summary.Time, 2);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(10)]
    public void AShippedSolutionNamesItsLevelAndWinsItWithoutOne(int level)
    {
        var file = Path.Combine(Scenario.GameLevelsDirectory(), "solutions", $"level-{level}.txt");

        var summary = FrameRunner.Run(new SimOptions { Script = InputScript.FromArgument(file), LevelsDirectory = Scenario.GameLevelsDirectory() }, new MemoryLog());

        Assert.Equal(level, summary.Level);
        Assert.Equal("success", summary.Outcome);
    }
}

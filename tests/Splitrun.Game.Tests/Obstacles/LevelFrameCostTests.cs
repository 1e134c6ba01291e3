using Splitrun.Engine.Services;
using Splitrun.Game.Scene;
using Splitrun.Game.Sim;

namespace Splitrun.Game.Tests.Obstacles;

/// <summary>The busiest level with its largest crowd allocates nothing in a frame without a contact.</summary>
public class LevelFrameCostTests
{
    [Fact]
    public void ASteadyFrameOfTheFinaleWithItsFullySplitCrowdAllocatesNothing()
    {
        var session = new GameSession(new GameOptions
        {
            LevelsDirectory = Scenario.GameLevelsDirectory(),
            Scene = new MainSceneValues { Level = 10 },
            Recorder = new PlayRecorder(),
        });
        // The finale by its script to the clear stretch before the fan.
        FrameRunner.Run(session, new SimOptions
        {
            Script = InputScript.FromArgument(Path.Combine(Scenario.GameLevelsDirectory(), "solutions", "level-10.txt")),
            MaxTime = 64,
        });
        var crowd = PlayerController.instance!;
        Assert.Equal(4, crowd.stickmanLevel);
        Assert.Equal(28, crowd.CrowdSize);
        int events = session.Options.Recorder!.Events.Count;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 240; i++) session.Step(1 / 60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(events, session.Options.Recorder!.Events.Count);
        Assert.True(crowd.canMove);
    }
}

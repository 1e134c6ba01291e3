using BraskTemplate;
using Splitrun.Engine.Scene;

namespace Splitrun.Game.Sim;

/// <summary>Reports the level's start and end events into the play recorder, when a tool is recording.</summary>
public sealed class PlayReporter : Component
{
    protected override void OnStart()
    {
        var recorder = World.Services.Recorder;
        var level = LevelManager.instance;
        if (recorder is null || level is null) return;
        level.startEvent.AddListener(recorder.Start);
        level.endGameEvent.AddListener(recorder.End);
    }

    /// <summary>A contact rule that was applied: which, the tag it answered, the formation and crowd size it left.</summary>
    public static void Contact(World world, string rule, string tag, int formation, int crowdSize) =>
        world.Services.Recorder?.Add(new ContactEvent(world.Services.Recorder.Clock(), rule, tag, formation, crowdSize));
}

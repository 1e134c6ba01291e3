using BraskTemplate;
using Splitrun.Engine;

namespace Splitrun.Game;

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
}

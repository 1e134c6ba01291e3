using Splitrun.Engine.Services;
using Splitrun.Game.Sim;

namespace Splitrun.Desktop.Tools.Tests;

/// <summary>
/// The game's managers are process-wide statics, so this process plays one world at a time. The classes of this
/// assembly run side by side, spending most of their time on worker processes and on the game's own processes;
/// whatever builds the game's scene here (a sim, a trial runner, the sim command) runs through <see cref="Play"/>.
/// </summary>
internal static class InProcess
{
    private static readonly Lock OneWorld = new();

    public static T Play<T>(Func<T> play)
    {
        lock (OneWorld) return play();
    }

    public static void Play(Action play)
    {
        lock (OneWorld) play();
    }

    /// <summary>A scripted run of a level folder's level in this process.</summary>
    public static SimSummary Sim(string levels, int level, string script, double? maxTime = null) =>
        Play(() => FrameRunner.Run(new SimOptions { Level = level, Script = InputScript.Parse(script), LevelsDirectory = levels, MaxTime = maxTime }, new MemoryLog()));
}

namespace Splitrun.Desktop.Tests;

/// <summary>
/// The collections of the test classes that leave this process alone: each starts the game as processes of its
/// own, in folders of its own, scripted or too short for the focus to matter, and bounds no time, so they run
/// beside each other and beside the in-process tests.
/// </summary>
internal static class OwnProcesses
{
    public const string FrameAllocations = "own processes: frame allocations";
    public const string JitProfile = "own processes: start-up list";
    public const string RenderBench = "own processes: render bench";
}

/// <summary>
/// Tests of a real window that type into it, move its pointer, take its focus or change its size through the
/// display, that play unscripted (another window opening takes the focus, and that pauses a player's game), or
/// that bound a time: another window opening meanwhile could take what they send, so they run alone, after the others,
/// and hold the display (<see cref="DisplayLock"/>) against the windows the level tools' tests show from their own process.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class OneWindowAtATime : ICollectionFixture<DisplayLock>
{
    public const string Name = "one window at a time";
}

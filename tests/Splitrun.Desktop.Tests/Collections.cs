namespace Splitrun.Desktop.Tests;

/// <summary>
/// The collections of the test classes that leave this process alone: each starts the game as processes of its
/// own, in folders of its own, so they run beside each other and beside the in-process tests.
/// </summary>
internal static class OwnProcesses
{
    public const string CloseSignals = "own processes: close signals";
    public const string FrameAllocations = "own processes: frame allocations";
    public const string LevelView = "own processes: level view";
    public const string Watch = "own processes: watch";
    public const string WindowSmoke = "own processes: window smoke";
    public const string JitProfile = "own processes: start-up list";
    public const string RenderBench = "own processes: render bench";
}

/// <summary>
/// Tests that type into a window, move its pointer, take its focus or change its size through the display:
/// another window opening meanwhile could take what they send, so they run alone, after the others.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class OneWindowAtATime
{
    public const string Name = "one window at a time";
}

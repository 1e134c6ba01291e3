namespace Splitrun.Desktop.Tests;

/// <summary>
/// The collections of the test classes that leave this process's game and window alone: each starts the game as
/// processes of its own, in folders of its own, scripted or too short for the focus to matter, and bounds no time
/// (it may read what they wrote, a clip with raylib's image loader, say), so they run beside each other and beside
/// the in-process tests.
/// </summary>
internal static class OwnProcesses
{
    public const string FrameAllocations = "own processes: frame allocations";
    public const string JitProfile = "own processes: start-up list";
    public const string RenderBench = "own processes: render bench";
    public const string Clip = "own processes: clip";
}

/// <summary>
/// The collections of the real-window test classes that show their windows on a display of their own
/// (<see cref="OwnDisplay"/>): there they may take the focus, be typed into or play unscripted with no other
/// test's window in the way, so they run beside each other and beside the in-process tests.
/// </summary>
internal static class OwnDisplays
{
    public const string WindowSmoke = "own display: window smoke";
    public const string WindowMemory = "own display: window memory";
    public const string FullscreenKey = "own display: fullscreen key";
    public const string WindowInput = "own display: window input";
    public const string Watch = "own display: watch";
    public const string LevelView = "own display: level view";
    public const string ScreenshotKey = "own display: screenshot key";
    public const string Record = "own display: record";
    public const string WindowReport = "own display: window report";
    public const string ScriptedWindow = "own display: scripted window";
    public const string WindowSize = "own display: window size";
}

/// <summary>
/// Tests that bound a time (another window drawing beside them could slow what they time) or change what the
/// whole test process shares (its working folder): they run alone, after the others, and hold the display
/// (<see cref="DisplayLock"/>) against the windows the level tools' tests show from their own process.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class OneWindowAtATime : ICollectionFixture<DisplayLock>
{
    public const string Name = "one window at a time";
}

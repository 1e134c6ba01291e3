// The level tools' tests, in a process of their own beside the other desktop tests. Each class is a collection of
// its own and the classes run side by side: most of their time goes to worker processes (one pool, SolverPool) and
// to the game's own processes. The game's managers are process-wide statics, so whatever plays the game in this
// process goes through InProcess, one world at a time.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, MaxParallelThreads = 16)]

namespace Splitrun.Desktop.Tests
{
    /// <summary>This test assembly's name, for the window tests' discoverers that the desktop test projects share.</summary>
    internal static class TestAssembly
    {
        public const string Name = "Splitrun.Desktop.Tools.Tests";
    }
}

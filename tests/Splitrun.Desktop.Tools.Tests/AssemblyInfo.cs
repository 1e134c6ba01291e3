// The level tools' tests, in a process of their own beside the other desktop tests. Their in-process checks
// build the game's scenes and sims, whose managers are process-wide statics, so every class shares the one
// collection of the assembly and runs one at a time, as it did among the other desktop tests; the processes
// they start (solver workers, the game itself) run beside them.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly, MaxParallelThreads = 8)]

namespace Splitrun.Desktop.Tests
{
    /// <summary>This test assembly's name, for the window tests' discoverers that the desktop test projects share.</summary>
    internal static class TestAssembly
    {
        public const string Name = "Splitrun.Desktop.Tools.Tests";
    }
}

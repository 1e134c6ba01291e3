// Game components register static instances, and raylib has one window a process: every class that builds a
// scene or opens a window in this process shares the one collection of the assembly and runs one at a time.
// A class that only starts the game as processes of its own names a collection of its own (OwnProcesses) and
// runs beside them; one whose real windows take the focus, are typed into or play unscripted shows them on a
// display of its own (OwnDisplays); one that bounds a time runs alone, after the others (OneWindowAtATime).
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly, MaxParallelThreads = 8)]

namespace Splitrun.Desktop.Tests
{
    /// <summary>This test assembly's name, for the window tests' discoverers that the desktop test projects share.</summary>
    internal static class TestAssembly
    {
        public const string Name = "Splitrun.Desktop.Tests";
    }
}

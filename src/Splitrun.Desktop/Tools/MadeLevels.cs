using Splitrun.Desktop.Startup;
using Splitrun.Game.Content;

namespace Splitrun.Desktop.Tools;

/// <summary>
/// The generated levels above a folder's last, where its manifest says <c>"afterLast": "generate"</c>, as the
/// window and the sim both make them: the same seeds and the same proof, so a script plays the same in both.
/// </summary>
internal static class MadeLevels
{
    /// <param name="workers">Worker processes proving them: the window keeps to two, leaving the cores to its frames; the sim only waits.</param>
    public static GeneratedLevels Open(int workers) => new(() => ProcessTrialWorker.Pool(workers), Folder());

    /// <summary>Where they are written (the solver's workers read them from there), with their winning scripts.</summary>
    public static string Folder() =>
        JitProfile.Folder() is { } cache ? Path.Combine(cache, "generated") : Path.Combine(Path.GetTempPath(), "splitrun-generated");
}

using Splitrun.Desktop.Platform;
using System.Runtime;
using System.Runtime.CompilerServices;
using Splitrun.Engine.Storage;

namespace Splitrun.Desktop.Startup;

/// <summary>
/// The JIT build's start-up, compiled ahead from the last one: the runtime notes the methods the game
/// compiled as it started, in the user's cache folder, and on the next start a worker compiles them in that
/// order while the window opens and the scene boots, so those threads find most of their code ready. The
/// first start, or one whose folder cannot be written, compiles as it goes. The native build has nothing to
/// compile.
/// </summary>
internal static class JitProfile
{
    public const string FileName = "play.jitprofile";

    /// <summary>Once, at the start of the process, before the game's own code runs.</summary>
    public static void Start()
    {
        if (!RuntimeFeature.IsDynamicCodeCompiled) return;
        try
        {
            if (Folder() is not { } folder) return;
            // Something else where the list goes (a FIFO would hold the start up for ever) is left alone.
            if (FileKind.NotRegular(Path.Combine(folder, FileName)) is not null) return;
            Directory.CreateDirectory(folder);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // No cache to be had: the game starts as it would without one.
        }
    }

    /// <summary>The player's cache folder for the game (see <see cref="UserFolders"/>); none without a home.</summary>
    public static string? Folder() => UserFolders.Current().Cache;
}

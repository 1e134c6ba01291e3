using Splitrun.Desktop.Platform;
using System.Globalization;
using System.Reflection;
using System.Runtime;
using System.Runtime.CompilerServices;
using System.Text;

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
            var list = Path.Combine(folder, FileName);
            // Something else where the list goes (a FIFO would hold the start up for ever) is left alone.
            if (FileTypes.NotRegular(list) is not null) return;
            // The runtime reads the list on a thread of its own and dies on a name it cannot parse: a list
            // that cannot be used goes, and this start writes a new one.
            if (File.Exists(list) && !IsUsable(File.ReadAllBytes(list))) File.Delete(list);
            Directory.CreateDirectory(folder);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // No cache to be had: the game starts as it would without one.
        }
    }

    /// <summary>
    /// Whether every assembly name in a list parses, culture included, as the runtime will parse it. The names
    /// are the list's only text; each is found by the parts every full name holds.
    /// </summary>
    internal static bool IsUsable(ReadOnlySpan<byte> list)
    {
        if (list.Length < 16) return false;
        foreach (var name in Names(list))
        {
            try
            {
                var parsed = new AssemblyName(name);
                if (string.IsNullOrEmpty(parsed.Name) || parsed.Version is null || parsed.CultureName is null) return false;
                _ = CultureInfo.GetCultureInfo(parsed.CultureName);
            }
            catch (Exception e) when (e is ArgumentException or FileLoadException or FormatException)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// The runs of printable text around each ", Version=", "Culture=" or "PublicKeyToken=" in the list, once
    /// each. The list's strings are counted, not ended: a name ends with its key token (null or 16 hex digits),
    /// and whatever printable byte follows belongs to the next record.
    /// </summary>
    private static HashSet<string> Names(ReadOnlySpan<byte> list)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var anchor in new[] { ", Version="u8.ToArray(), "Culture="u8.ToArray(), "PublicKeyToken="u8.ToArray() })
        {
            int from = 0, at;
            while ((at = list[from..].IndexOf(anchor)) >= 0)
            {
                at += from;
                int start = at, end = at;
                while (start > 0 && list[start - 1] is >= 0x20 and < 0x7F) start--;
                while (end < list.Length && list[end] is >= 0x20 and < 0x7F) end++;
                int token = list[start..end].IndexOf("PublicKeyToken="u8);
                if (token >= 0)
                {
                    var value = list[(start + token + "PublicKeyToken=".Length)..end];
                    int length = value.StartsWith("null"u8) ? 4 : Math.Min(16, value.Length);
                    end = start + token + "PublicKeyToken=".Length + length;
                }

                names.Add(Encoding.ASCII.GetString(list[start..end]));
                from = end;
            }
        }

        return names;
    }

    /// <summary>The player's cache folder for the game (see <see cref="UserFolders"/>); none without a home.</summary>
    public static string? Folder() => UserFolders.Current().Cache;
}

/*
 * Writes the icon set into one folder: a PNG for each entry of GameIcon.Sizes, then the .ico and
 * .icns files. Bad options and file errors both leave as UsageException, which the Guard around
 * this command in CommandLine.Run reports.
 */
using Splitrun.Desktop.Tools;

namespace Splitrun.Desktop.Cli;

/// <summary>`splitrun icon --out DIR`: the game's icon at each size, and as Windows and macOS icon files, for packaging.</summary>
public static class IconCommand
{
    public static string Usage => CommandLine.Describe("splitrun icon --out DIR", "writes the game's icon for packaging: splitrun-N.png for N in 16..512, splitrun.ico, splitrun.icns", Known);

    internal static readonly Option[] Known = [Option.Value("--out", "DIR", "the folder to write the icons into")];

    public static int Run(string[] args, TextWriter stdout)
    {
        var o = new OptionReader(args, Known);
        if (o.Help) return CommandLine.PrintUsage(stdout, Usage);
        var dir = o.Text("--out") ?? throw new UsageException("option --out DIR is needed");
        try
        {
            // Creates missing parents too, and does nothing if the folder exists. It must come
            // before the writes, which do not create folders.
            Directory.CreateDirectory(dir);
            foreach (int size in GameIcon.Sizes) File.WriteAllBytes(Path.Combine(dir, $"splitrun-{size}.png"), GameIcon.Png(size));
            File.WriteAllBytes(Path.Combine(dir, "splitrun.ico"), GameIcon.Ico());
            File.WriteAllBytes(Path.Combine(dir, "splitrun.icns"), GameIcon.Icns());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Files written before the failure stay in the folder.
            throw new UsageException($"cannot write the icons into {dir}: {e.Message}");
        }

        // Reached only when every file has been written.
        stdout.WriteLine($"{dir}: the icon at {string.Join(", ", GameIcon.Sizes)} pixels, splitrun.ico, splitrun.icns");
        return CommandLine.Ok;
    }
}

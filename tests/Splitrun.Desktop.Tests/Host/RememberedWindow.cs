using Splitrun.Desktop.Host;
using Splitrun.Desktop.Pictures;

namespace Splitrun.Desktop.Tests.Host;

/// <summary>
/// A folder for the window-memory tests: the settings file, the placement the window keeps beside it, and the
/// pictures of the runs, whose windows open on the test's display.
/// </summary>
internal sealed class RememberedWindow(OwnDisplay screen) : IDisposable
{
    public string Folder { get; } = Directory.CreateTempSubdirectory("splitrun-window-memory-").FullName;

    public string Settings => Path.Combine(Folder, "config", "settings.json");

    public string Placement => Path.Combine(Folder, "config", WindowPlacement.FileName);

    public void Dispose() => Directory.Delete(Folder, recursive: true);

    public void Remember(string json)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Placement)!);
        File.WriteAllText(Placement, json);
    }

    /// <summary>A short run of a player's window with these settings.</summary>
    public SplitrunProcess.Result Play(params string[] more) =>
        SplitrunProcess.Run(Folder, ["play", "--settings", Settings, "--frames", "20", .. more], display: screen.Name);

    /// <summary>The picture of the game view: the window's letterboxed portrait frame.</summary>
    public (int, int) ViewSize(string png) => Png.ReadSize(File.ReadAllBytes(Path.Combine(Folder, png)));
}

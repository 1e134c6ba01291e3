/*
 * Gives level tests a directory of their own under the system's temp folder, empty or filled with
 * copies of the game's level files, which lasts until Dispose deletes it.
 */
namespace Splitrun.Game.Tests;

/// <summary>A temporary folder of level files, deleted afterwards.</summary>
public sealed class LevelFolder : IDisposable
{
    private LevelFolder(string path) => Path = path;

    public string Path { get; }

    public static LevelFolder Empty() => new(Directory.CreateTempSubdirectory("splitrun-levels-").FullName);

    public static LevelFolder CopyOfShipped()
    {
        var folder = Empty();
        foreach (var file in Directory.EnumerateFiles(Scenario.GameLevelsDirectory(), "*.json"))
            File.Copy(file, System.IO.Path.Combine(folder.Path, System.IO.Path.GetFileName(file)));
        return folder;
    }

    public string Write(string name, string text)
    {
        var file = System.IO.Path.Combine(Path, name);
        File.WriteAllText(file, text);
        return file;
    }

    public void Dispose()
    {
        // An IOException, such as one from a file still held open, is swallowed so that failed
        // cleanup does not fail the test; other exceptions still come through.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/*
 * Gives a test a throwaway directory to edit, either empty or filled with copies of the shipped
 * level files, and removes it on disposal. The constructor is private and both factories start
 * from a new temporary directory, so disposal does not touch the shipped levels.
 */
using Splitrun.Game.Levels;

namespace Splitrun.Tests.Support;

/// <summary>A temporary folder of level files, deleted afterwards; shared by the test projects.</summary>

public sealed class LevelFolder : IDisposable
{
    private LevelFolder(string path) => Path = path;

    /// <summary>
    /// Hides the Path class inside this type, which is why the methods write System.IO.Path in
    /// full.
    /// </summary>
    public string Path { get; }

    public static LevelFolder Empty() => new(Directory.CreateTempSubdirectory("splitrun-levels-").FullName);

    public static LevelFolder CopyOfShipped()
    {
        var folder = Empty();
        foreach (var file in Directory.EnumerateFiles(ShippedDirectory(), "*.json"))
            File.Copy(file, System.IO.Path.Combine(folder.Path, System.IO.Path.GetFileName(file)));
        return folder;
    }

    /// <summary>The game's own levels folder, found above the test binaries.</summary>
    public static string ShippedDirectory()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = System.IO.Path.Combine(dir.FullName, "levels");
            // A folder called "levels" is not enough: it must hold the file of level 1, or the
            // search moves up to the parent.
            if (File.Exists(System.IO.Path.Combine(candidate, LevelFiles.FileName(1)))) return candidate;
        }

        throw new DirectoryNotFoundException("the game's levels folder was not found above " + AppContext.BaseDirectory);
    }

    public string Write(string name, string text)
    {
        var file = System.IO.Path.Combine(Path, name);
        File.WriteAllText(file, text);
        return file;
    }

    public void Dispose()
    {
        // An IOException, for example from a file still held open, is dropped so that cleanup does
        // not fail the test.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
